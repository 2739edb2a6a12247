using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Input;

/// <summary>
/// The devices as the game sees them, read once at the very start of every frame (the input module's frame-start
/// hook, before the UI's and any component's) and constant for the rest of the frame.
///
/// Conventions: <see cref="mousePosition"/> and touch positions are window pixels with the origin at the top-left
/// corner and y growing downwards. Named axes follow the usual game sense instead: "Vertical" and "Mouse Y" are
/// positive for forward / up, "Horizontal" and "Mouse X" for right.
///
/// Schemes: the default is <see cref="InputScheme.Touch"/> (the game's layout is a phone layout): the left mouse
/// button is finger 0 and mouse buttons and motion feed no named button or axis. In
/// <see cref="InputScheme.KeyboardMouse"/> they do ("Fire1", "Mouse X", ...) and the cursor may be captured.
/// Keyboard and gamepad feed the named axes and buttons in both. F1 switches schemes; the desktop program picks
/// the starting one through <see cref="defaultScheme"/>.
///
/// Lifetime: the back end and the input map survive a world reset (so a desktop program sets them once); per-frame
/// state, virtual controls, the scheme and the cursor request are cleared by it. A <see cref="ScriptedInputBackend"/>
/// belongs to one test and is dropped by a reset.
/// </summary>
public static class Input
{
    /// <summary>Mouse finger plus every device finger a snapshot can carry.</summary>
    public const int MaxTouches = InputSnapshot.MaxTouches + 1;
    /// <summary>The key that switches between the touch and the keyboard-and-mouse scheme.</summary>
    public const KeyCode SchemeToggleKey = KeyCode.F1;

    const float TapInterval = 0.4f;   // seconds between taps that still count as a double tap
    const float TapSlop = 40f;        // pixels a repeated tap may stray from the last one

    sealed class AxisState
    {
        public InputAxisDefinition? def;
        public string name = "";
        public float smoothedDigital, deviceRaw, deviceSmoothed, virtualValue;
        public bool clamped = true;
    }

    sealed class ButtonState
    {
        public InputButtonDefinition? def;
        public string name = "";
        public bool held, prevHeld, virtualHeld, virtualLatch;
    }

    [KeptOnReset("the window's devices, set once by the program (a test's scripted devices are dropped by the reset)")]
    static IInputBackend _backend = NullInputBackend.instance;
    static bool _backendFailed;
    [KeptOnReset("two snapshot buffers that swap at every poll; the reset clears what they hold")]
    static InputSnapshot _cur = new(), _prev = new();
    [KeptOnReset("the input map read from the content at start-up")]
    static InputMap _map = InputMap.CreateDefault();
    static readonly List<AxisState> _axes = new();
    static readonly Dictionary<string, AxisState> _axisByName = new();
    static readonly List<ButtonState> _buttons = new();
    static readonly Dictionary<string, ButtonState> _buttonByName = new();
    static readonly HashSet<string> _unknownAxes = new(), _unknownButtons = new();

    static InputScheme _scheme = InputScheme.Touch;
    static bool _cancelMouseFinger;
    static readonly Touch[] _touches = new Touch[MaxTouches];
    static readonly bool[] _seen = new bool[MaxTouches];
    static int _touchCount;
    static float _lastTapEnd = float.NegativeInfinity;
    static Vector2 _lastTapPos;
    static int _lastTapCount;

    static bool _cursorDirty = true;
    [KeptOnReset("what the back end's cursor was last set to; the reset marks it out of date instead")]
    static CursorLockMode _appliedLock;
    [KeptOnReset("what the back end's cursor was last set to; the reset marks it out of date instead")]
    static bool _appliedVisible = true;
    static bool _anyKey, _anyKeyDown;

    static Input() => BuildStates();

    // ---------------------------------------------------------------- set-up

    public static IInputBackend backend => _backend;

    /// <summary>Chooses the devices (a window's back end, or a script in tests); null means no devices.</summary>
    public static void SetBackend(IInputBackend? backend)
    {
        _backend = backend ?? NullInputBackend.instance;
        _backendFailed = false;
        _cursorDirty = true;
    }

    /// <summary>The scheme a world reset returns to, and the one in force at start: touch unless the program says otherwise.</summary>
    [KeptOnReset("the program's choice of the starting scheme, which the reset returns to")]
    public static InputScheme defaultScheme { get; set; } = InputScheme.Touch;

