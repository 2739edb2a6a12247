using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Progress;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Weapons;

/// <summary>
/// One weapon the player can carry: a gun (weapon numbers 2 to 18) or the grenade stock (19), on its own object
/// under the player's weapon holder. The weapon set keeps every one of them and makes one active at a time,
/// calling <see cref="InitializeWeapon"/> on each activation.
///
/// This file holds the data model (tuning values set by the weapon's content entry or the scene, run-time state,
/// and the two values kept in the saved progress), start-up, activation, the scope overlay and the ammunition
/// readout. Firing is in WeaponBehavior.Firing.cs, hit processing in WeaponBehavior.Hits.cs, the per-frame order
/// and the seams for reloading, pose and motion, melee and throws in WeaponBehavior.Frame.cs.
/// </summary>
public partial class WeaponBehavior : Behaviour
{
    // ================================================================ identity, ammunition and damage

    /// <summary>Slot of this weapon in the weapon set: 2 to 18 guns, 19 grenades.</summary>
    public int weaponNumber;
    /// <summary>Read by the weapon set and the player controller when weapons are cycled, dropped, picked up and counted.</summary>
    public bool cycleSelect = true, droppable = true, addsToTotalWeaps = true;
    public bool dropWillDupe;
    public GameObject? weaponDropObj;
    /// <summary>The visible weapon model; carries the weapon's mesh animation player.</summary>
    public GameObject? weaponMesh;
    /// <summary>Rounds in the magazine.</summary>
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    /// <summary>Rounds loaded per reload step: equal to <see cref="bulletsPerClip"/> is a magazine reload, smaller is shell by shell.</summary>
    public int bulletsToReload = 50;
    /// <summary>Upper bound of <see cref="ammo"/>, applied at start-up.</summary>
    public int maxAmmo = 999;
    /// <summary>The weapon uses a magazine; when false each shot takes from <see cref="ammo"/> directly.</summary>
    public bool doReload = true;
    /// <summary>A weapon without reserve handling; with <see cref="doReload"/> also false, an empty reserve hides the weapon.</summary>
    public bool nonReloadWeapon;
    /// <summary>The bare-hands slot: no firing, no ammunition, no readout.</summary>
    public bool unarmed;
    public int damage = 10;
    /// <summary>Physics push per hit.</summary>
    public int force = 200;
    /// <summary>Length of the shot rays, metres.</summary>
    public float range = 100f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.097f;
    /// <summary>Rays (pellets) per shot.</summary>
    public int projectileCount = 1;
    /// <summary>Layers that shots hit, one bit per layer.</summary>
    public int bulletMask;

    // ================================================================ projectiles and pulled throws

    /// <summary>0 is a hitscan weapon; otherwise the pool index of the projectile each shot spawns.</summary>
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public float projectileForce;
    public bool pullProjectileForce;
    public float minimumProjForce = 1.5f;
    public float projRotUp, projRotSide;
    /// <summary>Fires when the fire input is released after a pull (throwing).</summary>
    public bool fireOnRelease;
    public bool doCamReleaseAnim1, doCamReleaseAnim2;
    public float CamReleaseAnim1speed = 1f, CamReleaseAnim2speed = 1f;
    public bool doCamPullAnim1, doCamPullAnim2;
    public float CamPullAnim1speed = 1f, CamPullAnim2speed = 1f;
    /// <summary>Minimum pull time; time after release before the throw fires.</summary>
    public float pullTime = 0.5f, releaseTime = 0.5f;
    /// <summary>Hold time that gives the full pull multiplier.</summary>
    public float maxHoldTime = 3f;
    /// <summary>Grenade fuse at zero pull.</summary>
    public float fuseTime = 2f;
    public float pullBackAmt;

    // ================================================================ fire modes

    public bool fireModeSelectable;
    public bool semiAuto;
    public bool burstFire;
    /// <summary>The fire-mode cycle includes burst as well as semi-automatic and automatic.</summary>
    public bool burstAndAuto;
    public int burstShots = 3;
    public bool silentShots;
    public bool fireableUnderwater = true;
    /// <summary>Fire animation and recoil kick on each shot.</summary>
    public bool useWeaponKick = true;

    // ================================================================ melee and blocking

