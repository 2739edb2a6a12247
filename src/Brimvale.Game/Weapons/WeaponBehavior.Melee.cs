using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using PlayMode = Brimvale.Engine.Animation.PlayMode;
using Random = Brimvale.Engine.Core.Random;

namespace Brimvale.Game.Weapons;

/// <summary>
/// The non-hitscan attacks: pulled throws (hold fire to pull, release to throw; the longer the pull, the stronger
/// the throw and, for a grenade, the shorter the fuse), the quick melee blow a gun can give with the melee input,
/// melee weapons swinging left and right and striking with a short sphere cast, and projectile launches from the
/// pooled spawner (crossbow bolts, grenades).
///
/// A throw goes idle → pulling (from the first pull frame; <see cref="fireHoldMult"/> grows toward 1 over
/// <see cref="maxHoldTime"/>) → released (the pull input ended, at least <see cref="pullTime"/> after it began) →
/// fired (<see cref="releaseTime"/> after the release, when <see cref="doReleaseFire"/> lets fire dispatch fire once).
/// </summary>
public partial class WeaponBehavior
{
    /// <summary>Looking down steeper than this (degrees of pitch) blocks the quick blow unless <see cref="allowDownwardMelee"/>.</summary>
    const float DownwardMeleePitch = -70f;
    /// <summary>Share of the player's capsule radius that a melee sphere cast uses.</summary>
    const float MeleeCastRadiusShare = 0.3f;
    /// <summary>Camera clip speeds of the right and left melee swings.</summary>
    const float RightSwingCameraSpeed = 1.7f, LeftSwingCameraSpeed = 1.6f;
    /// <summary>Most spin given to a launched projectile, radians per second.</summary>
    const float MaxProjectileSpin = 10f;

    /// <summary>Camera reload clips rewound by a quick blow.</summary>
    static readonly string[] QuickBlowCameraClips = ["CameraReloadAK47", "CameraReloadPistol", "CameraReloadMP5"];

    // The pull of the shot being launched, kept for every pellet of it (the launch clears the weapon's own).
    float _launchHoldMult;
    int _launchFrame = -1;
    bool _warnedNoSpawner;
    bool _meleeClipsMade;

    // ---------------------------------------------------------------- pulled throws

    partial void UpdatePulledThrow()
    {
        if (!fireOnRelease) return;
        var ws = _weaponSet;
        // A magazine weapon (a crossbow) pulls while a round is loaded, also its last one with no reserve behind it;
        // a stock weapon (grenades) pulls from its reserve.
        int rounds = doReload ? bulletsLeft : ammo;
        if (rounds < 1 || meleeActive || (ws != null && ws.displayingGrenade) || isHoldingObject) return;

        float now = Time.time;
        bool grenadeWeapon = ws != null && weaponNumber == ws.grenadeWeapon;
        bool offhand = ws != null && ws.offhandThrowActive;
        bool pulling = (fireHold && !offhand) || (grenadeWeapon && ws!.grenadePull);

        if (pulling && now - shootStartTime > fireRate && now - releaseTimer > releaseTime)
        {
            // A tap of the grenade button pulls for one frame: the flag goes once the pull has really begun.
            if (grenadeWeapon && _input != null && !_input.grenadeHold) ws!.grenadePull = false;
            if (fireHoldTimer < maxHoldTime) fireHoldTimer = MathF.Min(maxHoldTime, fireHoldTimer + Time.deltaTime);
            fireHoldMult = maxHoldTime > 0f ? fireHoldTimer / maxHoldTime : 1f;
            if (!pullAnimState && !releaseAnimState) StartPull(now, offhand);
            return;
        }

        if (fireOnReleaseState && now - pullTimer > pullTime && isReady) Release(now);

        if (!fireOnReleaseState && now - releaseTimer > releaseTime)
        {
            if (releaseAnimState)
            {
                if (!(doReload && isReloading))
                {
                    doReleaseFire = true;
                    if (_effectsSource != null) _effectsSource.Stop();
                }
                releaseAnimState = false;
            }
            if (offhand && grenadeWeapon) ws!.grenadeThrown = true;
        }
    }

    /// <summary>The first pull frame: the pull clip and sound, and the throw marked as pending.</summary>
    void StartPull(float now, bool offhand)
    {
        if (_meshAnim != null)
        {
            var pull = _meshAnim["Pull"];
            if (pull != null)
            {
                pull.layer = 1;
                pull.time = 0f;
                pull.speed = PullAnimSpeed * (offhand ? 1.25f : 1f);
                _meshAnim.CrossFade("Pull", 0.35f);
            }
        }
        if (doCamPullAnim1) PlayCameraClip("CameraMeleeSwingRight", CamPullAnim1speed, 0.35f);
        if (doCamPullAnim2) PlayCameraClip("CameraSwitch", CamPullAnim2speed, 0.1f);
        if (pullSnd != null) PlayEffect(pullSnd);
        pullAnimState = true;
        releaseAnimState = true;
        pullTimer = now;
        fireOnReleaseState = true;
        doReleaseFire = false;
    }

