using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Framework;

/// <summary>
/// Synthesised sounds of the framework's effects and damage receivers: bullet impacts per surface and
/// breaking wood and glass. Made on first use and kept (samples only, no game state); the weapon set makes
/// them all with the scene (<see cref="Prepare"/>), so a first hit on glass does not synthesise in the fight.
/// The start-up warm-up makes them on another thread; whichever clip is kept first is the one everybody gets.
/// </summary>
public static class EffectSounds
{
    /// <summary>Makes every impact and break sound now (each only once per run).</summary>
    public static void Prepare()
    {
        foreach (var surface in Enum.GetValues<ImpactSurface>()) Impact(surface);
        Break(true);
        Break(false);
    }

    static readonly AudioClip?[] _impacts = new AudioClip?[Enum.GetValues<ImpactSurface>().Length];

    /// <summary>A short hit sound for the surface: a ring for metal, a knock for wood, a patter for stone and dirt.</summary>
    public static AudioClip Impact(ImpactSurface surface)
    {
        int i = (int)surface;
        if ((uint)i >= (uint)_impacts.Length) i = 0;
        // Bullet hits play at 0.45 close by (melee hits louder), so they are levelled for that.
        return _impacts[i] ?? Keep(ref _impacts[i], SoundLevels.Levelled(MakeImpact((ImpactSurface)i), SoundLevels.Impact, 0.45f));
    }

    static AudioClip MakeImpact(ImpactSurface surface) => surface switch
    {
        ImpactSurface.Metal => Synth.Layer("Impact Metal", Synth.Click("ping", 0.09f, 2400f, 0.4f, 61), Synth.Tone("ring", 1870f, 0.12f, Waveform.Sine, 0.15f, 0.001f, 0.1f)),
        ImpactSurface.Wood => Synth.Click("Impact Wood", 0.05f, 600f, 0.45f, 62),
        ImpactSurface.Glass => Synth.Layer("Impact Glass", Synth.Click("tink", 0.04f, 3800f, 0.4f, 63), Synth.Noise("shards", 0.25f, 64, 0.25f, 0.002f, 0.08f, 11000f, 5000f)),
        ImpactSurface.Water => Synth.Noise("Impact Water", 0.25f, 65, 0.35f, 0.01f, 0.07f, 2500f, 600f),
        ImpactSurface.Flesh => Synth.Noise("Impact Flesh", 0.08f, 66, 0.35f, 0.002f, 0.02f, 1200f, 300f),
        ImpactSurface.Dirt => Synth.Noise("Impact Dirt", 0.1f, 67, 0.35f, 0.002f, 0.03f, 3000f, 500f),
        _ => Synth.Noise("Impact Stone", 0.07f, 68, 0.4f, 0.001f, 0.02f, 7000f, 1500f),
    };

    /// <summary>Something breaking apart: splintering wood or shattering glass.</summary>
    public static AudioClip Break(bool glass) => glass ? _glass ?? Keep(ref _glass, Levelled(MakeBreak(true))) : _wood ?? Keep(ref _wood, Levelled(MakeBreak(false)));

    /// <summary>Keeps <paramref name="made"/> unless another thread kept its clip first; returns the one kept.</summary>
    internal static AudioClip Keep(ref AudioClip? slot, AudioClip made) => Interlocked.CompareExchange(ref slot, made, null) ?? made;

    static AudioClip Levelled(AudioClip clip) => SoundLevels.Levelled(clip, SoundLevels.Break, 0.9f);

    [KeptOnReset("synthesized once per run and shared; the clips do not change")]
    static AudioClip? _glass, _wood;

    static AudioClip MakeBreak(bool glass) => glass
        ? Synth.Layer("Break Glass", Synth.Noise("shatter", 0.7f, 81, 0.6f, 0.001f, 0.2f, 12000f, 3000f), Synth.Click("crack", 0.05f, 4200f, 0.5f, 82))
        : Synth.Layer("Break Wood", Synth.Noise("splinter", 0.5f, 83, 0.6f, 0.002f, 0.12f, 3500f, 400f), Synth.Click("snap", 0.06f, 500f, 0.6f, 84));
}
