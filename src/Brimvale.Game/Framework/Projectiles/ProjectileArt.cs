using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Sound;
using Color = Brimvale.Engine.Core.Color;

namespace Brimvale.Game.Framework;

/// <summary>
/// The pictures and sounds of thrown and launched things, made in code on first use and shared by every copy:
/// the blast's glow and smoke, the grenade's bounce, the arrow's strikes. Read-only once made, so they are
/// kept across scenes like any other asset.
/// </summary>
public static class ProjectileArt
{
    [KeptOnReset("drawn once per run and shared; the pictures do not change")]
    static Texture2D? _glow, _smoke;
    [KeptOnReset("synthesized once per run and shared; the clips do not change")]
    static AudioClip? _explosion, _bounce, _arrowWood, _arrowFlesh;

    /// <summary>A soft round glow, white, brightest in the middle (fireballs and the blast core, drawn additively).</summary>
    public static Texture2D GlowTexture => _glow ??= MakeGlow();

    /// <summary>A lumpy round puff, white with a ragged edge (smoke and dust, tinted by the billboard colour).</summary>
    public static Texture2D SmokeTexture => _smoke ??= MakeSmoke();

    /// <summary>The blast: a short crack, a wide low body, a thud falling to the sub-bass and a long rolling echo.</summary>
    static readonly ReportRecipe Blast = new()
    {
        length = 2.6f, attack = 0.001f, crack = 4500f, crackEnd = 450f, decay = 0.15f, body = 280f, bodyQ = 0.6f,
        bodyDecay = 0.35f, bodyLevel = 1.2f, thud = 95f, thudEnd = 30f, thudFall = 0.06f, thudDecay = 0.3f,
        thudLevel = 0.8f, drive = 3f, echo = 0.6f, echoDelay = 0.12f, echoLength = 1.6f, seed = 19,
    };

    public static AudioClip ExplosionSound => _explosion ?? EffectSounds.Keep(ref _explosion, SoundLevels.Levelled("Explosion", ReportSynth.Render(Blast), 1, SoundLevels.Explosion));

    /// <summary>A metal grenade knocking on the ground: a short dull clack.</summary>
    public static AudioClip BounceSound => _bounce ?? EffectSounds.Keep(ref _bounce, SoundLevels.Levelled(Synth.Layer("GrenadeBounce",
        Synth.Click("GrenadeKnock", 0.05f, 700f, volume: 0.7f, seed: 3),
        Synth.Noise("GrenadeScrape", 0.08f, seed: 5, volume: 0.35f, decay: 0.02f, cutoffStart: 3000f, cutoffEnd: 800f)), SoundLevels.Impact));

    /// <summary>An arrow biting into wood or earth: a hard low thock.</summary>
    public static AudioClip ArrowHitSound => _arrowWood ?? EffectSounds.Keep(ref _arrowWood, SoundLevels.Levelled(Synth.Layer("ArrowHit",
        Synth.Click("ArrowThock", 0.06f, 420f, volume: 0.8f, seed: 11),
        Synth.Noise("ArrowSplinter", 0.12f, seed: 13, volume: 0.3f, decay: 0.03f, cutoffStart: 5000f, cutoffEnd: 1200f)), SoundLevels.Impact));

    /// <summary>An arrow striking a body: a muffled thud.</summary>
    public static AudioClip ArrowFleshSound => _arrowFlesh ?? EffectSounds.Keep(ref _arrowFlesh, SoundLevels.Levelled(
        Synth.Noise("ArrowFlesh", 0.12f, seed: 17, volume: 0.7f, decay: 0.035f, cutoffStart: 900f, cutoffEnd: 200f), SoundLevels.Impact));

    static Texture2D MakeGlow()
    {
        const int N = 64;
        var tex = new Texture2D(N, N) { name = "BlastGlow" };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (x + 0.5f) / N * 2f - 1f, v = (y + 0.5f) / N * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Max(0f, 1f - r);
                a = a * a * (3f - 2f * a);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    static Texture2D MakeSmoke()
    {
        const int N = 64;
        var tex = new Texture2D(N, N) { name = "BlastSmoke" };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float u = (x + 0.5f) / N * 2f - 1f, v = (y + 0.5f) / N * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float angle = MathF.Atan2(v, u);
                // A few lobes around the rim and some grain inside make the puff read as smoke, not a disc.
                float rim = 0.78f + 0.12f * MathF.Sin(angle * 5f + 0.7f) + 0.07f * MathF.Sin(angle * 9f + 2.1f);
                float edge = Math.Clamp((rim - r) / 0.3f, 0f, 1f);
                float grain = 0.85f + 0.15f * Hash(x, y);
                float shade = 0.8f + 0.2f * (1f - r);
                tex.SetPixel(x, y, new Color(shade, shade, shade, edge * edge * grain));
            }
        tex.Apply();
        return tex;
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
