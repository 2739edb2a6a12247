using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Game.Input;
using Brimvale.Game.Weapons;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Framework;

/// <summary>
/// Turns the look input of the <see cref="InputControl"/> record into the view: yaw turns the player's body,
/// pitch tilts the camera this component sits on. Both are the record's look values times a sensitivity:
/// <see cref="sensitivity"/> for a finger (whose look value is pixels moved × frame time) and
/// <see cref="mouseSensitivity"/> for the mouse and the gamepad stick, times the player's look-speed setting (and
/// turned over by the invert-Y setting). The weapons push recoil into
/// <see cref="recoilX"/> and <see cref="recoilY"/> (degrees); it is added to the view and eases back to zero.
/// The camera clips of a <see cref="ViewMotion"/> on the same object turn the view a little further on top.
/// In the keyboard-and-mouse scheme the cursor is captured while the game runs and let go while it is paused
/// or the mission is over, so pages can be clicked.
/// </summary>
public class MouseLook : Behaviour
{
    /// <summary>Degrees per unit of finger look (pixels × seconds).</summary>
    public float sensitivity = 18f;
    /// <summary>Degrees per unit of mouse or stick look.</summary>
    public float mouseSensitivity = 2.5f;
    /// <summary>Lowest and highest pitch, degrees (positive looks up).</summary>
    public float minimumY = -75f, maximumY = 80f;
    /// <summary>Recoil offsets of the view, degrees: sideways (right +) and upward.</summary>
    public float recoilX, recoilY;
    /// <summary>Share of the recoil that eases back per second.</summary>
    public float recoilRecovery = 6f;
    /// <summary>Dead-zone aiming: the weapon may drift inside the view before the view turns (toggled by the record).</summary>
    public bool dzAiming;
    /// <summary>The body that turns with the yaw; the player's root when left empty.</summary>
    public Transform? playerBody;

    /// <summary>Current view angles without recoil, degrees: pitch (positive up) and yaw.</summary>
    public float pitch, yaw;

    InputControl? _input;
    PlayerController? _player;
    ViewMotion? _motion;
    bool _cursorCaptured;

    public override void Start()
    {
        if (playerBody == null)
        {
            var root = transform.root;
            playerBody = root != transform ? root : null;
        }
        if (playerBody != null)
        {
            _input = playerBody.GetComponent<InputControl>();
            _player = playerBody.GetComponent<PlayerController>();
            yaw = playerBody.eulerAngles.Y;
        }
        pitch = Math.Clamp(-Mathf.DeltaAngle(0f, transform.localEulerAngles.X), minimumY, maximumY);
        _motion = GetComponent<ViewMotion>();
    }

    public override void Update()
    {
        UpdateCursor();
        var input = _input;
        if (input == null || playerBody == null) return;
        if (input.deadzonePress) dzAiming = !dzAiming;

        bool alive = _player == null || !_player.dead;
        if (alive)
        {
            // The player's look-speed and invert settings apply to the mouse and the stick; a finger keeps its feel.
            float s = input.touchLook ? sensitivity : mouseSensitivity * Progress.PlayerOptions.lookScale;
            float dx = input.lookX * s, dy = input.lookY * s;
            if (!input.touchLook && Progress.PlayerOptions.invertY) dy = -dy;
            if (float.IsFinite(dx)) yaw = Mathf.Repeat(yaw + dx, 360f);
            if (float.IsFinite(dy)) pitch = Math.Clamp(pitch + dy, minimumY, maximumY);
        }

        float ease = 1f - MathF.Exp(-recoilRecovery * Time.deltaTime);
        recoilX -= recoilX * ease;
        recoilY -= recoilY * ease;

        playerBody.localRotation = Quaternion.Euler(0f, yaw + recoilX, 0f);
        float viewPitch = Math.Clamp(pitch + recoilY, minimumY, maximumY);
        // The camera clips' turn (reloads, swings) goes on top, in the view's own frame.
        var rotation = Quaternion.Euler(-viewPitch, 0f, 0f);
        if (_motion != null) rotation *= _motion.rotation;
        transform.localRotation = rotation;
    }

    void UpdateCursor()
    {
        // The result pages of a finished mission need the pointer even while time still runs.
        var mission = MissionLink.current;
        bool missionOver = mission.isLevelComplete || mission.isDeath;
        bool capture = EngineInput.scheme == InputScheme.KeyboardMouse && Time.timeScale > 0f && (_player == null || !_player.dead) && !missionOver;
        if (capture == _cursorCaptured) return;
        _cursorCaptured = capture;
        Cursor.lockState = capture ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !capture;
    }

    public override void OnDisable()
    {
        if (!_cursorCaptured) return;
        _cursorCaptured = false;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
