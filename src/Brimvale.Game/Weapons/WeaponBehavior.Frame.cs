using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;
using Brimvale.Game.Input;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;
using AnimationState = Brimvale.Engine.Animation.AnimationState;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Weapons;

/// <summary>
/// Start-up, activation and the per-frame update of the weapon. The update runs the whole per-frame order of the
/// weapon in one place; the steps of reloading, of pose and motion, and of melee and throws are partial methods
/// declared at the end of this file and written in WeaponBehavior.Reload.cs, WeaponBehavior.Pose.cs and
/// WeaponBehavior.Melee.cs.
/// </summary>
public partial class WeaponBehavior
{
    // ---------------------------------------------------------------- collaborators, collected at start

    GameObject? _playerObj, _weaponHolder;
    Transform? _cam;
    CameraController? _camController;
    PlayerController? _player;
    Walker? _walker;
    AimController? _aim;
    PlayerWeapons? _weaponSet;
    InputControl? _input;
    MouseLook? _mouseLook;
    WeaponEffects? _effects;
    PooledSpawner? _spawner;
    GameObject? _visibleBody;
    /// <summary>The visible body's weapon model (the body itself when it has none).</summary>
    GameObject? _visibleWeapon;
    Collider? _playerCollider;
    AnimationPlayer? _ownAnim, _meshAnim, _camAnim;
    AnimationState? _fireClip, _readyClip, _reloadClip, _neutralClip, _rifleSprintClip, _pistolSprintClip;
    AudioSource? _fireSource, _effectsSource, _autoSource2;
    Renderer? _muzzleRenderer;
    Billboard? _muzzleBoard;
    Light? _muzzleLight;
    AmmoReadout? _readout, _readoutSecond;
    Light? _sunLight;
    Vector3 _meshRestPosition, _meshRestScale = Vector3.One;
    bool _started;

    /// <summary>Clips and sources of a weapon player, looked up once.</summary>
    static AnimationState? State(AnimationPlayer? player, string clip) => player != null ? player[clip] : null;

    /// <summary>
    /// The routines of reloads, shots and shells, the blow clips of a weapon that swings or strikes, and the delayed
    /// call that shows the scope overlay are made while the scene loads, so even the first ones in play allocate
    /// nothing.
    /// </summary>
    public override void Prepare()
    {
        gameObject.PrepareCalls(nameof(TryEnablingDScope));
        if (!isGun || offhandMeleeAttack) EnsureMeleeClips(weaponMesh != null ? weaponMesh.GetComponent<AnimationPlayer>() : null);
        _reloadRoutines = ReusableRoutine.MadeAhead(this, "Reload", new ReloadRoutine(this), new ReloadRoutine(this));
        _shotRoutines = ReusableRoutine.MadeAhead(this, "FireOneShot", new ShotRoutine(this), new ShotRoutine(this));
        _shellRoutines = ReusableRoutine.MadeAhead(this, "SpawnShell", new ShellRoutine(this), new ShellRoutine(this));
    }

