using Brimvale.Engine.Audio;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Sounds a soldier uses when its scene sets none: a rifle crack and a death grunt, synthesised once and
/// shared by every soldier (clips are immutable).
/// </summary>
public static class EnemySounds
{
    static AudioClip? _shot, _death;

    public static AudioClip Shot => _shot ??= Synth.Layer("EnemyShot",
        Synth.Noise("EnemyShotCrack", 0.16f, 7, 0.85f, 0.001f, 0.06f),
        Synth.Sweep("EnemyShotThump", 180f, 60f, 0.12f, Waveform.Sine, 0.5f));

    public static AudioClip Death => _death ??= Synth.Layer("EnemyDeath",
        Synth.Sweep("EnemyDeathGroan", 220f, 90f, 0.45f, Waveform.Saw, 0.35f),
        Synth.Noise("EnemyDeathFall", 0.3f, 11, 0.3f, 0.02f, 0.2f));
}