    /// <summary>0 is a gun; a positive value makes this a melee weapon whose hit lands this long after the swing starts.</summary>
    public float meleeSwingDelay;
    public bool offhandMeleeAttack;
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public bool allowDownwardMelee = true;
    public bool meleeIfNoAmmo;
    public bool zoomIsBlock, hitCancelsBlock = true, slomoBackstab = true, onlyBlockMelee, shootFromBlock;
    public float blockDefenseAmt = 0.5f, blockCoverage = 0.45f;
    public float blockRoll = 30f, backstabRoll = 30f;

    // ================================================================ aiming and position

    public float weaponUnzoomXPosition = -0.02f, weaponUnzoomYPosition = 0.0127f, weaponUnzoomZPosition;
    public float weaponZoomXPosition = -0.07f, weaponZoomYPosition = 0.032f, weaponZoomZPosition;
    public float weaponBackstabXPosition = -0.07f, weaponBackstabYPosition = 0.032f, weaponBackstabZPosition;
    public float weaponSprintXPosition = 0.075f, weaponSprintYPosition = 0.0075f, weaponSprintZPosition;
    public float verticalDZUpper = 31f, verticalDZLower = 12f, horizontalDZ = 48f;
    public bool canZoom = true, canJumpZoom;
    public float zoomFOV = 55f, zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public bool showAimingCrosshair = true, showZoomedCrosshair;
    public bool pivotWhenZoomed = true;
    /// <summary>Pistol sprint pose, pistol camera reload and the shorter sprint recovery.</summary>
    public bool PistolSprintAnim;
    public bool verticalWeapon;

    // ================================================================ spread and recoil

    public float shotSpread;
    public float kickUp = 7f, kickSide = 2f, kickRoll = 15f;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f;
    public bool useViewClimb;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float viewKickIncrease = 1.75f, aimDirRecoilIncrease = 2f;

    // ================================================================ motion

    public float swayAmountUnzoomed = 1f, swayAmountZoomed = 1f, idleSwayAmt = 1f, swimIdleSwayAmt = 1f, zoomIdleSwayAmt = 1f;
    public float sprintBobAmountX = 1f, sprintBobAmountY = 1f, walkBobAmountX = 1f, walkBobAmountY = 1f;
    public float zBobWalk = 0.5f, zBobSprint = 0.5f;
    public float pivotBob = 2f, pivotBobSpeed = 1f;
    public bool doWeaponRoll = true;
    public float rollSmoothSpeed = 0.15f;
    public float rollSwayAmt = 30f;
    public float zoomRollBob = 6f, walkRollBob = 1.5f, sprintRollBob = 3.5f;
    public float strafeRoll = 0.5f;
    public float strafeSideUnzoom = 0.5f, strafeSideZoom = 0.2f, strafeSideSprint = 0.2f;
    /// <summary>Resting local rotation of the weapon, Euler degrees.</summary>
    public Vector3 gunAnglesTarget;

    // ================================================================ animation speeds and times

    public float fireAnimSpeed = 1f, fireAnimFadeSpeed = 0.35f, meleeAnimSpeed = 1f, PullAnimSpeed = 1f;
    public float reloadTime = 1.75f;
    public float reloadLastTime = 1.2f;
    public float reloadAnimSpeed = 1.15f, shellRldAnimSpeed = 0.7f, readyAnimSpeed = 1f;
    public float readyTime = 0.6f;
    public float offhandThrowReadyMod = 0.4f;

    // ================================================================ muzzle, light, tracers and shading

    /// <summary>The muzzle reference point; without it the origin is worked out from the muzzle flash.</summary>
    public GameObject? shotOrigin;
    public float shotOriginDist = 0.5f;
    /// <summary>Muzzle flash model; its renderer's tint is driven by the weapon.</summary>
    public GameObject? muzzleFlash;
    /// <summary>Current flash tint; alpha fades after each shot.</summary>
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    public GameObject? muzzleLightObj;
    /// <summary>Time the muzzle light stays at full strength; its fade per second afterwards.</summary>
    public float muzzleLightDelay = 0.1f, muzzleLightReduction = 100f;
    /// <summary>Forward offset of the tracer start.</summary>
    public float smokeForward = 0.15f;
    public bool useTracers = true;
    public Vector3 tracerOffset;
    public float tracerDist, tracerSwimDist, tracerDistTp;
    /// <summary>Darkening of the weapon in shadow.</summary>
    public bool shadeWeapon, manualShadingMode, shaded;
    /// <summary>One renderer left out of the shading.</summary>
    public Renderer? ignoreMeshShading;

