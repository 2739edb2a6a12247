using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The global sound switch, on the settings page's sound button: "Sound" is "On" or "Off" in the store (anything
/// but "On" counts as off); the listener volume follows it (times the desktop master volume). The button's image
/// shows <see cref="onTexture"/> or <see cref="OffTexture"/>, and <see cref="label"/> says which.
/// </summary>
public sealed class SoundOnOff : Behaviour
{
    public Sprite? onTexture, OffTexture;
    /// <summary>The button's picture; the image on this object when the scene sets none.</summary>
    public Image? image;
    public Text? label;

    public override void Awake()
    {
        image ??= GetComponent<Image>();
        FirstTimeSoundOn();
        CheckSound();
    }

    /// <summary>The very first run switches the sound on.</summary>
    public void FirstTimeSoundOn()
    {
        if (Prefs.GetInt("OneTimeSoundCheck", 0) != 0) return;
        Prefs.SetString("Sound", "On");
        Prefs.SetInt("OneTimeSoundCheck", 1);
        PlayerOptions.ApplyVolume();
    }

    /// <summary>Shows and applies the stored setting.</summary>
    public void CheckSound() => Show(PlayerOptions.soundOn);

    /// <summary>The sound button.</summary>
    public void SwitchSound()
    {
        bool on = !PlayerOptions.soundOn;
        Prefs.SetString("Sound", on ? "On" : "Off");
        Show(on);
    }

    void Show(bool on)
    {
        PlayerOptions.ApplyVolume();
        if (image != null)
        {
            var sprite = on ? onTexture : OffTexture;
            if (sprite != null) image.sprite = sprite;
        }
        if (label != null) label.text = on ? "SOUND ON" : "SOUND OFF";
    }
}