    public override void Start()
    {
        // 1. References.
        CollectReferences();
        _ownAnim = GetComponent<AnimationPlayer>();
        _camAnim = _cam != null ? _cam.GetComponent<AnimationPlayer>() : null;
        _rifleSprintClip = State(_ownAnim, "RifleSprinting");
        _pistolSprintClip = State(_ownAnim, "PistolSprinting");
        _effects = WeaponEffects.instance;
        _spawner = _weaponSet != null ? _weaponSet.spawner : null;
        if (_spawner == null) _spawner = FindObjectOfType<PooledSpawner>();
        _visibleBody = _walker != null ? _walker.visibleBody : null;
        _visibleWeapon = _walker != null && _walker.visibleWeapon != null ? _walker.visibleWeapon : _visibleBody;

        // 2. The model's resting place and size.
        if (weaponMesh != null)
        {
            _meshRestPosition = weaponMesh.transform.localPosition;
            _meshRestScale = weaponMesh.transform.localScale;
        }

        // 3. The ammunition readout.
        if (_weaponSet != null)
        {
            _readout = _weaponSet.ammoReadout;
            _readoutSecond = _readout != null ? _readout.secondReadout : null;
        }
        if (_player != null && !_player.showAmmo)
        {
            if (_readout != null) _readout.SetTextShown(false);
            if (_readoutSecond != null) _readoutSecond.SetTextShown(false);
        }

        // 4. Audio: the fire source, the effects source and the two alternating automatic-fire sources.
        CollectAudio();
        if (_fireSource != null) _fireSource.clip = fireSnd;

        // 5. Shading: the weapon set's shade colour and sun, and every renderer of the model (weapon 9 is never shaded).
        if (_weaponSet != null)
        {
            shadeColor = _weaponSet.shadeColor;
            _sunLight = _weaponSet.sunLight;
        }
        if (_sunLight == null) _sunLight = Light.sun;
        materialList.Clear();
        if (weaponMesh != null && weaponNumber != 9)
            foreach (var r in weaponMesh.GetComponentsInChildren<Renderer>(true))
                if (r != ignoreMeshShading) materialList.Add(r);

        // 6. The player's capsule, which shells and projectiles never touch.
        _playerCollider = _playerObj != null ? _playerObj.GetComponent<Collider>() : null;

        // 7, 8. The muzzle: its renderer and light.
        if (shotOrigin == null && muzzleFlash != null) muzzleFlash.transform.localRotation = Quaternion.Identity;
        if (muzzleFlash != null)
        {
            _muzzleRenderer = muzzleFlash.GetComponent<Renderer>();
            _muzzleBoard = _muzzleRenderer as Billboard;
            if (muzzleLightObj != null) _muzzleLight = muzzleLightObj.GetComponent<Light>();
        }
        _started = true;

        // 9. Bare hands have nothing more to set up.
        if (unarmed) return;

        // 10. The magazine, and the flash and light off.
        if (isGun)
        {
            if (muzzleFlash != null)
            {
                muzzleFlash.SetActive(false);
                if (_muzzleRenderer != null) muzzleFlashColor = _muzzleRenderer.color;
            }
            if (_muzzleLight != null) _muzzleLight.enabled = false;
            bulletsLeft = Math.Clamp(bulletsLeft, 0, Math.Max(0, bulletsPerClip));
        }
        else bulletsLeft = bulletsPerClip;

        // 11. Flash fade: slow for shotguns, medium for single shots, quick for automatic fire.
        muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;

        // 12. Shots that go on under a water surface pass through the water layer.
        _liquidMask = bulletMask & ~WaterLayerBit;

        // 13. Timing, spread and angles.
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        gunAngles = gunAnglesTarget;
        transform.localRotation = Quaternion.Euler(gunAngles.X, gunAngles.Y, gunAngles.Z);
        if (weaponMesh != null) initialRollAngle = weaponMesh.transform.localEulerAngles.Z;

        // 14. Clip speeds.
        if (_rifleSprintClip != null) _rifleSprintClip.speed = -1.5f;
        if (_pistolSprintClip != null && PistolSprintAnim) _pistolSprintClip.speed = -1.5f;
        if (_fireClip != null) _fireClip.speed = fireAnimSpeed;
        if (_readyClip != null) _readyClip.speed = readyAnimSpeed;
        if (_reloadClip != null) _reloadClip.speed = reloadAnimSpeed;
        if (isShellByShell && _neutralClip != null) _neutralClip.speed = 1.5f;

        // 15 to 18.
        initialSilentShots = silentShots;
        ammo = Math.Clamp(ammo, 0, Math.Max(0, maxAmmo));
        bulletsToReload = Math.Clamp(bulletsToReload, 0, Math.Max(0, bulletsPerClip));
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
    }

