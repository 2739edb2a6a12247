using System.Numerics;
using Brimvale.Engine.Input;
using Raylib_cs;
using GamepadAxis = Brimvale.Engine.Input.GamepadAxis;
using GamepadButton = Brimvale.Engine.Input.GamepadButton;

namespace Brimvale.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad of the raylib window, read once per frame into the engine's snapshot.
/// Create it after the window is open. Limitations: one gamepad; no touch screen (raylib's desktop platform reports
/// the left mouse button as touch point 0, which would double the mouse finger, so touch points are not read).
/// Escape is taken away from raylib's close-window shortcut here, because the game uses it for pause.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    static readonly KeyCode[] AllKeys = BuildKeyList();
    static readonly (GamepadButton ours, Raylib_cs.GamepadButton theirs)[] PadButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    // Raylib reports triggers as -1 (released) .. 1 (pulled), but an axis it has not heard from yet reads 0, which
    // would look like a half-pulled trigger. A trigger counts only after it has been seen at rest once.
    readonly bool[] _triggerSeenAtRest = new bool[2];
    bool _skipMouseDelta;

    public RaylibInputBackend()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    static KeyCode[] BuildKeyList()
    {
        var list = new List<KeyCode>();
        foreach (var k in Enum.GetValues<KeyCode>()) if (k != KeyCode.None) list.Add(k);
        return list.ToArray();
    }

    public void Poll(InputSnapshot s)
    {
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var k = AllKeys[i];
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) s.keys[(int)k] = true;
        }

        s.mousePosition = Raylib.GetMousePosition();
        // The cursor jumps when it is captured or freed; that jump is not motion.
        s.mouseDelta = _skipMouseDelta ? Vector2.Zero : Raylib.GetMouseDelta();
        _skipMouseDelta = false;
        for (int b = 0; b <= (int)MouseButton.Back && b < InputSnapshot.MouseButtons; b++)
            s.mouseButtons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        var wheel = Raylib.GetMouseWheelMoveV();
        s.mouseScroll = new Vector2(wheel.X, wheel.Y);

        if (Raylib.IsGamepadAvailable(0))
        {
            s.gamepadConnected = true;
            foreach (var (ours, theirs) in PadButtons)
                s.gamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, theirs);
            s.gamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            s.gamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            s.gamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            s.gamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            s.gamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(0, Raylib_cs.GamepadAxis.LeftTrigger);
            s.gamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(1, Raylib_cs.GamepadAxis.RightTrigger);
        }
        else
        {
            _triggerSeenAtRest[0] = _triggerSeenAtRest[1] = false;
        }
    }

    float Trigger(int index, Raylib_cs.GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(0, axis);
        if (v <= -0.9f) _triggerSeenAtRest[index] = true;
        if (!_triggerSeenAtRest[index]) return 0f;
        return Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        if (lockState == CursorLockMode.Locked) Raylib.DisableCursor(); // hidden and held in the window
        else
        {
            Raylib.EnableCursor();
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        _skipMouseDelta = true;
    }
}
