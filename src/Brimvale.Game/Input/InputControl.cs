using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Input;
using Brimvale.Engine.UI;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Input;

/// <summary>
/// The player's input record: every input source turned into one set of flags and axes, worked out once per frame.
/// Sources: the mission HUD's buttons (they call the operations below or write <see cref="reloadPress"/>,
/// <see cref="sprintHold"/> and <see cref="zoomPress"/>), the movement joystick "leftJoystick" (read through the
/// named axes "Horizontal" and "Vertical" that it feeds), free touches for looking, and the named axes and buttons
/// of the input map for a gamepad and for keyboard and mouse. The player controller, walker, mouse look, weapon set,
/// camera controller and the weapons read only these fields and never a device.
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

    public bool fireHold;
    public bool firePress;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold, jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool zoomHold;
    public bool zoomPress;
    public bool leanLeftHold, leanRightHold;
    public bool useHold, usePress, usePressUp;
    public bool toggleCameraHold, toggleCameraDown;
    public bool grenadeHold;
    public bool deadzonePress;
    public bool meleePress;
    public bool flashlightPress;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    /// <summary>Kept for readers of the record; nothing writes them.</summary>
    public bool moveHold, movePress, throwHold;
    public bool helpPress;
    public bool menuPress;
    public bool pausePress;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectGrenPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press, selectWeap0Press;
    public float mouseWheel;
    public bool leftHold, rightHold, forwardHold, backHold;
    public float moveXButton, moveYButton;
    /// <summary>Radial dead zone of both sticks.</summary>
    public float deadzone = 0.25f;
    /// <summary>The movement joystick after the dead zone.</summary>
    Vector2 moveInput;
    /// <summary>The gamepad look stick after the dead zone.</summary>
    Vector2 lookInput;
    public float moveX, moveY;
    public float lookX, lookY;
    public bool xboxDpadLeftHold, xboxDpadRightHold, xboxDpadUpHold, xboxDpadDownHold;
    public bool xboxDpadLeftPress, xboxDpadRightPress, xboxDpadUpPress, xboxDpadDownPress;
    bool xbdpLstate, xbdpRstate, xbdpUstate, xbdpDstate;
    /// <summary>The HUD fire button is down (same life as <see cref="firePress"/>).</summary>
    public bool isFireBtn;
    /// <summary>A look finger began and is being tracked.</summary>
    public bool mouseBegin;
    /// <summary>Where the tracked look finger went down (window pixels).</summary>
    public Vector2 beginValues { get; private set; }

    /// <summary>
    /// True when this frame's <see cref="lookX"/>/<see cref="lookY"/> came from a finger (pixels moved × frame
    /// time) rather than from the mouse or a stick, so the mouse look can scale the two kinds apart.
    /// </summary>
    public bool touchLook { get; private set; }

    // Mouse presses that went down on the user interface: they belong to it, so they fire and aim nothing until let go.
    bool _fireOnUI, _zoomOnUI;

    // The look finger when no mission manager holds it (a scene without one, or before it has started).
    int _ownTouchId = NoFinger;

    /// <summary>The development path: the desktop's keyboard-and-mouse scheme.</summary>
    public static bool inEditor => EngineInput.scheme == InputScheme.KeyboardMouse;

    public override void Start() => _player = GetComponent<PlayerController>();

    public override void Update()
    {
        if (_player == null || _player.restarting)
        {
            fireHold = false;
            return;
        }
        // A full-screen ad over the game takes every key, button and finger: the record reads as untouched.
        if (Platform.AdScreen.holdsGame)
        {
            HoldStill();
            return;
        }
        bool editor = inEditor;

        if (editor)
        {
            leftHold = EngineInput.GetButton("Left");
            rightHold = EngineInput.GetButton("Right");
            forwardHold = EngineInput.GetButton("Forward");
            backHold = EngineInput.GetButton("Back");
        }
        else leftHold = rightHold = forwardHold = backHold = false;

        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        moveInput = DeadZone(new Vector2(EngineInput.GetAxis("Horizontal"), EngineInput.GetAxis("Vertical")));
        lookInput = DeadZone(new Vector2(EngineInput.GetAxis("Joystick Look X"), EngineInput.GetAxis("Joystick Look Y")));

        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;

        touchLook = false;
        if (editor)
        {
            lookX = EngineInput.GetAxisRaw("Mouse X") + AccelerateInput(lookInput.X);
            lookY = EngineInput.GetAxisRaw("Mouse Y") + AccelerateInput(lookInput.Y);
        }
        else if (EngineInput.touchCount == 0)
        {
            lookX = AccelerateInput(lookInput.X);
            lookY = AccelerateInput(lookInput.Y);
            mouseBegin = false;
        }
        else TouchLook();

        UpdateMouseOnUI(editor);
        fireHold = EngineInput.GetAxisRaw("Xbox R Trigger") > TriggerThreshold || (EngineInput.GetButton("Fire") && !_fireOnUI) || firePress;
        zoomHold = EngineInput.GetAxisRaw("Xbox L Trigger") > TriggerThreshold || (EngineInput.GetButton("Zoom") && !_zoomOnUI) || zoomPress;

        float dpadX = EngineInput.GetAxis("Xbox Dpad X");
        Dpad(dpadX, ref xboxDpadRightHold, ref xboxDpadRightPress, ref xbdpRstate, ref xboxDpadLeftHold, ref xboxDpadLeftPress, ref xbdpLstate);
        float dpadY = EngineInput.GetAxis("Xbox Dpad Y");
        Dpad(dpadY, ref xboxDpadUpHold, ref xboxDpadUpPress, ref xbdpUstate, ref xboxDpadDownHold, ref xboxDpadDownPress, ref xbdpDstate);

        mouseWheel = EngineInput.GetAxis("Mouse Scroll Wheel");
        fireModePress = EngineInput.GetButtonDown("Fire Mode");
        jumpHold = EngineInput.GetButton("Jump");
        jumpPress = EngineInput.GetButtonDown("Jump");
        crouchHold = EngineInput.GetButton("Crouch");
        proneHold = EngineInput.GetButton("Prone");
        if (editor)
        {
            leanLeftHold = EngineInput.GetButton("Lean Left");
            leanRightHold = EngineInput.GetButton("Lean Right");
            useHold = EngineInput.GetButton("Use");
            usePress = EngineInput.GetButtonDown("Use");
            usePressUp = EngineInput.GetButtonUp("Use");
        }
        else leanLeftHold = leanRightHold = useHold = usePress = usePressUp = false;
        grenadeHold = EngineInput.GetButton("Throw Grenade");
        meleePress = EngineInput.GetButtonDown("Melee Attack");
        flashlightPress = EngineInput.GetButtonDown("Toggle Flashlight");
        holsterPress = EngineInput.GetButtonDown("Holster Weapon");
        dropPress = EngineInput.GetButtonDown("Drop Weapon");
        bulletTimePress = EngineInput.GetButtonDown("Bullet Time");
        deadzonePress = EngineInput.GetButtonDown("Toggle Deadzone Aiming");
        helpPress = EngineInput.GetButtonDown("Help");
        menuPress = EngineInput.GetButtonDown("Main Menu");
        pausePress = EngineInput.GetButtonDown("Pause");
        selectNextPress = EngineInput.GetButtonDown("Select Next Weapon");
        selectPrevPress = EngineInput.GetButtonDown("Select Previous Weapon");
        selectGrenPress = EngineInput.GetButtonDown("Select Next Grenade");
        selectWeap1Press = EngineInput.GetButtonDown("Select Weapon 1");
        selectWeap2Press = EngineInput.GetButtonDown("Select Weapon 2");
        selectWeap3Press = EngineInput.GetButtonDown("Select Weapon 3");
        selectWeap4Press = EngineInput.GetButtonDown("Select Weapon 4");
        selectWeap5Press = EngineInput.GetButtonDown("Select Weapon 5");
        selectWeap6Press = EngineInput.GetButtonDown("Select Weapon 6");
        selectWeap7Press = EngineInput.GetButtonDown("Select Weapon 7");
        selectWeap8Press = EngineInput.GetButtonDown("Select Weapon 8");
        selectWeap9Press = EngineInput.GetButtonDown("Select Weapon 9");
        selectWeap0Press = EngineInput.GetButtonDown("Select Weapon 0");
    }

    /// <summary>Every flag released and every axis at rest (a page of an outside service holds the game).</summary>
    void HoldStill()
    {
        fireHold = firePress = reloadPress = fireModePress = jumpHold = jumpPress = crouchHold = proneHold = false;
        zoomHold = zoomPress = leanLeftHold = leanRightHold = useHold = usePress = usePressUp = false;
        toggleCameraDown = grenadeHold = deadzonePress = meleePress = flashlightPress = holsterPress = dropPress = false;
        bulletTimePress = helpPress = menuPress = pausePress = selectNextPress = selectPrevPress = selectGrenPress = false;
        selectWeap1Press = selectWeap2Press = selectWeap3Press = selectWeap4Press = selectWeap5Press = false;
        selectWeap6Press = selectWeap7Press = selectWeap8Press = selectWeap9Press = selectWeap0Press = false;
        leftHold = rightHold = forwardHold = backHold = false;
        xboxDpadLeftHold = xboxDpadRightHold = xboxDpadUpHold = xboxDpadDownHold = false;
        xboxDpadLeftPress = xboxDpadRightPress = xboxDpadUpPress = xboxDpadDownPress = false;
        moveXButton = moveYButton = moveX = moveY = lookX = lookY = mouseWheel = 0f;
        moveInput = lookInput = Vector2.Zero;
        touchLook = false;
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
    void TouchLook()
    {
        var gm = GameManager.instance;
        float width = Screen.width;
        float dt = Time.deltaTime;
        DropStaleFinger(gm);
        for (int i = 0; i < EngineInput.touchCount; i++)
        {
            var touch = EngineInput.GetTouch(i);
            int tracked = gm != null ? gm.touchId : _ownTouchId;
            // A finger that went down on a HUD button is that button's: it never turns the view.
            if (tracked == NoFinger && touch.position.X >= LookBandStart * width && touch.position.X <= LookBandEnd * width
                && !EventSystem.IsPointerOverUI(touch.fingerId))
            {
                tracked = touch.fingerId;
                SetTouchId(gm, tracked);
            }
            if (touch.fingerId != tracked) continue;

            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                mouseBegin = false;
                lookX = lookY = 0f;
                touchLook = false;
                SetTouchId(gm, NoFinger);
                continue;
            }
            if (touch.phase == TouchPhase.Began)
            {
                beginValues = touch.position;
                mouseBegin = true;
                lookX = lookY = 0f;
            }
            lookX = touch.deltaPosition.X * dt;
            lookY = -touch.deltaPosition.Y * dt;
            touchLook = true;
        }
    }

    /// <summary>
    /// A tracked finger that is not among this frame's touches ended while the record was not looking (the player
    /// was restarting): without this, that id would block every later finger from looking.
    /// </summary>
    void DropStaleFinger(GameManager? gm)
    {
        int tracked = gm != null ? gm.touchId : _ownTouchId;
        if (tracked == NoFinger) return;
        for (int i = 0; i < EngineInput.touchCount; i++)
            if (EngineInput.GetTouch(i).fingerId == tracked) return;
        SetTouchId(gm, NoFinger);
    }

    void SetTouchId(GameManager? gm, int id)
    {
        if (gm != null) gm.touchId = id;
        else _ownTouchId = id;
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
    static void Dpad(float v, ref bool posHold, ref bool posPress, ref bool posLatch, ref bool negHold, ref bool negPress, ref bool negLatch)
    {
        if (v > 0f)
        {
            posHold = true;
            negHold = false;
            posPress = !posLatch;
            posLatch = true;
            negLatch = false;
            negPress = false;
        }
        else if (v < 0f)
        {
            negHold = true;
            posHold = false;
            negPress = !negLatch;
            negLatch = true;
            posLatch = false;
            posPress = false;
        }
        else
        {
            posHold = posPress = negHold = negPress = false;
            posLatch = negLatch = false;
        }
    }

    // ---------------------------------------------------------------- operations the HUD calls

    public void OnFire()
    {
        isFireBtn = true;
        fireHold = true;
        firePress = true;
    }

    public void OnFirePressRelease()
    {
        isFireBtn = false;
        fireHold = false;
        firePress = false;
    }

    /// <summary>Lets go of the held fire only; a HUD press still held fires again next frame.</summary>
    public void OnFireHoldRelease() => fireHold = false;

    /// <summary>Starts a camera-mode pulse: down for 0.02 s, held for 0.12 s, then the HUD refresh.</summary>
    public void OnToggleCameraDown()
    {
        toggleCameraHold = true;
        toggleCameraDown = true;
        Invoke("ToggleOff", 0.02f);
    }

    public void ToggleOff()
    {
        toggleCameraDown = false;
        Invoke("ToggleDownHoldOff", 0.1f);
    }

    public void ToggleDownHoldOff()
    {
        toggleCameraHold = false;
        var gm = GameManager.instance;
        if (gm != null) gm.CheckForCameraZoom();
    }

    public void OnToggleCameraRelease() { }

    public void OnToggleCameraHold() { }

    /// <summary>Starts a look without a touch (for a HUD touch area): the look values are reset.</summary>
    public void StartMove()
    {
        lookX = 0f;
        lookY = 0f;
        mouseBegin = true;
    }
}
