namespace Brimvale.Game.Platform;

/// <summary>How the stand-in of the maker's server runs (see <see cref="MakerServerHost"/>).</summary>
public sealed class MakerServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int port { get; set; }
    /// <summary>The configuration text file served to the game; read again for every request.</summary>
    public string configPath { get; set; } = Path.Combine("content", "ads", "config.txt");
    /// <summary>The product id word the configuration request must carry in its "appid" field.</summary>
    public string appId { get; set; } = "brimvale";
    /// <summary>When not 0, every request is answered with this error status (to try the game's fallbacks).</summary>
    public int failStatus { get; set; }
    /// <summary>Picture names (file names under the picture folder) answered as missing.</summary>
    public HashSet<string> missingPictures { get; } = new(StringComparer.Ordinal);
    /// <summary>Each answer waits this long before it goes out (to try the game on a slow network).</summary>
    public TimeSpan answerDelay { get; set; }
    /// <summary>Write one log line per request.</summary>
    public bool logRequests { get; set; }
}