    void CollectReferences()
    {
        _camController = GetComponentInParent<CameraController>(true);
        if (_camController == null) _camController = FindObjectOfType<CameraController>();
        if (_camController != null)
        {
            _cam = _camController.transform;
            _playerObj = _camController.playerObj;
            _weaponHolder = _camController.weaponObj;
        }
        else
        {
            var main = Camera.main;
            _cam = main != null ? main.transform : null;
        }
        if (_weaponHolder == null) _weaponHolder = transform.parent != null ? transform.parent.gameObject : gameObject;
        if (_playerObj == null)
        {
            var pc = GetComponentInParent<PlayerController>(true);
            _playerObj = pc != null ? pc.gameObject : null;
        }
        _player = _playerObj != null ? _playerObj.GetComponent<PlayerController>() : null;
        _walker = _player != null && _player.walker != null ? _player.walker : _playerObj != null ? _playerObj.GetComponent<Walker>() : null;
        _aim = _player != null && _player.aimController != null ? _player.aimController : GetComponentInParent<AimController>(true);
        _weaponSet = _weaponHolder.GetComponent<PlayerWeapons>() ?? GetComponentInParent<PlayerWeapons>(true);
        _input = _player != null && _player.inputControl != null ? _player.inputControl : _playerObj != null ? _playerObj.GetComponent<InputControl>() : null;
        _mouseLook = _player != null && _player.mouseLook != null ? _player.mouseLook : GetComponentInParent<MouseLook>(true);
        _meshAnim = weaponMesh != null ? weaponMesh.GetComponent<AnimationPlayer>() : null;
        _fireClip = State(_meshAnim, "Fire");
        _readyClip = State(_meshAnim, "Ready");
        _reloadClip = State(_meshAnim, "Reload");
        _neutralClip = State(_meshAnim, "Neutral");
    }

    void CollectAudio()
    {
        var holder = _weaponHolder != null ? _weaponHolder : gameObject;
        var sources = holder.GetComponents<AudioSource>();
        if (sources.Length < 3)
        {
            Log.Warning("Weapon " + weaponNumber + ": the weapon holder '" + holder.name + "' has " + sources.Length + " audio sources, needs 3; adding the missing ones");
            for (int i = sources.Length; i < 3; i++) holder.AddComponent<AudioSource>().playOnAwake = false;
            sources = holder.GetComponents<AudioSource>();
        }
        _fireSource = sources[0];
        _effectsSource = sources[1];
        _autoSource2 = sources[2];
    }

    // ---------------------------------------------------------------- activation

    /// <summary>
    /// Called by the weapon set whenever it makes this weapon active: fresh references, the fire sounds, a cleared
    /// throw, the out-of-ammunition hiding, the flashlight, and — when the set is switching weapons more than 2 s
    /// into the level — the ready sequence, after which the weapon fires no sooner than <see cref="readyTimeAmt"/>.
    /// </summary>
    public void InitializeWeapon()
    {
        CollectReferences();
        CollectAudio();
        if (_fireSource != null) { _fireSource.clip = fireSnd; _fireSource.voices = FireVoices(); }
        if (_autoSource2 != null) { _autoSource2.clip = fireSnd; _autoSource2.voices = FireVoices(); }

        releaseAnimState = false;
        fireOnReleaseState = false;
        pullAnimState = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
        firingPauseMinimumTime = fireRate;

        if (!unarmed && !doReload && !nonReloadWeapon && ammo < 1 && _walker != null) _walker.hideWeapon = true;

        if (useLight) SwitchLight(lightOn);

        bool hasRounds = ammo > 0 || doReload || meleeSwingDelay > 0f;
        bool switching = _weaponSet != null && _weaponSet.switching;
        if (unarmed || !hasRounds || Time.timeSinceLevelLoad <= LevelSettleTime || !switching) return;

        StopCoroutine("Reload");
        if (_aim != null) _aim.reloading = false;
        startTime = Time.time;
        gunAngles = gunAnglesTarget;
        transform.localRotation = Quaternion.Euler(gunAngles.X, gunAngles.Y, gunAngles.Z);
        if ((fireOnRelease || isShellByShell) && _meshAnim != null)
        {
            _meshAnim.playAutomatically = true;
            if (_readyClip != null) _readyClip.normalizedTime = 1f;
            if (_fireClip != null) _fireClip.normalizedTime = 1f;
        }
        if (isOffhandThrow)
        {
            isOffhandThrow = false;
            readyTimeAmt = readyTime * offhandThrowReadyMod;
            return;
        }
        readyTimeAmt = readyTime;
        if (_effectsSource != null) _effectsSource.PlayOneShot(readySnd, 1f);
        if ((_weaponSet == null || !_weaponSet.offhandThrowActive) && _meshAnim != null && _readyClip != null)
        {
            _meshAnim.Rewind("Ready");
            _readyClip.speed = readyAnimSpeed;
            _meshAnim.CrossFade("Ready", 0.35f);
        }
    }

