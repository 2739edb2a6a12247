using System.Text.Json;

namespace Brimvale.Game.Input;

/// <summary>What a recorded run was started with, as far as it shapes play: the seed, the mission scene, the
/// headless step, the screen size, the configuration server, whether the bot played, and the game's version.</summary>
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
    /// <summary>The run started from empty progress (--reset-progress), as a replay does.</summary>
    public bool resetProgress { get; set; }
    public string version { get; set; } = "";

    internal static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>The header of a file; throws <see cref="InvalidDataException"/> naming the field that is wrong.</summary>
    public static TapeHeader Parse(string json)
    {
        var h = JsonSerializer.Deserialize<TapeHeader>(json, Json) ?? throw new InvalidDataException("the header is empty");
        if (string.IsNullOrWhiteSpace(h.scene)) throw new InvalidDataException("the header names no scene");
        if (!(h.dt > 0f && h.dt <= 1f)) throw new InvalidDataException("the header's step " + h.dt + " s is not above 0 and at most 1");
        if (h.width < 64 || h.width > 16384 || h.height < 64 || h.height > 16384)
            throw new InvalidDataException("the header's screen size " + h.width + "x" + h.height + " is out of range");
        return h;
    }
}
