namespace Brimvale.Engine.Input;

/// <summary>
/// How the desktop mouse is read. Touch: the mouse is finger 0 and the on-screen controls are played with it.
/// KeyboardMouse: mouse buttons are buttons, mouse motion feeds "Mouse X"/"Mouse Y" and the cursor may be captured.
/// Keyboard and gamepad work in both.
/// </summary>
public enum InputScheme { Touch, KeyboardMouse }