    /// <summary>Whether F1 switches schemes (on by default).</summary>
    [KeptOnReset("a setting of the program: whether F1 switches schemes")]
    public static bool schemeToggleEnabled { get; set; } = true;

    public static InputScheme scheme
    {
        get => _scheme;
        set
        {
            if (value == _scheme) return;
            if (_scheme == InputScheme.Touch) _cancelMouseFinger = true;
            _scheme = value;
            _cursorDirty = true;
        }
    }

    public static InputMap map => _map;

    /// <summary>Reads an input map file (falling back to the built-in one, with an error line, when it is bad) and uses it.</summary>
    public static void LoadMap(string path) => UseMap(InputMap.Load(path));

    /// <summary>Uses the given map from the next poll. Virtual values are kept by name.</summary>
    public static void UseMap(InputMap? map)
    {
        _map = map ?? InputMap.CreateDefault();
        BuildStates();
    }

    static void BuildStates()
    {
        var keptAxes = new List<AxisState>();
        foreach (var s in _axes) if (s.virtualValue != 0f) keptAxes.Add(s);
        var keptButtons = new List<ButtonState>();
        foreach (var s in _buttons) if (s.virtualHeld) keptButtons.Add(s);
        _axes.Clear(); _axisByName.Clear(); _buttons.Clear(); _buttonByName.Clear();
        foreach (var def in _map.axes) AddAxis(def.name, def);
        foreach (var def in _map.buttons) AddButton(def.name, def);
        foreach (var s in keptAxes) (_axisByName.GetValueOrDefault(s.name) ?? AddAxis(s.name, null)).virtualValue = s.virtualValue;
        foreach (var s in keptButtons) (_buttonByName.GetValueOrDefault(s.name) ?? AddButton(s.name, null)).virtualHeld = true;
    }

    static AxisState AddAxis(string name, InputAxisDefinition? def)
    {
        var s = new AxisState { def = def, name = name, clamped = def == null || def.clamped };
        _axes.Add(s);
        _axisByName[name] = s;
        return s;
    }

    static ButtonState AddButton(string name, InputButtonDefinition? def)
    {
        var s = new ButtonState { def = def, name = name };
        _buttons.Add(s);
        _buttonByName[name] = s;
        return s;
    }

    internal static void OnWorldReset()
    {
        if (_backend is ScriptedInputBackend) _backend = NullInputBackend.instance;
        _backendFailed = false;
        _cur.Clear(); _prev.Clear();
        foreach (var s in _axes) { s.smoothedDigital = s.deviceRaw = s.deviceSmoothed = s.virtualValue = 0f; }
        foreach (var s in _buttons) { s.held = s.prevHeld = s.virtualHeld = s.virtualLatch = false; }
        // Names that exist only because a virtual control set them go with the world.
        for (int i = _axes.Count - 1; i >= 0; i--) if (_axes[i].def == null) { _axisByName.Remove(_axes[i].name); _axes.RemoveAt(i); }
        for (int i = _buttons.Count - 1; i >= 0; i--) if (_buttons[i].def == null) { _buttonByName.Remove(_buttons[i].name); _buttons.RemoveAt(i); }
        _unknownAxes.Clear(); _unknownButtons.Clear();
        _scheme = defaultScheme;
        _cancelMouseFinger = false;
        _touchCount = 0;
        _lastTapEnd = float.NegativeInfinity;
        _lastTapPos = default;
        _lastTapCount = 0;
        _anyKey = _anyKeyDown = false;
        Cursor.Reset();
        _cursorDirty = true;
    }

    // ---------------------------------------------------------------- the poll

