using System.Collections;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;
using Color = Brimvale.Engine.Core.Color;
using Random = Brimvale.Engine.Core.Random;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Firing: the empty-weapon click, fire-mode cycling, fire dispatch by mode and burst continuation, the shot gate
/// with its schedule on the audio clock, the shot itself (kick, ammunition, spread, rays, tracers), the muzzle
/// flash and light, the alternating fire sources and shell ejection.
/// </summary>
public partial class WeaponBehavior
{
    /// <summary>Normalized time of the sprint-pose clip below which the weapon still counts as out of the pose.</summary>
    const float SprintPoseThreshold = 0.35f;
    /// <summary>Height above the player's feet from which third-person shots leave.</summary>
    const float ShoulderHeight = 0.8f;
    /// <summary>Distance of the aim point when the aim ray hits nothing.</summary>
    const float AimFallbackDistance = 20f;

    // ---------------------------------------------------------------- per-frame steps

    /// <summary>With fire held and nothing to fire, the dry click plays once per press.</summary>
    void UpdateEmptyClick()
    {
        if (fireHold)
        {
            if (cantFireState && canShoot && bulletsLeft < 1 && doReload && ammo < 1 && !meleeIfNoAmmo && sprintClipTime < SprintPoseThreshold)
            {
                PlayEffect(noammoSnd);
                cantFireState = false;
                shooting = false;
            }
        }
        else
        {
            waterFireState = false;
            cantFireState = true;
        }
    }

    /// <summary>
    /// The fire-mode input cycles semi-automatic → burst → automatic (with <see cref="burstAndAuto"/>) or
    /// semi-automatic ↔ automatic, once per press.
    /// </summary>
    void UpdateFireModeCycling()
    {
        bool pressed = _input != null && (_input.fireModePress || _input.xboxDpadUpPress);
        if (!pressed)
        {
            fireModeState = true;
            return;
        }
        if (!fireModeState || !canShoot || isReloading || sprintClipTime >= SprintPoseThreshold) return;
        burstShotsFired = 0;
        burstState = false;
        doReleaseFire = false;
        if (!fireModeSelectable) return;
        if (semiAuto)
        {
            semiAuto = false;
            fireModeState = false;
            muzzleFlashReduction = projectileCount >= 2 ? 2f : 6.5f;
            if (burstAndAuto) burstFire = true;
        }
        else
        {
            if (!burstAndAuto || !burstFire) semiAuto = true;
            else burstFire = false;
            fireModeState = false;
            muzzleFlashReduction = projectileCount >= 2 ? 2f : 3.5f;
        }
        PlayEffect(noammoSnd);
    }

    /// <summary>Turns the fire input into shots by mode; releasing fire re-arms semi-automatic and burst fire.</summary>
    void DispatchFire()
    {
        if (!fireOnRelease)
        {
            if (!fireHold || meleeActive)
            {
                burstHold = false;
                semiState = false;
                return;
            }
        }
        else
        {
            if (!doReleaseFire)
            {
                burstHold = false;
                semiState = false;
                return;
            }
            if (waterFireState)
            {
                burstHold = false;
                semiState = false;
            }
        }

        if (semiAuto)
        {
            if (!semiState)
            {
                Fire();
                semiState = true;
            }
        }
        else if (burstFire)
        {
            if (!burstState && !burstHold)
            {
                burstState = true;
                if (burstShotsFired < burstShots) burstHold = true;
            }
        }
        else Fire();
    }

    /// <summary>A started burst runs to its end even when fire is released, unless the weapon stops being able to fire.</summary>
    void ContinueBurst()
    {
        if (!burstState || !burstFire) return;
        if (!canShoot || isReloading || isSwitching || rifleSprintClipTime > SprintPoseThreshold || !isReady)
        {
            burstShotsFired = 0;
            burstState = false;
            return;
        }
        if (burstShotsFired >= burstShots)
        {
            burstShotsFired = 0;
            burstState = false;
            return;
        }
        Log.Debug("Can Fire");
        Fire();
    }

    // ---------------------------------------------------------------- the shot gate

