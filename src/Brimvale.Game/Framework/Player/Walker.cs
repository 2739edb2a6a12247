using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Framework;

/// <summary>
/// The player's movement: walking, sprinting, crouching, lying prone, jumping and falling, moved through the
/// <see cref="CharacterMotor"/> on the same object so the level blocks it. Driven only by the
/// <see cref="InputControl"/> record (strafe and forward axes, the sprint toggle, the jump, crouch and prone
/// buttons). The object's origin is at the feet; the motor's capsule grows and shrinks with the stance about it,
/// and <see cref="camHeight"/> is the eye height the camera follows.
///
/// Sprint: <see cref="sprintActive"/> is the permission that the HUD's sprint toggle works through. The walker
/// withdraws it by itself while the player fires, aims (the zoom input), crouches, lies down or is in the air, and asks the mission
/// manager to give it back (<c>TryActivatingSprint(0.3)</c>) once that is over. Sprinting speeds up forward motion
/// only (<see cref="sprintForwardOnly"/>).
///
/// Riding: <see cref="Ride"/> seats the player on a vehicle. Until <see cref="StopRiding"/> the walker holds the
/// feet at the seat every frame (after the vehicle has moved as well, so the view does not trail it) with the eye
/// at the vehicle's eye point, standing and grounded; the walking input, stances, jumps and gravity do nothing,
/// while looking, aiming and firing work as on foot. The motor is placed, never swept, so the vehicle's own
/// shapes cannot push the rider out of the seat.
/// </summary>
public class Walker : Behaviour
{
    /// <summary>Layers the stance check looks for a ceiling in: the world, breakable scenery and vehicles.</summary>
    const int CeilingMask = (1 << 0) | (1 << 1) | (1 << 10);
    /// <summary>Downward speed kept while standing, so the motor keeps finding the ground on slopes and steps.</summary>
    const float GroundStick = 2f;
    /// <summary>Forward input below which a sprint does not start (a mostly sideways push is not a sprint).</summary>
    const float SprintForwardInput = 0.3f;
    /// <summary>Seconds after the cause of a self-stopped sprint ends before it is given back.</summary>
    const float SprintResumeDelay = 0.3f;

    public float walkSpeed = 4f;
    public float sprintSpeed = 7.5f;
    public float crouchSpeed = 2f;
    public float proneSpeed = 1f;
    /// <summary>Share of the walking speed when moving backwards.</summary>
    public float backwardSpeedFactor = 0.75f;
    /// <summary>Upward speed of a jump, metres per second.</summary>
    public float jumpSpeed = 5.5f;
    public float gravity = 18f;
    /// <summary>How quickly the speed follows the input on the ground and in the air (per second).</summary>
    public float groundAcceleration = 14f, airAcceleration = 2.5f;

    /// <summary>Capsule heights of the three stances, metres.</summary>
    public float standingHeight = 1.8f, crouchHeight = 1.2f, proneHeight = 0.6f;
    /// <summary>Eye heights of the three stances, metres above the feet.</summary>
    public float standingCamHeight = 1.6f, crouchCamHeight = 1.0f, proneCamHeight = 0.4f;
    /// <summary>Metres per second at which the eye and the capsule move between stances.</summary>
    public float stanceChangeSpeed = 4f;

    /// <summary>Permission to sprint while the HUD's sprint toggle is on (see the class notes).</summary>
    public bool sprintActive = true;
    /// <summary>Sprinting speeds up forward motion only.</summary>
    public bool sprintForwardOnly = true;
    public bool canRun = true;
    /// <summary>Weapons may reload during a sprint.</summary>
    public bool reloadWhileSprinting;
    /// <summary>Weapons are lowered out of sight (a ladder, a vehicle seat).</summary>
    public bool hideWeapon;
    public bool climbing, holdingObject, swimming, underwater;

    /// <summary>The third-person body that others see; shown only in third-person view.</summary>
    public GameObject? visibleBody;
    /// <summary>
    /// The gun in the visible body's hands: in third-person view tracers leave from just above it and shells from
    /// it. The body itself stands in when it is not set.
    /// </summary>
    public GameObject? visibleWeapon;

    // State others read every frame.
    public bool sprinting, crouched, prone, grounded = true, jumping, moving;
    /// <summary>The walker withdrew <see cref="sprintActive"/> by itself and has not given it back yet.</summary>
    public bool cancelSprint;
    /// <summary>Height of the last fall, metres from its highest point to the landing; 0 until the first landing.</summary>
    public float fallingDistance;
    /// <summary>Walking input after clamping to length 1: strafe (right +) and forward (+).</summary>
    public float inputX, inputY;
    /// <summary>Current eye height above the feet.</summary>
    public float camHeight;
    /// <summary>Current middle height of the capsule above the feet.</summary>
    public float midPos;
    /// <summary>The player is getting up from prone and has not reached the new eye height yet.</summary>
    public bool risenFromProne;
    /// <summary>Current capsule height relative to standing (1 standing, less when crouched or prone).</summary>
    public float heightModifier = 1f;
    /// <summary>World velocity of the last move, metres per second.</summary>
    public Vector3 velocity;

