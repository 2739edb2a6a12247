using Brimvale.Engine.Audio;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Weapons;

/// <summary>
/// The weapons' synthesised sounds: each gun's report from its recipe, and the handling sounds shared by a kind
/// of gun (dry-fire click, magazine change, shell push, the last shell with the pump or bolt, the ready slide).
/// Clips are made on first use and kept; they hold samples only, no game state.
/// </summary>
public static class GunSounds
{
    // Keyed by the recipe itself (and the volume it is levelled for): a rebuilt table or a test's own entry gets its own report.
    static readonly Dictionary<(ReportRecipe, float), AudioClip> _reports = new();
    static readonly Dictionary<string, AudioClip> _shared = new(StringComparer.Ordinal);

    /// <summary>
    /// The report of a gun, from its recipe, levelled to its class so that played at <paramref name="playVolume"/>
    /// (the weapon's fire volume) it is as loud as its class should be (made once per recipe).
    /// </summary>
    public static AudioClip Report(GunEntry entry, float playVolume)
    {
        if (_reports.TryGetValue((entry.sound, playVolume), out var clip)) return clip;
        var recipe = entry.sound;
        string cls = recipe.level.Length > 0 ? recipe.level : entry.kind;
        clip = SoundLevels.Levelled("Fire" + entry.weaponNumber, ReportSynth.Render(recipe), 1, SoundLevels.Gun(cls), playVolume);
        _reports[(entry.sound, playVolume)] = clip;
        return clip;
    }

    /// <summary>The dry-fire and fire-mode click.</summary>
    public static AudioClip DryClick => Shared("DryClick", () => Synth.Click("DryClick", 0.02f, 3200f, 0.55f, 3), SoundLevels.DryClick);

    /// <summary>Magazine out and in: two clacks a beat apart.</summary>
    public static AudioClip MagazineReload(string kind) => Shared("Reload " + kind, () =>
    {
        float pitch = kind is "pistol" or "revolver" ? 1.4f : kind == "lmg" ? 0.7f : 1f;
        var outClack = Synth.Click("mag out", 0.05f, 1400f * pitch, 0.5f, 11);
        var inClack = Delayed(Synth.Click("mag in", 0.06f, 900f * pitch, 0.6f, 12), 0.55f);
        var slide = Delayed(Synth.Noise("slide", 0.12f, 13, 0.35f, 0.002f, 0.03f, 5000f, 1500f), 0.95f);
        return Synth.Layer("Reload " + kind, outClack, inClack, slide);
    });

    /// <summary>One shell pushed into a tube or a round into a bolt gun.</summary>
    public static AudioClip ShellPush => Shared("ShellPush", () =>
        Synth.Layer("ShellPush", Synth.Click("push", 0.04f, 1100f, 0.5f, 21), Synth.Noise("rub", 0.08f, 22, 0.25f, 0.002f, 0.02f, 4000f, 1200f)));

    /// <summary>The last shell, closed with a pump stroke (shotguns) or a bolt throw (rifles).</summary>
    public static AudioClip ShellLast(string kind) => Shared("ShellLast " + kind, () =>
    {
        var back = Synth.Noise("back", 0.1f, 31, 0.45f, 0.002f, 0.03f, kind == "shotgun" ? 3000f : 6000f, 900f);
        var forward = Delayed(Synth.Click("home", 0.06f, kind == "shotgun" ? 700f : 1300f, 0.65f, 32), 0.22f);
        return Synth.Layer("ShellLast " + kind, ShellPush, Delayed(back, 0.3f), Delayed(forward, 0.3f));
    });

    /// <summary>The ready sound: a slide or charging handle racked.</summary>
    public static AudioClip Ready(string kind) => Shared("Ready " + kind, () =>
    {
        float pitch = kind is "pistol" or "revolver" ? 1.5f : 1f;
        var pull = Synth.Noise("pull", 0.08f, 41, 0.4f, 0.002f, 0.025f, 6000f * pitch, 1500f);
        var snap = Delayed(Synth.Click("snap", 0.04f, 1600f * pitch, 0.55f, 42), 0.12f);
        return Synth.Layer("Ready " + kind, pull, snap);
    });

    /// <summary>The grenade pin and spoon.</summary>
    public static AudioClip Pull => Shared("Pull", () =>
        Synth.Layer("Pull", Synth.Click("pin", 0.03f, 2600f, 0.5f, 51), Delayed(Synth.Click("spoon", 0.05f, 1900f, 0.45f, 52), 0.15f)));

    /// <summary>A handling sound made once under its key and levelled for the effects source (played at full volume).</summary>
    static AudioClip Shared(string key, Func<AudioClip> make, double level = SoundLevels.Handling)
    {
        if (_shared.TryGetValue(key, out var c)) return c;
        c = SoundLevels.Levelled(make(), level);
        _shared[key] = c;
        return c;
    }

    /// <summary>A clip with <paramref name="seconds"/> of silence in front, for layering sounds in sequence.</summary>
    static AudioClip Delayed(AudioClip clip, float seconds)
    {
        int pad = (int)(seconds * clip.frequency);
        var data = new float[pad + clip.samples];
        for (int i = 0; i < clip.samples; i++) data[pad + i] = clip.channels == 2 ? (clip.data[i * 2] + clip.data[i * 2 + 1]) * 0.5f : clip.data[i];
        return AudioClip.Create(clip.name, data, 1, clip.frequency);
    }
}
