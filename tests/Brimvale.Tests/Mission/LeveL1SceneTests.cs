/*
 * Plays the first mission and the menu through their scene files, pressing buttons by path and
 * checking pages, texts, time scale and the active scene. The constructor gives each test a fresh
 * in-memory store and a started LeveL1, so the control help is open and time stands still until
 * its button is pressed; tests that need the mission to run press it first. After that they report
 * kills or a death straight to the manager, advance the host in steps of 0.01 s and look at what
 * has arrived. Dispose resets the static input backend and editor flag.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Mission;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using Input = Brimvale.Engine.Input.Input;

/// <summary>The shipped LeveL1 and Menu scene files, played through their own buttons on the headless host.</summary>
[Collection("Engine")]
public class LeveL1SceneTests : IDisposable
{
    readonly HeadlessHost _host;

    public LeveL1SceneTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.01f };
        // The empty store has to be in place before the scene loads: the manager reads its saved
        // flags from it, and a control help flag left by another test would keep the help page
        // shut.
        Prefs.Use(new MemoryPrefsStore());
        Assert.True(_host.LoadScene("LeveL1"), string.Join("\n", Log.entries.Select(e => e.message)));
        _host.Step();
    }

    public void Dispose()
    {
        // Both settings are static and outlive the test object, so a scripted keyboard or the
        // editor flag would otherwise carry over into the next test of the collection.
        Input.SetBackend(null);
        Application.isEditor = false;
    }

    /// <summary>
    /// Looked up at each use because a scene load brings a new manager; a test that must compare
    /// with the old one keeps its own reference.
    /// </summary>
    static GameManager M => GameManager.instance!;

    static void Press(string path)
    {
        var go = GameObject.Find(path);
        Assert.True(go != null, "no active object " + path);
        var button = go!.GetComponent<Button>();
        Assert.NotNull(button);
        button!.Press();
    }

    /// <summary>
    /// True once the piece has come to rest: a moveTo piece at local position zero, a piece of
    /// another type at scale one. The comparison is exact, so a tween still under way gives false,
    /// as does an object that is missing or inactive.
    /// </summary>
    static bool OnScreen(string path, TweenType how)
    {
        var go = GameObject.Find(path);
        if (go == null) return false;
        return how == TweenType.moveTo ? go.transform.localPosition == Vector3.Zero : go.transform.localScale == Vector3.One;
    }

    [Fact]
    public void EveryPageAndTextIsWiredAndTheFirstMissionShowsTheControlHelp()
    {
        var m = M;
        Assert.Equal(3, m.noOfEnemyToKill);
        foreach (var page in new[] { m.missionCompleted, m.levelCompletedPage, m.levelFailePage, m.currencyPage, m.settingsPage, m.storePage, m.fadepage, m.loadingTween })
            Assert.True(page != null && page.tweeContents.Count > 0 && page.tweeContents.All(p => p.tweenObj != null));
        foreach (var go in new[] { m.pausePage, m.controlHelpPage, m.autoShootSwitchTutorial, m.healthPage, m.grenadePage, m.loadingPage, m.fpsControls, m.rentBtnAtCurrency, m.rentingDetailPage })
            Assert.True(go != null);
        foreach (var t in new[] { m.currencyHeaderTxt, m.coinsEarnTxt, m.killedTxt, m.itemPickUpTxt, m.totatTxt, m.coinsTxt, m.enemyKilled })
            Assert.True(t != null);
        Assert.True(m.levelCompletedSource != null && !m.levelCompletedSource.enabled);
        Assert.True(PopUp.instance != null && PopUp.instance.tweenPanel != null);

        Assert.Equal("0/3", m.enemyKilled!.text);
        Assert.True(m.controlHelpPage!.activeSelf);
        // The help page holds the game at time scale 0, and closing it has to bring back 1, or the
        // mission would stay frozen behind a closed page.
        Assert.Equal(0f, Time.timeScale);
        Press("Canvas/ControlHelp/Box/GotItButton");
        Assert.False(m.controlHelpPage.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameObject.Find("HUD Canvas/FpsControls/DevHint") != null); // development keys are off in normal play
    }

    [Fact]
    public void WinningShowsBannerResultsAndCoinsAndNextGoesThroughLoadingToTheMenu()
    {
        Press("Canvas/ControlHelp/Box/GotItButton");
        var m = M;
        // One head and two torso kills reach the target of 3. The score is reported before each
        // kill, so the last kill closes the mission with its coins already counted.
        m.GetScore("Head"); m.OnEnemyKilled("Head");
        m.GetScore("Torso"); m.OnEnemyKilled("Torso");
        m.GetScore("Torso"); m.OnEnemyKilled("Torso");
        Assert.Equal("3/3", m.enemyKilled!.text);
        _host.Advance(0.4f);
        Assert.True(OnScreen("Canvas/MissionCompleted/Banner", TweenType.scaleTo));
        Assert.False(m.fpsControls!.activeSelf);

        _host.Advance(2.0f);
        Assert.True(OnScreen("Canvas/CurrencyPanel/PanelSlide", TweenType.moveTo));
        Assert.True(OnScreen("Canvas/LevelCompletedPage/Buttons", TweenType.moveTo));
        Assert.False(m.missionCompleted!.gameObject.activeSelf);
        // The card adds up line by line: the total's row is not in yet, the kills label shows each kill's worth.
        Assert.False(m.totatTxt!.transform.parent!.gameObject.activeSelf, "the total comes last");
        Assert.Equal("KILLS \u00d7 10", LabelOf(m.killedTxt!));
        // Fetched through the weapons component because a search by path finds active objects
        // only; activeInHierarchy then also covers a readout hidden by its parent.
        var readout = EngineObject.FindObjectOfType<Brimvale.Game.Framework.PlayerWeapons>()!.ammoReadout!;
        Assert.False(readout.gameObject.activeInHierarchy, "no ammunition count over the result pages");
        _host.Advance(3f);
        Assert.True(m.totatTxt.transform.parent!.gameObject.activeSelf);
        // The total of 170 is the 90 earned, 3 kills at 10 each, and a further 50. The purse of
        // 670 is that total on top of the 500 held before.
        Assert.Equal(("MISSION COMPLETED", "$90", "3", "1", "170", "670"),
            (m.currencyHeaderTxt!.text, m.coinsEarnTxt!.text, m.killedTxt!.text, m.itemPickUpTxt!.text, m.totatTxt!.text, m.coinsTxt!.text));
        Assert.True(m.levelCompletedSource!.enabled);

        // Settings and store over the panel, then back to the results.
        Press("Canvas/CurrencyPanel/TopBar/SettingsButton");
        Assert.Equal("SETTINGS", m.currencyHeaderTxt.text);
        Press("Canvas/CurrencyPanel/TopBar/StoreButton");
        Assert.Equal("STORE", m.currencyHeaderTxt.text);
        _host.Advance(0.3f);
        Assert.True(OnScreen("Canvas/StorePage/Body", TweenType.scaleTo));
        Press("Canvas/StorePage/Body/BackButton");
        // The header is shared by results, settings and store, so going back has to restore the
        // earlier title as well as close the page.
        Assert.Equal("MISSION COMPLETED", m.currencyHeaderTxt.text);

        Press("Canvas/LevelCompletedPage/Buttons/NextButton");
        _host.Advance(0.5f);
        Assert.True(m.loadingPage!.activeSelf);
        Assert.True(OnScreen("Canvas/LoadingPage/LoadingTween/Label", TweenType.scaleTo));
        // Together with the 0.5 s above this makes 3.3 s from the button to the new scene, the
        // same wait the failed and pause tests use.
        _host.Advance(2.8f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        // The loaded menu gets one step to start before its coin text and current page are read.
        _host.Step();
        Assert.Equal("670", GameObject.Find("Canvas/CurrencyPanel/Slide/CoinBox/Coins")!.GetComponent<Text>()!.text);
        Assert.Equal("", GameData.ComeFrom()); // the menu took the marker
        Assert.True(GameData.IsLevelUnlock(2));

        // Back from a result page the menu opens on the gun page: confirm the gun, pick mission 1, play.
        Assert.Equal("GunSelection", Menu.instance!.currentPage);
        _host.Advance(0.5f);
        Press("Canvas/GunSelectionPage/Info/Panel/SelectButton");
        _host.Advance(0.5f);
        Press("Canvas/LevelSelectionPage/Cards/Slide/Card1");
        _host.Step();
        Press("Canvas/LevelPopUp/Panel/Box/PlayButton");
        _host.Advance(3.6f);
        Assert.Equal("LeveL1", SceneManager.GetActiveScene().name);
        _host.Step();
        // The help flag was saved in the store, which outlives both scene loads, so the second
        // visit to the mission opens without the page.
        Assert.False(M.controlHelpPage!.activeSelf); // once per installation
    }

    [Fact]
    public void DyingShowsTheFailedPageAndContinueLeavesForTheMenu()
    {
        Press("Canvas/ControlHelp/Box/GotItButton");
        var m = M;
        m.OnPlayerDie();
        _host.Advance(0.4f);
        Assert.True(OnScreen("Canvas/LevelFailedPage/Killed", TweenType.scaleTo));
        // 1.6 s after the death the result panel and the buttons must be in; the failed banner is
        // checked earlier, at 0.4 s.
        _host.Advance(1.2f);
        Assert.True(OnScreen("Canvas/CurrencyPanel/PanelSlide", TweenType.moveTo));
        Assert.True(OnScreen("Canvas/LevelFailedPage/Buttons", TweenType.moveTo));
        Assert.Equal("MISSION FAILED", m.currencyHeaderTxt!.text);
        Press("Canvas/LevelFailedPage/Buttons/ContinueButton");
        _host.Advance(3.3f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Resume and Restart both end in LeveL1, so the scene name can't tell them apart; the third
    /// value says whether the running mission is replaced.
    /// </summary>
    [Theory]
    [InlineData("ResumeButton", "LeveL1", false)]
    [InlineData("RestartButton", "LeveL1", true)]
    [InlineData("HomeButton", "Menu", true)]
    public void PauseButtonsResumeRestartAndGoHome(string button, string scene, bool reloads)
    {
        Press("Canvas/ControlHelp/Box/GotItButton");
        var first = M;
        Press("HUD Canvas/FpsControls/PauseButton");
        Assert.True(first.pausePage!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Null(GameObject.Find("HUD Canvas/FpsControls/PauseButton")); // the in-game controls hide under the page
        Press("Canvas/PausePage/Box/" + button);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(first.pausePage.activeSelf);
        // For Resume, reloads is false and the pause button must be found again at once. For
        // Restart and Home it must stay hidden, since the scene is about to be left.
        Assert.Equal(!reloads, GameObject.Find("HUD Canvas/FpsControls/PauseButton") != null); // back only when play goes on
        _host.Advance(3.3f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // The reference itself is still set; an engine object compares equal to null once
        // destroyed. This shows that Restart built a new mission while Resume kept the old one.
        Assert.Equal(reloads, first == null);
    }

    [Fact]
    public void PopUpOpensAndItsButtonsCloseIt()
    {
        Press("Canvas/ControlHelp/Box/GotItButton");
        var popUp = PopUp.instance!;
        popUp.ShowMessage(typeOfPopUp.healthReward, "");
        _host.Advance(0.3f);
        Assert.True(OnScreen("Canvas/PopUp/Panel/Box", TweenType.scaleTo));
        Assert.Equal("Rewarded!", popUp.headerTxt!.text);
        // The search sees active objects only, so null here means that the reward message hides
        // the Yes button and leaves OK.
        Assert.Null(GameObject.Find("Canvas/PopUp/Panel/Box/YesButton"));
        Press("Canvas/PopUp/Panel/Box/OkButton");
        _host.Advance(0.3f);
        Assert.Equal(Vector3.Zero, popUp.tweenPanel!.tweeContents[1].tweenObj!.transform.localScale);
    }

    [Fact]
    public void DevelopmentKeysReportKillsAndDeathOnlyWhenSwitchedOn()
    {
        var keys = new ScriptedInputBackend();
        Input.SetBackend(keys);
        Press("Canvas/ControlHelp/Box/GotItButton");
        // Each key is held for one step and released for another, so the game sees a separate
        // press each time. With the editor flag off, this one must count nothing.
        keys.Press(KeyCode.K);
        _host.Step();
        keys.Release(KeyCode.K);
        _host.Step();
        Assert.Equal(0, M.totalEnemyKilled);

        // Set before the load so that the new scene starts with development keys on. The help was
        // dismissed in the first scene and stays away, so time runs without another button press.
        Application.isEditor = true;
        Assert.True(_host.LoadScene("LeveL1"));
        _host.Step();
        Assert.True(GameObject.Find("HUD Canvas/FpsControls/DevHint") != null);
        foreach (var key in new[] { KeyCode.K, KeyCode.J })
        {
            keys.Press(key);
            _host.Step();
            keys.Release(key);
            _host.Step();
        }
        // 70 coins is one head and one torso kill, 20 less than the 90 of the winning test with
        // its extra torso kill. Two kills stay below the target of 3, so the mission is still open
        // when the death key follows.
        Assert.Equal((2, 1, 70), (M.totalEnemyKilled, M.headShots, M.coinsEarned));
        keys.Press(KeyCode.L);
        _host.Step();
        Assert.True(M.isDeath);
    }

    /// <summary>The other text in a value's row: its label.</summary>
    static string LabelOf(Text value)
    {
        // Inactive texts are included because a row may not have appeared on the card yet. The
        // value is skipped by reference, so equal wording can't confuse the two; a row without
        // another text gives an empty string.
        foreach (var t in value.transform.parent!.GetComponentsInChildren<Text>(true))
            if (!ReferenceEquals(t, value)) return t.text;
        return "";
    }
}