    // ================================================================ shell ejection

    public bool spawnShell;
    /// <summary>Pool index of the shell in the pooled spawner.</summary>
    public int shellRBPoolIndex;
    public GameObject? shellEjectPosition, shellEjectPositionZoom;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f, shellUp = 0.75f, shellSide = 1f, shellForward = 0.1f;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;
    /// <summary>Seconds a shell stays before it returns to its pool.</summary>
    public int shellDuration = 5;

    // ================================================================ sounds

    public AudioClip? fireSnd, meleeSnd, reloadSnd, reloadLastSnd, noammoSnd, readySnd, pullSnd, blockSound;
    public float fireVol = 0.9f;

    // ================================================================ flashlight and scope overlay

    public bool useLight, lightOn;
    public GameObject? lightBaseObj;
    public bool flipLightFacing;
    /// <summary>The aim input also toggles the light.</summary>
    public bool useZoomSwitch;
    public Renderer? lightConeMesh;
    public Light? spot, point;
    /// <summary>The weapon shows a separate scope overlay while aiming.</summary>
    public bool useDifferentScope;
    /// <summary>Shown while aiming through the scope / shown otherwise.</summary>
    public GameObject? zoomScopeOn, zoomScopeOff;

    // ================================================================ run-time state (in memory only)

    public float damageAmt, rangeAmt;
    /// <summary>Flesh hits of the current shot.</summary>
    public int hitCount;
    public GameObject? projectile;
    public float projectileForceAmt;
    public float pullTimer = 0.5f, releaseTimer = 0.5f;
    public bool fireOnReleaseState, doReleaseFire, pullAnimState, releaseAnimState;
    public float fireHoldTimer, fireHoldMult;
    /// <summary>Edge latch of the fire-mode input.</summary>
    public bool fireModeState;
    /// <summary>A semi-automatic shot has been fired for this press.</summary>
    public bool semiState;
    public bool burstState, burstHold;
    public int burstShotsFired;
    public bool initialSilentShots;
    /// <summary>Latches of the one-shot cannot-fire click.</summary>
    public bool waterFireState, cantFireState;
    public bool swingSide;
    /// <summary>Game time of the last shot (−16 before start-up, −1 after).</summary>
    public float shootStartTime = -16f;
    public float lastMeleeTime;
    public bool meleeBlendState, meleeActive;
    public float weapRollAmt = 1f;
    public float strafeSmoothed;
    public float rollRot, rollNeutralAngle, rollVel, rollBobAmt, initialRollAngle, rollSmoothSpeedAmt;
    public Vector3 gunAngleVel, gunAngles;
    /// <summary>False while the weapon is in its sprint pose.</summary>
    public bool canShoot = true;
    /// <summary>A shot was fired within the last 0.2 s.</summary>
    public bool shooting;
    public bool sprintAnimState, sprintState;
    /// <summary>Time the sprint pose ended, and the delay after it before the weapon fires again.</summary>
    public float recoveryTime, recoveryTimeAmt;
    /// <summary>The movement controller's walking input.</summary>
    public float horizontal, vertical;
    public int bulletsNeeded, bulletsReloaded;
    /// <summary>Reload times; −16 means none.</summary>
    public float reloadStartTime = -16f, reloadEndTime = -16f, reloadLastStartTime = -16f;
    public bool sprintReloadState, lastReload;
    /// <summary>The weapon is ready at <see cref="startTime"/> + <see cref="readyTimeAmt"/>.</summary>
    public float readyTimeAmt, startTime;
    public bool isOffhandThrow;
    public Vector3 origin, direction, weaponLookDirection, lookDirection;
    public Ray weaponRay;
    public float muzzleFlashReduction = 6.5f;
    /// <summary>Shots in the current string of fire.</summary>
    public int bulletsJustFired;
    public float shotSpreadAmt;
    public Quaternion kickRotation = Quaternion.Identity;
    public float kickUpAmt, kickSideAmt, kickRollAmt = 20f, randZkick;
    public GameObject? shell;
    public Vector3 shellEjectDirection;
    public GameObject? shellEjectPos;
    /// <summary>Audio-clock fire schedule: next slot, look-ahead window, last scheduled shot, pause that restarts the schedule.</summary>
    public double nextFireTime, schedulingTime = 0.1, lastFireTime, firingPauseMinimumTime = 0.05;
    public bool curAutofireAsource;
    public float firePitch = 1f;
    public Vector3 litPos;
    public Color shadeColor, smoothedColor = Color.white;
    public float updateInterval = 0.25f, lastUpdate;
    /// <summary>Renderers whose tint darkens in shadow (our renderers carry their own material colour).</summary>
    public List<Renderer> materialList = new();

