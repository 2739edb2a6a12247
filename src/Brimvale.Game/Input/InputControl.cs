using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using Brimvale.Game.Framework;
using EngineInput = Brimvale.Engine.Input.Input;
using F = Brimvale.Game.Input.InputFlag;

namespace Brimvale.Game.Input;

/// <summary>
/// The player's input record: every input source turned into one <see cref="InputFrame"/> of flags and axes, built
/// once per frame and read-only until the next build. Sources: the movement joystick "leftJoystick" (read through
/// the named axes "Horizontal" and "Vertical" that it feeds), free touches for looking, the named axes and buttons
/// of the input map for a gamepad and for keyboard and mouse, and the intents that outside code hands in through
/// the operations below (the HUD's buttons through the mission manager, the bot through the same buttons, the
/// auto-shoot driver). The player controller, walker, mouse look, weapon set, camera controller and the weapons
/// read only the record's values and never a device.
///
/// One writer: the build, in this component's update. The player controller is the only component before it on
/// the player object, and it hands in its auto-shoot press first, so that press counts in the same frame. An
/// intent handed in later in a frame (a delayed call, a component that updates after the record) shows from the
/// next build; until then every reader of the frame sees the same values. A <see cref="frameSource"/> (a replay,
/// a test's script) replaces the whole build: its frames are taken as they are.
///
/// The keyboard-and-mouse scheme of the desktop (<see cref="InputScheme.KeyboardMouse"/>) is the development path:
/// there the direction, lean and use buttons are read and the mouse drives the look. In the touch scheme a finger
/// captured between 25 % and 85 % of the screen width drives the look, and while no finger is on the screen the
/// gamepad's look stick does (it rests at 0, so an idle pad leaves the look at 0).
///
/// Touch positions are window pixels with y growing downwards; the look follows the game's sense instead (a finger
/// moving up gives a positive <see cref="lookY"/>), the same as the mouse axis "Mouse Y".
/// </summary>
public class InputControl : Behaviour
{
    /// <summary>Share of the screen width left of which a finger can never start looking (the joystick's side).</summary>
    const float LookBandStart = 0.25f;
    /// <summary>Share of the screen width right of which a finger can never start looking (the fire button's side).</summary>
    const float LookBandEnd = 0.85f;
    /// <summary>Raw trigger travel above which a gamepad trigger counts as pulled.</summary>
    const float TriggerThreshold = 0.1f;
    const int NoFinger = -1;

    PlayerController? _player;

    /// <summary>This frame's values: written only by the build.</summary>
    InputFrame _frame;

    /// <summary>
    /// The intents handed in since the last build, as the values they leave: what the HUD holds down or has
    /// switched on (kept from frame to frame), and direct asks for the held fire and aim values, which only a build
    /// that reads no devices (while the player restarts) takes over.
    /// </summary>
    bool _firePress, _isFireBtn, _zoomPress, _reloadPress, _sprintHold, _toggleHold, _toggleDown, _lookStarted;
    bool? _fireHoldAsked, _zoomHoldAsked;

    /// <summary>Where the frames come from instead of the build (a replay, a test's script); null: the devices and intents.</summary>
    public IInputFrameSource? frameSource;

    /// <summary>This frame's record as one value.</summary>
    public InputFrame frame => _frame;

