using Brimvale.Engine.Core;

namespace Brimvale.Engine.Device;

/// <summary>Facts about the device the game runs on.</summary>
[KeptOnReset("facts about the machine")]
public static class SystemInfo
{
    /// <summary>
    /// The operating-system description. The desktop build reports itself as a recent Android so version gates
    /// behave as on a current phone; tests set other texts.
    /// </summary>
    public static string operatingSystem { get; set; } = "Android OS 13 / API-33 (Brimvale desktop)";
    public static string deviceModel { get; set; } = "Desktop";
    public static string deviceUniqueIdentifier { get; set; } = "desktop";
}
