namespace Brimvale.Engine.Input;

/// <summary>
/// One named button of the input map: held while any of its keys, mouse buttons (keyboard-and-mouse scheme only)
/// or pad buttons is held, or while its gamepad axis (a trigger) is beyond the threshold.
/// </summary>
public sealed class InputButtonDefinition
{
    public string name = "";
    public KeyCode[] keys = [];
    public int[] mouseButtons = [];
    public GamepadButton[] pad = [];
    public GamepadAxis? padAxis;
    /// <summary>How far the pad axis must be pushed for the button to count as held.</summary>
    public float threshold = 0.5f;
}
