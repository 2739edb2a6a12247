/*
 * Follows a request for a rewarded video from JAllCalls.GiveRewards through the chain of networks
 * and back to whoever receives the prize. RewardRecorder builds the two receivers, a menu and a
 * mission manager, and Ready decides which networks have an ad to give. A test starts the rig
 * first, then makes its receiver, asks for a video, and watches, skips or fails it through the
 * host. Grants are not observed directly but read from the stored coins, grenades and health
 * boxes, so the receivers must be made after the rig is up and before the video ends.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Ads;

/// <summary>
/// The two receivers of a watched video: a bare menu that asks for coins and a real mission manager.
/// </summary>
internal static class RewardRecorder
{
    /// <summary>
    /// Call this after the host is set up and before the video under test, because the coin balance
    /// read here is the baseline for MenuGrants.
    /// </summary>
    public static Menu Menu()
    {
        var menu = new GameObject("menu").AddComponent<Menu>();
        menu.enabled = false; // only its video call-back is under test: no main page and no ads of its own
        // The full name is needed because inside this class the simple name Menu means the method.
        // The instance is assigned by hand since the component is disabled before a frame has run.
        Brimvale.Game.Frontend.Menu.instance = menu;
        menu.rewardType = "Coins";
        _coinsBefore = GameData.GetCoins();
        return menu;
    }

    /// <summary>
    /// Static, so each call of Menu() replaces the baseline. With 500 coins before and 1500 after,
    /// MenuGrants gives (1500 - 500) / 1000 = 1; the division drops amounts below 1000, and coins
    /// paid by a mission manager would be counted too.
    /// </summary>
    static int _coinsBefore;

    /// <summary>Coin videos the menu has granted since it was made (1000 coins each).</summary>
    public static int MenuGrants() => (GameData.GetCoins() - _coinsBefore) / 1000;

    /// <summary>A bare mission manager, started so that it is the running mission's manager.</summary>
    public static GameManager Manager(HeadlessHost host)
    {
        // No control help: it would pause the game, and with it every ad routine.
        Brimvale.Engine.Prefs.Prefs.SetString("IsControlHelpShowned", "true");
        // The frame stepped after creation lets the component start; the identity check then makes
        // sure that no manager left from an earlier test is still the instance that gets the
        // call-back.
        var manager = new GameObject("manager").AddComponent<GameManager>();
        host.Step();
        Assert.Same(manager, GameManager.instance);
        return manager;
    }
}

[Collection("Engine")]
public sealed class RewardedRoutingTests
{
    /// <summary>
    /// A fill rate of 1 gives that network an ad on every load and 0 gives none. Pass the result to
    /// AdsRig.Start, since the networks already load during start-up.
    /// </summary>
    static AdNetworksFile Ready(bool video, bool rewarded, bool banner)
    {
        var n = AdsRig.AlwaysFill();
        n.videoNetwork.fillRate = video ? 1f : 0f;
        n.rewardedNetwork.fillRate = rewarded ? 1f : 0f;
        n.bannerNetwork.fillRate = banner ? 1f : 0f;
        return n;
    }

    [Theory]
    [InlineData(true, true, true, "PlayReel")]
    [InlineData(false, true, true, "LumaAds")]
    [InlineData(false, false, true, "AdGrid")]
    [InlineData(false, false, false, null)]
    public void The_chain_asks_the_video_then_the_rewarded_then_the_banner_network(bool video, bool rewarded, bool banner, string? shownBy)
    {
        var host = AdsRig.Start(networks: Ready(video, rewarded, banner));
        JAllCalls.instance!.GiveRewards();
        // No frame runs between the request and this check, so the ad must show within the call;
        // the null-conditional access yields null for the row where no network has an ad.
        Assert.Equal(shownBy, AdScreen.current?.network);
    }

    [Fact]
    public void A_finished_video_calls_back_once_and_a_skipped_one_not_at_all()
    {
        var host = AdsRig.Start(networks: Ready(true, false, false));
        var menu = RewardRecorder.Menu();
        JAllCalls.instance!.GiveRewards();
        host.WatchAndClose();
        Assert.Equal(1, RewardRecorder.MenuGrants());

        host.Step(3); // the placement refills
        JAllCalls.instance.GiveRewards();
        // Proves that a second ad really opened; without it, an unfilled placement would also
        // leave the count at 1 and the skip would go untested.
        Assert.Equal("PlayReel", AdScreen.current!.network);
        host.SkipVideo();
        Assert.Equal(1, RewardRecorder.MenuGrants());
    }

    [Fact]
    public void A_video_that_fails_to_play_grants_nothing()
    {
        var nets = Ready(true, false, false);
        // The network still fills, so the request reaches it and the failure happens at showing
        // rather than at loading.
        nets.videoNetwork.showFailRate = 1f;
        var host = AdsRig.Start(networks: nets);
        var manager = RewardRecorder.Manager(host);
        manager.rewardType = "Coins";
        JAllCalls.instance!.GiveRewards();
        host.Step(2);
        Assert.Null(AdScreen.current);
        // The purpose is "Coins", so a grant would have raised the balance above its starting 500.
        Assert.Equal(500, GameData.GetCoins());
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void The_rewarded_network_grants_once_on_its_approval_text_and_not_for_a_skip()
    {
        var host = AdsRig.Start(networks: Ready(false, true, false));
        var manager = RewardRecorder.Manager(host);
        manager.rewardType = "Grenade";
        JAllCalls.instance!.GiveRewards();
        Assert.Equal("LumaAds", AdScreen.current!.network);
        host.WatchAndClose();
        Assert.Equal(3, GameData.GetGranade());
        Assert.Contains(AdNetworks.rewarded.sentEvents, e => e.StartsWith("REWARDAPPROVEDINFO|"));
        Assert.Contains("DISPLAYEDREWARDED", AdNetworks.rewarded.sentEvents);
        // The closing event must be the last one sent, so the approval checked above came before
        // the ad was hidden.
        Assert.Equal("HIDDENREWARDED", AdNetworks.rewarded.sentEvents[^1]);

        // The network's video is requested once only: the next request goes on to the banner network.
        AdNetworks.banner.settings.fillRate = 1f;
        // The start-up load found nothing at fill rate 0, so the banner network has to load again
        // after the rate is raised, and the two frames let that load arrive.
        JGoogleAds.instance!.InitializeRewardedVideo();
        host.Step(2);
        JAllCalls.instance.GiveRewards();
        Assert.Equal("AdGrid", AdScreen.current!.network);
        host.SkipVideo();
        // Still 3, the amount after the first video, so the skipped one added nothing.
        Assert.Equal(3, GameData.GetGranade());
    }

    [Fact]
    public void A_skipped_video_on_the_rewarded_network_grants_nothing()
    {
        var host = AdsRig.Start(networks: Ready(false, true, false));
        var menu = RewardRecorder.Menu();
        JAllCalls.instance!.GiveRewards();
        host.SkipVideo();
        Assert.Equal(0, RewardRecorder.MenuGrants());
        Assert.Contains("USERCLOSEDEARLY", AdNetworks.rewarded.sentEvents);
    }

    /// <summary>
    /// The approval word counts anywhere in the text, even inside "xREWARDAPPROVEDy". When a text
    /// holds both words, the order decides: approval followed by hidden grants, hidden followed by
    /// approval does not.
    /// </summary>
    [Theory]
    [InlineData("REWARDAPPROVEDINFO", 1)]
    [InlineData("REWARDAPPROVEDINFO|amount:1|currency:coins", 1)]
    [InlineData("REWARDAPPROVED", 1)]
    [InlineData("xREWARDAPPROVEDy", 1)]
    [InlineData("REWARDAPPROVEDINFO HIDDENREWARDED", 1)]
    [InlineData("HIDDENREWARDED REWARDAPPROVED", 0)]
    [InlineData("HIDDENREWARDED", 0)]
    [InlineData("LOADEDREWARDED", 0)]
    [InlineData("LOADREWARDEDFAILED", 0)]
    [InlineData("DISPLAYEDREWARDED", 0)]
    [InlineData("USERCLOSEDEARLY", 0)]
    [InlineData("", 0)]
    public void Event_texts_of_the_rewarded_network(string ev, int grants)
    {
        new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        var menu = RewardRecorder.Menu();
        var handler = new GameObject("h").AddComponent<JRewardVideoHandler>();
        handler.onAppLovinEventReceived(ev);
        Assert.Equal(0, RewardRecorder.MenuGrants()); // the video network's adapter, which owns the call-back, is absent
        new GameObject("u").AddComponent<JUnityAds>();
        // The same text is sent a second time now that the adapter exists. Expecting exactly one
        // grant also shows that the first, unanswered text was not kept and paid later.
        handler.onAppLovinEventReceived(ev);
        Assert.Equal(grants, RewardRecorder.MenuGrants());
    }

    [Fact]
    public void With_only_the_banner_network_the_first_request_loads_and_the_second_shows()
    {
        var host = AdsRig.Start(networks: Ready(false, false, false));
        var g = JGoogleAds.instance!;
        Assert.False(g.isRewardedVideoLoading); // the start-up load brought nothing
        AdNetworks.banner.settings.fillRate = 1f;
        // The baseline is taken after start-up, so the check below counts just the load begun by
        // the first request.
        int loads = AdNetworks.banner.loadsStarted;

        JAllCalls.instance!.GiveRewards();
        Assert.Null(AdScreen.current);
        Assert.Equal(loads + 1, AdNetworks.banner.loadsStarted);
        // Gives the load started by the first request time to fill, so that the second request
        // finds an ad ready.
        host.Step(2);
        JAllCalls.instance.GiveRewards();
        Assert.Equal("AdGrid", AdScreen.current!.network);
    }

    [Fact]
    public void With_rewarded_video_switched_off_no_request_and_no_hand_over_goes_through()
    {
        var host = AdsRig.Start(AdsRig.Config.Replace("#rewarded:Yes", "#rewarded:no"));
        var f = JAllCalls.instance!;
        f.GiveRewards();
        // The three direct calls skip the chain and address a network each. One check at the end
        // covers all four, because an ad opened by any of them would still be on screen.
        f.ShowRewardedAdApplovin();
        f.ShowRewardedAdGoolge();
        f.ShowRewardedAdChartboost();
        Assert.Null(AdScreen.current);
    }

    [Fact]
    public void The_call_back_goes_to_the_menu_then_the_mission_manager_with_the_purpose_stored_at_that_moment()
    {
        var host = AdsRig.Start(networks: Ready(true, false, false));
        // The manager is made first because making it steps a frame; the menu then takes its coin
        // baseline last.
        var manager = RewardRecorder.Manager(host);
        var menu = RewardRecorder.Menu();
        manager.rewardType = "Lives";
        JAllCalls.instance!.GiveRewards();
        host.Advance(1f);
        manager.rewardType = "Grenade"; // another offer on the same manager, before the video ends
        host.WatchAndClose();
        // The box count must be unaffected by "Lives", the purpose in force when the video was
        // requested.
        Assert.Equal(2, GameData.GetHealthBox()); // not the lives of the first offer
        Assert.Equal(3, GameData.GetGranade());
        Assert.Equal(1, RewardRecorder.MenuGrants()); // the menu granted its own purpose too

        // Both receivers are destroyed at once, so the direct call below finds neither of them.
        EngineObject.DestroyImmediate(menu.gameObject);
        EngineObject.DestroyImmediate(manager.gameObject);
        JUnityAds.instance!.GiveSomeReward(); // nobody to call back: lost, silently
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }
}
