using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The content file of the three simulated ad networks (content/ads/networks.json): a seed for their fill draws and
/// one <see cref="AdNetworkSettings"/> block per network.
/// </summary>
public sealed class AdNetworksFile
{
    /// <summary>Seeds the fill and failure draws, so a run with the same file behaves the same.</summary>
    public int seed { get; set; } = 1;
    /// <summary>The banner, interstitial and rewarded-video network.</summary>
    public AdNetworkSettings bannerNetwork { get; set; } = new();
    /// <summary>The video network with named placements.</summary>
    public AdNetworkSettings videoNetwork { get; set; } = new();
    /// <summary>The rewarded-video network that reports events as texts.</summary>
    public AdNetworkSettings rewardedNetwork { get; set; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Parses the file's text; a broken text is logged and gives the built-in settings.</summary>
    public static AdNetworksFile Parse(string json, string sourceName)
    {
        AdNetworksFile? file = null;
        try { file = JsonSerializer.Deserialize<AdNetworksFile>(json, Options); }
        catch (JsonException ex) { Log.Error("ad networks: " + sourceName + " is not valid: " + ex.Message + "; using the built-in settings"); }
        catch (NotSupportedException ex) { Log.Error("ad networks: " + sourceName + " is not valid: " + ex.Message + "; using the built-in settings"); }
        file ??= new AdNetworksFile();
        file.bannerNetwork ??= new AdNetworkSettings();
        file.videoNetwork ??= new AdNetworkSettings();
        file.rewardedNetwork ??= new AdNetworkSettings();
        file.bannerNetwork.Sanitise("bannerNetwork");
        file.videoNetwork.Sanitise("videoNetwork");
        file.rewardedNetwork.Sanitise("rewardedNetwork");
        return file;
    }

    /// <summary>Reads the file; a missing or unreadable file is logged and gives the built-in settings.</summary>
    public static AdNetworksFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ad networks: cannot read " + path + " (" + ex.Message + "); using the built-in settings");
            return new AdNetworksFile();
        }
        return Parse(text, path);
    }
}
