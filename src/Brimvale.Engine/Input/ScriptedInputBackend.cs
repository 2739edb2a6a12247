using System.Numerics;

namespace Brimvale.Engine.Input;

/// <summary>
/// Devices driven by a test (or a bot): press and release keys, buttons and mouse buttons, move the mouse, put
/// fingers down, set sticks. Whatever is set stays held until changed; mouse motion and wheel turns are handed over
/// at the next poll and then cleared. A scripted back end belongs to one test: a world reset drops it.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    readonly InputSnapshot _state = new();
    Vector2 _pendingDelta, _pendingScroll;

    /// <summary>The cursor state last applied by the input poll.</summary>
    public CursorLockMode appliedLockState { get; private set; }
    public bool appliedVisible { get; private set; } = true;
    public int cursorApplyCount { get; private set; }

    public void Press(KeyCode key) => _state.SetKey(key, true);
    public void Release(KeyCode key) => _state.SetKey(key, false);

    public void PressMouse(int button) { if ((uint)button < InputSnapshot.MouseButtons) _state.mouseButtons[button] = true; }
    public void ReleaseMouse(int button) { if ((uint)button < InputSnapshot.MouseButtons) _state.mouseButtons[button] = false; }

    /// <summary>Puts the cursor at a window position; the jump counts as mouse motion.</summary>
    public void SetMousePosition(Vector2 position)
    {
        _pendingDelta += position - _state.mousePosition;
        _state.mousePosition = position;
    }

    /// <summary>Moves the mouse by a delta (pixels, y down), as a locked cursor would report it.</summary>
    public void MoveMouse(Vector2 delta)
    {
        _pendingDelta += delta;
        _state.mousePosition += delta;
    }

    public void Scroll(float notches) => _pendingScroll.Y += notches;

    public bool gamepadConnected { get => _state.gamepadConnected; set => _state.gamepadConnected = value; }

    /// <summary>Sets a stick or trigger (and marks the gamepad connected).</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        _state.gamepadConnected = true;
        _state.gamepadAxes[(int)axis] = value;
    }

    public void SetLeftStick(Vector2 v) { SetAxis(GamepadAxis.LeftX, v.X); SetAxis(GamepadAxis.LeftY, v.Y); }
    public void SetRightStick(Vector2 v) { SetAxis(GamepadAxis.RightX, v.X); SetAxis(GamepadAxis.RightY, v.Y); }

    public void PressPad(GamepadButton b) { _state.gamepadConnected = true; _state.gamepadButtons[(int)b] = true; }
    public void ReleasePad(GamepadButton b) => _state.gamepadButtons[(int)b] = false;

    /// <summary>Puts a device finger down or moves it (device ids from 0; the engine reports them as finger id + 1).</summary>
    public void PutTouch(int deviceId, Vector2 position)
    {
        for (int i = 0; i < _state.touchCount; i++)
            if (_state.touchIds[i] == deviceId) { _state.touchPositions[i] = position; return; }
        _state.AddTouch(deviceId, position);
    }

    public void LiftTouch(int deviceId)
    {
        for (int i = 0; i < _state.touchCount; i++)
        {
            if (_state.touchIds[i] != deviceId) continue;
            for (int j = i + 1; j < _state.touchCount; j++)
            {
                _state.touchIds[j - 1] = _state.touchIds[j];
                _state.touchPositions[j - 1] = _state.touchPositions[j];
            }
            _state.touchCount--;
            return;
        }
    }

    /// <summary>Lets go of everything: keys, buttons, fingers, sticks.</summary>
    public void ReleaseAll()
    {
        var pos = _state.mousePosition;
        _state.Clear();
        _state.mousePosition = pos;
        _pendingDelta = _pendingScroll = Vector2.Zero;
    }

    public void Poll(InputSnapshot s)
    {
        Array.Copy(_state.keys, s.keys, InputSnapshot.KeySlots);
        Array.Copy(_state.mouseButtons, s.mouseButtons, InputSnapshot.MouseButtons);
        s.mousePosition = _state.mousePosition;
        s.mouseDelta = _pendingDelta;
        s.mouseScroll = _pendingScroll;
        _pendingDelta = _pendingScroll = Vector2.Zero;
        s.gamepadConnected = _state.gamepadConnected;
        Array.Copy(_state.gamepadButtons, s.gamepadButtons, s.gamepadButtons.Length);
        Array.Copy(_state.gamepadAxes, s.gamepadAxes, s.gamepadAxes.Length);
        s.touchCount = 0;
        for (int i = 0; i < _state.touchCount; i++) s.AddTouch(_state.touchIds[i], _state.touchPositions[i]);
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible)
    {
        appliedLockState = lockState;
        appliedVisible = visible;
        cursorApplyCount++;
    }
}