    /// <summary>The pull input has ended and the pull lasted long enough: the throwing motion starts.</summary>
    void Release(float now)
    {
        pullAnimState = false;
        releaseTimer = now;
        if (!(doReload && isReloading))
        {
            if (_meshAnim != null && _fireClip != null)
            {
                _fireClip.layer = 1;
                _fireClip.time = 0f;
                _fireClip.speed = fireAnimSpeed;
                _meshAnim.CrossFade("Fire", 0.15f, PlayMode.StopAll);
            }
            Log.Debug("Fireing ");
            if (doCamReleaseAnim1) PlayCameraClip("CameraMeleeSwingRight", CamReleaseAnim1speed, 0.35f);
            if (doCamReleaseAnim2) PlayCameraClip("CameraSwitch", CamReleaseAnim2speed, 0.1f);
        }
        fireOnReleaseState = false;
    }

    // ---------------------------------------------------------------- quick melee blow

    partial void UpdateQuickMelee()
    {
        float now = Time.time;
        if (now - lastMeleeTime > meleeAttackTime)
        {
            meleeActive = false;
            if (meleeBlendState)
            {
                if (isShellByShell && _meshAnim != null && _readyClip != null)
                {
                    _meshAnim.CrossFade("Ready", 0.35f);
                    _readyClip.normalizedTime = 1f;
                }
                meleeBlendState = false;
            }
        }

        if (!offhandMeleeAttack || _input == null || isHoldingObject) return;
        float pitch = _mouseLook != null ? _mouseLook.pitch : 0f;
        if (!(pitch > DownwardMeleePitch || allowDownwardMelee)) return;
        bool trigger = _input.meleePress || (meleeIfNoAmmo && isGun && _input.firePress && ammo == 0 && bulletsLeft == 0);
        if (!trigger) return;

        var ws = _weaponSet;
        var w = _walker;
        if (meleeActive || now - shootStartTime <= fireRate || now - lastMeleeTime <= meleeAttackTime) return;
        if ((ws != null && ws.offhandThrowActive) || fireHoldMult != 0f || !isReady) return;
        if ((w != null && w.prone && w.moving) || burstState) return;

        EnsureMeleeClips(_meshAnim);
        meleeActive = true;
        meleeBlendState = true;
        nextFireTime = 0;
        lastFireTime = 0;
        lastMeleeTime = now;

        StopCoroutine("Reload");
        if (_aim != null) _aim.reloading = false;
        if (_effectsSource != null) _effectsSource.clip = null;
        if (_camAnim != null)
        {
            if (_camAnim["Reload"] != null) _camAnim.Rewind("Reload");
            for (int i = 0; i < QuickBlowCameraClips.Length; i++)
                if (_camAnim[QuickBlowCameraClips[i]] != null) _camAnim.Rewind(QuickBlowCameraClips[i]);
        }
        if (_reloadClip != null) _reloadClip.normalizedTime = 1f;
        if (_fireClip != null) _fireClip.normalizedTime = 1f;
        Fire();
    }

    // ---------------------------------------------------------------- melee swing and cast (in the shot routine)

    /// <summary>
    /// Gives the model its swing and blow clips, and the blow its sound, once: while the scene loads, or the first
    /// time they are needed for a weapon made in play (the gun table draws only the gun clips and sounds).
    /// </summary>
    void EnsureMeleeClips(AnimationPlayer? mesh)
    {
        if (offhandMeleeAttack) meleeSnd ??= MeleeClips.SwingSound;
        if (_meleeClipsMade || mesh == null) return;
        _meleeClipsMade = true;
        MeleeClips.AddMissing(mesh, swings: !isGun, quickBlow: offhandMeleeAttack);
    }

    partial void MeleeSwing()
    {
        EnsureMeleeClips(_meshAnim);
        bool backstabChance = _player != null && _player.backstab;
        if ((swingSide || backstabChance) && !meleeActive)
        {
            PlayCameraClip("CameraMeleeSwingRight", RightSwingCameraSpeed, 0.35f);
            PlayMeshClipFromStart("MeleeSwingRight", fireAnimSpeed, 0.1f);
            swingSide = false;
            return;
        }
        PlayCameraClip("CameraMeleeSwingLeft", LeftSwingCameraSpeed, 0.35f);
        if (!meleeActive)
        {
            PlayMeshClipFromStart("MeleeSwingLeft", fireAnimSpeed, 0.1f);
            swingSide = true;
        }
        else PlayMeshClipFromStart("Melee", meleeAnimSpeed, 0.1f);
    }

