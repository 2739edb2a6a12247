namespace Brimvale.Game.Platform;

/// <summary>
/// Stand-in for the banner, interstitial and rewarded-video network SDK. What it is: interstitials, top banners and
/// one rewarded-video object that load after the configured time and fill at the configured rate, shown in the
/// window by <see cref="AdScreen"/>. What it cannot do: real ads, targeting, mediation, revenue. Ids are accepted
/// as given and only echoed in the log.
/// </summary>
public sealed class BannerAdNetwork : AdNetwork
{
    static readonly string[] Headlines =
    {
        "Harbor Tycoon: build your port", "Skyline Racer 3", "Pocket Farm Deluxe", "Tiny Knights Arena",
        "Deep Sea Angler", "Block Puzzle Zen",
    };

    int _headline;

    public BannerAdNetwork(AdNetworkSettings settings, int seed) : base("AdGrid", settings, seed)
    {
        rewardedVideo = new NetworkRewardedVideo(this);
    }

    /// <summary>The network's application id, as given to <see cref="Initialize"/>.</summary>
    public string appId { get; private set; } = "";

    /// <summary>The network's single rewarded-video object.</summary>
    public NetworkRewardedVideo rewardedVideo { get; }

    /// <summary>Starts the SDK with the application id; an unsupported device leaves it uninitialised (loads then fail).</summary>
    public void Initialize(string applicationId)
    {
        appId = applicationId ?? "";
        if (!settings.supported)
        {
            Brimvale.Engine.Core.Log.Warning("AdGrid (simulated): this device is not supported; the network stays off");
            return;
        }
        isInitialized = true;
        Note("AdGrid (simulated ad network): started with app id '" + appId + "'; its ads are made up and shown in the window");
    }

    public NetworkInterstitial CreateInterstitial(string unitId) => new(this, unitId ?? "");

    /// <summary>A standard-size banner at the top of the screen; it appears by itself once loaded.</summary>
    public NetworkBanner CreateBanner(string unitId) => new(this, unitId ?? "", NextHeadline());

    internal string NextHeadline()
    {
        var h = Headlines[_headline % Headlines.Length];
        _headline++;
        return h;
    }
}