    /// <summary>
    /// Fires one shot when every gate passes: rounds, camera, water, reload, pose, sprint recovery, readiness, and
    /// the spacing on the audio clock (never closer than 0.8 × <see cref="fireRate"/>, scheduled up to
    /// <see cref="schedulingTime"/> ahead so automatic fire keeps an exact beat).
    /// </summary>
    public void Fire()
    {
        bool quick = meleeActive;
        float now = Time.time;

        if (!quick)
        {
            if (doReload ? bulletsLeft < 1 : ammo < 1) return;
        }
        if (semiAuto && semiState) return;
        if (_camController != null && _camController.rotating) return;

        if (isUnderwater && !quick && (!fireableUnderwater || isSwimLowered))
        {
            if (cantFireState)
            {
                PlayEffect(noammoSnd);
                waterFireState = true;
                cantFireState = false;
            }
            return;
        }

        if (!quick && (doReload || ammo <= 0))
        {
            if (!isShellByShell && isReloading) return;
            if (isShellByShell && bulletsLeft < 1 && !isReloading) return;
            if (isShellByShell && isReloading && !(bulletsLeft >= 2 * bulletsToReload && now > reloadEndTime + reloadTime)) return;
        }

        if (!((canShoot && !isSwitching) || doReleaseFire || quick)) return;
        if (!(now > recoveryTime + recoveryTimeAmt || doReleaseFire || quick)) return;
        if (!(now > startTime + readyTimeAmt)) return;

        double t = Time.dspTime;
        if (lastFireTime + fireRate * 0.8 > t) return;
        if (t > lastFireTime + firingPauseMinimumTime) nextFireTime = t;
        if (Time.timeScale < 1f && now < shootStartTime + fireRate) return;
        if (!(t > nextFireTime - schedulingTime)) return;

        firePitch = Random.Range(0.96f, 1f);
        if (!quick)
        {
            if (Time.timeScale == 1f) PlayerAltAutoFireSources(nextFireTime);
            else if (_fireSource != null)
            {
                _fireSource.clip = fireSnd;
                _fireSource.PlayOneShot(fireSnd, fireVol);
            }
            silentShots = initialSilentShots;
        }
        else
        {
            if (_fireSource != null)
            {
                _fireSource.clip = meleeSnd;
                _fireSource.PlayOneShot(meleeSnd, fireVol);
            }
            silentShots = true;
        }
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;

        if (isShellByShell)
        {
            reloadStartTime = -16f;
            reloadEndTime = -16f;
            reloadLastStartTime = -16f;
            bulletsReloaded = 0;
        }

        StartShotRoutine();

        StopCoroutine("Reload");
        if (_aim != null) _aim.reloading = false;
        if (_effectsSource != null) _effectsSource.clip = null;

        if (isGun && !quick)
        {
            if (!isThirdPerson) MuzzFlash();
            if (spawnShell) StartShellRoutine();
            bulletsJustFired++;
        }

        if (!isHoldingObject)
        {
            shootStartTime = now;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>
    /// Schedules the fire sound at <paramref name="playTime"/> on the audio clock, alternating between the two
    /// automatic-fire sources so that consecutive shots do not cut each other off.
    /// </summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (_fireSource == null || _autoSource2 == null) return;
        _fireSource.clip = fireSnd;
        _autoSource2.clip = fireSnd;
        var source = curAutofireAsource ? _fireSource : _autoSource2;
        source.volume = fireVol;
        source.PlayScheduled(playTime);
        curAutofireAsource = !curAutofireAsource;
    }

    void PlayEffect(Engine.Audio.AudioClip? clip)
    {
        if (_effectsSource != null) _effectsSource.PlayOneShot(clip, 1f);
    }

    // ---------------------------------------------------------------- the shot routine

    /// <summary>
    /// A shot that waits for nothing (any gun shot) runs here and now, exactly as the "FireOneShot" routine would up
    /// to its first wait, without making a routine object; swings and blows, which wait for their hit, run as the
    /// routine. Either way a shot still pending from before is stopped first.
    /// </summary>
    void StartShotRoutine()
    {
        StopCoroutine("FireOneShot");
        if (ShotWaits()) StartCoroutine("FireOneShot");
        else
        {
            hitCount = 0;
            GunShotStart();
            CastPellets();
        }
    }

    bool ShotWaits() => meleeActive || !isGun;

    /// <summary>
    /// The shot routine: restarted for every shot, so only one runs at a time (the one just stopped is let go at the
    /// end of the frame, so a second object takes over). A free one runs again, so a swing or a throw allocates nothing.
    /// </summary>
    IEnumerator FireOneShot()
    {
        _shotRoutines ??= new List<ShotRoutine>(2);
        return ReusableRoutine.Free(_shotRoutines, this) ?? ReusableRoutine.Added(_shotRoutines, new ShotRoutine(this));
    }

    List<ShotRoutine>? _shotRoutines;

    /// <summary>A quick blow while sprinting waits this long before it swings.</summary>
    static readonly WaitForSeconds SprintBlowWait = new(0.15f);

    /// <summary>
    /// One shot that may wait: a quick blow while sprinting waits a moment first; a gun shot then kicks and casts at
    /// once, while a swing or a throw casts after its delay.
    /// </summary>
    sealed class ShotRoutine(WeaponBehavior gun) : ReusableRoutine(gun)
    {
        const int Swing = 1, Cast = 2, Done = 3;
        WaitForSeconds? _blowWait = new(gun.offhandMeleeDelay), _swingWait = new(gun.meleeSwingDelay);

        public override bool MoveNext()
        {
            int at = step;
            step = Done;
            Current = null;
            if (at == 0)
            {
                if (gun.meleeActive && gun._walker != null && gun._walker.sprinting) return WaitThen(Swing, SprintBlowWait);
                at = Swing;
            }
            if (at == Swing)
            {
                gun.hitCount = 0;
                if (gun.isGun && !gun.meleeActive) gun.GunShotStart();
                else
                {
                    gun.MeleeSwing();
                    return WaitThen(Cast, gun.meleeActive ? Kept(ref _blowWait, gun.offhandMeleeDelay) : Kept(ref _swingWait, gun.meleeSwingDelay));
                }
            }
            else if (at != Cast) return false;
            gun.CastPellets();
            return false;
        }

        bool WaitThen(int next, WaitForSeconds wait)
        {
            step = next;
            Current = wait;
            return true;
        }
    }

    /// <summary>Kick and ammunition of a gun shot.</summary>
    void GunShotStart()
    {
        if (useWeaponKick)
        {
            if (_meshAnim != null && _fireClip != null)
            {
                _fireClip.time = 0f;
                _fireClip.speed = fireAnimSpeed;
                _meshAnim.CrossFade("Fire", fireAnimFadeSpeed);
            }
            if (_visibleBody != null) _visibleBody.SendMessage("PlayFireAnimation", SendMessageOptions.DontRequireReceiver);
            WeaponKick();
        }
        if (doReload) bulletsLeft--;
        else ammo = ammo - 1;
        if (burstFire) burstShotsFired++;
    }

    void CastPellets()
    {
        var cam = cameraPosition;
        var camForward = cameraForward;
        var playerT = _playerObj != null ? _playerObj.transform : transform;
        bool hitscan = projectilePoolIndex == 0 && isGun && !meleeActive;
        for (int i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            var p = playerT.position + playerT.up * ShoulderHeight;
            float d = Vector3.Distance(cam, p);
            var aimDir = camForward + direction;
            var aimPoint = Physics.Raycast(cam + camForward * d, aimDir, out var aimHit, range, bulletMask)
                ? aimHit.point
                : cam + aimDir * AimFallbackDistance;
            var look = aimPoint - p;
            lookDirection = look.LengthSquared() > 1e-10f ? Vector3.Normalize(look) : camForward;

            if (hitscan)
            {
                HitscanPellet(cam, p);
            }
            else if (isGun && !meleeActive)
            {
                LaunchProjectile();
            }
            else
            {
                bool endRoutine = false;
                MeleeCast(ref endRoutine);
                if (endRoutine) break;
            }
        }
    }

    void HitscanPellet(Vector3 cam, Vector3 shoulder)
    {
        Vector3 hitDirection;
        RaycastHit hit;
        bool found;
        if (isThirdPerson)
        {
            hitDirection = lookDirection;
            found = Physics.Raycast(shoulder, lookDirection, out hit, range, bulletMask);
        }
        else
        {
            var rayDirection = deadzoneAiming ? weaponLookDirection + direction : direction;
            hitDirection = weaponLookDirection + direction;
            found = Physics.Raycast(cam, rayDirection, out hit, range, bulletMask);
        }
        if (found)
        {
            HitObject(hit, hitDirection, false);
            if (hit.collider != null && hit.collider.CompareTag("Water")
                && Physics.Raycast(hit.point, direction, out var under, range, _liquidMask))
                HitObject(under, hitDirection, true);
        }
        if (useTracers) Tracer();
    }

    void Tracer()
    {
        if (_effects == null) _effects = WeaponEffects.instance;
        if (_effects == null) return;
        if (!isThirdPerson)
        {
            var cam = _cam;
            if (cam == null) return;
            var start = cam.position + cam.right * tracerOffset.X + cam.up * tracerOffset.Y + cam.forward * smokeForward
                        + weaponLookDirection * tracerOffset.Z;
            _effects.BulletTracers(weaponLookDirection + direction, start, tracerDist, tracerSwimDist, isUnderwater);
        }
        else
        {
            var model = _visibleWeapon != null ? _visibleWeapon.transform : _playerObj != null ? _playerObj.transform : null;
            if (model == null) return;
            _effects.BulletTracers(lookDirection, model.position + model.up * 0.2f, tracerDistTp, 0f, isUnderwater);
        }
    }

    /// <summary>The swing of a melee weapon or a quick blow, before its hit is worked out.</summary>
    partial void MeleeSwing();
    /// <summary>The sphere cast of a melee weapon or a quick blow; a quick blow ends the routine after its first cast.</summary>
    partial void MeleeCast(ref bool endRoutine);
    /// <summary>The pooled projectile of a projectile weapon.</summary>
    partial void LaunchProjectile();

    // ---------------------------------------------------------------- spread and kick

    /// <summary>
    /// The direction of one pellet: forward in the weapon's own frame, pushed off by a random spread that is smaller
    /// when aiming, crouching or firing a selectable weapon in single shots, and grows over a string of fire with
    /// <see cref="useRecoilIncrease"/>. Not normalised.
    /// </summary>
    public Vector3 SprayDirection()
    {
        bool selectableSemi = fireModeSelectable && semiAuto;
        float s = isAiming && isGun
            ? (selectableSemi ? shotSpread / 5f : shotSpread / 3f)
            : (selectableSemi ? shotSpread * 0.5f : shotSpread);
        shotSpreadAmt = isCrouched ? s * 0.75f : s;
        float k = SpreadGrowth();
        float u1 = Random.value, u2 = Random.value;
        var local = new Vector3(k * shotSpreadAmt * (1f - 2f * u1), k * shotSpreadAmt * (1f - 2f * u2), 1f);
        return Vector3.Transform(local, transform.rotation);
    }

    /// <summary>Spread factor of the next shot of the string.</summary>
    internal float SpreadGrowth()
    {
        if (!useRecoilIncrease) return 1f;
        if (bulletsJustFired <= shotsBeforeRecoil) return 1.2f;
        return MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / aimDirRecoilIncrease);
    }

