using Brimvale.Engine.Audio;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Progress;

/// <summary>
/// The player's sound and desktop settings as kept in the preference store, and applying them to the engine.
/// The sound switch is "Sound" ("On" or anything else for off); the desktop settings have keys of their own.
/// </summary>
public static class PlayerOptions
{
    public const string MasterVolumeKey = "SettingsMasterVolume";

    /// <summary>The sound switch: only the text "On" counts as on.</summary>
    public static bool soundOn => Prefs.GetString("Sound", "") == "On";

    /// <summary>Master volume, 0 to 100 percent (absent: 100).</summary>
    public static int masterVolume
    {
        get => Math.Clamp(Prefs.GetInt(MasterVolumeKey, 100), 0, 100);
        set
        {
            Prefs.SetInt(MasterVolumeKey, Math.Clamp(value, 0, 100));
            ApplyVolume();
        }
    }

    /// <summary>The listener volume: 0 while the sound is off, else the master volume.</summary>
    public static void ApplyVolume() => AudioListener.volume = soundOn ? masterVolume / 100f : 0f;
}
