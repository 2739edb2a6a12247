using Brimvale.Engine.Core;

namespace Brimvale.Engine.Device;

/// <summary>How the window is shown.</summary>
public enum WindowMode { Windowed, Borderless, FullScreen }

/// <summary>
/// The player's display settings as the game asks for them: window mode, vertical sync and a frame cap. The host
/// that owns a window applies them whenever <see cref="version"/> changes; a host without one ignores them.
/// A world reset leaves them alone (they are settings of the program, not of a simulation).
/// </summary>
[KeptOnReset("settings of the program applied to its window, not of one simulation")]
public static class DisplaySettings
{
    static WindowMode _mode;
    static bool _vSync = true;
    static int _frameCap;

    /// <summary>Raised by every change, so the host can tell what it has applied.</summary>
    public static int version { get; private set; }

    public static WindowMode windowMode
    {
        get => _mode;
        set { if (value != _mode) { _mode = value; version++; } }
    }

    public static bool vSync
    {
        get => _vSync;
        set { if (value != _vSync) { _vSync = value; version++; } }
    }

    /// <summary>Most frames per second the host draws; 0 for no cap.</summary>
    public static int frameCap
    {
        get => _frameCap;
        set { value = Math.Max(0, value); if (value != _frameCap) { _frameCap = value; version++; } }
    }
}