    // ================================================================ persisted values

    /// <summary>Whether the player owns this weapon (saved progress). Always true for the grenade slot.</summary>
    public bool haveWeapon => weaponNumber == GameData.GRENATEINDEX || GameData.IsWeaponUnlock(weaponNumber);

    /// <summary>
    /// Reserve rounds outside the magazine, kept in the saved progress ("Ammo" + the weapon number; 0 when absent)
    /// and written there on every change. Slot 19's value is the grenade count. A read comes from the store only
    /// when the store has changed since the last one (a shop, an ammunition box, another copy of the game), so the
    /// frame's many reads cost nothing.
    /// </summary>
    public int ammo
    {
        get
        {
            var store = Engine.Prefs.Prefs.store;
            int changes = store.changes;
            string key = AmmoKey;
            if (!ReferenceEquals(store, _ammoStore) || changes != _ammoChanges || !ReferenceEquals(key, _ammoReadKey))
            {
                _ammoValue = store.GetInt(key, 0);
                _ammoStore = store;
                _ammoChanges = changes;
                _ammoReadKey = key;
            }
            return _ammoValue;
        }
        set => Engine.Prefs.Prefs.SetInt(AmmoKey, value);
    }

    // The last reserve read, and the store, change count and key it was read with.
    int _ammoValue, _ammoChanges;
    Engine.Prefs.IPrefsStore? _ammoStore;
    string? _ammoReadKey;

    // The key text is built once per weapon number so that reading the reserve every frame allocates nothing.
    string? _ammoKey;
    int _ammoKeyNumber = int.MinValue;
    string AmmoKey
    {
        get
        {
            if (_ammoKey == null || _ammoKeyNumber != weaponNumber)
            {
                _ammoKeyNumber = weaponNumber;
                _ammoKey = "Ammo" + weaponNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            return _ammoKey;
        }
    }

    /// <summary>Only the exact text "true" unlocks the weapon; any other text locks it.</summary>
    public void SetHaveWeapon(string val)
    {
        if (val == "true") GameData.UnlockWeapon(weaponNumber);
        else GameData.LockWeapon(weaponNumber);
    }

    // ================================================================ derived facts

    /// <summary>A magazine weapon whose reload step loads fewer rounds than the magazine holds.</summary>
    public bool isShellByShell => bulletsPerClip != bulletsToReload;
    bool isGun => meleeSwingDelay == 0f;
    /// <summary>Layers a shot continues through below a water surface: the bullet mask without the water layer.</summary>
    int _liquidMask;
    const int WaterLayerBit = 1 << 18;

    // ================================================================ throw state and scope overlay

    /// <summary>Drops any pulled throw: no throw pending, no pull animation, no hold time.</summary>
    public void CancelWeaponPull()
    {
        fireOnReleaseState = false;
        releaseAnimState = false;
        pullAnimState = false;
        fireHoldTimer = 0f;
        fireHoldMult = 0f;
    }

    /// <summary>Delay between the start of aiming and the scope overlay appearing.</summary>
    const float ScopeDelay = 0.25f;

    /// <summary>Aiming started: the scope overlay shows a quarter second later (weapons with their own scope only).</summary>
    public void EnableDifferentScope()
    {
        if (!useDifferentScope) return;
        Invoke(nameof(TryEnablingDScope), ScopeDelay);
    }

    public void TryEnablingDScope()
    {
        if (zoomScopeOff != null) zoomScopeOff.SetActive(false);
        if (zoomScopeOn != null) zoomScopeOn.SetActive(true);
    }

    /// <summary>Aiming ended (release, damage, reload, switch): the overlay goes at once and a pending one is cancelled.</summary>
    public void DisableDiffenentScope()
    {
        if (!useDifferentScope) return;
        CancelInvoke(nameof(TryEnablingDScope));
        if (zoomScopeOff != null) zoomScopeOff.SetActive(true);
        if (zoomScopeOn != null) zoomScopeOn.SetActive(false);
    }
}
