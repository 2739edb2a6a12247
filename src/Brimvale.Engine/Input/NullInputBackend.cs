namespace Brimvale.Engine.Input;

/// <summary>No devices: nothing is ever held. The back end of a headless run and the default until a window sets its own.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend instance = new();

    public void Poll(InputSnapshot snapshot) { }
    public void ApplyCursor(CursorLockMode lockState, bool visible) { }
}