    /// <summary>
    /// Starts of the report each alternating fire source keeps sounding: each source fires every second shot, so
    /// this many cover the report's length and automatic fire rings out instead of cutting its own tails.
    /// </summary>
    int FireVoices() => fireSnd == null || !(fireRate > 0f) ? 1 : Math.Clamp((int)Math.Ceiling(fireSnd.lengthSeconds / (2 * fireRate)), 1, 8);

    /// <summary>The first seconds of a level, in which activating a weapon plays no ready sequence.</summary>
    const float LevelSettleTime = 2f;

    void SwitchLight(bool on)
    {
        if (lightConeMesh != null) lightConeMesh.enabled = on;
        if (spot != null) spot.enabled = on;
        if (point != null) point.enabled = on;
    }

    // ---------------------------------------------------------------- per frame

    public override void Update()
    {
        if (!_started) return;
        float dt = Time.deltaTime;
        if (Time.timeScale > 0f && dt > 0f)
        {
            if (_walker != null)
            {
                horizontal = _walker.inputX;
                vertical = _walker.inputY;
            }
            UpdateAimingRay();
            UpdateThirdPersonHiding();
            UpdateOutOfAmmoHiding();
            UpdateShading();
            UpdateOrigin();
            UpdateAmmoReadout();
            if (!unarmed)
            {
                if (playerHitPoints >= 1f)
                {
                    UpdateReloadState();
                    UpdatePoses();
                    UpdateEmptyClick();
                    UpdateFireModeCycling();
                    if (Time.time - shootStartTime > fireRate + 0.2f) bulletsJustFired = 0;
                }
                UpdateSprintAnimation();
            }
        }

        UpdateAudioPitch();
        if (Time.timeScale <= 0f) return;

        if (!unarmed && playerHitPoints > 0f) UpdateFiringPhase();
        else if (playerHitPoints <= 0f) StopClipsAtDeath();

        UpdateRestingAngles();
        UpdateFlashlight();
    }

    public override void LateUpdate()
    {
        if (!_started) return;
        UpdateWeaponRoll();
    }

    /// <summary>The player's hit points (full health without a player controller).</summary>
    float playerHitPoints => _player != null ? _player.hitPoints : 100f;

    bool isAiming => _player != null && _player.zoomed;
    bool isThirdPerson => _camController != null && _camController.thirdPersonActive;
    bool isCrouched => _walker != null && _walker.crouched;
    bool isProne => _walker != null && _walker.prone;
    bool isReloading => _aim != null && _aim.reloading;
    bool isSwitching => _weaponSet != null && _weaponSet.switching;
    bool isUnderwater => _walker != null && _walker.underwater;
    /// <summary>The gun is lowered for swimming: the player swims at the surface.</summary>
    bool isSwimLowered => _walker != null && _walker.swimming && !_walker.underwater;
    bool isHoldingObject => _walker != null && _walker.holdingObject;
    bool deadzoneAiming => _mouseLook != null && _mouseLook.dzAiming;
    /// <summary>The weapon pivot zooms in dead-zone mode: dead-zone aiming while aiming.</summary>
    bool deadzoneZooming => deadzoneAiming && isAiming;
    bool fireHold => _input != null && _input.fireHold;
    /// <summary>The weapon is out of its activation ready time.</summary>
    bool isReady => Time.time > startTime + readyTimeAmt;

    Vector3 cameraPosition => _cam != null ? _cam.position : transform.position;
    Vector3 cameraForward => _cam != null ? _cam.forward : transform.forward;

