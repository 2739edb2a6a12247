using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// The build-time identities of the ad and social services: network ids, links, the game's product id word, and the
/// addresses of the maker's configuration server. The ids are product configuration kept in
/// content/ads/product_ids.json (<see cref="LoadProductIds"/>); the two server addresses are settings that start-up
/// points at the maker's server (<see cref="UseServer"/>), by default the built-in local stand-in.
/// </summary>
[KeptOnReset("product configuration read from the content at start-up")]
public static class JAds
{
    /// <summary>Path of the configuration endpoint on the maker's server.</summary>
    public const string ConfigurationPath = "/mobilegames/datagames/selectgamecontroller.php";
    /// <summary>Path of the picture folder on the maker's server, with its trailing "/".</summary>
    public const string ImageFolderPath = "/mobilegames/datagames/imgads/";

    /// <summary>The configuration endpoint; empty when the game runs without the maker's server.</summary>
    public static string xmlUrlAndroid { get; set; } = "";
    /// <summary>The picture folder of house ads and catalogue pictures, ending with "/"; empty without a server.</summary>
    public static string imagePathUrl { get; set; } = "";

    public static string appId { get; set; } = "brimvale";
    public static string moreGameUrlAndroid { get; set; } = "";
    public static string googleAndroidAppId { get; set; } = "";
    public static string googleAndroidInterestitialId { get; set; } = "";
    public static string googleAndroidRewardedVideoId { get; set; } = "";
    public static string googleAndroidBannerId { get; set; } = "";
    public static string unityAndroidId { get; set; } = "";
    /// <summary>Key of the rewarded-video network's SDK; nothing reads it.</summary>
    public static string applovinID { get; set; } = "";
    public static string googleLeaderBoardAndroidID { get; set; } = "";
    /// <summary>Achievement ids by achievement number; always six entries.</summary>
    public static string[] googleAchievementIDs { get; private set; } = { "", "", "", "", "", "" };
    /// <summary>The maker's developer page in the store; nothing reads it.</summary>
    public static string playStoreHomePage { get; set; } = "";
    public static string youTubeSubUrl { get; set; } = "";
    /// <summary>Six of the maker's videos, for the free-credit page's watch-a-video credit.</summary>
    public static string[] youTubeVideoUrl { get; private set; } = Array.Empty<string>();
    public static string facebookPage { get; set; } = "";

    /// <summary>
    /// Points both addresses at a server given by its base address (scheme, host, optional port and path prefix).
    /// An address that already ends with the configuration path is accepted too. A text that is not an absolute
    /// http or https address is logged and leaves the game without a server.
    /// </summary>
    public static bool UseServer(string baseUrl)
    {
        string b = (baseUrl ?? "").Trim();
        if (b.EndsWith(ConfigurationPath, StringComparison.Ordinal)) b = b.Substring(0, b.Length - ConfigurationPath.Length);
        b = b.TrimEnd('/');
        if (!Uri.TryCreate(b, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("maker server: '" + baseUrl + "' is not an http address; running without the maker's server");
            UseNoServer();
            return false;
        }
        xmlUrlAndroid = b + ConfigurationPath;
        imagePathUrl = b + ImageFolderPath;
        return true;
    }

    /// <summary>No maker's server: the configuration fetch falls back to the default text and pictures are not fetched.</summary>
    public static void UseNoServer()
    {
        xmlUrlAndroid = "";
        imagePathUrl = "";
    }

    /// <summary>
    /// Reads the product ids from a JSON object whose keys are the names above. A missing or broken file, an unknown
    /// key or a value of the wrong kind is logged; everything else is still taken.
    /// </summary>
    public static void LoadProductIds(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("product ids: cannot read " + path + " (" + ex.Message + "); network ids stay empty");
            return;
        }
        ApplyProductIds(text, path);
    }

    internal static void ApplyProductIds(string json, string sourceName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            Log.Error("product ids: " + sourceName + " is not valid JSON: " + ex.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("product ids: " + sourceName + " must hold one JSON object");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == nameof(googleAchievementIDs))
                {
                    ApplyAchievements(p.Value, sourceName);
                    continue;
                }
                if (p.Name == nameof(youTubeVideoUrl))
                {
                    youTubeVideoUrl = TextList(p.Value, sourceName, p.Name);
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning("product ids: " + sourceName + ": '" + p.Name + "' must be a text; ignored");
                    continue;
                }
                string v = p.Value.GetString() ?? "";
                switch (p.Name)
                {
                    case nameof(appId): appId = v; break;
                    case nameof(moreGameUrlAndroid): moreGameUrlAndroid = v; break;
                    case nameof(googleAndroidAppId): googleAndroidAppId = v; break;
                    case nameof(googleAndroidInterestitialId): googleAndroidInterestitialId = v; break;
                    case nameof(googleAndroidRewardedVideoId): googleAndroidRewardedVideoId = v; break;
                    case nameof(googleAndroidBannerId): googleAndroidBannerId = v; break;
                    case nameof(unityAndroidId): unityAndroidId = v; break;
                    case nameof(applovinID): applovinID = v; break;
                    case nameof(googleLeaderBoardAndroidID): googleLeaderBoardAndroidID = v; break;
                    case nameof(playStoreHomePage): playStoreHomePage = v; break;
                    case nameof(youTubeSubUrl): youTubeSubUrl = v; break;
                    case nameof(facebookPage): facebookPage = v; break;
                    default: Log.Warning("product ids: " + sourceName + ": unknown key '" + p.Name + "' ignored"); break;
                }
            }
        }
    }

    static string[] TextList(JsonElement value, string sourceName, string key)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning("product ids: " + sourceName + ": '" + key + "' must be a list of texts; ignored");
            return Array.Empty<string>();
        }
        var list = new List<string>();
        foreach (var item in value.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } text) list.Add(text);
        return list.ToArray();
    }

    static void ApplyAchievements(JsonElement value, string sourceName)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning("product ids: " + sourceName + ": 'googleAchievementIDs' must be a list of texts; ignored");
            return;
        }
        var ids = new string[6];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (i >= ids.Length)
            {
                Log.Warning("product ids: " + sourceName + ": more than 6 achievement ids; the rest are ignored");
                break;
            }
            ids[i++] = item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : "";
        }
        for (; i < ids.Length; i++) ids[i] = "";
        googleAchievementIDs = ids;
    }
}
