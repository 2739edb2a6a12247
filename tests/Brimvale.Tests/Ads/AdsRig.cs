using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

/// <summary>
/// Builds the ads root in a fresh headless world, with scripted networks and no maker's server unless a test
/// points at one, and waits for the configuration to be parsed.
/// </summary>
internal static class AdsRig
{
    /// <summary>Placement codes and switches used by most scheduling and routing tests.</summary>
    public const string Config =
        "sno:3#comId:korvane#appId:korvane.brimvale#url:market://details?id=korvane.brimvale" +
        "#AdsPages:menu:ui|settings:ad|levelSel:ad|upgrade:c|store:u|loading:ad|modeSel:0|levelCom:ad|levelFail:ad|gameWin:apl|paused:ad|other:DirectAds" +
        "#AdsTiming:interstitial:60|video:30" +
        "#exit:comId:k|appId:a|url:u|extraImageName:x|showAds:Yes#feature:#bigad:#more:#rate:Yes#banner:Yes#cbanner:no#rewarded:Yes#notif:no#share:no";

    /// <summary>Every network loads at once (one frame) and always fills.</summary>
    public static AdNetworksFile AlwaysFill(float videoSeconds = 5f, float skipAfter = 2f) => new()
    {
        seed = 11,
        bannerNetwork = Net(0f, 1f, videoSeconds, skipAfter),
        videoNetwork = Net(0f, 1f, videoSeconds, skipAfter),
        rewardedNetwork = Net(0f, 1f, videoSeconds, skipAfter),
    };

    public static AdNetworkSettings Net(float loadSeconds, float fill, float videoSeconds = 5f, float skipAfter = 2f) =>
        new() { loadSeconds = loadSeconds, fillRate = fill, videoSeconds = videoSeconds, skipAfterSeconds = skipAfter, retrySeconds = 1f };

    /// <summary>A new world with the ads root built on the given configuration (no server: the default text is used).</summary>
    public static HeadlessHost Start(string config = Config, AdNetworksFile? networks = null, bool readyNetworks = true)
    {
        var host = new HeadlessHost();
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        AdNetworks.Configure(networks ?? AlwaysFill());
        JAds.UseNoServer();
        AdsRoot.Build(config);
        host.Step(); // starts: the fetch (no server) parses at once
        Assert.True(JAdController.instance!.configurationReady);
        if (readyNetworks) host.Step(3); // loads of zero seconds answer
        return host;
    }

    /// <summary>Steps frames (with short real sleeps, for answers from other threads) until the condition holds.</summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double maxSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Plays the ad on the window to its end and closes it (or closes an interstitial).</summary>
    public static void WatchAndClose(this HeadlessHost host)
    {
        var ad = AdScreen.current;
        Assert.NotNull(ad);
        host.WaitUntil(() => ad!.canClose, 2000, "the ad can be closed");
        ad!.Close();
        host.Step();
    }

    /// <summary>Skips the video on the window as soon as skipping is allowed.</summary>
    public static void SkipVideo(this HeadlessHost host)
    {
        var ad = AdScreen.current;
        Assert.NotNull(ad);
        host.WaitUntil(() => ad!.canSkip, 2000, "the video can be skipped");
        ad!.Skip();
        host.Step();
    }

    /// <summary>The repository's content folder (found upward from the test binaries).</summary>
    public static string ContentPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "ads", "config.txt"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ads not found above " + AppContext.BaseDirectory);
    }
}

