/*
 * Plays missions without a display and checks what the game manager does with kills, death, pause,
 * result pages, prizes and leaving for another scene. Each case sets its preferences first, loads
 * a scene, steps once so the manager starts, then calls the manager's methods as the game or a
 * button would. Delayed effects are checked by advancing the host to just before and just after
 * they are due. Results are read from the manager's pages, the stored game data, the run report,
 * the log and the recorded ad calls.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Mission;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using static MissionScene;

/// <summary>
/// The cases change static state such as preferences, the time scale and the run report. xUnit does
/// not run tests of one collection in parallel, so these cannot disturb other classes in it.
/// </summary>
[Collection("Engine")]
public class GameManagerTests
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Builds the scene on each load, and its manager then refers to the new one. A case that loads
    /// again must fetch the manager again.
    /// </summary>
    readonly MissionScene _scene = new();

    /// <summary>
    /// xUnit creates the class anew for each case, theory rows included, so each one starts with an
    /// empty preference store and a reset report.
    /// </summary>
    public GameManagerTests()
    {
        // The short step lets a case place a delay between two close moments, such as 1.74 s and
        // 1.76 s.
        _host = new HeadlessHost(_scene) { dt = 0.01f };
        Prefs.Use(new MemoryPrefsStore());
        // Most cases play a mission after the first one: no control help, no auto-shoot tutorial.
        Prefs.SetString("IsControlHelpShowned", "true");
        // Cases that need the tutorial delete this key again before they load the scene.
        Prefs.SetString("AutoShootTutorial", "true");
        RunReport.Reset();
    }

    /// <summary>
    /// The target is set before the load because the scene is built with it. The step afterwards
    /// runs the manager's start-up, so the returned manager is ready for use. A case that must
    /// change the manager before it starts loads the scene itself.
    /// </summary>
    GameManager Start(int target = 2)
    {
        _scene.target = target;
        Assert.True(_host.LoadScene("LeveL1"));
        _host.Step();
        Assert.Same(_scene.manager, GameManager.instance);
        return _scene.manager;
    }

    /// <summary>A kill that produced a score flyer, as the enemy's damage reports it.</summary>
    static void KillWithFlyer(GameManager m, string scoreId)
    {
        // The score comes first: the last kill completes the mission inside OnEnemyKilled, and the
        // total worked out there has to include this flyer.
        m.GetScore(scoreId);
        m.OnEnemyKilled(scoreId);
    }

    /// <summary>
    /// The balance starts at 500 and ends at 500 + 140 = 640. Two kills without flyers pay 70 in
    /// the next test, so the flyers bring the other 70 here.
    /// </summary>
    [Fact]
    public void HeadAndBodyKillsWithFlyersPay140AndALaterKillPaysNothingMore()
    {
        var m = Start(target: 2);
        Assert.Equal("0/2", m.enemyKilled!.text);

        KillWithFlyer(m, "Head");
        Assert.Equal("1/2", m.enemyKilled.text);
        Assert.False(m.isLevelComplete);

        KillWithFlyer(m, "Torso");
        Assert.True(m.isLevelComplete);
        Assert.Equal("$70", m.coinsEarnTxt!.text);
        Assert.Equal("2", m.killedTxt!.text);
        Assert.Equal("1", m.itemPickUpTxt!.text);
        Assert.Equal("140", m.totatTxt!.text);
        Assert.Equal(640, GameData.GetCoins());
        Assert.Equal("640", m.coinsTxt!.text);
        Assert.Equal("MISSION COMPLETED", m.currencyHeaderTxt!.text);
        Assert.True(Log.Contains("All Enmy Killed Level Completed"));
        Assert.Equal(("completed", 2, 1), (RunReport.result, RunReport.kills, RunReport.headShots));

        // The counter goes on past the target, to 3/2, while the balance, the total, the log line
        // and the ad request show that completion ran only once.
        m.OnEnemyKilled(""); // a vehicle: no flyer
        Assert.Equal("3/2", m.enemyKilled.text);
        Assert.Equal(640, GameData.GetCoins());
        Assert.Equal(140, m.totalReward);
        Assert.Equal(1, Log.Count("All Enmy Killed Level Completed"));
        Assert.Equal(1, _scene.ads!.calls.Count(c => c.StartsWith("ShowAdAt(levelCom")));
    }

    [Fact]
    public void KillsWithoutFlyersPayOnlyTheCompletionBonus()
    {
        var m = Start(target: 2);
        m.OnEnemyKilled("Head");
        m.OnEnemyKilled("");
        // The same total as for two kills with flyers, less the 70 those add: GetScore was not
        // called, so naming the head in the kill report earns no flyer money.
        Assert.Equal(10 + 50 + 10, m.totalReward);
        Assert.Equal(500 + 70, GameData.GetCoins());
    }

    /// <summary>
    /// Counted from the kill, the checks fall at 1.74, 1.76, 1.98, 2.01 and 2.41 s. The panel must
    /// appear between the first two and the completed page between the next two.
    /// </summary>
    [Fact]
    public void WinningShowsBannerThenPanelAt175ThenCompletedPageAt2()
    {
        var m = Start(target: 1);
        m.OnEnemyKilled("Torso");
        Assert.True(m.missionCompleted!.gameObject.activeSelf);
        // All three delayed calls are queued by the winning kill itself, before a frame has
        // passed.
        Assert.True(m.IsInvoking("ShowCurrencyPanel") && m.IsInvoking("LevelCompleted") && m.IsInvoking("ShowCBannerAd"));
        Assert.Contains("ShowAdAt(levelCom, 2.4, 2.8)", _scene.ads!.calls);
        Assert.False(m.fpsControls!.activeSelf);

        _host.Advance(1.74f);
        Assert.False(m.currencyPage!.gameObject.activeSelf);
        _host.Advance(0.02f);
        Assert.True(m.currencyPage.gameObject.activeSelf);
        Assert.False(m.rentBtnAtCurrency!.activeSelf);

        _host.Advance(0.22f); // 1.98 s
        Assert.False(m.levelCompletedPage!.gameObject.activeSelf);
        Assert.False(m.levelCompletedSource!.enabled);
        _host.Advance(0.03f);
        Assert.True(m.levelCompletedPage.gameObject.activeSelf);
        Assert.True(m.levelCompletedSource.enabled);
        Assert.False(m.missionCompleted.gameObject.activeSelf);

        // Still absent at 2.01 s and present at 2.41 s, so the small banner follows the completed
        // page.
        Assert.False(_scene.ads.Got("ShowCSmallBanner"));
        _host.Advance(0.4f);
        Assert.True(_scene.ads.Got("ShowCSmallBanner"));
        Assert.True(Showing(m.currencyPage) && Showing(m.levelCompletedPage));
    }

    [Fact]
    public void RentalButtonJoinsTheResultPanelWhileARentalRuns()
    {
        // Stored before the scene starts; 1.8 s after the win the panel, due at 1.75 s, is already
        // up.
        GameData.SetIsRented("true");
        var m = Start(target: 1);
        m.OnEnemyKilled("");
        _host.Advance(1.8f);
        Assert.True(m.rentBtnAtCurrency!.activeSelf);
    }

    /// <summary>
    /// The second number is the position of the expected achievement in the shipped id list, and -1
    /// means that none may be unlocked. Level 2, for example, must store the unlock of level 3 and
    /// complete the id at position 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, -1)]
    [InlineData(4, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 4)]
    [InlineData(12, -1)] // the last mission in the list
    [InlineData(19, -1)] // the last number the unlock-all covers
    public void WinningStoresTheNextMissionUnlockAndItsAchievement(int level, int achievement)
    {
        GameData.SetLevel(level);
        var m = Start(target: 1);
        // The game-services account, signed in, with the shipped achievement ids (kept in memory: no data folder).
        string savedData = Application.persistentDataPath;
        // This path is static, so the old value is put back in the finally block even when an
        // assertion fails.
        Application.persistentDataPath = "";
        try
        {
            Brimvale.Game.Ads.JAds.LoadProductIds(Path.Combine(Brimvale.Tests.Ads.AdsRig.ContentPath(), "ads", "product_ids.json"));
            var ids = Brimvale.Game.Ads.JAds.googleAchievementIDs;
            // Only the first five ids are defined, which covers positions 0 to 4 used by the rows.
            // An answer time of zero lets the sign-in below finish within one step.
            Brimvale.Game.Platform.GameServicesAccount.Configure(new() { answerSeconds = 0f, achievements = ids.Take(5).Select(id => new Brimvale.Game.Platform.GameServicesAccount.Definition { id = id, name = id }).ToList() });
            new GameObject("Services").AddComponent<Brimvale.Game.Services.JGameServices>();
            Brimvale.Game.Platform.GameServicesAccount.Authenticate(_ => { });
            _host.Step();
            // The account must be signed in by now, because the win reports its achievement during
            // this call.
            m.OnEnemyKilled("");
            Assert.Equal("true", Prefs.GetString("IsLevelUnlock" + (level + 1)));
            Assert.True(GameData.IsLevelUnlock(level + 1));
            // Completed achievements are turned back into positions in the id list, so an
            // additional unlock would fail the comparison as well as a wrong one.
            var unlocked = Brimvale.Game.Platform.GameServicesAccount.Achievements().Where(a => a.completed).Select(a => Array.IndexOf(ids, a.id));
            Assert.Equal(achievement < 0 ? Array.Empty<int>() : new[] { achievement }, unlocked);
        }
        finally { Application.persistentDataPath = savedData; }
    }

    /// <summary>
    /// One of two enemies is dead when the player dies. The failed page comes at once, and the
    /// result panel between 0.98 and 1.02 s later.
    /// </summary>
    [Fact]
    public void DyingShowsTheFailedPageOnceAndNeverPays()
    {
        var m = Start(target: 2);
        m.OnEnemyKilled("Head");
        m.OnPlayerDie();
        Assert.True(m.isDeath);
        Assert.True(Log.Contains("Player Die"));
        Assert.True(m.levelFailePage!.gameObject.activeSelf);
        Assert.Equal("MISSION FAILED", m.currencyHeaderTxt!.text);
        Assert.True(m.levelFailedSource!.enabled);
        Assert.Contains("ShowAdAt(levelFail, 2.4, 2.8)", _scene.ads!.calls);
        Assert.Equal("failed", RunReport.result);

        _host.Advance(0.98f);
        Assert.False(m.currencyPage!.gameObject.activeSelf);
        _host.Advance(0.04f);
        Assert.True(m.currencyPage.gameObject.activeSelf);
        Assert.Equal("500", m.coinsTxt!.text); // the panel shows the stored balance after a loss as well

        // A grenade still in the air finishes the last enemy: counted, but the mission stays lost.
        m.OnEnemyKilled("");
        // This kill reaches the target of two, yet the loss stands: no win, no payment, no unlock
        // of level 2. The second death report is ignored too, as the single log line shows.
        m.OnPlayerDie();
        Assert.False(m.isLevelComplete);
        Assert.Equal(500, GameData.GetCoins());
        Assert.Equal("MISSION FAILED", m.currencyHeaderTxt.text);
        Assert.Equal(1, Log.Count("Player Die"));
        Assert.False(GameData.IsLevelUnlock(2));
    }

    /// <summary>
    /// Whichever result comes first is kept. The death report after the win must not even set
    /// isDeath, which also decides the header text.
    /// </summary>
    [Fact]
    public void DeathAfterTheWinKeepsTheWin()
    {
        var m = Start(target: 1);
        m.OnEnemyKilled("");
        m.OnPlayerDie();
        Assert.False(m.isDeath);
        Assert.Equal("MISSION COMPLETED", m.currencyHeaderTxt!.text);
        Assert.False(m.levelFailePage!.gameObject.activeSelf);
        Assert.Equal("completed", RunReport.result);
    }

    /// <summary>
    /// Three delays of different kinds wait together: seating the rider at 0.25 s, a page tween at
    /// 0.5 s and the tutorial at 1 s. A pause of ten seconds must use up none of them, and after
    /// resuming each must come at its own time.
    /// </summary>
    [Fact]
    public void PauseHoldsEveryPendingDelayedCallAndRoutine()
    {
        Prefs.DeleteKey("AutoShootTutorial");
        _scene.target = 5;
        // Loaded without Start, since the vehicle and the rider must be in place before the
        // manager's first step queues the seating.
        Assert.True(_host.LoadScene("LeveL1"));
        var vehicle = new GameObject("Jeep").AddComponent<FakeVehicle>();
        vehicle.transform.position = new System.Numerics.Vector3(10, 0, 0);
        vehicle.fpsPoint = new GameObject("Seat");
        vehicle.fpsPoint.transform.SetParent(vehicle.transform, false);
        vehicle.fpsPoint.transform.localPosition = new System.Numerics.Vector3(0, 1, 1);
        vehicle.cameraPoint = new GameObject("Eye");
        vehicle.cameraPoint.transform.SetParent(vehicle.transform, false);
        vehicle.cameraPoint.transform.localPosition = new System.Numerics.Vector3(0, 2.5f, 1);
        var m = _scene.manager;
        m.vehicleController = vehicle;
        m.isInVehicle = true;
        var rider = new GameObject("Rider").AddComponent<Brimvale.Game.Framework.Walker>();
        m.walker = rider;
        _host.Step(); // starts: the player is seated on the vehicle 0.25 s later

        var page = MissionScene.Page("Busy");
        page.tweeContents[0].enableOnTween = true;
        page.tweeContents[0].inDelay = 0.5f;
        page.tweeContents[0].tweenObj!.SetActive(false);
        page.TweenPage();                                // a routine and a tween waiting
        m.OnEnemyKilled("Torso");                       // the first kill ever: the tutorial comes 1 s later
        // While the player is in a vehicle the kill is passed on to it, once for the one kill.
        Assert.Equal(["OnEnemyKilled"], vehicle.calls);
        // The key is stored at the kill, before the tutorial has been seen.
        Assert.Equal("true", Prefs.GetString("AutoShootTutorial"));

        m.ShowPausePage();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(m.pausePage!.activeSelf);
        Assert.Contains("ShowAdAt(paused, 0, 0)", _scene.ads!.calls);
        Assert.Contains("ShowExitPage2", _scene.ads.calls);
        // Had any delay run on during the pause, ten seconds would have been enough to finish it.
        _host.Advance(10f);
        Assert.False(rider.riding);
        Assert.False(m.autoShootSwitchTutorial!.activeSelf);
        Assert.False(page.tweeContents[0].tweenObj!.activeSelf);
        Assert.Equal(0f, page.tweeContents[0].tweenObj!.transform.localScale.X);

        // Emptied so that the later check for the "paused" placement sees only requests made after
        // this pause.
        _scene.ads.calls.Clear();
        m.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(m.pausePage.activeSelf);
        Assert.Contains("HideAll", _scene.ads.calls);
        _host.Advance(0.3f);
        Assert.Same(vehicle.fpsPoint.transform, rider.ridingSeat);
        // The vehicle at (10, 0, 0) plus the seat offset (0, 1, 1) gives (10, 1, 1). The camera
        // height is the eye above the seat, 2.5 - 1 = 1.5.
        Assert.Equal(new System.Numerics.Vector3(10, 1, 1), rider.transform.position);
        Assert.Equal(1.5f, rider.camHeight, 3);
        // Now 0.65 s after resuming: the tween's 0.5 s are over, the tutorial's 1 s is not. The
        // next advance reaches 1.05 s.
        _host.Advance(0.35f);
        Assert.True(Showing(page) && page.tweeContents[0].tweenObj!.activeSelf);
        Assert.False(m.autoShootSwitchTutorial.activeSelf);
        _host.Advance(0.4f);

        // The tutorial pauses the game itself, without asking for the "paused" placement.
        Assert.True(m.autoShootSwitchTutorial.activeSelf);
        Assert.True(m.pausePage.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.DoesNotContain("ShowAdAt(paused, 0, 0)", _scene.ads.calls);
        // Closing the pause page closes the tutorial with it and lets time run again.
        m.HidePausePage();
        Assert.False(m.autoShootSwitchTutorial.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The winning kill is also the first kill, which would bring the tutorial after 1 s. At 1.5 s
    /// it must still be hidden, or it would pause the game over the results.
    /// </summary>
    [Fact]
    public void PauseIsIgnoredOnceTheMissionIsOverAndTheTutorialDoesNotComeOverResults()
    {
        Prefs.DeleteKey("AutoShootTutorial");
        var m = Start(target: 1);
        m.OnEnemyKilled("");
        m.ShowPausePage();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(m.pausePage!.activeSelf);
        _host.Advance(1.5f);
        Assert.False(m.autoShootSwitchTutorial!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Loading LeveL1 first and LeveL7 second shows that a restart takes the scene that is active
    /// now. The switched gun, 7 in place of 2, must be stored before the old scene goes, as the new
    /// manager equips from the stored index.
    /// </summary>
    [Fact]
    public void RestartReloadsTheLoadedSceneAndLeavingStoresTheCarriedGunFirst()
    {
        var m = Start();
        Assert.True(_host.LoadScene("LeveL7"));
        _host.Step();
        m = _scene.manager;
        Assert.Equal(2, m.currentWeaponIndex);
        m.currentWeaponIndex = 7; // the player switched guns during the mission
        m.ShowPausePage();
        _scene.ads!.calls.Clear();

        m.RestartAtPause();
        // Time has to run again at once, because the loading page and the scene change are delayed
        // and would wait forever at a scale of zero.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(m.pausePage!.activeSelf);
        Assert.Equal(7, GameData.GetCurrentGunIndex()); // stored before anything else
        // Had this tap been accepted, its requests would show up in the exact call list checked
        // below.
        m.HomeAtPause(); // a second tap while leaving changes nothing
        Assert.False(m.loadingPage!.activeSelf);

        _host.Advance(0.11f);
        Assert.True(m.loadingPage.activeSelf);
        Assert.True(m.loadingTween!.gameObject.activeSelf);
        Assert.Equal(["HideAll", "ShowAdAt(loading, 0, 0)", "HideAll", "ShowBanner"], _scene.ads.calls);

        int builds = _scene.builds;
        var old = m;
        // The earlier 0.11 s brings this to 3.06 s after the tap, with no new build yet. The next
        // advance reaches 3.16 s, by which time the scene must have been built once more.
        _host.Advance(2.95f);
        Assert.Equal(builds, _scene.builds);
        _host.Advance(0.1f);
        Assert.Equal(builds + 1, _scene.builds);
        Assert.Equal("LeveL7", SceneManager.GetActiveScene().name);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // reports a destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(old == null); // the old scene is gone
        _host.Step();
        Assert.Equal(7, _scene.manager.currentWeaponIndex); // equipped again
        Assert.Equal("", GameData.ComeFrom());
    }

    [Theory]
    [InlineData("home", "")]
    [InlineData("completed", "Game")]
    [InlineData("failed", "Game")]
    public void LeavingForTheMenuMarksTheReturnOnlyFromAResultPage(string how, string comeFrom)
    {
        // The waits below let the result page come up before its button is pressed: 2.1 s for the
        // win, whose page is due at 2 s, and 1.1 s for the loss, whose panel is due at 1 s.
        var m = Start(target: 1);
        if (how == "home") { m.ShowPausePage(); m.HomeAtPause(); }
        else if (how == "completed") { m.OnEnemyKilled(""); _host.Advance(2.1f); m.OnNextLevelCompleted(); }
        else { m.OnPlayerDie(); _host.Advance(1.1f); m.OnNextLevelFailed(); }
        // The mark is already stored when the button call returns, well before the menu is loaded.
        Assert.Equal(comeFrom, GameData.ComeFrom());
        if (how != "home")
        {
            _host.Advance(0.3f);
            Assert.True(Hidden(m.currencyPage));
            Assert.True(Hidden(how == "completed" ? m.levelCompletedPage : m.levelFailePage));
        }
        _host.Advance(3.2f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The key is written when the help is shown, not when it is closed. The second start finds it
    /// and leaves time running.
    /// </summary>
    [Fact]
    public void ControlHelpShowsOncePerInstallationAndPausesUntilClosed()
    {
        Prefs.DeleteKey("IsControlHelpShowned");
        var m = Start();
        Assert.True(m.controlHelpPage!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("true", Prefs.GetString("IsControlHelpShowned"));
        m.HideControlHelp();
        Assert.False(m.controlHelpPage.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        m = Start();
        Assert.False(m.controlHelpPage!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The prefab must be registered before the start, as the manager creates the hub during
    /// start-up. The second start loads the scene again, and a count of two would mean that it made
    /// another hub beside the surviving one.
    /// </summary>
    [Fact]
    public void StartUpHidesAdsPicksControlsAndCreatesTheEventsHubOnce()
    {
        var hub = World.CreateTemplateObject("GameEvent");
        hub.AddComponent<GameEventsManager>();
        Resources.RegisterPrefab("GameEvent", hub);

        var m = Start();
        Assert.True(m.fpsControls!.activeSelf);
        Assert.False(m.flyingControls!.activeSelf);
        Assert.Equal(["HideAll", "HideBanner"], _scene.ads!.calls);
        Assert.Single(EngineObject.FindObjectsOfType<GameEventsManager>());

        Start(); // the hub survived the load
        Assert.Single(EngineObject.FindObjectsOfType<GameEventsManager>());
        Assert.NotNull(GameEventsManager.instance);
    }

    [Fact]
    public void FlyingMissionLeavesTheWalkingControlsOff()
    {
        _scene.target = 2;
        Assert.True(_host.LoadScene("LeveL6"));
        // Set between load and step, because start-up chooses the controls during that first step.
        _scene.manager.isFlyingAvailable = true;
        _host.Step();
        Assert.False(_scene.manager.fpsControls!.activeSelf);
        Assert.False(_scene.manager.flyingControls!.activeSelf);
    }

    /// <summary>
    /// A lost mission supplies the result panel. Opening one page over it must close the other, and
    /// going back restores the header of the result.
    /// </summary>
    [Fact]
    public void SettingsAndStoreTakeTurnsOverTheResultPanel()
    {
        var m = Start(target: 1);
        m.OnPlayerDie();
        _scene.ads!.calls.Clear();

        m.Settings();
        Assert.Equal(("Settings", "SETTINGS"), (m.currentPage, m.currencyHeaderTxt!.text));
        Assert.True(m.settingsPage!.gameObject.activeSelf && m.fadepage!.gameObject.activeSelf);
        Assert.Equal(["HideAll"], _scene.ads.calls);
        // Gives the page tween time to finish before the next tap.
        _host.Advance(0.2f);
        m.Settings(); // already open: nothing
        Assert.Single(_scene.ads.calls);

        m.Store();
        Assert.Equal(("Store", "STORE"), (m.currentPage, m.currencyHeaderTxt.text));
        _host.Advance(0.2f);
        Assert.True(Hidden(m.settingsPage) && Showing(m.storePage) && Showing(m.fadepage));

        m.BackCurrencyPanel();
        _host.Advance(0.2f);
        Assert.Equal(("", "MISSION FAILED"), (m.currentPage, m.currencyHeaderTxt.text));
        Assert.True(Hidden(m.storePage) && Hidden(m.fadepage));

        // Set by hand to reach the other header without playing a win: going back picks the text
        // from this flag.
        m.isDeath = false;
        m.Settings();
        m.BackCurrencyPanel();
        Assert.Equal("MISSION COMPLETED", m.currencyHeaderTxt.text);
    }

    /// <summary>
    /// Outside the editor a button only notes the prize and asks for the video. In the editor the
    /// prize is paid in the same call and no video is requested, so the count of GiveRewards stays
    /// at the one from the grenade button.
    /// </summary>
    [Fact]
    public void WatchButtonsAskTheFacadeForAVideoAndTheEditorGrantsAtOnce()
    {
        var m = Start();
        m.OnWatchToGetGrenade();
        Assert.Equal("Grenade", m.rewardType);
        Assert.Contains("GiveRewards", _scene.ads!.calls);
        Assert.Equal(2, GameData.GetGranade()); // nothing until the video has been watched

        Application.isEditor = true;
        try
        {
            m.OnWatchToGetLives();
            // Two boxes to begin with plus two for the prize. The grenade request before it was
            // replaced by this one and is not paid.
            Assert.Equal(4, GameData.GetHealthBox());
            Assert.Equal("", m.rewardType); // paid, so a second call-back of the same video pays nothing
            m.OnCallBackVideo();
            Assert.Equal(4, GameData.GetHealthBox());
            Assert.Equal(1, _scene.ads.calls.Count(c => c == "GiveRewards"));
        }
        finally { Application.isEditor = false; }
    }

    /// <summary>
    /// The numbers are the coins, health boxes and grenades expected afterwards, from a start of
    /// 500, 2 and 2. "Coins" adds 1000, "Lives" two boxes, "Grenade" one grenade and "Health" one
    /// box, while an unknown type changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Coins", 1500, 2, 2, typeOfPopUp.rewardVideoCallBack)]
    [InlineData("Lives", 500, 4, 2, typeOfPopUp.healthReward)]
    [InlineData("Grenade", 500, 2, 3, typeOfPopUp.none)]
    [InlineData("Health", 500, 3, 2, typeOfPopUp.none)] // the box is used at once by the HUD's health action once that exists
    [InlineData("Other", 500, 2, 2, typeOfPopUp.none)]
    public void VideoPrizeFollowsTheRewardType(string type, int coins, int boxes, int grenades, typeOfPopUp popUp)
    {
        var m = Start();
        _host.Step();
        m.healthPage!.SetActive(true);
        m.grenadePage!.SetActive(true);
        Time.timeScale = 0f; // an offer page is open
        m.rewardType = type;
        m.OnCallBackVideo();

        Assert.Equal(coins, GameData.GetCoins());
        Assert.Equal(boxes, GameData.GetHealthBox());
        Assert.Equal(grenades, GameData.GetGranade());
        if (type is "Coins" or "Lives") Assert.Equal(coins.ToString(), m.coinsTxt!.text);
        // Both offer pages were opened, so this shows that a prize closes its own page and leaves
        // the other open.
        Assert.Equal(type != "Grenade", m.grenadePage.activeSelf);
        Assert.Equal(type != "Health", m.healthPage.activeSelf);
        // Only the two prizes with an offer page set time running again; the others leave the
        // scale as they found it.
        Assert.Equal(type is "Grenade" or "Health" ? 1f : 0f, Time.timeScale);
        if (popUp == typeOfPopUp.none) Assert.False(_scene.popUp.tweenPanel!.gameObject.activeSelf);
        else
        {
            Assert.Equal(popUp, _scene.popUp.currentTypeOfPopUp);
            Assert.True(_scene.popUp.tweenPanel!.gameObject.activeSelf);
        }
    }

    /// <summary>
    /// A name that is not an offer page must change neither the page nor the time scale, so a stray
    /// "Settings" cannot end the pause.
    /// </summary>
    [Fact]
    public void NoClosesOnlyTheTwoOfferPages()
    {
        var m = Start();
        m.healthPage!.SetActive(true);
        Time.timeScale = 0f;
        m.No("Settings");
        Assert.True(m.healthPage.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        m.No("Health");
        Assert.False(m.healthPage.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// No ad facade exists in this scene, so each call that would use it has to cope with its
    /// absence. The case goes from pause through a win to the menu, and the final check also
    /// catches errors that were logged without being thrown.
    /// </summary>
    [Fact]
    public void WithoutAnyServiceTheWholeMissionStillRuns()
    {
        _scene.withAds = false;
        var m = Start(target: 1);
        m.ShowPausePage();
        m.ResumeGame();
        m.MoreGames();
        m.OnWatchToGetCoins();
        m.OnEnemyKilled("Head");
        _host.Advance(2.5f);
        Assert.True(Showing(m.levelCompletedPage));
        m.OnNextLevelCompleted();
        _host.Advance(3.2f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }
}
