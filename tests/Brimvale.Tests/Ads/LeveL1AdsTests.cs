using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Ads;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>
/// The shipped LeveL1 scene with the ads root built from content, the configuration fetched over loopback HTTP
/// from the in-process stand-in, and always-filling networks: its placements and offers reach the ads.
/// </summary>
[Collection("Engine")]
public sealed class LeveL1AdsTests : IDisposable
{
    HeadlessHost _host;

    public LeveL1AdsTests() => _host = Boot(null);

    static HeadlessHost Boot(string? makerServer, AdNetworksFile? networks = null)
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source) { dt = 0.01f };
        Prefs.Use(new MemoryPrefsStore());
        GameSettings.makerServer = makerServer;
        Assert.True(host.LoadScene("LeveL1"));
        new GameObject("boot").AddComponent<AdsBootstrap>();
        AdNetworks.Configure(networks ?? AdsRig.AlwaysFill(videoSeconds: 3f, skipAfter: 1f)); // before the networks switch on
        Assert.True(host.StepUntil(() => JAdController.instance!.configurationReady));
        host.Step(3);
        GameObject.Find("Canvas/ControlHelp/Box/GotItButton")!.GetComponent<Button>()!.Press();
        return host;
    }

    /// <summary>
    /// The mission's singletons keep their instance across world resets, so the scene is destroyed here: a stale
    /// mission manager must not answer for the next test.
    /// </summary>
    public void Dispose()
    {
        GameSettings.makerServer = null;
        foreach (var root in World.activeScene.roots.ToArray()) EngineObject.DestroyImmediate(root);
    }

    static GameManager M => GameManager.instance!;

    [Fact]
    public void Pausing_shows_an_interstitial_once_the_configured_interval_has_passed()
    {
        Assert.Equal(30, JAdController.instance!.adsHelper!.adsTiming.interstitial); // content/ads/config.txt
        Assert.False(Log.Contains("using the default ad configuration"));
        M.ShowPausePage();
        _host.Step(2);
        Assert.Null(AdScreen.current); // right after the configuration arrived
        M.ResumeGame();

        _host.Advance(31f);
        M.ShowPausePage();
        _host.Step(2);
        Assert.Equal("AdGrid", AdScreen.current!.network);
        Assert.False(Application.isFocused);
        _host.WatchAndClose();
        Assert.True(Application.isFocused);
        Assert.True(M.pausePage!.activeSelf);
    }

    /// <summary>
    /// Escape under the pause interstitial reached the pause toggle and let the mission run on behind the ad. The
    /// game now stays paused while an ad covers it; Escape first closes the ad, then resumes as usual.
    /// </summary>
    [Fact]
    public void Escape_under_the_pause_interstitial_closes_the_ad_and_leaves_the_game_paused()
    {
        var keys = new ScriptedInputBackend();
        Brimvale.Engine.Input.Input.SetBackend(keys);
        void Tap(KeyCode key)
        {
            keys.Press(key);
            _host.Step();
            keys.Release(key);
            _host.Step();
        }

        _host.Advance(31f);
        Tap(KeyCode.Escape);
        _host.Step(2);
        Assert.True(M.pausePage!.activeSelf);
        Assert.NotNull(AdScreen.current);

        M.ResumeGame(); // the page's own button cannot be reached under the ad, but nothing else may resume either
        Assert.True(M.pausePage.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        Tap(KeyCode.Escape);
        Assert.Null(AdScreen.current);
        Assert.True(Application.isFocused);
        Assert.True(M.pausePage.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        Tap(KeyCode.Escape);
        Assert.False(M.pausePage.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Winning_and_losing_ask_for_their_placements_after_the_delay()
    {
        _host.Advance(31f);
        M.GetScore("Head"); M.OnEnemyKilled("Head");
        M.GetScore("Torso"); M.OnEnemyKilled("Torso");
        M.GetScore("Torso"); M.OnEnemyKilled("Torso");
        _host.Advance(2.3f);
        Assert.Null(AdScreen.current);
        _host.Advance(0.6f);
        Assert.NotNull(AdScreen.current);
    }

    [Fact]
    public void Losing_asks_for_the_failure_placement()
    {
        _host.Advance(31f);
        M.OnPlayerDie();
        _host.Advance(2.9f);
        Assert.NotNull(AdScreen.current);
    }

    [Fact]
    public void The_coin_and_health_offers_pay_after_a_watched_video_and_not_after_a_skipped_one()
    {
        int coins = GameData.GetCoins();
        M.OnWatchToGetCoins();
        Assert.Equal("PlayReel", AdScreen.current!.network);
        _host.SkipVideo();
        Assert.Equal(coins, GameData.GetCoins());

        _host.Step(3);
        M.OnWatchToGetCoins();
        _host.WatchAndClose();
        Assert.Equal(coins + 1000, GameData.GetCoins());

        // The health offer page closes itself when its prize is granted (whatever the HUD then does with the box).
        M.healthPage!.SetActive(true);
        _host.Step(3);
        M.OnWatchToGetHealth();
        _host.SkipVideo();
        Assert.True(M.healthPage.activeSelf);
        _host.Step(3);
        M.OnWatchToGetHealth();
        _host.WatchAndClose();
        Assert.False(M.healthPage.activeSelf);
    }

    /// <summary>
    /// The rewarded and banner networks approve a watched video; the health prize (which closes the offer and lets
    /// time run) must wait until the player is back from the ad, or the mission runs on behind the ad's card.
    /// </summary>
    [Fact]
    public void The_health_prize_waits_until_the_watched_video_is_closed_on_every_network()
    {
        var networks = AdsRig.AlwaysFill(videoSeconds: 3f, skipAfter: 1f);
        networks.videoNetwork.fillRate = 0f; // the chain goes on to the rewarded network, then the banner network
        _host = Boot(null, networks);
        Prefs.SetInt("HealthBox", 0);
        foreach (var network in new[] { "LumaAds", "AdGrid" })
        {
            M.UseHealth();
            Assert.True(M.healthPage!.activeSelf);
            M.OnWatchToGetHealth();
            var ad = AdScreen.current;
            Assert.Equal(network, ad!.network);
            _host.WaitUntil(() => ad.canClose, 2000, network + ": the ad can be closed");
            _host.Step(5);
            Assert.True(M.healthPage.activeSelf, network + ": the offer closed while the ad still covers the window");
            Assert.Equal(0f, Time.timeScale);

            ad.Close();
            _host.Step();
            Assert.False(M.healthPage.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0, GameData.GetHealthBox()); // granted and used at once
            _host.Step(3);
        }
        Assert.Equal(2, Log.Count("Using Health Box"));
    }

    [Fact]
    public void Without_the_maker_server_the_default_configuration_is_used_with_its_log_line()
    {
        _host = Boot("none");
        Assert.Equal("", JAds.xmlUrlAndroid);
        Assert.True(Log.Contains("using the default ad configuration", LogLevel.Warning));
        Assert.Equal(1, JAdController.instance!.adsHelper!.sno); // the default text carried in content
        _host.Advance(31f);
        M.ShowPausePage();
        _host.Step(2);
        Assert.NotNull(AdScreen.current);
    }
}
