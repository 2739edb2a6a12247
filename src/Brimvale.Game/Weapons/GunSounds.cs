using System.Collections.Concurrent;
using Brimvale.Engine.Audio;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Weapons;

/// <summary>
/// The weapons' synthesised sounds: each gun's report from its recipe, and the handling sounds of each kind of
/// gun (dry-fire click, magazine change timed to the reload, shell push, the last shell with the pump or bolt, the
/// ready stroke, the pull of a throw), pitched and timed by the kind's feel. Every clip is levelled (see
/// SoundLevels). Clips are made on first use and kept; they hold samples only, no game state. The caches may be
/// filled from another thread (the start-up warm-up): a clip asked for while it is being made is waited for, not
/// made twice.
/// </summary>
public static class GunSounds
{
    // Keyed by the recipe itself (and the volume it is levelled for): a rebuilt table or a test's own entry gets its own report.
    static readonly ConcurrentDictionary<(ReportRecipe, float), Lazy<AudioClip>> _reports = new();
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> _shared = new(StringComparer.Ordinal);

    /// <summary>How many clips have been asked for so far (each is made once).</summary>
    internal static int clipCount => _reports.Count + _shared.Count;

    /// <summary>
    /// The report of a gun, from its recipe, levelled to its class so that played at <paramref name="playVolume"/>
    /// (the weapon's fire volume) it is as loud as its class should be (made once per recipe).
    /// </summary>
    public static AudioClip Report(GunEntry entry, float playVolume) =>
        _reports.GetOrAdd((entry.sound, playVolume), _ => new Lazy<AudioClip>(() =>
        {
            var recipe = entry.sound;
            string cls = recipe.level.Length > 0 ? recipe.level : entry.kind;
            return SoundLevels.Levelled("Fire" + entry.weaponNumber, ReportSynth.Render(recipe), 1, SoundLevels.Gun(cls), playVolume);
        })).Value;

    /// <summary>The dry-fire and fire-mode click.</summary>
    public static AudioClip DryClick => Shared("DryClick", () => Synth.Click("DryClick", 0.02f, 3200f, 0.55f, 3), SoundLevels.DryClick);

    /// <summary>
    /// How a kind of gun sounds in the hands: the pitch of its metal (small parts ring higher) and how heavy its
    /// action is (heavier: longer, duller strokes).
    /// </summary>
    static (float pitch, float weight) Feel(string kind) => kind switch
    {
        "pistol" => (1.5f, 0.7f),
        "revolver" => (1.25f, 0.8f),
        "smg" => (1.2f, 0.85f),
        "lmg" => (0.72f, 1.5f),
        "sniper" => (0.9f, 1.2f),
        "shotgun" => (0.8f, 1.3f),
        "crossbow" => (0.7f, 1f),
        _ => (1f, 1f),
    };