    public bool fireHold => _frame[F.fireHold];
    /// <summary>The HUD fire button (or the auto-shoot driver) holds fire down.</summary>
    public bool firePress => _frame[F.firePress];
    public bool reloadPress => _frame[F.reloadPress];
    public bool fireModePress => _frame[F.fireModePress];
    public bool jumpHold => _frame[F.jumpHold];
    public bool jumpPress => _frame[F.jumpPress];
    public bool crouchHold => _frame[F.crouchHold];
    public bool proneHold => _frame[F.proneHold];
    public bool sprintHold => _frame[F.sprintHold];
    public bool zoomHold => _frame[F.zoomHold];
    public bool zoomPress => _frame[F.zoomPress];
    public bool leanLeftHold => _frame[F.leanLeftHold];
    public bool leanRightHold => _frame[F.leanRightHold];
    public bool useHold => _frame[F.useHold];
    public bool usePress => _frame[F.usePress];
    public bool usePressUp => _frame[F.usePressUp];
    public bool toggleCameraHold => _frame[F.toggleCameraHold];
    public bool toggleCameraDown => _frame[F.toggleCameraDown];
    public bool grenadeHold => _frame[F.grenadeHold];
    public bool deadzonePress => _frame[F.deadzonePress];
    public bool meleePress => _frame[F.meleePress];
    public bool flashlightPress => _frame[F.flashlightPress];
    public bool holsterPress => _frame[F.holsterPress];
    public bool dropPress => _frame[F.dropPress];
    public bool bulletTimePress => _frame[F.bulletTimePress];
    public bool helpPress => _frame[F.helpPress];
    public bool menuPress => _frame[F.menuPress];
    public bool pausePress => _frame[F.pausePress];
    public bool selectNextPress => _frame[F.selectNextPress];
    public bool selectPrevPress => _frame[F.selectPrevPress];
    public bool selectGrenPress => _frame[F.selectGrenPress];
    public bool selectWeap1Press => _frame[F.selectWeap1Press];
    public bool selectWeap2Press => _frame[F.selectWeap2Press];
    public bool selectWeap3Press => _frame[F.selectWeap3Press];
    public bool selectWeap4Press => _frame[F.selectWeap4Press];
    public bool selectWeap5Press => _frame[F.selectWeap5Press];
    public bool selectWeap6Press => _frame[F.selectWeap6Press];
    public bool selectWeap7Press => _frame[F.selectWeap7Press];
    public bool selectWeap8Press => _frame[F.selectWeap8Press];
    public bool selectWeap9Press => _frame[F.selectWeap9Press];
    public bool selectWeap0Press => _frame[F.selectWeap0Press];
    public float mouseWheel => _frame.mouseWheel;
    public bool leftHold => _frame[F.leftHold];
    public bool rightHold => _frame[F.rightHold];
    public bool forwardHold => _frame[F.forwardHold];
    public bool backHold => _frame[F.backHold];
    public float moveXButton => _frame.moveXButton;
    public float moveYButton => _frame.moveYButton;
    /// <summary>Radial dead zone of both sticks (a setting, not a per-frame value).</summary>
    public float deadzone = 0.25f;
    /// <summary>The movement joystick after the dead zone.</summary>
    Vector2 moveInput;
    /// <summary>The gamepad look stick after the dead zone.</summary>
    Vector2 lookInput;
    public float moveX => _frame.moveX;
    public float moveY => _frame.moveY;
    public float lookX => _frame.lookX;
    public float lookY => _frame.lookY;
    public bool xboxDpadLeftHold => _frame[F.xboxDpadLeftHold];
    public bool xboxDpadRightHold => _frame[F.xboxDpadRightHold];
    public bool xboxDpadUpHold => _frame[F.xboxDpadUpHold];
    public bool xboxDpadDownHold => _frame[F.xboxDpadDownHold];
    public bool xboxDpadLeftPress => _frame[F.xboxDpadLeftPress];
    public bool xboxDpadRightPress => _frame[F.xboxDpadRightPress];
    public bool xboxDpadUpPress => _frame[F.xboxDpadUpPress];
    public bool xboxDpadDownPress => _frame[F.xboxDpadDownPress];
    bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;
    /// <summary>The HUD fire button is down (same life as <see cref="firePress"/>).</summary>
    public bool isFireBtn => _frame[F.isFireBtn];
    /// <summary>A look finger began and is being tracked.</summary>
    public bool mouseBegin => _frame[F.mouseBegin];
    /// <summary>Where the tracked look finger went down (window pixels).</summary>
    public Vector2 beginValues => _frame.beginValues;

    /// <summary>
    /// True when this frame's <see cref="lookX"/>/<see cref="lookY"/> came from a finger (pixels moved × frame
    /// time) rather than from the mouse or a stick, so the mouse look can scale the two kinds apart.
    /// </summary>
    public bool touchLook => _frame[F.touchLook];

    /// <summary>The sprint switch as the HUD last set it; <see cref="sprintHold"/> shows it from the next build.</summary>
    public bool sprintSwitchedOn => _sprintHold;

    // Mouse presses that went down on the user interface: they belong to it, so they fire and aim nothing until let go.
    bool _fireOnUI, _zoomOnUI;

    /// <summary>Finger id of the touch that steers the view; -1 when none. Only the touch look writes it.</summary>
    public int touchId { get; private set; } = NoFinger;

    /// <summary>The development path: the desktop's keyboard-and-mouse scheme.</summary>
    public static bool inEditor => EngineInput.scheme == InputScheme.KeyboardMouse;

    public override void Start() => _player = GetComponent<PlayerController>();

    /// <summary>The build: this frame's values from the frame source, or from the intents and the devices.</summary>
    public override void Update()
    {
        var source = frameSource ?? InputTape.playback;
        if (source != null)
        {
            source.Next(ref _frame);
            _fireHoldAsked = _zoomHoldAsked = null;
            _lookStarted = false;
            return;
        }
        Build();
        InputTape.Put(_frame);
    }

