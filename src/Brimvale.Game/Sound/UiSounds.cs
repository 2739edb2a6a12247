using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Sound;

/// <summary>
/// The interface's synthesised sounds by name: "Click" (a soft tock for any button), "Confirm" (two rising
/// notes: buy, select, start), "Back" (two falling notes) and "Hover" (a faint tick as the mouse moves onto a
/// control). Made on first use and kept; levelled well under the game's other sounds.
/// </summary>
public static class UiSounds
{
    [KeptOnReset("synthesized once per run and shared; the clips do not change")]
    static AudioClip? _click, _confirm, _back, _hover;

    public static AudioClip Click => _click ??= SoundLevels.Levelled(Synth.Layer("UiClick",
        Synth.Sweep("tock", 1500f, 900f, 0.05f, Waveform.Sine, 0.6f, 0.001f, 0.035f),
        Synth.Click("tick", 0.012f, 3000f, 0.25f, 71)), SoundLevels.UiClick);

    public static AudioClip Confirm => _confirm ??= SoundLevels.Levelled(Notes("UiConfirm", 880f, 1318.5f), SoundLevels.UiClick);

    public static AudioClip Back => _back ??= SoundLevels.Levelled(Notes("UiBack", 987.8f, 659.3f), SoundLevels.UiClick);

    public static AudioClip Hover => _hover ??= SoundLevels.Levelled(Synth.Tone("UiHover", 2400f, 0.025f, Waveform.Sine, 0.4f, 0.002f, 0.02f), SoundLevels.UiHover);

    /// <summary>The clip for a feedback name, or null when there is no such sound.</summary>
    public static AudioClip? Named(string name) => name switch
    {
        "Click" => Click,
        "Confirm" => Confirm,
        "Back" => Back,
        "Hover" => Hover,
        _ => null,
    };

    static AudioClip Notes(string name, float first, float second)
    {
        var a = Synth.Tone(name, first, 0.07f, Waveform.Triangle, 0.5f, 0.002f, 0.04f);
        var b = Synth.Tone(name, second, 0.11f, Waveform.Triangle, 0.5f, 0.002f, 0.08f);
        var data = new float[a.samples + b.samples];
        Array.Copy(a.data, data, a.samples);
        Array.Copy(b.data, 0, data, a.samples, b.samples);
        return AudioClip.Create(name, data, 1, a.frequency);
    }
}