    /// <summary>Reads the devices and works out this frame's edges, touches, axes and buttons. Called by the frame loop.</summary>
    internal static void Poll()
    {
        (_prev, _cur) = (_cur, _prev);
        _cur.Clear();
        try { _backend.Poll(_cur); }
        catch (Exception ex)
        {
            _cur.Clear();
            if (!_backendFailed) Log.Error("input back end " + _backend.GetType().Name + " failed to poll; reading no input: " + ex.Message);
            _backendFailed = true;
        }

        if (schemeToggleEnabled && GetKeyDown(SchemeToggleKey))
        {
            scheme = _scheme == InputScheme.Touch ? InputScheme.KeyboardMouse : InputScheme.Touch;
            Log.Info("input scheme: " + (_scheme == InputScheme.Touch ? "Touch" : "KeyboardMouse"));
        }

        _anyKey = _anyKeyDown = false;
        for (int k = 0; k < InputSnapshot.KeySlots; k++)
        {
            if (!_cur.keys[k]) continue;
            _anyKey = true;
            if (!_prev.keys[k]) _anyKeyDown = true;
        }
        for (int b = 0; b < InputSnapshot.MouseButtons; b++)
        {
            if (!_cur.mouseButtons[b]) continue;
            _anyKey = true;
            if (!_prev.mouseButtons[b]) _anyKeyDown = true;
        }

        UpdateTouches();
        UpdateAxes(Time.unscaledDeltaTime);
        UpdateButtons();
        ApplyCursorIfChanged();
    }

    static void UpdateTouches()
    {
        // Fingers that ended or were cancelled last frame are gone now.
        int w = 0;
        for (int r = 0; r < _touchCount; r++)
        {
            var ph = _touches[r].phase;
            if (ph == TouchPhase.Ended || ph == TouchPhase.Canceled) continue;
            _touches[w++] = _touches[r];
        }
        _touchCount = w;
        for (int i = 0; i < _touchCount; i++) _seen[i] = false;

        float dt = Time.unscaledDeltaTime;
        bool cancelMouse = _cancelMouseFinger;
        _cancelMouseFinger = false;

        // Finger 0: the left mouse button in the touch scheme. It begins only on a fresh press, so a button already
        // held when the scheme changes does not turn into a touch.
        if (_scheme == InputScheme.Touch && _cur.mouseButtons[0])
        {
            int i = IndexOfFinger(0);
            if (i >= 0 || !_prev.mouseButtons[0]) Track(0, _cur.mousePosition, dt);
        }
        for (int t = 0; t < _cur.touchCount; t++)
        {
            int id = _cur.touchIds[t];
            if (id < 0 || id == int.MaxValue) continue;
            Track(id + 1, _cur.touchPositions[t], dt);
        }

        for (int i = 0; i < _touchCount; i++)
        {
            if (_seen[i]) continue;
            ref var touch = ref _touches[i];
            touch.phase = touch.fingerId == 0 && cancelMouse ? TouchPhase.Canceled : TouchPhase.Ended;
            touch.deltaPosition = Vector2.Zero;
            touch.deltaTime = dt;
            _lastTapEnd = Time.unscaledTime;
            _lastTapPos = touch.position;
            _lastTapCount = touch.tapCount;
        }
    }