    void Build()
    {
        ref var f = ref _frame;
        f[F.firePress] = _firePress;
        f[F.isFireBtn] = _isFireBtn;
        f[F.zoomPress] = _zoomPress;
        f[F.reloadPress] = _reloadPress;
        f[F.sprintHold] = _sprintHold;
        f[F.toggleCameraHold] = _toggleHold;
        f[F.toggleCameraDown] = _toggleDown;
        if (_lookStarted)
        {
            f.lookX = f.lookY = 0f;
            f[F.mouseBegin] = true;
            _lookStarted = false;
        }
        if (_fireHoldAsked is bool fire) f[F.fireHold] = fire;
        if (_zoomHoldAsked is bool zoom) f[F.zoomHold] = zoom;
        _fireHoldAsked = _zoomHoldAsked = null;

        if (_player == null || _player.restarting)
        {
            f[F.fireHold] = false;
            return;
        }
        // A full-screen ad over the game takes every key, button and finger: the record reads as untouched.
        if (Platform.AdScreen.holdsGame)
        {
            HoldStill(ref f);
            return;
        }
        bool editor = inEditor;

        bool left = editor && EngineInput.GetButton("Left");
        bool right = editor && EngineInput.GetButton("Right");
        bool forward = editor && EngineInput.GetButton("Forward");
        bool back = editor && EngineInput.GetButton("Back");
        f[F.leftHold] = left;
        f[F.rightHold] = right;
        f[F.forwardHold] = forward;
        f[F.backHold] = back;

        f.moveXButton = left && !right ? -1f : right && !left ? 1f : 0f;
        f.moveYButton = forward && !back ? 1f : back && !forward ? -1f : 0f;

        moveInput = DeadZone(new Vector2(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical")));
        lookInput = DeadZone(new Vector2(EngineInput.GetAxis("Joystick Look X"), EngineInput.GetAxis("Joystick Look Y")));

        f.moveX = f.moveXButton + moveInput.X;
        f.moveY = f.moveYButton + moveInput.Y;

        f[F.touchLook] = false;
        if (editor)
        {
            f.lookX = EngineInput.GetAxisRaw("Mouse X") + AccelerateInput(lookInput.X);
            f.lookY = EngineInput.GetAxisRaw("Mouse Y") + AccelerateInput(lookInput.Y);
        }
        else if (EngineInput.touchCount == 0)
        {
            f.lookX = AccelerateInput(lookInput.X);
            f.lookY = AccelerateInput(lookInput.Y);
            f[F.mouseBegin] = false;
        }
        else TouchLook(ref f);

        UpdateMouseOnUI(editor);
        f[F.fireHold] = EngineInput.GetAxisRaw("Xbox R Trigger") > TriggerThreshold || (EngineInput.GetButton("Fire") && !_fireOnUI) || _firePress;
        f[F.zoomHold] = EngineInput.GetAxisRaw("Xbox L Trigger") > TriggerThreshold || (EngineInput.GetButton("Zoom") && !_zoomOnUI) || _zoomPress;

        Dpad(ref f, EngineInput.GetAxis("Xbox Dpad X"), F.xboxDpadRightHold, F.xboxDpadRightPress, ref xbdpRstate, F.xboxDpadLeftHold, F.xboxDpadLeftPress, ref xbdpLstate);
        Dpad(ref f, EngineInput.GetAxis("Xbox Dpad Y"), F.xboxDpadUpHold, F.xboxDpadUpPress, ref xbdpUstate, F.xboxDpadDownHold, F.xboxDpadDownPress, ref xbdpDstate);

        f.mouseWheel = EngineInput.GetAxis("Mouse Scroll Wheel");
        f[F.fireModePress] = EngineInput.GetButtonDown("Fire Mode");
        f[F.jumpHold] = EngineInput.GetButton("Jump");
        f[F.jumpPress] = EngineInput.GetButtonDown("Jump");
        f[F.crouchHold] = EngineInput.GetButton("Crouch");
        f[F.proneHold] = EngineInput.GetButton("Prone");
        f[F.leanLeftHold] = editor && EngineInput.GetButton("Lean Left");
        f[F.leanRightHold] = editor && EngineInput.GetButton("Lean Right");
        f[F.useHold] = editor && EngineInput.GetButton("Use");
        f[F.usePress] = editor && EngineInput.GetButtonDown("Use");
        f[F.usePressUp] = editor && EngineInput.GetButtonUp("Use");
        f[F.grenadeHold] = EngineInput.GetButton("Throw Grenade");
        f[F.meleePress] = EngineInput.GetButtonDown("Melee Attack");
        f[F.flashlightPress] = EngineInput.GetButtonDown("Toggle Flashlight");
        f[F.holsterPress] = EngineInput.GetButtonDown("Holster Weapon");
        f[F.dropPress] = EngineInput.GetButtonDown("Drop Weapon");
        f[F.bulletTimePress] = EngineInput.GetButtonDown("Bullet Time");
        f[F.deadzonePress] = EngineInput.GetButtonDown("Toggle Deadzone Aiming");
        f[F.helpPress] = EngineInput.GetButtonDown("Help");
        f[F.menuPress] = EngineInput.GetButtonDown("Main Menu");
        f[F.pausePress] = EngineInput.GetButtonDown("Pause");
        f[F.selectNextPress] = EngineInput.GetButtonDown("Select Next Weapon");
        f[F.selectPrevPress] = EngineInput.GetButtonDown("Select Previous Weapon");
        f[F.selectGrenPress] = EngineInput.GetButtonDown("Select Next Grenade");
        for (int i = 0; i < SelectWeaponButtons.Length; i++) f[F.selectWeap1Press + i] = EngineInput.GetButtonDown(SelectWeaponButtons[i]);
    }

    /// <summary>The buttons behind selectWeap1Press … selectWeap9Press, selectWeap0Press, in flag order.</summary>
    static readonly string[] SelectWeaponButtons =
    {
        "Select Weapon 1", "Select Weapon 2", "Select Weapon 3", "Select Weapon 4", "Select Weapon 5",
        "Select Weapon 6", "Select Weapon 7", "Select Weapon 8", "Select Weapon 9", "Select Weapon 0",
    };

    /// <summary>Flags an outside page cannot hold down: kept while every other flag is released.</summary>
    const ulong KeptWhileHeld = (1UL << (int)F.sprintHold) | (1UL << (int)F.toggleCameraHold) | (1UL << (int)F.isFireBtn)
        | (1UL << (int)F.mouseBegin);

    /// <summary>
    /// Every flag released and every axis at rest (a page of an outside service holds the game). The HUD's fire, aim
    /// and reload presses are let go as well, so none of them is still down when the page closes.
    /// </summary>
    void HoldStill(ref InputFrame f)
    {
        _firePress = _zoomPress = _reloadPress = _toggleDown = false;
        f.flags &= KeptWhileHeld;
        f.moveXButton = f.moveYButton = f.moveX = f.moveY = f.lookX = f.lookY = f.mouseWheel = 0f;
        moveInput = lookInput = Vector2.Zero;
    }

    /// <summary>
    /// In the keyboard-and-mouse scheme the mouse buttons are also the named "Fire" and "Zoom" buttons. A press that
    /// lands on a HUD button or a page (the cursor is free while a page is up) is that control's press only: it is
    /// marked when it goes down over the user interface and stays marked until the button is let go, even when
    /// the page closes under it and the cursor is captured again.
    /// </summary>
    void UpdateMouseOnUI(bool editor)
    {
        if (!editor)
        {
            _fireOnUI = _zoomOnUI = false;
            return;
        }
        bool overUI = EventSystem.IsPointerOverUI(InputPointerSource.MousePointerId);
        if (EngineInput.GetMouseButtonDown(0)) _fireOnUI = overUI;
        else if (!EngineInput.GetMouseButton(0)) _fireOnUI = false;
        if (EngineInput.GetMouseButtonDown(1)) _zoomOnUI = overUI;
        else if (!EngineInput.GetMouseButton(1)) _zoomOnUI = false;
    }

    /// <summary>
    /// One look finger at a time, captured only inside the band of the screen width (and not on a HUD button) and
    /// then followed wherever it goes. The touch count is read again after each touch, and a finger that ends lets a later one be captured
    /// in the same frame.
    /// </summary>
    void TouchLook(ref InputFrame f)
    {
        float width = Screen.width;
        float dt = Time.deltaTime;
        DropStaleFinger();
        for (int i = 0; i < EngineInput.touchCount; i++)
        {
            var touch = EngineInput.GetTouch(i);
            int tracked = touchId;
            // A finger that went down on a HUD button is that button's: it never turns the view.
            if (tracked == NoFinger && touch.position.X >= LookBandStart * width && touch.position.X <= LookBandEnd * width
                && !EventSystem.IsPointerOverUI(touch.fingerId))
            {
                tracked = touch.fingerId;
                touchId = tracked;
            }
            if (touch.fingerId != tracked) continue;

            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                f[F.mouseBegin] = false;
                f.lookX = f.lookY = 0f;
                f[F.touchLook] = false;
                touchId = NoFinger;
                continue;
            }
            if (touch.phase == TouchPhase.Began)
            {
                f.beginValues = touch.position;
                f[F.mouseBegin] = true;
            }
            f.lookX = touch.deltaPosition.X * dt;
            f.lookY = -touch.deltaPosition.Y * dt;
            f[F.touchLook] = true;
        }
    }

    /// <summary>
    /// A tracked finger that is not among this frame's touches ended while the record was not looking (the player
    /// was restarting): without this, that id would block every later finger from looking.
    /// </summary>
    void DropStaleFinger()
    {
        if (touchId == NoFinger) return;
        for (int i = 0; i < EngineInput.touchCount; i++)
            if (EngineInput.GetTouch(i).fingerId == touchId) return;
        touchId = NoFinger;
    }

    /// <summary>Radial dead zone: shorter than <see cref="deadzone"/> gives zero, the rest is rescaled from the edge.</summary>
    public Vector2 DeadZone(Vector2 v)
    {
        float m = v.Length();
        if (!(m >= deadzone) || m <= 0f) return Vector2.Zero;
        return v / m * ((m - deadzone) / (1f - deadzone));
    }

    /// <summary>input × |input|, scaled to a frame at 60 frames per second (used by the development look path).</summary>
    public float AccelerateInput(float input) => input * 0.25f * (MathF.Abs(input) * 4f) * Time.smoothDeltaTime * 60f;

    /// <summary>
    /// One d-pad axis: the positive direction's flags come first. A press is true only in the first frame its
    /// direction is held; rocking straight over to the other side presses that side once.
    /// </summary>
    static void Dpad(ref InputFrame f, float v, F posHold, F posPress, ref bool posLatch, F negHold, F negPress, ref bool negLatch)
    {
        if (v > 0f)
        {
            f[posHold] = true;
            f[negHold] = false;
            f[posPress] = !posLatch;
            posLatch = true;
            negLatch = false;
            f[negPress] = false;
        }
        else if (v < 0f)
        {
            f[negHold] = true;
            f[posHold] = false;
            f[negPress] = !negLatch;
            negLatch = true;
            posLatch = false;
            f[posPress] = false;
        }
        else
        {
            f[posHold] = f[posPress] = f[negHold] = f[negPress] = false;
            posLatch = negLatch = false;
        }
    }

    // ---------------------------------------------------------------- intents (the HUD, the bot, auto-shoot)

    public void OnFire()
    {
        _isFireBtn = true;
        _fireHoldAsked = true;
        _firePress = true;
    }

    public void OnFirePressRelease()
    {
        _isFireBtn = false;
        _fireHoldAsked = false;
        _firePress = false;
    }

    /// <summary>Lets go of the held fire only; a HUD press still held fires again at the next build.</summary>
    public void OnFireHoldRelease() => _fireHoldAsked = false;

    /// <summary>The auto-shoot driver presses fire (or lets it go) without the HUD button.</summary>
    public void AutoFire(bool on)
    {
        _firePress = on;
        _fireHoldAsked = on;
    }

    /// <summary>The HUD aim button went down / up.</summary>
    public void OnZoom(bool down)
    {
        _zoomPress = down;
        _zoomHoldAsked = down;
    }

    /// <summary>The HUD reload button went down / up.</summary>
    public void OnReload(bool down) => _reloadPress = down;

    /// <summary>The HUD sprint switch; the new setting (see <see cref="sprintSwitchedOn"/>).</summary>
    public bool ToggleSprint() => _sprintHold = !_sprintHold;

    /// <summary>Starts a camera-mode pulse: down for 0.02 s, held for 0.12 s, then the HUD refresh.</summary>
    public void OnToggleCameraDown()
    {
        _toggleHold = true;
        _toggleDown = true;
        Invoke("ToggleOff", 0.02f);
    }

    public void ToggleOff()
    {
        _toggleDown = false;
        Invoke("ToggleDownHoldOff", 0.1f);
    }

    public void ToggleDownHoldOff()
    {
        _toggleHold = false;
        MissionLink.current.CheckForCameraZoom();
    }

    public void OnToggleCameraRelease() { }

    public void OnToggleCameraHold() { }

    /// <summary>Starts a look without a touch (for a HUD touch area): the look values are reset.</summary>
    public void StartMove() => _lookStarted = true;
}