    CharacterMotor? _motor;
    InputControl? _input;
    PlayerController? _player;
    Vector3 _planar;
    float _vertical;
    float _height;
    float _fallPeak;
    bool _resumePending;
    bool _reloadAskedInSprint;

    Transform? _seat, _eye;
    Vector3 _seatLast;

    public CharacterMotor? motor => _motor;

    /// <summary>The seat the player rides at; null on foot.</summary>
    public Transform? ridingSeat => _seat != null ? _seat : null;
    public bool riding => ridingSeat != null;

    public override void Awake()
    {
        _motor = GetComponent<CharacterMotor>();
        _height = standingHeight;
        camHeight = standingCamHeight;
        midPos = standingHeight * 0.5f;
        if (_motor != null) ApplyHeight();
    }

    public override void Start()
    {
        _input = GetComponent<InputControl>();
        _player = GetComponent<PlayerController>();
        if (_motor == null) Log.Warning("Walker on '" + gameObject.name + "': no CharacterMotor on the object; the player cannot move");
        _fallPeak = transform.position.Y;
    }

    public override void Update()
    {
        var m = _motor;
        var input = _input;
        float dt = Time.deltaTime;
        if (m == null || input == null || dt <= 0f) return;
        if (riding)
        {
            HoldSeat();
            return;
        }
        bool alive = _player == null || !_player.dead;

        var move = alive ? new Vector2(input.moveX, input.moveY) : Vector2.Zero;
        if (!float.IsFinite(move.X) || !float.IsFinite(move.Y)) move = Vector2.Zero;
        float len = move.Length();
        if (len > 1f) move /= len;
        inputX = move.X;
        inputY = move.Y;

        UpdateStance(alive && input.proneHold, alive && input.crouchHold, alive && input.jumpPress);
        UpdateSprint(input, move);

        float speed = prone ? proneSpeed : crouched ? crouchSpeed : walkSpeed;
        float forward = move.Y * (sprinting ? sprintSpeed : move.Y < 0f ? speed * backwardSpeedFactor : speed);
        float strafe = move.X * speed;
        var fwd = Flat(transform.forward);
        var right = Flat(transform.right);
        var target = fwd * forward + right * strafe;
        float accel = grounded ? groundAcceleration : airAcceleration;
        _planar = Vector3.Lerp(_planar, target, 1f - MathF.Exp(-accel * dt));

        _vertical -= gravity * dt;
        var flags = m.Move((_planar + Vector3.UnitY * _vertical) * dt);
        bool wasGrounded = grounded;
        grounded = m.isGrounded;
        if ((flags & CollisionFlags.Above) != 0 && _vertical > 0f) _vertical = 0f;
        if (grounded && _vertical < 0f) _vertical = -GroundStick;

        float y = transform.position.Y;
        if (!grounded) _fallPeak = MathF.Max(_fallPeak, y);
        else
        {
            if (!wasGrounded)
            {
                fallingDistance = MathF.Max(0f, _fallPeak - y);
                jumping = false;
            }
            _fallPeak = y;
        }

        velocity = m.velocity;
        moving = grounded && new Vector2(velocity.X, velocity.Z).Length() > 0.5f;
        UpdateHeights(dt);
    }

