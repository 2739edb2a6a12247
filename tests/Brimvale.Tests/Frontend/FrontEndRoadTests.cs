/*
 * Walks the front end as a player would, from the splash to the first mission, by pressing buttons
 * found by their path in the scene. Each test starts on an empty in-memory store, so the game
 * behaves as on a first run. Presses are followed by steps or short advances that give pages and
 * scenes time to change before the next check. The second test covers missions that are locked or
 * have no scene.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Frontend;

using static ShippedUi;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped Splash, SignInPage and Menu scenes, driven through their own buttons on the headless host.</summary>
[Collection("Engine")]
public class FrontEndRoadTests
{
    readonly HeadlessHost _host;

    public FrontEndRoadTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
    }


    /// <summary>
    /// Read afresh on each use, so it also works inside a wait condition while scenes change.
    /// </summary>
    static string Scene => SceneManager.GetActiveScene().name;


    [Fact]
    public void AFirstStartGoesFromTheSplashThroughTheSignInPageAndTheMenuIntoTheFirstMission()
    {
        Assert.True(_host.LoadScene("Splash"));
        _host.Step();
        Assert.Equal(1, Prefs.GetInt("FirstTime", 0));
        Assert.Equal("On", Prefs.GetString("Sound", ""));
        // The step and 3.9 seconds come to 3.92, still on the splash; another 0.2 passes the
        // change at about 4 seconds.
        _host.Advance(3.9f);
        Assert.Equal("Splash", Scene);
        _host.Advance(0.2f);
        Assert.Equal("SignInPage", Scene);

        _host.Step();
        Press("Canvas/SignIn/Card/GuestButton");
        _host.Step();
        Assert.Equal("Menu", Scene);
        _host.Advance(0.5f);
        // The instance belongs to the loaded scene, so it is fetched only after the menu has
        // loaded.
        var menu = Menu.instance!;
        Assert.Equal("Menu", menu.currentPage);

        Press("Canvas/MainPage/Play/PlayButton");
        _host.Advance(0.5f);
        Assert.Equal("GunSelection", menu.currentPage);
        Assert.Equal("WEAPONS", TextAt("Canvas/TopBar/Header"));
        Assert.Equal("P9 SERVICE PISTOL", TextAt("Canvas/GunSelectionPage/Info/Panel/Name"));

        Press("Canvas/GunSelectionPage/Info/Panel/SelectButton");
        _host.Advance(0.5f);
        Assert.Equal("LevelSelection", menu.currentPage);
        Assert.Equal("01", TextAt("Canvas/LevelSelectionPage/Cards/Slide/Card1/Number"));
        Assert.True(GameObject.Find("Canvas/LevelSelectionPage/Cards/Slide/Card2/Lock")!.activeSelf, "mission 2 shows its lock");

        Press("Canvas/LevelSelectionPage/Cards/Slide/Card1");
        _host.Step();
        Assert.Equal("First Blood", TextAt("Canvas/LevelPopUp/Panel/Box/Header"));
        Press("Canvas/LevelPopUp/Panel/Box/PlayButton");
        _host.Step();
        Assert.Equal("Loading", menu.currentPage);
        // Neither a second start nor the back key during loading loads twice or opens a page over the load.
        menu.ContinueLevel();
        menu.OnBackKey();
        Assert.Equal("Loading", menu.currentPage);
        // The "loading" placement may cover the loading page with an ad: it holds the load until it is closed.
        _host.WaitUntil(() =>
        {
            var ad = Brimvale.Game.Platform.AdScreen.current;
            if (ad != null && ad.canClose) ad.Close();
            return Scene == "LeveL1";
        }, 5000, "the mission loads once the loading page has run");
        Assert.Equal(1, GameData.GetLevel());
    }

    [Fact]
    public void ALockedMissionOrOneWithoutAScenePopsUpItsDetailsButCannotStart()
    {
        // Opens missions 2 and 3 but leaves 4 locked, so card 4 shows the locked case and card 3
        // depends on whether its scene exists.
        GameData.UnlockLevel(2);
        GameData.UnlockLevel(3);
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        var menu = Menu.instance!;
        menu.OnPlayAtMenu();
        menu.OnGunSelect();
        _host.Advance(0.5f);

        Press("Canvas/LevelSelectionPage/Cards/Slide/Card4");
        _host.Step();
        // Find gives null for a hidden object, so this means the play button is not shown.
        Assert.Null(GameObject.Find("Canvas/LevelPopUp/Panel/Box/PlayButton"));
        Assert.StartsWith("LOCKED", TextAt("Canvas/LevelPopUp/Panel/Box/State"));

        // The expected result follows the content: with a LeveL3 scene the play button must show
        // and the test ends there; without one, starting must be refused, leave the menu open and
        // log the reason.
        bool scene3 = Menu.SceneExists("LeveL3");
        Press("Canvas/LevelSelectionPage/Cards/Slide/Card3");
        _host.Step();
        Assert.Equal("Ride Shotgun", TextAt("Canvas/LevelPopUp/Panel/Box/Header"));
        Assert.Equal(scene3, GameObject.Find("Canvas/LevelPopUp/Panel/Box/PlayButton") != null);
        if (scene3) return;
        menu.ContinueLevel(); // a missing scene never loads
        _host.Advance(4f);
        Assert.Equal("Menu", Scene);
        Assert.Contains(Log.entries, e => e.message.Contains("mission 3 cannot start"));
    }
}
