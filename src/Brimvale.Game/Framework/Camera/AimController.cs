using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Input;

namespace Brimvale.Game.Framework;

/// <summary>
/// Aiming and the feel of the view, on the main camera: the field of view closes in to the current weapon's
/// zoom field of view while the player is <see cref="PlayerController.zoomed"/>, and the weapon holder moves the gun
/// to the weapon's aiming position (its weaponZoom*Position values, so the sights come to the screen centre) and
/// back to its hip position (weaponUnzoom*Position) when the aim ends; weapons that cannot zoom stay at the hip; <see cref="reloading"/> is the
/// reloading flag that every weapon reads and writes; <see cref="swaySide"/> follows the sideways look and the bob
/// offsets follow the walk (the camera controller adds the bob to the eye, the weapons read all three).
/// </summary>
public class AimController : Behaviour
{
    /// <summary>
    /// Field of view when not aiming, degrees; 0 follows the player's field-of-view setting (which starts at the
    /// designed 60 degrees), any other value is fixed by the scene.
    /// </summary>
    public float defaultFov;
    /// <summary>How quickly the field of view follows aiming (per second).</summary>
    public float zoomSpeed = 10f;
    /// <summary>How quickly the gun follows the aiming and hip positions (per second).</summary>
    public float aimMoveSpeed = 12f;
    /// <summary>A weapon is reloading (set and cleared by the weapons).</summary>
    public bool reloading;
    /// <summary>Sideways sway of the weapon, -1..1, following the sideways look.</summary>
    public float swaySide;
    /// <summary>Walk bob of the eye, metres: sideways and upward.</summary>
    public float bobHorizontal, bobVertical;
    /// <summary>Extra lowering of the weapon while climbing (set by the weapons' pose code).</summary>
    public float climbOffset;
    /// <summary>Steps per second of the walk bob, and its size in metres when walking.</summary>
    public float bobSpeed = 9f, bobAmount = 0.035f;
    /// <summary>Bob size while sprinting and while aiming, relative to walking.</summary>
    public float sprintBobFactor = 1.7f, zoomBobFactor = 0.25f;

    Camera? _camera;
    PlayerController? _player;
    Walker? _walker;
    PlayerWeapons? _weapons;
    InputControl? _input;
    float _phase, _amplitude;

    public override void Start()
    {
        _camera = GetComponent<Camera>();
        var root = transform.root;
        _player = root.GetComponent<PlayerController>();
        _walker = root.GetComponent<Walker>();
        _input = root.GetComponent<InputControl>();
        _weapons = root.GetComponentInChildren<PlayerWeapons>(true);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var weapon = _weapons != null ? _weapons.currentWeaponBehavior : null;
        bool aiming = _player != null && _player.zoomed && (weapon == null || weapon.canZoom);
        if (_camera != null)
        {
            float target = aiming && _weapons != null ? _weapons.currentZoomFov : defaultFov > 0f ? defaultFov : Progress.PlayerOptions.fieldOfView;
            _camera.fieldOfView = Mathf.Lerp(_camera.fieldOfView, target, 1f - MathF.Exp(-zoomSpeed * dt));
        }
        if (_weapons != null)
        {
            var place = weapon == null ? Vector3.Zero
                : aiming ? new Vector3(weapon.weaponZoomXPosition, weapon.weaponZoomYPosition, weapon.weaponZoomZPosition)
                : new Vector3(weapon.weaponUnzoomXPosition, weapon.weaponUnzoomYPosition, weapon.weaponUnzoomZPosition);
            var holder = _weapons.transform;
            var at = holder.localPosition;
            if (at != place)
            {
                var next = Vector3.Lerp(at, place, 1f - MathF.Exp(-aimMoveSpeed * dt));
                // Close enough is there: the ease would otherwise creep on for ever.
                if ((next - place).LengthSquared() < 1e-8f) next = place;
                holder.localPosition = next;
            }
        }

        float look = _input != null ? Math.Clamp(_input.lookX, -1f, 1f) : 0f;
        swaySide = Mathf.Lerp(swaySide, look, 1f - MathF.Exp(-8f * dt));

        float wanted = 0f;
        if (_walker != null && _walker.moving && _walker.grounded)
        {
            wanted = bobAmount;
            if (_walker.sprinting) wanted *= sprintBobFactor;
            else if (_player != null && _player.zoomed) wanted *= zoomBobFactor;
            if (_walker.crouched || _walker.prone) wanted *= 0.6f;
            _phase = Mathf.Repeat(_phase + dt * bobSpeed * (_walker.sprinting ? 1.35f : 1f), MathF.PI * 2f);
        }
        _amplitude = Mathf.Lerp(_amplitude, wanted, 1f - MathF.Exp(-6f * dt));
        bobHorizontal = MathF.Sin(_phase) * _amplitude;
        bobVertical = MathF.Abs(MathF.Cos(_phase)) * _amplitude - _amplitude * 0.5f;
    }
}
