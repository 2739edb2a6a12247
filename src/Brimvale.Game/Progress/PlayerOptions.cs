using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Progress;

/// <summary>
/// The player's sound and desktop settings, kept in the preference store under keys of their own and applied at
/// once: the sound switch ("Sound": "On", anything else is off) and the master volume to the listener volume;
/// window mode, vertical sync and frame cap to the display settings; the interface scale to every canvas; mouse
/// sensitivity, invert Y and the field of view are read by the mouse look and the aiming controller from the
/// cached values here. <see cref="Load"/> reads and applies them all (the program calls it once the store is open);
/// each setter stores, caches and applies one. Out-of-range stored values are clamped. A world reset (a test, a
/// fresh simulation) goes back to the defaults without touching the store.
/// </summary>
public static class PlayerOptions
{
    public const string SensitivityKey = "SettingsSensitivity", InvertYKey = "SettingsInvertY", FieldOfViewKey = "SettingsFieldOfView",
        WindowModeKey = "SettingsWindowMode", VSyncKey = "SettingsVSync", FrameCapKey = "SettingsFrameCap", UiScaleKey = "SettingsUiScale",
        MasterVolumeKey = "SettingsMasterVolume";

    public const int MinSensitivity = 10, MaxSensitivity = 300;
    public const int MinFieldOfView = 60, MaxFieldOfView = 100, DefaultFieldOfView = 60;
    public const int MinUiScale = 75, MaxUiScale = 150;
    /// <summary>The frame caps offered, frames per second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    static int _sensitivity = 100, _fov = DefaultFieldOfView, _uiScale = 100, _volume = 100, _frameCap;
    static bool _invertY, _vSync = true;
    static WindowMode _windowMode;

    internal static void Defaults()
    {
        _sensitivity = 100; _fov = DefaultFieldOfView; _uiScale = 100; _volume = 100; _frameCap = 0;
        _invertY = false; _vSync = true; _windowMode = WindowMode.Windowed;
        Canvas.uiScale = 1f;
    }

    /// <summary>The sound switch: only the text "On" counts as on.</summary>
    public static bool soundOn => Prefs.GetString("Sound", "") == "On";

    /// <summary>Mouse and stick look speed, percent of the designed speed.</summary>
    public static int sensitivity { get => _sensitivity; set { _sensitivity = Math.Clamp(value, MinSensitivity, MaxSensitivity); Prefs.SetInt(SensitivityKey, _sensitivity); } }

    /// <summary>The look speed as a factor (1 at 100 %).</summary>
    public static float lookScale => _sensitivity / 100f;

    public static bool invertY { get => _invertY; set { _invertY = value; Prefs.SetString(InvertYKey, value ? "true" : "false"); } }

    /// <summary>Field of view of the player's camera while not aiming, degrees.</summary>
    public static int fieldOfView { get => _fov; set { _fov = Math.Clamp(value, MinFieldOfView, MaxFieldOfView); Prefs.SetInt(FieldOfViewKey, _fov); } }

    public static WindowMode windowMode
    {
        get => _windowMode;
        set { _windowMode = value; Prefs.SetString(WindowModeKey, value.ToString()); DisplaySettings.windowMode = value; }
    }

    public static bool vSync { get => _vSync; set { _vSync = value; Prefs.SetString(VSyncKey, value ? "true" : "false"); DisplaySettings.vSync = value; } }

    /// <summary>Frame cap, one of <see cref="FrameCaps"/>.</summary>
    public static int frameCap
    {
        get => _frameCap;
        set { _frameCap = Array.IndexOf(FrameCaps, value) >= 0 ? value : 0; Prefs.SetInt(FrameCapKey, _frameCap); DisplaySettings.frameCap = _frameCap; }
    }

    /// <summary>Interface scale, percent.</summary>
    public static int uiScale { get => _uiScale; set { _uiScale = Math.Clamp(value, MinUiScale, MaxUiScale); Prefs.SetInt(UiScaleKey, _uiScale); Canvas.uiScale = _uiScale / 100f; } }

    /// <summary>Master volume, percent.</summary>
    public static int masterVolume { get => _volume; set { _volume = Math.Clamp(value, 0, 100); Prefs.SetInt(MasterVolumeKey, _volume); ApplyVolume(); } }

    /// <summary>The listener volume: 0 while the sound is off, else the master volume.</summary>
    public static void ApplyVolume() => AudioListener.volume = soundOn ? _volume / 100f : 0f;

    /// <summary>Reads every setting from the store and applies it.</summary>
    public static void Load()
    {
        _sensitivity = Math.Clamp(Prefs.GetInt(SensitivityKey, 100), MinSensitivity, MaxSensitivity);
        _invertY = Prefs.GetString(InvertYKey, "") == "true";
        _fov = Math.Clamp(Prefs.GetInt(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        _windowMode = Enum.TryParse<WindowMode>(Prefs.GetString(WindowModeKey, ""), out var mode) && Enum.IsDefined(mode) ? mode : WindowMode.Windowed;
        _vSync = Prefs.GetString(VSyncKey, "") != "false";
        int cap = Prefs.GetInt(FrameCapKey, 0);
        _frameCap = Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 0;
        _uiScale = Math.Clamp(Prefs.GetInt(UiScaleKey, 100), MinUiScale, MaxUiScale);
        _volume = Math.Clamp(Prefs.GetInt(MasterVolumeKey, 100), 0, 100);

        DisplaySettings.windowMode = _windowMode;
        DisplaySettings.vSync = _vSync;
        DisplaySettings.frameCap = _frameCap;
        Canvas.uiScale = _uiScale / 100f;
        ApplyVolume();
    }
}
