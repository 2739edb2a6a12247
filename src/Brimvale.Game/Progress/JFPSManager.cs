namespace Brimvale.Game.Progress;

/// <summary>
/// The shooter framework's cursor settings: with both on (the default) the mouse look neither locks nor hides the
/// cursor in the touch scheme, where the cursor is the finger. The keyboard-and-mouse scheme captures the cursor
/// while a mission runs whatever these say, since mouse look needs it.
/// </summary>
public sealed class JFPSManager
{
    public bool ForceDisableCursorLock = true;
    public bool ForceShowCursor = true;
}
