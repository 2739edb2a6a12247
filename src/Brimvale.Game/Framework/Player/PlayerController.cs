using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Enemies;
using Brimvale.Game.Input;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Framework;

/// <summary>
/// The player: hit points, the aiming flag <see cref="zoomed"/>, death, and the auto-shoot driver that presses fire
/// while the crosshair rests on a living enemy. Lives on the player's root object next to <see cref="InputControl"/>,
/// the <see cref="Walker"/> and the character motor. Damage reaches it through <see cref="ApplyDamage"/>; it tells
/// the mission manager about every hit (health bar, flash, attacker arrow) and about its death. It comes before the
/// input record on the player object, so its update runs just before the record's build: the auto-shoot press it
/// hands in counts in the same frame, and the aim it reads is the record of the frame before.
/// </summary>
public class PlayerController : Behaviour
{
    /// <summary>Hit volumes of characters, soldiers and vehicles.</summary>
    const int HitboxLayer = 13;
    /// <summary>What the crosshair ray stops at: the world, breakable scenery, vehicles and hit volumes (never the player's own layers 11 and 20).</summary>
    const int DefaultRayMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << HitboxLayer);

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    /// <summary>Aiming down the sights: the zoom input is held and nothing forbids aiming.</summary>
    public bool zoomed;
    /// <summary>Aiming is allowed at all (a vehicle seat or a cut-scene may forbid it).</summary>
    public bool canZoom = true;
    /// <summary>Set while the level restarts: the input record stops firing.</summary>
    public bool restarting;
    /// <summary>Hit points ran out; the mission manager has been told.</summary>
    public bool dead;
    /// <summary>Whether weapons show their ammunition readout.</summary>
    public bool showAmmo = true;
    /// <summary>A melee swing now would be a backstab (no enemy reports one yet).</summary>
    public bool backstab;
    /// <summary>Time (game seconds) of the last confirmed hit, for the hit marker; negative before the first.</summary>
    public float hitMarkerTime = -1f;
    /// <summary>Layers the auto-shoot crosshair ray stops at.</summary>
    public LayerMask rayMask = DefaultRayMask;

    /// <summary>Collaborators, taken from the player object and its camera when the player starts if left empty.</summary>
    public InputControl? inputControl;
    public Walker? walker;
    public CameraController? cameraController;
    public MouseLook? mouseLook;
    public AimController? aimController;
    public PlayerWeapons? weaponSet;

    bool _autoFiring;
    float _autoFireStart;

    /// <summary>The auto-shoot driver is holding fire down.</summary>
    public bool autoFiring => _autoFiring;

    public override void Start()
    {
        if (inputControl == null) inputControl = GetComponent<InputControl>();
        if (walker == null) walker = GetComponent<Walker>();
        if (cameraController == null) cameraController = GetComponentInChildren<CameraController>(true);
        if (mouseLook == null) mouseLook = GetComponentInChildren<MouseLook>(true);
        if (aimController == null) aimController = GetComponentInChildren<AimController>(true);
        if (weaponSet == null) weaponSet = GetComponentInChildren<PlayerWeapons>(true);
        if (!(maximumHitPoints > 0f))
        {
            Log.Warning("PlayerController on '" + gameObject.name + "': maximumHitPoints " + maximumHitPoints + " is not positive; using 100");
            maximumHitPoints = 100f;
        }
    }

    public override void Update()
    {
        UpdateZoom();
        AutoShoot();
    }

    void UpdateZoom()
    {
        var input = inputControl;
        // Aiming wins over a sprint: the walker stops sprinting while the zoom input is held.
        bool want = input != null && input.zoomHold && canZoom && !dead && hitPoints > 0f
            && (aimController == null || !aimController.reloading);
        if (want == zoomed) return;
        zoomed = want;
        if (weaponSet != null)
        {
            if (want) weaponSet.EnableDifferentScope();
            else weaponSet.DisableDiffenentScope();
        }
        MissionLink.current.CheckZoomImage();
    }

    // ---------------------------------------------------------------- damage

    /// <summary>
    /// Takes a hit: hit points go down by <paramref name="damage"/>, the scope overlay closes, and the mission
    /// manager refreshes the health bar, flashes it and points the attacker arrow at <paramref name="attacker"/>.
    /// At zero hit points the player dies. Ignored once dead or while restarting, and for damage that is not a
    /// positive number.
    /// </summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        if (dead || restarting) return;
        if (!(damage > 0f) || !float.IsFinite(damage))
        {
            if (!float.IsFinite(damage)) Log.Warning("PlayerController.ApplyDamage: damage " + damage + " is not a number; ignored");
            return;
        }
        hitPoints -= damage;
        if (weaponSet != null) weaponSet.DisableDiffenentScope();
        var mission = MissionLink.current;
        mission.UpdateHealthBar();
        mission.FlashHealthBar();
        if (attacker != null) mission.UpdateLookAt(attacker.gameObject);
        if (hitPoints <= 0f) Die();
    }

    /// <summary>Hit points run out: fire and aim let go, and the mission manager runs its failure sequence.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        if (hitPoints > 0f) hitPoints = 0f;
        ReleaseAutoFire();
        if (inputControl != null) inputControl.OnFirePressRelease();
        zoomed = false;
        if (MissionLink.running) MissionLink.current.OnPlayerDie();
        else Log.Debug("Player died (no mission manager in the scene)");
    }

    /// <summary>A shot of the player's confirmed a hit: the hit marker shows from now.</summary>
    public void RefreshHitMarker() => hitMarkerTime = Time.time;

    // ---------------------------------------------------------------- auto-shoot

    /// <summary>
    /// While <see cref="GameData.canAutoShoot"/> is set: the crosshair ray on a living target presses fire and
    /// notes the time; once the current weapon's fire interval has passed, fire is let go for one frame (and
    /// pressed again next frame if the target is still there).
    /// </summary>
    void AutoShoot()
    {
        var input = inputControl;
        if (input == null) return;
        if (!GameData.canAutoShoot || dead)
        {
            if (_autoFiring)
            {
                ReleaseAutoFire();
                input.AutoFire(false);
            }
            return;
        }
        if (!_autoFiring && CrosshairOnTarget())
        {
            _autoFireStart = Time.time;
            _autoFiring = true;
            input.AutoFire(true);
        }
        if (_autoFiring && Time.time - _autoFireStart >= CurrentFireRate())
        {
            input.AutoFire(false);
            _autoFiring = false;
        }
    }

    void ReleaseAutoFire() => _autoFiring = false;

    float CurrentFireRate() => weaponSet != null ? weaponSet.currentFireRate : PlayerWeapons.DefaultFireRate;

    /// <summary>Whether the crosshair ray, as long as the current weapon reaches, rests on a living target.</summary>
    public bool CrosshairOnTarget()
    {
        Transform cam;
        if (cameraController != null) cam = cameraController.transform;
        else
        {
            var main = Camera.main;
            if (main == null) return false;
            cam = main.transform;
        }
        Vector3 origin, direction;
        if (cameraController != null && cameraController.thirdPersonActive)
        {
            // From the player's side of the view: a point ahead of the camera by its pull-back distance.
            direction = cam.forward;
            origin = cam.position + direction * cameraController.currentDistance;
        }
        else
        {
            origin = cam.position;
            direction = weaponSet != null ? weaponSet.currentLookDirection : cam.forward;
        }
        float range = weaponSet != null ? weaponSet.currentRange : PlayerWeapons.DefaultRange;
        if (!Physics.Raycast(origin, direction, out var hit, range, rayMask, QueryTriggerInteraction.Collide)) return false;
        var go = hit.collider.gameObject;
        if (go.layer != HitboxLayer) return false;
        var part = go.GetComponent<JBodyParts>();
        if (part != null)
        {
            if (part.damageController != null && !part.damageController.isDeath) return true;
            return part.vehicleDamageController != null && !part.vehicleDamageController.isDestroyed;
        }
        var target = go.GetComponent<IAutoShootTarget>();
        return target != null && target.isLiveTarget;
    }
}