    /// <summary>Camera kick and view climb of one shot (nothing in third-person view).</summary>
    public void WeaponKick()
    {
        if (isThirdPerson) return;
        if ((isAiming || isProne) && isGun)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            float m = isCrouched && (horizontal != 0f || vertical != 0f) ? 2.75f : 1.75f;
            kickUpAmt = kickUp * m;
            kickSideAmt = kickSide * m;
        }
        float side = Random.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = Random.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        if (!deadzoneAiming)
        {
            float u = Random.value;
            float z = u <= 0.5f ? Random.Range(-kickRollAmt, -0.5f * kickRollAmt) : Random.Range(0.5f * kickRollAmt, kickRollAmt);
            randZkick = Math.Clamp(1.5f * z, -kickRollAmt, kickRollAmt);
        }
        if (_cam != null)
        {
            var e = _cam.localEulerAngles;
            kickRotation = Quaternion.Euler(e.X - up, e.Y - side, e.Z);
            _cam.localRotation = Quaternion.Slerp(_cam.localRotation, kickRotation, 0.1f);
        }

        if (!useViewClimb || deadzoneAiming || _mouseLook == null) return;
        float v = 1f;
        if (useRecoilIncrease)
        {
            if (bulletsJustFired > shotsBeforeRecoil && !isProne) v = MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease);
            else v = isProne ? 0.5f : 1.2f;
        }
        if (viewClimbUp > 0f)
            _mouseLook.recoilY += (useRecoilIncrease ? v / 6f : 1f) * up * 0.125f * viewClimbUp;
        if (viewClimbSide > 0f || viewClimbRight > 0f)
            _mouseLook.recoilX += (useRecoilIncrease ? v * 0.5f : 1f) * (viewClimbRight + side * 0.25f * viewClimbSide);
    }

    // ---------------------------------------------------------------- muzzle flash and light

    /// <summary>Intensity of the muzzle light at a shot: a warm lift on what is near, never a white-out.</summary>
    const float MuzzleLightIntensity = 1.2f;

    /// <summary>Shows the muzzle flash with a fresh tint and roll, and lights the muzzle light above water.</summary>
    public void MuzzFlash()
    {
        if (muzzleFlash == null) return;
        bool under = isUnderwater;
        if (!under && _muzzleLight != null)
        {
            _muzzleLight.enabled = true;
            _muzzleLight.intensity = MuzzleLightIntensity;
        }
        var c = under && _weaponSet != null ? _weaponSet.waterMuzzleFlashColor : Color.white;
        c.a = Random.Range(0.4f, 0.5f);
        muzzleFlashColor = c;
        if (_muzzleRenderer != null) _muzzleRenderer.color = c;
        float roll = Random.Range(0f, 360f);
        if (_muzzleBoard != null) _muzzleBoard.rotation = roll;
        else muzzleFlash.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        if (!muzzleFlash.activeSelf) muzzleFlash.SetActive(true);
    }

    void UpdateMuzzleFade()
    {
        if (muzzleFlash == null) { }
        else if (isThirdPerson)
        {
            if (muzzleFlash.activeSelf) muzzleFlash.SetActive(false);
        }
        else if (muzzleFlash.activeSelf)
        {
            if (muzzleFlashColor.a > 0f)
            {
                muzzleFlashColor.a = MathF.Max(muzzleFlashColor.a - muzzleFlashReduction * Time.deltaTime, 0f);
                if (_muzzleRenderer != null) _muzzleRenderer.color = muzzleFlashColor;
            }
            if (muzzleFlashColor.a <= 0f) muzzleFlash.SetActive(false);
        }

        if (_muzzleLight != null && _muzzleLight.enabled && !isThirdPerson)
        {
            if (Time.time > shootStartTime + muzzleLightDelay) _muzzleLight.intensity -= muzzleLightReduction * Time.deltaTime;
            if (_muzzleLight.intensity <= 0f)
            {
                _muzzleLight.intensity = 0f;
                _muzzleLight.enabled = false;
            }
        }
    }

    // ---------------------------------------------------------------- shells

    void StartShellRoutine()
    {
        if (shellEjectDelay > 0f) StartCoroutine("SpawnShell");
        else EjectShell();
    }

    /// <summary>The shell routine: waits <see cref="shellEjectDelay"/>, then throws a case out of the ejection port.</summary>
    IEnumerator SpawnShell()
    {
        // One shell routine runs per shot, often several at once: a free one runs again, so a shot allocates nothing.
        _shellRoutines ??= new List<ShellRoutine>(4);
        return ReusableRoutine.Free(_shellRoutines, this) ?? ReusableRoutine.Added(_shellRoutines, new ShellRoutine(this));
    }

    List<ShellRoutine>? _shellRoutines;

    sealed class ShellRoutine(WeaponBehavior gun) : WaitThenRoutine(gun)
    {
        WaitForSeconds? _wait = new(gun.shellEjectDelay);

        protected override object? First()
        {
            float delay = gun.shellEjectDelay;
            if (delay <= 0f)
            {
                gun.EjectShell();
                return null;
            }
            return Kept(ref _wait, delay);
        }

        protected override void Then() => gun.EjectShell();
    }

    void EjectShell()
    {
        bool third = isThirdPerson;
        GameObject? point;
        if (third) point = _visibleWeapon;
        else point = shellEjectPositionZoom != null && isAiming && !deadzoneZooming ? shellEjectPositionZoom : shellEjectPosition;
        shellEjectPos = point;
        if (point == null || _spawner == null) return;

        var at = point.transform;
        shell = _spawner.SpawnPooledObject(shellRBPoolIndex, at.position, at.rotation);
        if (shell == null) return;
        var ejection = shell.GetComponent<ShellEjection>();
        var body = shell.GetComponent<Rigidbody>();
        if (ejection != null)
        {
            ejection.playerObj = _playerObj;
            ejection.deadzoneAiming = deadzoneAiming;
            ejection.playerRigidbody = _playerObj != null ? _playerObj.GetComponent<Rigidbody>() : null;
            ejection.shellRigidbody = body;
            ejection.weaponBehavior = this;
            ejection.playerController = _player;
            ejection.weaponObj = gameObject;
            ejection.poolIndex = shellRBPoolIndex;
        }
        if (shellEjectPosition != null && shellEjectPosition.transform.parent != null)
            shell.transform.SetParent(shellEjectPosition.transform.parent, true);
        shell.transform.localScale = third ? (shellScale.X > 3f ? shellScale * 0.75f : shellScale * 2f) : shellScale;

        shellEjectDirection = new Vector3(
            shellSide * (0.7f + 0.4f * Random.value),
            shellUp * (0.6f + 0.5f * Random.value),
            shellForward * (0.4f + 0.2f * Random.value));
        if (body != null)
        {
            // The case leaves with the shooter's own motion, so it does not seem to fly backwards while walking.
            if (_walker != null) body.velocity = _walker.velocity;
            var impulse = Vector3.Transform(shellEjectDirection * shellForce, transform.rotation);
            if (third && shellScale.X <= 3f) impulse *= 1.5f;
            body.AddForce(impulse, ForceMode.Impulse);
        }
        if (ejection != null) ejection.InitializeShell(_playerCollider, shellDuration, shellRotateUp, shellRotateSide);
    }
}