    partial void MeleeCast(ref bool endRoutine)
    {
        rangeAmt = meleeActive ? offhandMeleeRange : range;
        float r = rangeAmt;
        float h = _walker != null ? _walker.heightModifier : 1f;
        float radius = PlayerRadius() * MeleeCastRadiusShare;
        var from = cameraPosition;
        RaycastHit hit;
        bool found;
        Vector3 hitDirection;
        if (!isThirdPerson)
        {
            var d = weaponLookDirection + direction;
            d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : cameraForward;
            found = Physics.SphereCast(from, radius, d, out hit, r + r * h * 0.5f, bulletMask)
                    || Physics.Raycast(from, d, out hit, r, bulletMask);
            hitDirection = direction;
        }
        else
        {
            float zoom = _camController != null ? _camController.zoomDistance : 0f;
            var d = cameraForward;
            found = Physics.SphereCast(from, radius, d, out hit, r + zoom + r * h * 0.5f, bulletMask)
                    || Physics.Raycast(from, d, out hit, r + zoom, bulletMask);
            hitDirection = d;
        }
        if (found) HitObject(hit, hitDirection, false);
        if (meleeActive) endRoutine = true;
    }

    /// <summary>Radius of the player's capsule (0.4 m without one).</summary>
    float PlayerRadius() => _playerCollider switch
    {
        CapsuleCollider c => c.radius,
        CharacterMotor m => m.radius,
        _ => 0.4f,
    };

    // ---------------------------------------------------------------- projectile launch (in the shot routine)

    partial void LaunchProjectile()
    {
        if (_spawner == null) _spawner = _weaponSet != null && _weaponSet.spawner != null ? _weaponSet.spawner : FindObjectOfType<PooledSpawner>();
        if (_spawner == null)
        {
            if (!_warnedNoSpawner) Log.Warning("Weapon " + weaponNumber + ": no pooled spawner to launch projectiles from; the shot does nothing");
            _warnedNoSpawner = true;
            return;
        }

        // Every pellet of one shot carries the same pull.
        if (_launchFrame != Time.frameCount)
        {
            _launchFrame = Time.frameCount;
            _launchHoldMult = fireHoldMult;
        }
        float mult = _launchHoldMult;

        float s = deadzoneAiming ? 0.5f : projSpawnForward;
        Vector3 at;
        Quaternion rot;
        var playerT = _playerObj != null ? _playerObj.transform : transform;
        if (!isThirdPerson && _cam != null)
        {
            at = _cam.position + _cam.forward * s;
            rot = _cam.rotation;
        }
        else
        {
            at = playerT.position + playerT.forward * s + playerT.up * ShoulderHeight;
            rot = playerT.rotation;
        }

        var go = _spawner.SpawnPooledObject(projectilePoolIndex, at, rot);
        if (go == null) return;
        projectile = go;
        var col = go.GetComponent<Collider>();
        if (col != null && _playerCollider != null) Physics.IgnoreCollision(col, _playerCollider);

        var arrow = go.GetComponent<ArrowObject>();
        if (arrow != null)
        {
            var camera = _cam != null ? _cam.GetComponent<Camera>() : null;
            bool nearView = (camera != null && camera.nearClipPlane < 0.1f) || isThirdPerson;
            float hidden = nearView && !deadzoneAiming ? 0.2f : 0f;
            arrow.attacker = gameObject;
            arrow.InitializeProjectile(mult * arrow.baseExtraDamage, mult, projectilePoolIndex, hidden);
        }

        var body = go.GetComponent<Rigidbody>();
        projectileForceAmt = pullProjectileForce ? projectileForce * mult + minimumProjForce : projectileForce;
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.AddForce((isThirdPerson ? lookDirection : direction) * projectileForceAmt, ForceMode.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                // Spin in radians per second, capped like the body's own limit would.
                var spin = Vector3.UnitY * Random.Range(projRotSide, 1.5f * projRotSide) + Vector3.UnitX * Random.Range(projRotUp, 1.5f * projRotUp);
                if (spin.Length() > MaxProjectileSpin) spin = Vector3.Normalize(spin) * MaxProjectileSpin;
                body.AddRelativeTorque(spin, ForceMode.VelocityChange);
            }
        }

        var grenade = go.GetComponent<GrenadeObject>();
        if (grenade != null)
        {
            grenade.fuse = fuseTime * (1f - mult) + 0.2f;
            if (grenade.explosion != null) grenade.explosion.attacker = gameObject;
        }

        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }
}