    static int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++) if (_touches[i].fingerId == fingerId) return i;
        return -1;
    }

    static void Track(int fingerId, Vector2 position, float dt)
    {
        int i = IndexOfFinger(fingerId);
        if (i >= 0)
        {
            if (_seen[i]) return; // the device reported the same id twice
            ref var t = ref _touches[i];
            t.deltaPosition = position - t.position;
            t.position = position;
            t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            t.deltaTime = dt;
            _seen[i] = true;
            return;
        }
        if (_touchCount >= MaxTouches) return;
        bool repeat = Time.unscaledTime - _lastTapEnd <= TapInterval && Vector2.Distance(position, _lastTapPos) <= TapSlop;
        _touches[_touchCount] = new Touch
        {
            fingerId = fingerId,
            position = position,
            deltaPosition = Vector2.Zero,
            phase = TouchPhase.Began,
            tapCount = repeat ? _lastTapCount + 1 : 1,
            deltaTime = dt,
        };
        _seen[_touchCount] = true;
        _touchCount++;
    }

    static void UpdateAxes(float dt)
    {
        bool mouseMotion = _scheme == InputScheme.KeyboardMouse;
        for (int i = 0; i < _axes.Count; i++)
        {
            var s = _axes[i];
            var d = s.def;
            if (d == null) continue;
            float digital = (AnyKey(d.positiveKeys) || AnyPad(d.positivePad) ? 1f : 0f) - (AnyKey(d.negativeKeys) || AnyPad(d.negativePad) ? 1f : 0f);
            s.smoothedDigital = Ease(s.smoothedDigital, digital, d, dt);

            float pad = 0f;
            if (d.gamepadAxis is GamepadAxis ga && _cur.gamepadConnected)
            {
                pad = DeadZone(_cur.gamepadAxes[(int)ga], d.dead);
                if (d.invert) pad = -pad;
            }
            float mouse = d.mouse switch
            {
                MouseAxis.X => mouseMotion ? _cur.mouseDelta.X * d.mouseSensitivity : 0f,
                MouseAxis.Y => mouseMotion ? -_cur.mouseDelta.Y * d.mouseSensitivity : 0f,
                MouseAxis.ScrollWheel => _cur.mouseScroll.Y * d.mouseSensitivity,
                _ => 0f,
            };
            s.deviceRaw = Strongest(Strongest(digital, pad), mouse);
            s.deviceSmoothed = Strongest(Strongest(s.smoothedDigital, pad), mouse);
        }
    }

    /// <summary>Moves the eased key value towards the target: sensitivity while held, gravity once released, snapping through 0 on reversal.</summary>
    static float Ease(float current, float target, InputAxisDefinition d, float dt)
    {
        if (target != 0f)
        {
            if (d.snap && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
            return Mathf.MoveTowards(current, target, d.sensitivity * dt);
        }
        return Mathf.MoveTowards(current, 0f, d.gravity * dt);
    }

    static float DeadZone(float v, float dead)
    {
        if (!float.IsFinite(v)) return 0f;
        float m = MathF.Abs(v);
        if (m <= dead) return 0f;
        return MathF.Sign(v) * (m - dead) / (1f - dead);
    }

    static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    static bool AnyKey(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            int k = (int)keys[i];
            if ((uint)k < InputSnapshot.KeySlots && _cur.keys[k]) return true;
        }
        return false;
    }

    static bool AnyPad(GamepadButton[] pad)
    {
        for (int i = 0; i < pad.Length; i++) if (_cur.gamepadButtons[(int)pad[i]]) return true;
        return false;
    }

    static void UpdateButtons()
    {
        bool mouseButtons = _scheme == InputScheme.KeyboardMouse;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var s = _buttons[i];
            s.prevHeld = s.held;
            bool held = s.virtualHeld || s.virtualLatch;
            s.virtualLatch = false;
            var d = s.def;
            if (d != null && !held)
            {
                held = AnyKey(d.keys) || AnyPad(d.pad);
                if (!held && mouseButtons)
                    for (int m = 0; m < d.mouseButtons.Length; m++)
                        if (_cur.mouseButtons[d.mouseButtons[m]]) { held = true; break; }
                if (!held && d.padAxis is GamepadAxis ga && _cur.gamepadConnected)
                    held = _cur.gamepadAxes[(int)ga] > d.threshold;
            }
            s.held = held;
        }
    }

    static void ApplyCursorIfChanged()
    {
        var lockState = _scheme == InputScheme.Touch ? CursorLockMode.None : Cursor.lockState;
        bool visible = _scheme == InputScheme.Touch || Cursor.visible;
        if (!_cursorDirty && lockState == _appliedLock && visible == _appliedVisible) return;
        _cursorDirty = false;
        _appliedLock = lockState;
        _appliedVisible = visible;
        try { _backend.ApplyCursor(lockState, visible); }
        catch (Exception ex) { Log.Error("input back end " + _backend.GetType().Name + " could not set the cursor: " + ex.Message); }
    }

    // ---------------------------------------------------------------- keys and mouse

    public static bool GetKey(KeyCode key) => (uint)key < InputSnapshot.KeySlots && _cur.keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => (uint)key < InputSnapshot.KeySlots && _cur.keys[(int)key] && !_prev.keys[(int)key];
    public static bool GetKeyUp(KeyCode key) => (uint)key < InputSnapshot.KeySlots && !_cur.keys[(int)key] && _prev.keys[(int)key];

    /// <summary>Some key or mouse button is held.</summary>
    public static bool anyKey => _anyKey;
    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool anyKeyDown => _anyKeyDown;

    /// <summary>Mouse buttons by number: 0 left, 1 right, 2 middle. The real buttons, in either scheme.</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputSnapshot.MouseButtons && _cur.mouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < InputSnapshot.MouseButtons && _cur.mouseButtons[button] && !_prev.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < InputSnapshot.MouseButtons && !_cur.mouseButtons[button] && _prev.mouseButtons[button];

    /// <summary>Window pixels, origin top-left, y down.</summary>
    public static Vector2 mousePosition => _cur.mousePosition;
    /// <summary>Mouse motion this frame in pixels (y down); keeps working while the cursor is locked.</summary>
    public static Vector2 mouseDelta => _cur.mouseDelta;
    /// <summary>Wheel notches this frame: y positive when turned away from the player.</summary>
    public static Vector2 mouseScrollDelta => _cur.mouseScroll;

    // ---------------------------------------------------------------- gamepad

    public static bool gamepadConnected => _cur.gamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => _cur.gamepadButtons[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => _cur.gamepadButtons[(int)b] && !_prev.gamepadButtons[(int)b];
    public static bool GetGamepadButtonUp(GamepadButton b) => !_cur.gamepadButtons[(int)b] && _prev.gamepadButtons[(int)b];
    /// <summary>The raw control: sticks -1..1 (+Y up), triggers 0..1; no dead zone.</summary>
    public static float GetGamepadAxis(GamepadAxis a) => _cur.gamepadAxes[(int)a];

    // ---------------------------------------------------------------- touches

    public static int touchCount => _touchCount;

    /// <summary>The touch at an index of this frame (0..touchCount-1); an out-of-range index gives a default touch.</summary>
    public static Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : default;

    /// <summary>This frame's touches, indexable and enumerable without allocating.</summary>
    public static TouchCollection touches => default;

    // ---------------------------------------------------------------- named axes and buttons

    /// <summary>
    /// The named axis, keys eased by the map's sensitivity and gravity, plus the virtual value of the same name;
    /// clamped to -1..1 unless the axis reads mouse motion. Unknown names log one error and read 0.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        var s = FindAxis(axisName);
        return s == null ? 0f : Combine(s.deviceSmoothed, s);
    }

    /// <summary>As <see cref="GetAxis"/> with no easing: keys give exactly -1, 0 or +1.</summary>
    public static float GetAxisRaw(string axisName)
    {
        var s = FindAxis(axisName);
        return s == null ? 0f : Combine(s.deviceRaw, s);
    }

    static float Combine(float device, AxisState s)
    {
        float v = device + s.virtualValue;
        return s.clamped ? Math.Clamp(v, -1f, 1f) : v;
    }

    public static bool GetButton(string buttonName) => FindButton(buttonName) is { } s && s.held;
    /// <summary>True only in the first frame the button is held.</summary>
    public static bool GetButtonDown(string buttonName) => FindButton(buttonName) is { } s && s.held && !s.prevHeld;
    /// <summary>True only in the frame the button is let go.</summary>
    public static bool GetButtonUp(string buttonName) => FindButton(buttonName) is { } s && !s.held && s.prevHeld;

    /// <summary>
    /// On-screen controls (the movement joystick, HUD buttons) feed named axes here. The value stays until set again
    /// and takes effect at once; it is added to the device value of the same name. A name the map lacks becomes a
    /// virtual-only axis.
    /// </summary>
    public static void SetVirtualAxis(string axisName, float value)
    {
        if (axisName == null) return;
        if (!float.IsFinite(value)) value = 0f;
        var s = _axisByName.GetValueOrDefault(axisName) ?? AddAxis(axisName, null);
        s.virtualValue = value;
    }

    /// <summary>
    /// On-screen buttons hold a named button here. Edges show from the next poll; a press released before the next
    /// poll still counts as held for one frame. A name the map lacks becomes a virtual-only button.
    /// </summary>
    public static void SetVirtualButton(string buttonName, bool held)
    {
        if (buttonName == null) return;
        var s = _buttonByName.GetValueOrDefault(buttonName) ?? AddButton(buttonName, null);
        if (held && !s.virtualHeld) s.virtualLatch = true;
        s.virtualHeld = held;
    }

    static AxisState? FindAxis(string? name)
    {
        name ??= "";
        if (_axisByName.TryGetValue(name, out var s)) return s;
        if (_unknownAxes.Add(name)) Log.Error("Input axis \"" + name + "\" is not set up in the input map");
        return null;
    }

    static ButtonState? FindButton(string? name)
    {
        name ??= "";
        if (_buttonByName.TryGetValue(name, out var s)) return s;
        if (_unknownButtons.Add(name)) Log.Error("Input button \"" + name + "\" is not set up in the input map");
        return null;
    }
}
