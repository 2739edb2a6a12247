/*
 * Drives the ad controller on a headless host: a test boots the rig, moves game time with Advance,
 * requests a placement by name, then reads the ad on screen, the per-network counters, the
 * controller's clocks or the log. The configuration text maps a placement name to a code, and the
 * code selects the routine and the interval that applies. The controller, screen, networks, time
 * and log are all reached through static members, so a test begins by starting a rig or a new host
 * before it touches them. Changes to fill rates, configuration text or the operating system string
 * have to precede that start.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which the static
/// engine state relies on.
/// </summary>
[Collection("Engine")]
public sealed class JAdControllerTests
{
    /// <summary>
    /// Read afresh at each use, so it follows the static field when a test starts a second rig.
    /// Using it before a controller exists fails with a null reference.
    /// </summary>
    static JAdController C => JAdController.instance!;

    /// <summary>
    /// Loops because closing one ad can leave a waiting one on screen; with no ad showing it does
    /// nothing.
    /// </summary>
    static void CloseAll(HeadlessHost host)
    {
        while (AdScreen.current != null) host.WatchAndClose();
    }

    [Fact]
    public void Interval_of_60_refuses_at_30_seconds_and_shows_and_restarts_at_61()
    {
        var host = AdsRig.Start();
        // The interval counts from this value, so a refused request must leave it untouched.
        float arrival = C.previousTime;
        host.Advance(30f);
        C.ShowAd("levelCom");
        Assert.Null(AdScreen.current);
        Assert.Equal(arrival, C.previousTime);

        // 30 + 31 = 61 s since arrival. Had the refusal at 30 s restarted the clock, only 31 s
        // would count here and the request would be refused again.
        host.Advance(31f);
        C.ShowAd("levelCom");
        Assert.NotNull(AdScreen.current);
        Assert.Equal("AdGrid", AdScreen.current!.network); // "ad" asks the banner network first
        Assert.Equal(Time.time, C.previousTime);
    }

    [Fact]
    public void Two_requests_in_one_frame_the_second_sees_the_restarted_clock()
    {
        var host = AdsRig.Start();
        host.Advance(61f);
        C.ShowAd("levelCom");
        C.ShowAd("levelFail");
        // An accepted second ad could be queued behind the first instead of replacing it, so both
        // the queue and the total shown are checked.
        Assert.Equal(0, AdScreen.waitingCount);
        Assert.Equal(1, AdNetworks.banner.adsShown + AdNetworks.rewarded.adsShown + AdNetworks.video.adsShown);
    }

    [Fact]
    public void Menu_coded_ui_holds_back_store_coded_u_for_the_video_interval()
    {
        var host = AdsRig.Start();
        host.Advance(61f); // "ui" and "u" measure from the start of the run
        C.ShowAd("menu");
        Assert.Equal("PlayReel", AdScreen.current!.network); // "ui" asks the video network first
        CloseAll(host);
        int shown = AdNetworks.video.adsShown;

        // 10 s is below the 30 s video interval, so the counter must not move.
        host.Advance(10f);
        C.ShowAd("store");
        Assert.Equal(shown, AdNetworks.video.adsShown);

        host.Advance(25f); // more than 30 s (video) since "menu", far less than 60 (interstitial)
        C.ShowAd("store");
        Assert.Equal(shown + 1, AdNetworks.video.adsShown);
        C.ShowAd("menu"); // "store" restarted the shared clock: "menu" needs 60 s again
        // The "store" video is still open, so an accepted "menu" request would turn up as a
        // waiting ad.
        Assert.Equal(0, AdScreen.waitingCount);
    }

    [Fact]
    public void A_c_placement_shows_nothing_but_blocks_ad_placements_for_the_interstitial_interval()
    {
        var host = AdsRig.Start();
        host.Advance(61f);
        C.ShowAd("upgrade");
        Assert.Null(AdScreen.current);
        // This clock is separate from previousTime, and it restarts although no ad appeared.
        Assert.Equal(Time.time, C.previousTimec);
        // previousTime is already 61 s old, so the refusal can come only from the clock that
        // "upgrade" restarted. It holds at 59 s and ends at 59 + 2 = 61 s.
        C.ShowAd("levelCom");
        Assert.Null(AdScreen.current);
        host.Advance(59f);
        C.ShowAd("levelCom");
        Assert.Null(AdScreen.current);
        host.Advance(2f);
        C.ShowAd("levelCom");
        Assert.NotNull(AdScreen.current);
    }

    [Fact]
    public void The_clock_restarts_even_when_every_network_declines()
    {
        var nets = AdsRig.AlwaysFill();
        nets.bannerNetwork.fillRate = 0f;
        nets.videoNetwork.fillRate = 0f;
        nets.rewardedNetwork.fillRate = 0f;
        var host = AdsRig.Start(networks: nets);
        host.Advance(61f);
        C.ShowAd("levelCom");
        Assert.Null(AdScreen.current);
        // The clock marks the accepted request, not a shown ad, so a round in which all networks
        // decline still uses up the interval.
        Assert.Equal(Time.time, C.previousTime);
    }

    [Theory]
    [InlineData("Loading")]
    [InlineData("loading ")]
    [InlineData("Menu")]
    [InlineData("nowhere")]
    [InlineData("modeSel")]   // code "0"
    [InlineData("gameWin")]   // code "apl"
    public void Names_and_codes_that_show_nothing(string at)
    {
        var host = AdsRig.Start();
        // 200 s exceeds both the 30 s and 60 s intervals, leaving the name or its code as the
        // reason nothing shows. Names match exactly: a capital or a trailing space makes them
        // unknown.
        host.Advance(200f);
        C.ShowAd(at);
        Assert.Null(AdScreen.current);
        Assert.False(Log.Contains("Loading Ads"));
    }

    [Fact]
    public void Loading_shows_without_interval_and_logs_nine_codes_in_order()
    {
        var host = AdsRig.Start();
        float clock = C.previousTime;
        C.ShowAd("loading");
        Assert.NotNull(AdScreen.current);
        // A loading ad leaves the interstitial clock alone, so it does not delay the next
        // "levelCom".
        Assert.Equal(clock, C.previousTime);
        var lines = Log.entries.Where(e => e.level == LogLevel.Debug && e.message.StartsWith("Loading Ads ")).Select(e => e.message).ToArray();
        Assert.Equal(new[]
        {
            "Loading Ads uiDebug", "Loading Ads adDebug", "Loading Ads adDebug", "Loading Ads DirectAdsDebug", "Loading Ads uDebug",
            "Loading Ads cDebug", "Loading Ads adDebug", "Loading Ads adDebug", "Loading Ads adDebug",
        }, lines);
    }

    [Theory]
    [InlineData("off", true)]
    [InlineData("OFF", true)]
    [InlineData("oFf", true)]
    [InlineData("", false)]
    [InlineData("of", false)]
    [InlineData("off ", false)]
    public void A_loading_code_of_off_in_any_case_rejects_loading_ads(string code, bool rejected)
    {
        // The code is compared as a whole, ignoring case: "oFf" rejects, while "off " with its
        // trailing space and the empty code still show an ad.
        var host = AdsRig.Start(AdsRig.Config.Replace("loading:ad", "loading:" + code));
        C.ShowAd("loading");
        Assert.Equal(rejected ? 1 : 0, Log.Count("Loading Ads Rejected", LogLevel.Debug));
        Assert.Equal(!rejected, AdScreen.current != null);
        // Rejection comes before the codes are logged, hence 0 lines instead of 9.
        Assert.Equal(rejected ? 0 : 9, Log.entries.Count(e => e.level == LogLevel.Debug && e.message.EndsWith("Debug")));
    }

    [Fact]
    public void A_code_naming_another_show_operation_runs_it_without_interval()
    {
        var host = AdsRig.Start();
        C.ShowAd("other"); // coded "DirectAds": right after arrival, well inside every interval
        Assert.Equal("PlayReel", AdScreen.current!.network); // the direct chain asks the video network first
    }

    [Theory]
    [InlineData("RewardedAdGoolge")]
    [InlineData("RewardedAdApplovin")]
    [InlineData("RewardedAdChartboost")]
    [InlineData("Ad")]
    [InlineData("AD")]
    [InlineData(" ad")]
    public void A_code_naming_anything_but_a_show_routine_is_refused_with_one_warning(string code)
    {
        var host = AdsRig.Start(AdsRig.Config.Replace("other:DirectAds", "other:" + code));
        host.Advance(200f);
        // Asked twice to prove that the warning is written once for a repeated bad code. "AD" and
        // " ad" are refused too, so codes are neither case-folded nor trimmed.
        C.ShowAd("other");
        C.ShowAd("other");
        Assert.Null(AdScreen.current); // no video, so no prize paid again for the last stored purpose
        Assert.Equal(0, AdNetworks.banner.adsShown + AdNetworks.rewarded.adsShown + AdNetworks.video.adsShown);
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("'" + code + "' names no show routine")));
    }

    [Fact]
    public void Null_runs_the_ad_routine_with_its_interval()
    {
        var host = AdsRig.Start();
        // The argument is the text "Null", not a null reference. It is refused right after arrival
        // and reaches the banner network first after 61 s, just as "ad" does.
        C.ShowAd("Null");
        Assert.Null(AdScreen.current);
        host.Advance(61f);
        C.ShowAd("Null");
        Assert.Equal("AdGrid", AdScreen.current!.network);
    }

    [Fact]
    public void The_chain_goes_on_past_a_network_with_nothing_ready_and_stops_at_an_absent_adapter()
    {
        var nets = AdsRig.AlwaysFill();
        nets.bannerNetwork.fillRate = 0f;
        var host = AdsRig.Start(networks: nets);
        host.Advance(61f);
        C.ShowAd("levelCom");
        Assert.Equal("LumaAds", AdScreen.current!.network);
        CloseAll(host);

        // Removing the adapter differs from a fill rate of 0: a network with nothing ready passes
        // the request on, a missing one ends the chain. The step lets the destruction take effect
        // before the next request.
        EngineObject.Destroy(JGoogleAds.instance!.gameObject);
        host.Step();
        host.Advance(61f);
        C.ShowAd("levelCom"); // first adapter absent: the chain ends although the others are ready
        Assert.Null(AdScreen.current);
        C.ShowDirectAds(); // the direct chain starts with the video network, which is there
        Assert.Equal("PlayReel", AdScreen.current!.network);
    }

    [Fact]
    public void Nothing_shows_before_the_configuration_or_while_ads_are_disabled()
    {
        var host = new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        // Without a configuration these requests must return quietly, with neither an exception
        // nor a loading log line.
        var c = new GameObject("c").AddComponent<JAdController>(); // not started: no configuration yet
        c.ShowAd("loading");
        c.ShowAd("levelCom");
        c.ShowLoadingAds();
        Assert.False(Log.Contains("Loading Ads"));

        host = AdsRig.Start();
        host.Advance(61f);
        JAdController.IsAdsdisable = true;
        C.ShowAd("levelCom");
        C.ShowAd("loading"); // the placement decision stops before the loading page
        C.ShowLoadingAds();  // the loading page itself says why
        C.ShowDirectAds();
        Assert.Null(AdScreen.current);
        Assert.Equal(1, Log.Count("Loading Ads Rejected", LogLevel.Debug));
        JAdController.IsAdsdisable = false;
        // The disable flag is cleared first, so "-1" alone must stop both routines. IsAdsDisable
        // still reports false, which shows the two switches are independent.
        C.initializeType = "-1";
        C.ShowAd("levelCom");
        C.ShowDirectAds();
        Assert.Null(AdScreen.current);
        Assert.False(JAllCalls.instance!.IsAdsDisable());
    }

    [Fact]
    public void Clocks_stand_still_while_the_time_scale_is_0()
    {
        var host = AdsRig.Start();
        host.Advance(30f);
        Time.timeScale = 0f;
        // These 100 s add nothing at time scale 0: the clock stands at 30 s, then reaches 30 + 31
        // = 61 s once time runs again.
        host.Advance(100f);
        C.ShowAd("levelCom");
        Assert.Null(AdScreen.current);
        Time.timeScale = 1f;
        host.Advance(31f);
        C.ShowAd("levelCom");
        Assert.NotNull(AdScreen.current);
    }

    [Fact]
    public void Banners_need_the_switch_and_the_banner_adapter()
    {
        var host = AdsRig.Start(AdsRig.Config.Replace("#banner:Yes", "#banner:no"));
        C.ShowBanner();
        // The same three steps are enough for the banner to appear in the second half, which gives
        // its absence here a meaning.
        host.Step(3);
        Assert.Null(AdScreen.topBanner);

        host = AdsRig.Start();
        host.Advance(1f); // the start-up banner routine only calls CreateBanner, which shows nothing
        Assert.Null(AdScreen.topBanner);
        C.ShowBanner();
        host.Step(3);
        Assert.NotNull(AdScreen.topBanner);
        C.HideBanner();
        Assert.Null(AdScreen.topBanner);
    }

    [Fact]
    public void The_controller_keeps_the_screen_awake_and_the_root_survives_scene_loads()
    {
        // Set to another value first, so that NeverSleep below must come from this start and not
        // from an earlier test.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        var host = AdsRig.Start();
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Same(World.persistentScene, AdsRoot.root!.scene);
        Assert.Same(AdsRoot.root, AdsRoot.Build("")); // once per run
    }

    /// <summary>
    /// The cut-off lies above 5.0.2 and no higher than 5.1.1. Version 10 has to count as newer than
    /// 5, which a plain text comparison would get wrong. Descriptions without an Android version,
    /// including an empty one, leave ads enabled.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1/123)", true)]
    [InlineData("Android OS 5.1.1 / API-22 (LMY48)", true)]
    [InlineData("Android OS 5.0.2 / API-21 (LRX22G)", false)]
    [InlineData("Android OS 4.4.4 / API-19 (KTU84P)", false)]
    [InlineData("Android OS 10 / API-29 (QKQ1)", true)]
    [InlineData("Windows 11 (10.0.22631) 64bit", true)]
    [InlineData("", true)]
    public void Device_check_by_operating_system_version(string description, bool enabled)
    {
        new HeadlessHost();
        // The description is static, so the finally block restores it even when the assertion
        // fails; otherwise later tests would run as this device.
        string saved = SystemInfo.operatingSystem;
        try
        {
            SystemInfo.operatingSystem = description;
            var c = new GameObject("c").AddComponent<JAdController>();
            Assert.Equal(enabled, c.ShouldEnableAds());
        }
        finally { SystemInfo.operatingSystem = saved; }
    }

    [Fact]
    public void A_device_below_the_threshold_never_activates_the_networks()
    {
        string saved = SystemInfo.operatingSystem;
        try
        {
            // Must be set before the start, because the check that keeps the adapters from being
            // created runs during start-up.
            SystemInfo.operatingSystem = "Android OS 4.4.4 / API-19 (KTU84P)";
            var host = AdsRig.Start();
            Assert.Null(JGoogleAds.instance);
            Assert.Null(JUnityAds.instance);
            Assert.Null(JRewardVideoHandler.instance);
            // Moves past the 60 s interval, so the missing networks, not the clock, explain the
            // empty screen.
            host.Advance(61f);
            C.ShowAd("levelCom");
            C.ShowAd("loading");
            Assert.Null(AdScreen.current);
            Assert.Equal(1, Log.Count("4.4.4"));
            Assert.Equal(1, Log.Count("4.4"));
            Assert.Equal(1, Log.Count("Version Code found "));
        }
        finally { SystemInfo.operatingSystem = saved; }
    }
}