    /// <summary>
    /// The walker's share of reloading, once per physics step. A sprint that may reload
    /// (<see cref="reloadWhileSprinting"/>) uses the run to top the current weapon's magazine up. A reload asked for
    /// during a sprint that may not reload (the weapon turns it down at once) is remembered and made in the first
    /// step after the sprint, so the press is not lost. The weapon's own rules decide whether a reload is due.
    /// </summary>
    public override void FixedUpdate()
    {
        if (_player == null) _player = GetComponent<PlayerController>();
        if (_input == null) _input = GetComponent<InputControl>();
        var set = _player != null ? _player.weaponSet : null;
        var weapon = set != null ? set.currentWeaponBehavior : null;
        if (weapon == null || (_player != null && _player.dead)) return;

        if (sprinting && reloadWhileSprinting) weapon.CheckForReload();

        if (sprinting && !reloadWhileSprinting && _input != null && _input.reloadPress) _reloadAskedInSprint = true;
        else if (_reloadAskedInSprint && !sprinting)
        {
            _reloadAskedInSprint = false;
            weapon.CheckForReload();
        }
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    // ---------------------------------------------------------------- stance and jump

    void UpdateStance(bool wantProne, bool wantCrouch, bool jumpPressed)
    {
        bool wasProne = prone;
        if (wantProne)
        {
            prone = true;
            crouched = false;
        }
        else if (wantCrouch)
        {
            if (prone && RoomFor(crouchHeight)) prone = false;
            if (!prone) crouched = true;
        }
        else if ((prone || crouched) && RoomFor(standingHeight))
        {
            prone = false;
            crouched = false;
        }
        if (wasProne && !prone) risenFromProne = true;

        if (jumpPressed && grounded)
        {
            if (crouched || prone)
            {
                // A jump from a low stance gets up instead, where there is room.
                if (RoomFor(standingHeight)) { crouched = false; prone = false; }
            }
            else
            {
                _vertical = jumpSpeed;
                grounded = false;
                jumping = true;
            }
        }
    }

    /// <summary>Whether the capsule can grow to that height here without meeting a ceiling.</summary>
    public bool RoomFor(float height)
    {
        if (height <= _height || _motor == null) return true;
        float r = _motor.radius * 0.95f;
        var top = transform.position + Vector3.UnitY * MathF.Max(r, _height - r);
        return !Physics.SphereCast(top, r, Vector3.UnitY, out _, height - _height + 0.02f, CeilingMask, QueryTriggerInteraction.Ignore);
    }

    void UpdateHeights(float dt)
    {
        float targetHeight = prone ? proneHeight : crouched ? crouchHeight : standingHeight;
        float targetCam = prone ? proneCamHeight : crouched ? crouchCamHeight : standingCamHeight;
        float step = stanceChangeSpeed * dt;
        if (_height != targetHeight)
        {
            _height = Mathf.MoveTowards(_height, targetHeight, step);
            ApplyHeight();
        }
        camHeight = Mathf.MoveTowards(camHeight, targetCam, step);
        if (risenFromProne && camHeight == targetCam) risenFromProne = false;
    }

    void ApplyHeight()
    {
        var m = _motor!;
        float h = MathF.Max(_height, m.radius * 2f);
        m.height = h;
        m.center = new Vector3(0f, h * 0.5f, 0f);
        midPos = h * 0.5f;
        heightModifier = standingHeight > 0f ? _height / standingHeight : 1f;
    }

    // ---------------------------------------------------------------- sprint

    void UpdateSprint(InputControl input, Vector2 move)
    {
        bool stopCause = input.fireHold || input.zoomHold || crouched || prone || !grounded || (_player != null && _player.dead);
        if (stopCause)
        {
            if (input.sprintHold && sprintActive)
            {
                sprintActive = false;
                cancelSprint = true;
            }
        }
        else if (cancelSprint)
        {
            cancelSprint = false;
            ResumeSprintLater();
        }
        else if (!input.sprintHold && !sprintActive && !_resumePending)
        {
            // With the toggle off the permission has nothing to guard; have it ready for the next sprint.
            sprintActive = true;
        }

        bool forwardOk = move.Y > SprintForwardInput && (!sprintForwardOnly || move.Y >= MathF.Abs(move.X));
        sprinting = sprintActive && input.sprintHold && canRun && !stopCause && forwardOk;
    }

    void ResumeSprintLater()
    {
        if (MissionLink.running)
        {
            MissionLink.current.TryActivatingSprint(SprintResumeDelay);
            return;
        }
        _resumePending = true;
        Invoke(nameof(ResumeSprint), SprintResumeDelay);
    }

    /// <summary>Gives the sprint back without a mission manager (the same rule: only while the toggle is on).</summary>
    void ResumeSprint()
    {
        _resumePending = false;
        if (_input != null && _input.sprintHold) sprintActive = true;
    }

    // ---------------------------------------------------------------- riding

    /// <summary>
    /// Seats the player at <paramref name="seat"/> (the feet) with the eye at the height of <paramref name="eye"/>
    /// (the walker's standing eye height when empty). Seating again at the same seat does nothing.
    /// </summary>
    public void Ride(Transform seat, Transform? eye)
    {
        if (seat == null || (ReferenceEquals(seat, _seat) && ReferenceEquals(eye, _eye))) return;
        _seat = seat;
        _eye = eye;
        sprinting = jumping = moving = false;
        crouched = prone = risenFromProne = false;
        _height = standingHeight;
        if (_motor != null) ApplyHeight();
        _seatLast = seat.position;
        velocity = Vector3.Zero;
        HoldSeat();
    }

    /// <summary>Gets off where the seat is now; the walker walks and falls again from there.</summary>
    public void StopRiding()
    {
        if (_seat == null) return;
        _seat = null;
        _eye = null;
        Teleport(transform.position);
    }

    void HoldSeat()
    {
        var at = _seat!.position;
        grounded = true;
        moving = false;
        inputX = inputY = 0f;
        camHeight = _eye != null ? MathF.Max(0.2f, _eye.position.Y - at.Y) : standingCamHeight;
        midPos = standingHeight * 0.5f;
        if (_motor != null) _motor.Teleport(at);
        else transform.position = at;
        _fallPeak = at.Y;
    }

    /// <summary>
    /// Keeps the rider in the seat after every component has moved this frame; the seat's move over the frame is
    /// the rider's velocity (grenades thrown from a vehicle carry it).
    /// </summary>
    public override void LateUpdate()
    {
        if (!riding) return;
        var at = _seat!.position;
        float dt = Time.deltaTime;
        if (dt > 0f) velocity = (at - _seatLast) / dt;
        _seatLast = at;
        HoldSeat();
    }

    /// <summary>Moves the player to a place without sweeping (spawn points, vehicles); the fall record restarts there.</summary>
    public void Teleport(Vector3 position)
    {
        if (_motor != null) _motor.Teleport(position);
        else transform.position = position;
        _planar = Vector3.Zero;
        _vertical = 0f;
        _fallPeak = position.Y;
    }
}
