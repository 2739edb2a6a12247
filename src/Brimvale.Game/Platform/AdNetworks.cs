using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// The desktop's three simulated ad networks, as the ad adapters reach them. They are rebuilt from the current
/// settings whenever the world is reset, so every test starts with fresh, seeded networks. Their loads and the ad
/// on the window advance at the very start of each frame, in unscaled time.
/// </summary>
public static class AdNetworks
{
    [KeptOnReset("the content's ad-network settings, read at start-up; every reset rebuilds the networks from them")]
    static AdNetworksFile _baseline = new();
    static AdNetworksFile _current = _baseline;

    static AdNetworks() => Rebuild();

    internal static void OnWorldReset()
    {
        _current = _baseline;
        Rebuild();
    }

    public static BannerAdNetwork banner { get; private set; } = null!;
    public static VideoAdNetwork video { get; private set; } = null!;
    public static RewardedAdNetwork rewarded { get; private set; } = null!;
    public static AdNetworksFile settings => _current;

    /// <summary>Reads the content file and uses it from now on, also after world resets.</summary>
    public static void LoadSettings(string path)
    {
        _baseline = AdNetworksFile.Load(path);
        _current = _baseline;
        Rebuild();
    }

    /// <summary>Uses these settings until the next world reset (tests script their networks this way).</summary>
    public static void Configure(AdNetworksFile file)
    {
        _current = file ?? new AdNetworksFile();
        Rebuild();
    }

    static void Rebuild()
    {
        AdScreen.Clear();
        banner = new BannerAdNetwork(_current.bannerNetwork, _current.seed * 3 + 1);
        video = new VideoAdNetwork(_current.videoNetwork, _current.seed * 3 + 2);
        rewarded = new RewardedAdNetwork(_current.rewardedNetwork, _current.seed * 3 + 3);
    }

    internal static void Tick()
    {
        float now = Time.unscaledTime;
        banner.Tick(now);
        video.Tick(now);
        video.TickFailures();
        rewarded.Tick(now);
        AdScreen.Tick(Time.unscaledDeltaTime);
    }
}
