/*
 * Checks when each ad adapter starts a load, shows an ad, reports back and lets the game go on.
 * Most tests start the whole ad set-up through AdsRig with networks tuned for the case, move
 * simulated time forward, and then read the adapters' state, the load counters, the log and
 * AdScreen. JGoogleAds works over the banner network, JUnityAds over the video network and
 * JRewardVideoHandler over the rewarded one. The adapters, networks and log are reached through
 * statics, so the tests share the "Engine" collection and do not run in parallel.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

/// <summary>Load-on-demand rules of the network adapters, over the simulated networks.</summary>
[Collection("Engine")]
public sealed class AdNetworkAdapterTests
{
    /// <summary>
    /// Changes only the banner network of an always-filling set. By default a load takes 0.5 s,
    /// which is why the tests advance 1 s to have it finished; a fill of 0 makes every load fail
    /// with "No fill".
    /// </summary>
    static AdNetworksFile Nets(float bannerLoad = 0.5f, float bannerFill = 1f)
    {
        var n = AdsRig.AlwaysFill();
        n.bannerNetwork = AdsRig.Net(bannerLoad, bannerFill);
        return n;
    }

    [Fact]
    public void A_closed_interstitial_starts_exactly_one_new_load()
    {
        var host = AdsRig.Start(networks: Nets());
        var g = JGoogleAds.instance!;
        host.Advance(1f);
        Assert.True(g.ShowInterstitialAd());
        Assert.Equal(1, Log.Count("HandleAdOpened event received"));
        host.WatchAndClose();
        Assert.Equal(1, Log.Count("HandleAdClosed event received"));
        Assert.Null(g.interstitial);

        // Read after the close, so the rise by exactly one below belongs to the refused show: with
        // nothing loaded it returns false and starts the load itself.
        int loads = AdNetworks.banner.loadsStarted;
        Assert.False(g.ShowInterstitialAd());
        Assert.Equal(loads + 1, AdNetworks.banner.loadsStarted);
        Assert.True(g.isInterstitialAdLoading);
        Assert.False(g.ShowInterstitialAd()); // under way: no second load
        Assert.Equal(loads + 1, AdNetworks.banner.loadsStarted);

        host.Advance(1f);
        Assert.False(g.isInterstitialAdLoading);
        Assert.True(g.ShowInterstitialAd());
    }

    /// <summary>
    /// With a fill of 0 the interstitial and the rewarded video requested at start-up each fail
    /// once. The failure must clear the loading flag, because a request made while the flag is set
    /// starts no load and the adapter would never try again.
    /// </summary>
    [Fact]
    public void A_failed_load_is_logged_and_the_next_request_tries_again()
    {
        var host = AdsRig.Start(networks: Nets(bannerFill: 0f));
        var g = JGoogleAds.instance!;
        host.Advance(1f);
        Assert.Equal(1, Log.Count("HandleFailedToReceiveAd event received with message: No fill"));
        Assert.Equal(1, Log.Count("HandleRewardBasedVideoFailedToLoad event received with message: No fill"));
        Assert.False(g.isInterstitialAdLoading);
        int loads = AdNetworks.banner.loadsStarted;
        Assert.False(g.ShowInterstitialAd());
        Assert.Equal(loads + 1, AdNetworks.banner.loadsStarted);
    }

    [Fact]
    public void HideBanner_then_ShowBanner_shows_a_newly_requested_banner()
    {
        var host = AdsRig.Start(networks: Nets());
        var g = JGoogleAds.instance!;
        g.ShowBanner();
        Assert.Null(AdScreen.topBanner); // visible only once loaded
        host.Advance(1f);
        var first = AdScreen.topBanner;
        Assert.NotNull(first);
        Assert.Equal(2, Log.Count("HandleAdLoaded event received")); // the interstitial's load and the banner's
        // Asking again while a banner is up keeps the same object; only HideBanner, which destroys
        // it, makes the next ShowBanner request another.
        g.ShowBanner();
        Assert.Same(first, AdScreen.topBanner);

        g.HideBanner();
        Assert.Null(AdScreen.topBanner);
        Assert.True(first!.isDestroyed);
        g.ShowBanner();
        host.Advance(1f);
        Assert.NotNull(AdScreen.topBanner);
        Assert.NotSame(first, AdScreen.topBanner);
    }

    [Fact]
    public void A_banner_load_leaves_the_interstitial_loading_flag_alone()
    {
        var host = AdsRig.Start(networks: Nets(bannerLoad: 0.5f));
        var g = JGoogleAds.instance!;
        host.Advance(1f);
        // Removes the interstitial loaded at start-up, so that the next show has to start a load
        // and set the flag this test watches.
        g.interstitial!.Destroy();
        g.interstitial = null;
        Assert.False(g.ShowInterstitialAd()); // starts a load of 0.5 s
        g.ShowBanner();
        host.Step(1);
        Assert.True(g.isInterstitialAdLoading);
    }

    [Fact]
    public void Two_rewarded_videos_of_the_banner_network_give_two_call_backs()
    {
        // The other two networks never fill, so the reward request falls through to the banner
        // network, whose loads take no time.
        var nets = Nets(bannerLoad: 0f);
        nets.videoNetwork.fillRate = 0f;
        nets.rewardedNetwork.fillRate = 0f;
        var host = AdsRig.Start(networks: nets);
        var menu = RewardRecorder.Menu();
        menu.rewardType = "Coins";

        JAllCalls.instance!.GiveRewards();
        Assert.Equal("AdGrid", AdScreen.current!.network);
        host.WatchAndClose();
        Assert.Equal(1, Log.Count("HandleRewardBasedVideoStarted event received"));
        Assert.Equal(1, Log.Count("HandleRewardBasedVideoClosed event received"));

        Assert.Equal(1, RewardRecorder.MenuGrants());
        JAllCalls.instance.GiveRewards(); // used up: this request loads and shows nothing
        Assert.Null(AdScreen.current);
        host.Step(2);
        menu.rewardType = "Coins"; // each request stores its purpose; a paid one is cleared
        JAllCalls.instance.GiveRewards();
        host.WatchAndClose();
        // Two in total, one for each video watched: the second video neither loses its call back
        // nor pays twice.
        Assert.Equal(2, RewardRecorder.MenuGrants());
    }

    [Fact]
    public void An_unsupported_video_network_never_initialises_and_never_shows()
    {
        var nets = AdsRig.AlwaysFill();
        nets.videoNetwork.supported = false;
        var host = AdsRig.Start(networks: nets);
        var u = JUnityAds.instance!;
        // Repeated because a show call is what initialises a supported network; here no number of
        // calls may do so, though the game id is still set.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(u.ShowInterstialAd());
            host.Step();
        }
        Assert.False(u.isInitialized);
        Assert.Equal(JAds.unityAndroidId, u.gameId);
        u.ShowAds(); // initialises instead of showing
        Assert.Null(AdScreen.current);
    }

    [Fact]
    public void The_video_network_initialises_lazily_and_then_shows_display()
    {
        // Uses a bare host and a lone adapter instead of AdsRig, so nothing has initialised it
        // before the first call. That call returns false but initialises, and two steps later an
        // ad is ready to show.
        var host = new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        var u = new GameObject("u").AddComponent<JUnityAds>();
        Assert.False(u.ShowInterstialAd()); // first call initialises
        Assert.True(u.isInitialized);
        host.Step(2);
        Assert.True(u.ShowInterstialAd());
        Assert.Equal("PlayReel", AdScreen.current!.network);
    }

    [Fact]
    public void The_rewarded_network_interstitial_is_preloaded_once_and_not_reloaded_after_a_show()
    {
        var host = AdsRig.Start();
        var h = JRewardVideoHandler.instance!;
        // Succeeds from the load made at start-up. Five seconds after the close the second show
        // still fails, so neither the close nor the waiting has loaded another.
        Assert.True(h.ShowInterstitailAdAppLovin());
        host.WatchAndClose();
        host.Advance(5f);
        Assert.False(h.ShowInterstitailAdAppLovin());
        Assert.Contains("LOADEDINTER", AdNetworks.rewarded.sentEvents);
        Assert.Contains("HIDDENINTER", AdNetworks.rewarded.sentEvents);
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_focus_until_it_closes()
    {
        var host = AdsRig.Start();
        // Added before the first ad so that it sees the focus go. Two ads in a row must give just
        // one loss and one return, with no change reported when the second takes over from the
        // first.
        var watcher = new GameObject("w").AddComponent<FocusWatcher>();
        JAdController.instance!.ShowDirectAds();
        JAdController.instance.ShowDirectAds(); // a second ad waits its turn
        Assert.False(Application.isFocused);
        host.WatchAndClose();
        Assert.False(Application.isFocused); // the second one is up now
        host.WatchAndClose();
        Assert.True(Application.isFocused);
        Assert.Equal(new[] { false, true }, watcher.changes);
    }

    [Fact]
    public void An_ad_left_alone_closes_itself_after_the_unattended_time()
    {
        var nets = AdsRig.AlwaysFill(videoSeconds: 3f);
        nets.videoNetwork.unattendedCloseSeconds = 2f;
        var host = AdsRig.Start(networks: nets);
        var menu = RewardRecorder.Menu();
        JAllCalls.instance!.GiveRewards();
        Assert.NotNull(AdScreen.current);
        // The video runs 3 s and the unattended limit adds 2 s, so the ad is due to close at 5 s:
        // still up at 4 s, gone at 5.5 s. The reward is paid once even though nobody closes it.
        host.Advance(4f);
        Assert.NotNull(AdScreen.current); // finished, end card up
        host.Advance(1.5f);
        Assert.Null(AdScreen.current);
        Assert.Equal(1, RewardRecorder.MenuGrants());
    }
}

/// <summary>
/// Records each focus change the engine reports, in order, so a test can compare the whole sequence
/// and not only the final state.
/// </summary>
public sealed class FocusWatcher : Behaviour
{
    public readonly List<bool> changes = new();
    public override void OnApplicationFocus(bool hasFocus) => changes.Add(hasFocus);
}
