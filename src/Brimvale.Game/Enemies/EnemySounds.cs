using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Sound;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Sounds a soldier uses when its scene sets none: a rifle report heard from a distance (duller, more echo, and
/// below the player's own guns) and a death grunt, synthesised once and shared by every soldier (clips are immutable).
/// Made by the start-up warm-up on its own thread; one asked for while it is being made is waited for.
/// </summary>
public static class EnemySounds
{

    /// <summary>The enemy's rifle as heard across the field: the crack's top rolled off and a longer echo.</summary>
    static readonly ReportRecipe DistantRifle = new()
    {
        length = 0.6f, crack = 4500f, crackEnd = 900f, decay = 0.016f, body = 360f, bodyQ = 1.3f, bodyDecay = 0.05f,
        bodyLevel = 1.1f, thud = 130f, thudEnd = 50f, thudFall = 0.014f, thudDecay = 0.04f, thudLevel = 0.6f,
        echo = 0.45f, echoDelay = 0.07f, echoLength = 0.45f, seed = 7,
    };

    /// <summary>Soldiers play their shot at 0.8 whatever the source volume, so it is levelled for that.</summary>
    public static AudioClip Shot => _shot.Value;

    public static AudioClip Death => _death.Value;

    static readonly Lazy<AudioClip> _shot = new(() =>
        SoundLevels.Levelled("EnemyShot", ReportSynth.Render(DistantRifle), 1, SoundLevels.EnemyShot, 0.8f));

    static readonly Lazy<AudioClip> _death = new(() => SoundLevels.Levelled(Synth.Layer("EnemyDeath",
        Synth.Sweep("EnemyDeathGroan", 220f, 90f, 0.45f, Waveform.Saw, 0.35f),
        Synth.Noise("EnemyDeathFall", 0.3f, 11, 0.3f, 0.02f, 0.2f)), SoundLevels.Death));
}