    /// <summary>Normalized time of the sprint-pose clip this weapon uses.</summary>
    float sprintClipTime => (PistolSprintAnim ? _pistolSprintClip : _rifleSprintClip)?.normalizedTime ?? 0f;
    float rifleSprintClipTime => _rifleSprintClip?.normalizedTime ?? 0f;

    void UpdateAimingRay()
    {
        var parent = transform.parent;
        var forward = parent != null ? parent.forward : transform.forward;
        var from = cameraPosition;
        weaponRay = new Ray(from, forward);
        var toward = weaponRay.GetPoint(20f) - from;
        weaponLookDirection = toward.LengthSquared() > 1e-10f ? Vector3.Normalize(toward) : forward;
    }

    void UpdateOutOfAmmoHiding()
    {
        if (!doReload && !nonReloadWeapon && ammo < 1 && _walker != null) _walker.hideWeapon = true;
    }

    void UpdateOrigin()
    {
        if (shotOrigin != null) origin = shotOrigin.transform.position;
        else if (muzzleFlash != null)
        {
            var t = muzzleFlash.transform;
            origin = t.position - t.forward * shotOriginDist;
            t.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>Offset that puts a readout off screen (melee and bare hands show none).</summary>
    const float OffScreen = 5f;

    void UpdateAmmoReadout()
    {
        int reserve = ammo;
        bool armedGun = !unarmed && isGun;
        Show(_readout, reserve, armedGun);
        Show(_readoutSecond, reserve, armedGun);
    }

    void Show(AmmoReadout? readout, int reserve, bool armedGun)
    {
        if (readout == null) return;
        readout.bulletsLeft = bulletsLeft;
        readout.ammo = reserve;
        if (armedGun)
        {
            readout.horizontalOffset = readout.horizontalOffsetAmt;
            readout.verticalOffset = readout.verticalOffsetAmt;
            readout.showMags = doReload;
        }
        else
        {
            readout.horizontalOffset = OffScreen;
            readout.verticalOffset = OffScreen;
        }
    }

    void UpdateAudioPitch()
    {
        float scale = Time.timeScale;
        if (_effectsSource != null) _effectsSource.pitch = scale;
        if (_fireSource != null)
        {
            _fireSource.pitch = firePitch * scale;
            if (_autoSource2 != null) _autoSource2.pitch = _fireSource.pitch;
        }
    }

    void UpdateFiringPhase()
    {
        UpdateMuzzleFade();
        UpdateReloadInput();
        UpdatePulledThrow();
        UpdateQuickMelee();
        DispatchFire();
        ContinueBurst();
        if (Time.time - shootStartTime > 0.2f) shooting = false;
    }

    void StopClipsAtDeath()
    {
        if (_meshAnim == null) return;
        if (releaseAnimState && _weaponSet != null) _weaponSet.offhandThrowActive = false;
        _meshAnim.Stop("Pull");
        _meshAnim.Stop("Fire");
    }

    // ---------------------------------------------------------------- steps supplied by the other parts of the weapon

    /// <summary>Shrinks the first-person model while the view is third person.</summary>
    partial void UpdateThirdPersonHiding();
    /// <summary>Darkens the model in shadow.</summary>
    partial void UpdateShading();
    /// <summary>The last-shell flag, reload interruption and automatic reload.</summary>
    partial void UpdateReloadState();
    /// <summary>The hidden, climbing and sprint poses, which set <see cref="canShoot"/> and <see cref="recoveryTime"/>.</summary>
    partial void UpdatePoses();
    /// <summary>The sprint animation on the weapon's own player.</summary>
    partial void UpdateSprintAnimation();
    /// <summary>The reload input.</summary>
    partial void UpdateReloadInput();
    /// <summary>Pulled throws (weapons that fire on release).</summary>
    partial void UpdatePulledThrow();
    /// <summary>The quick melee blow.</summary>
    partial void UpdateQuickMelee();
    /// <summary>Smoothing of the resting angles toward <see cref="gunAnglesTarget"/>.</summary>
    partial void UpdateRestingAngles();
    /// <summary>The flashlight.</summary>
    partial void UpdateFlashlight();
    /// <summary>The weapon roll, after every other per-frame step.</summary>
    partial void UpdateWeaponRoll();
}
