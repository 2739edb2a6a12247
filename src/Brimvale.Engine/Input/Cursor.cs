namespace Brimvale.Engine.Input;

/// <summary>
/// What the game asks of the desktop cursor. The input poll hands it to the back end whenever it changes. In the
/// touch scheme the cursor is always shown and free (it is the finger), whatever is asked here; the request is kept
/// and applies again when the keyboard-and-mouse scheme comes back.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; } = CursorLockMode.None;
    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
