using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Sound;

/// <summary>
/// The music switch, on the settings page's music button: "Music" is "On" or "Off" in the store (absent reads as
/// on; the first-run setup writes "On"). Every <see cref="MusicTrack"/> follows it; <see cref="label"/> says which.
/// </summary>
public sealed class MusicOnOff : Behaviour
{
    public Text? label;

    public override void Awake() => Show(MusicTrack.musicOn);

    /// <summary>The music button.</summary>
    public void SwitchMusic()
    {
        bool on = !MusicTrack.musicOn;
        Prefs.SetString(MusicTrack.MusicKey, on ? "On" : "Off");
        Show(on);
    }

    void Show(bool on)
    {
        if (label != null) label.text = on ? "MUSIC ON" : "MUSIC OFF";
    }
}
