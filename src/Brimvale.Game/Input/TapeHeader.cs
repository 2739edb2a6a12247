using System.Text.Json;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Input;

/// <summary>What a recorded run was started with, as far as it shapes play: the seed, the mission scene, the
/// headless step, the screen size, the configuration server, whether the bot played, the game's version and the
/// stored progress.</summary>
public sealed class TapeHeader
{
    public int seed { get; set; }
    public string scene { get; set; } = "";
    public float dt { get; set; } = 1f / 60f;
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public string? makerServer { get; set; }
    public bool autoplay { get; set; }
    public bool headless { get; set; }
    public string version { get; set; } = "";
    /// <summary>The stored progress the run started from, by kind and key; a replay starts from the same.</summary>
    public Dictionary<string, int> ints { get; set; } = new();
    public Dictionary<string, float> floats { get; set; } = new();
    public Dictionary<string, string> texts { get; set; } = new();

    internal static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>The header of a file; throws <see cref="InvalidDataException"/> naming the field that is wrong.</summary>
    public static TapeHeader Parse(string json)
    {
        var h = JsonSerializer.Deserialize<TapeHeader>(json, Json) ?? throw new InvalidDataException("the header is empty");
        if (string.IsNullOrWhiteSpace(h.scene)) throw new InvalidDataException("the header names no scene");
        if (!(h.dt > 0f && h.dt <= 1f)) throw new InvalidDataException("the header's step " + h.dt + " s is not above 0 and at most 1");
        if (h.width < 64 || h.width > 16384 || h.height < 64 || h.height > 16384)
            throw new InvalidDataException("the header's screen size " + h.width + "x" + h.height + " is out of range");
        h.ints ??= new();
        h.floats ??= new();
        h.texts ??= new();
        return h;
    }

    /// <summary>Keeps the store's values as the progress the run starts from.</summary>
    public void TakeProgress(IPrefsStore store)
    {
        ints.Clear();
        floats.Clear();
        texts.Clear();
        store.Export((k, v) => ints[k] = v, (k, v) => floats[k] = v, (k, v) => texts[k] = v);
    }

    /// <summary>Puts the recorded progress into an empty store.</summary>
    public void GiveProgress(IPrefsStore store)
    {
        foreach (var (k, v) in ints) store.SetInt(k, v);
        foreach (var (k, v) in floats) store.SetFloat(k, v);
        foreach (var (k, v) in texts) store.SetString(k, v ?? "");
    }
}
