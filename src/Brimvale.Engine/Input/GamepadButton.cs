namespace Brimvale.Engine.Input;

/// <summary>Buttons of the first gamepad, named by position (A is the bottom face button, as on an Xbox pad).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