    /// <summary>
    /// A magazine change timed to the gun's reload of <paramref name="reloadTime"/> seconds and to its reload
    /// clip: the catch and the old magazine sliding out as it drops, the new one seated, then the slide, bolt or
    /// charging handle sent home. A revolver swings its cylinder out, spills its shells and snaps it shut; a
    /// machine gun opens and closes its feed cover around the belt; a crossbow draws its string to the latch.
    /// </summary>
    public static AudioClip MagazineReload(string kind, float reloadTime) =>
        Shared("Reload " + kind + " " + reloadTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), () =>
    {
        var (p, weight) = Feel(kind);
        float t = Math.Clamp(reloadTime, 0.4f, 6f);
        string name = "Reload " + kind;
        switch (kind)
        {
            case "revolver":
                return Sequence(name,
                    (Clack(1600f * p, 0.04f, 11), t * 0.1f),
                    (Tinkle(21), t * 0.28f),
                    (Rub(0.25f, 4000f, 14), t * 0.5f),
                    (Clack(1200f * p, 0.05f, 12), t * 0.82f));
            case "lmg":
                return Sequence(name,
                    (Clack(700f, 0.07f, 11), t * 0.12f),
                    (Rub(0.18f, 2500f, 13), t * 0.25f),
                    (Clack(600f, 0.08f, 12), t * 0.66f),
                    (Rattle(0.3f, 15), t * 0.7f),
                    (Clack(800f, 0.08f, 16), t * 0.78f),
                    (Stroke(p, weight, 17), t * 0.88f));
            case "crossbow":
                return Sequence(name, (Creak(t * 0.55f, 31), t * 0.15f), (Clack(900f, 0.05f, 32), t * 0.75f));
            default:
                return Sequence(name,
                    (Clack(2000f * p, 0.03f, 11), t * 0.2f),
                    (Rub(0.12f * weight, 5000f * p, 13), t * 0.23f),
                    (Clack(900f * p, 0.06f * weight, 12), t * 0.68f),
                    (Stroke(p, weight, 17), t * 0.84f));
        }
    });

    /// <summary>One shell pushed into a tube (a dull thumb-push) or a round into a bolt gun (a brighter click).</summary>
    public static AudioClip ShellPush(string kind) => Shared("ShellPush " + kind, () =>
    {
        var (p, weight) = Feel(kind);
        return Sequence("ShellPush " + kind, (Rub(0.07f * weight, 2500f * p, 22), 0f), (Clack(1100f * p, 0.04f, 21), 0.05f * weight));
    });

    /// <summary>The last shell, closed with a pump stroke (shotguns) or a bolt thrown up, back, forward and down (rifles).</summary>
    public static AudioClip ShellLast(string kind) => Shared("ShellLast " + kind, () =>
    {
        var (p, weight) = Feel(kind);
        string name = "ShellLast " + kind;
        if (kind == "shotgun")
            return Sequence(name, (ShellPush(kind), 0f), (Rub(0.1f, 2200f, 33), 0.3f), (Clack(520f, 0.07f, 31), 0.38f),
                (Rub(0.08f, 2600f, 34), 0.5f), (Clack(680f, 0.07f, 32), 0.56f));
        return Sequence(name, (ShellPush(kind), 0f), (Clack(1900f * p, 0.03f, 35), 0.3f), (Rub(0.09f, 6000f, 36), 0.36f),
            (Clack(1300f * p, 0.05f, 37), 0.5f), (Clack(2300f * p, 0.03f, 38), 0.6f));
    });

    /// <summary>
    /// The ready sound when the weapon comes up: a slide racked (pistols), a bolt or charging handle worked (rifles
    /// and SMGs), a pump (shotguns), a bolt (snipers), the string tried (crossbow), the blade drawn (knife).
    /// </summary>
    public static AudioClip Ready(string kind) => Shared("Ready " + kind, () =>
    {
        var (p, weight) = Feel(kind);
        string name = "Ready " + kind;
        return kind switch
        {
            "shotgun" => Sequence(name, (Rub(0.1f, 2200f, 41), 0f), (Clack(520f, 0.07f, 42), 0.08f), (Rub(0.08f, 2600f, 43), 0.2f), (Clack(680f, 0.07f, 44), 0.26f)),
            "crossbow" => Sequence(name, (Creak(0.25f, 45), 0f), (Clack(900f, 0.04f, 46), 0.25f)),
            "knife" => Sequence(name, (Shing(47), 0f)),
            "grenade" => Sequence(name, (Clack(1800f, 0.03f, 48), 0f)),
            _ => Sequence(name, (Stroke(p, weight, 41), 0f)),
        };
    });

    /// <summary>The start of a pulled throw: the grenade's pin and spoon, or the crossbow's string drawn taut.</summary>
    public static AudioClip Pull(string kind) => Shared("Pull " + kind, () => kind == "crossbow"
        ? Sequence("Pull crossbow", (Creak(0.35f, 53), 0f))
        : Sequence("Pull", (Synth.Click("pin", 0.03f, 2600f, 0.5f, 51), 0f), (Synth.Click("spoon", 0.05f, 1900f, 0.45f, 52), 0.15f)));

    // ---------------------------------------------------------------- parts of handling sounds

    /// <summary>A metal-on-metal clack: a short ringing tick at the part's pitch.</summary>
    static AudioClip Clack(float frequency, float seconds, int seed) => Synth.Click("clack", seconds, frequency, 0.6f, seed);

    /// <summary>Metal sliding on metal: a soft filtered rasp.</summary>
    static AudioClip Rub(float seconds, float brightness, int seed) =>
        Synth.Noise("rub", Math.Max(0.03f, seconds), seed, 0.3f, seconds * 0.3f, seconds * 0.3f, brightness, brightness * 0.4f);

    /// <summary>A slide, bolt or charging handle pulled back and let fly home: the rasp back, then the slam.</summary>
    static AudioClip Stroke(float pitch, float weight, int seed) => Sequence("stroke",
        (Clack(2400f * pitch, 0.025f, seed), 0f),
        (Rub(0.09f * weight, 6000f * pitch, seed + 1), 0.01f),
        (Clack(1500f * pitch, 0.05f * weight, seed + 2), 0.1f + 0.08f * weight),
        (Clack(700f * pitch, 0.06f * weight, seed + 3), 0.105f + 0.08f * weight));

    /// <summary>Spent shells spilling: a few bright tinks close together.</summary>
    static AudioClip Tinkle(int seed) => Sequence("tinkle",
        (Synth.Click("tink", 0.05f, 4200f, 0.5f, seed), 0f), (Synth.Click("tink", 0.05f, 3700f, 0.45f, seed + 1), 0.06f),
        (Synth.Click("tink", 0.05f, 4600f, 0.4f, seed + 2), 0.1f), (Synth.Click("tink", 0.05f, 3900f, 0.35f, seed + 3), 0.17f));

    /// <summary>A belt of rounds laid in: a run of small clicks.</summary>
    static AudioClip Rattle(float seconds, int seed)
    {
        var parts = new (AudioClip, float)[6];
        for (int i = 0; i < parts.Length; i++) parts[i] = (Synth.Click("link", 0.02f, 2600f + 180f * (i % 3), 0.4f, seed + i), seconds * i / parts.Length);
        return Sequence("rattle", parts);
    }

    /// <summary>A bow string drawn: a creak rising in pitch as the tension grows.</summary>
    static AudioClip Creak(float seconds, int seed) =>
        Synth.Noise("creak", Math.Max(0.1f, seconds), seed, 0.35f, seconds * 0.6f, seconds * 0.5f, 500f, 1600f);

    /// <summary>A blade leaving its sheath: a bright rising hiss.</summary>
    static AudioClip Shing(int seed) => Synth.Layer("shing",
        Synth.Noise("hiss", 0.3f, seed, 0.4f, 0.08f, 0.12f, 4000f, 9000f),
        Synth.Sweep("ring", 3200f, 3600f, 0.3f, Waveform.Sine, 0.12f, 0.05f, 0.2f));

    /// <summary>A handling sound made once under its key and levelled for the effects source (played at full volume).</summary>
    static AudioClip Shared(string key, Func<AudioClip> make, double level = SoundLevels.Handling) =>
        _shared.GetOrAdd(key, _ => new Lazy<AudioClip>(() => SoundLevels.Levelled(make(), level))).Value;

    /// <summary>Parts placed at their times (seconds) into one mono clip, as long as the latest part's end.</summary>
    static AudioClip Sequence(string name, params (AudioClip clip, float at)[] parts)
    {
        int rate = parts[0].clip.frequency, n = 1;
        foreach (var (clip, at) in parts) n = Math.Max(n, (int)(at * rate) + clip.samples);
        var data = new float[n];
        foreach (var (clip, at) in parts)
        {
            int start = (int)(at * rate);
            for (int i = 0; i < clip.samples; i++)
                data[start + i] += clip.channels == 2 ? (clip.data[i * 2] + clip.data[i * 2 + 1]) * 0.5f : clip.data[i];
        }
        return AudioClip.Create(name, data, 1, rate);
    }
}
