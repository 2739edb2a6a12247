namespace Brimvale.Engine.Input;

/// <summary>
/// One named axis of the input map. Its device value is the strongest of its sources: the key/pad-button pair
/// (-1, 0 or +1, eased by sensitivity and gravity when read with GetAxis), the gamepad axis (after the dead zone)
/// and the mouse (motion × mouseSensitivity). A virtual value set by on-screen controls is added on top.
/// </summary>
public sealed class InputAxisDefinition
{
    public string name = "";
    public KeyCode[] positiveKeys = [], negativeKeys = [];
    public GamepadButton[] positivePad = [], negativePad = [];
    public GamepadAxis? gamepadAxis;
    /// <summary>Turns the gamepad axis round.</summary>
    public bool invert;
    /// <summary>Gamepad values below this size count as 0; the rest is rescaled to start at 0.</summary>
    public float dead = 0.19f;
    public MouseAxis mouse;
    /// <summary>Axis units per pixel of mouse motion or per wheel notch.</summary>
    public float mouseSensitivity = 0.1f;
    /// <summary>Units per second that GetAxis moves towards a held key or pad button.</summary>
    public float sensitivity = 3f;
    /// <summary>Units per second that GetAxis falls back to 0 once released.</summary>
    public float gravity = 3f;
    /// <summary>Pressing the opposite direction jumps to 0 first instead of sliding across.</summary>
    public bool snap = true;

    /// <summary>Axes from keys, pads and the wheel stay within -1..1; mouse motion is not bounded.</summary>
    public bool clamped => mouse != MouseAxis.X && mouse != MouseAxis.Y;
}
