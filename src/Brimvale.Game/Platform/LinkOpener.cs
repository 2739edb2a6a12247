using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// Decides which outside links the game may open and hands the allowed ones to the desktop's opener. Links come
/// from the maker's server too, so only https pages on the hosts of content/ads/links.json open (no user name,
/// standard port), and a store link "market://details?id=PACKAGE" becomes the store's web page for that package.
/// Every opening and every refusal is logged. Installed as the engine's link opener by the desktop program, which
/// also sets <see cref="launcher"/>; without a launcher (headless runs, tests) an allowed link is only logged.
/// The allow-list is product configuration read once at start-up; until then every link is refused.
/// </summary>
public static class LinkOpener
{
    /// <summary>Longest link taken: store and channel pages are well under 200 characters.</summary>
    const int MaxLinkLength = 2048;
    const string MarketDetails = "market://details?id=";

    [KeptOnReset("the content's link settings, read at start-up")]
    static HashSet<string> _allowedHosts = new(StringComparer.OrdinalIgnoreCase);
    [KeptOnReset("the content's link settings, read at start-up")]
    static string _storeDetailsPage = "";

    /// <summary>Starts the desktop's own opener with the address as its one argument (true when it started); null opens nothing.</summary>
    [KeptOnReset("the program's browser, set at start-up (none in headless runs)")]
    public static Func<string, bool>? launcher { get; set; }

    /// <summary>Hosts whose https pages may open.</summary>
    public static IReadOnlyCollection<string> allowedHosts => _allowedHosts;

    sealed class LinksFile
    {
        public List<string> allowedHosts { get; set; } = new();
        public string storeDetailsPage { get; set; } = "";
    }

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the allow-list file; a missing or broken file is logged and leaves every link refused.</summary>
    public static void Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("links: cannot read " + path + " (" + ex.Message + "); no outside link will open");
            Use(Array.Empty<string>(), "");
            return;
        }
        Apply(text, path);
    }

    internal static void Apply(string json, string sourceName)
    {
        LinksFile? file = null;
        try { file = JsonSerializer.Deserialize<LinksFile>(json, Options); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Error("links: " + sourceName + " is not valid: " + ex.Message + "; no outside link will open");
        }
        Use(file?.allowedHosts ?? new List<string>(), file?.storeDetailsPage ?? "");
    }

    /// <summary>Sets the allow-list directly (tests, tools). A store page that is not itself allowed is dropped.</summary>
    public static void Use(IEnumerable<string> hosts, string storeDetailsPage)
    {
        _allowedHosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in hosts)
            if (!string.IsNullOrWhiteSpace(h)) _allowedHosts.Add(h.Trim());
        _storeDetailsPage = "";
        if (storeDetailsPage.Length > 0)
        {
            if (AllowedPage(storeDetailsPage + "x", out _) != null) _storeDetailsPage = storeDetailsPage;
            else Log.Error("links: the store page '" + storeDetailsPage + "' is not an allowed https page; store links will not open");
        }
    }

    /// <summary>
    /// The store's web page of a package (what a "market://details?id=" link opens); the store link itself while
    /// no store page is configured.
    /// </summary>
    public static string StorePageFor(string package) => (_storeDetailsPage.Length > 0 ? _storeDetailsPage : MarketDetails) + package;

    /// <summary>
    /// The engine's link opener: opens an allowed link through <see cref="launcher"/> and refuses the rest. True when
    /// the link was allowed (and, with a launcher, handed to it).
    /// </summary>
    public static bool Open(string url)
    {
        string? address = Resolve(url, out string refusal);
        if (address == null)
        {
            Log.Warning("links: refused " + Shorten(url) + " (" + refusal + ")");
            return false;
        }
        if (launcher == null)
        {
            Log.Info("links: would open " + address + " (no desktop opener in this run)");
            return true;
        }
        Log.Info("links: opening " + address);
        return launcher(address);
    }

    /// <summary>The address to open for a link, or null with the reason it is refused.</summary>
    public static string? Resolve(string? url, out string refusal)
    {
        if (string.IsNullOrEmpty(url)) return Refuse("empty link", out refusal);
        if (url.Length > MaxLinkLength) return Refuse("longer than " + MaxLinkLength + " characters", out refusal);
        if (url.StartsWith(MarketDetails, StringComparison.Ordinal))
        {
            string package = url.Substring(MarketDetails.Length);
            if (!IsPackageName(package)) return Refuse("not a package name", out refusal);
            if (_storeDetailsPage.Length == 0) return Refuse("no store page is configured", out refusal);
            refusal = "";
            return _storeDetailsPage + package;
        }
        return AllowedPage(url, out refusal);
    }

    static string? AllowedPage(string url, out string refusal)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Refuse("not an address", out refusal);
        if (uri.Scheme != Uri.UriSchemeHttps) return Refuse("scheme " + uri.Scheme + " is not allowed", out refusal);
        if (uri.UserInfo.Length > 0) return Refuse("an address with a user name", out refusal);
        if (!uri.IsDefaultPort) return Refuse("port " + uri.Port + " is not allowed", out refusal);
        if (!_allowedHosts.Contains(uri.IdnHost)) return Refuse("host " + uri.IdnHost + " is not on the allow-list", out refusal);
        refusal = "";
        return uri.AbsoluteUri;
    }

    /// <summary>A store package id: dot-separated words of letters, digits and underscores, each starting with a letter.</summary>
    static bool IsPackageName(string s)
    {
        if (s.Length == 0 || s.Length > 255) return false;
        bool wordStart = true;
        int dots = 0;
        foreach (char c in s)
        {
            if (c == '.')
            {
                if (wordStart) return false;
                wordStart = true;
                dots++;
                continue;
            }
            if (wordStart ? !char.IsAsciiLetter(c) : !(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
            wordStart = false;
        }
        return !wordStart && dots > 0;
    }

    static string? Refuse(string why, out string refusal)
    {
        refusal = why;
        return null;
    }

    static string Shorten(string url) => url.Length <= 120 ? url : url.Substring(0, 120) + "...";
}
