using Brimvale.Engine.Core;

namespace Brimvale.Engine.Device;

/// <summary>The window (or phone screen) size in pixels and the sleep time-out; the host keeps them current.</summary>
[KeptOnReset("the window's size and sleep setting, kept current by the host")]
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }
    /// <summary>Seconds of inactivity before the screen may sleep; <see cref="SleepTimeout.NeverSleep"/> keeps it awake.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static float dpi { get; set; } = 96f;
}
