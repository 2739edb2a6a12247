namespace Brimvale.Engine.Input;

/// <summary>
/// The devices behind <see cref="Input"/>: a window's keyboard, mouse, gamepad and touch screen, or a script in tests.
/// Called once per frame at the very start of the frame, on the main thread.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes what is held now into the (already cleared) snapshot.</summary>
    void Poll(InputSnapshot snapshot);

    /// <summary>Shows or hides and frees or captures the cursor. Called when the wanted state changes and after the back end is set.</summary>
    void ApplyCursor(CursorLockMode lockState, bool visible);
}
