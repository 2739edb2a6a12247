using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Progress;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Frontend;

using static ShippedUi;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using Input = Brimvale.Engine.Input.Input;

/// <summary>The shipped Menu scene driven through its buttons and the back key.</summary>
[Collection("Engine")]
public class MenuTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ScriptedInputBackend _keys = new();
    FakeAds _ads = null!;

    public MenuTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
        Input.SetBackend(_keys);
    }

    public void Dispose() => Input.SetBackend(null);

    Menu Load()
    {
        Assert.True(_host.LoadScene("Menu"));
        _ads = new GameObject("Ads").AddComponent<FakeAds>();
        _host.Advance(0.6f);
        return Menu.instance!;
    }


    void Back()
    {
        _keys.Press(KeyCode.Escape);
        _host.Step();
        _keys.Release(KeyCode.Escape);
        _host.Advance(0.5f);
    }

    static string Header => GameObject.Find("Canvas/TopBar/Header")!.GetComponent<Text>()!.text;

    /// <summary>Where the header's left edge sits, in the back button's widths from the button's own place.</summary>
    static float HeaderOffset(Menu menu)
    {
        var back = menu.backButton!.GetComponent<RectTransform>()!;
        return (GameObject.Find("Canvas/TopBar/Header")!.GetComponent<RectTransform>()!.anchoredPosition.X - back.anchoredPosition.X) / back.sizeDelta.X;
    }

    [Fact]
    public void EveryPageOpensFromItsButtonAndTheBackKeyWalksBack()
    {
        var menu = Load();
        Assert.Equal(("Menu", "Menu"), (menu.currentPage, Header));
        Assert.Null(GameObject.Find("Canvas/TopBar/BackButton")); // nothing to go back to from the main page
        Assert.Equal(0f, HeaderOffset(menu));                   // and no gap left for the button

        Press("Canvas/MainPage/Buttons/SoldierButton");
        _host.Advance(0.5f);
        Assert.Equal(("PlayerSelection", "SELECT PLAYER"), (menu.currentPage, Header));
        Assert.True(HeaderOffset(menu) >= 1f, "the header should sit beside the back button");
        Assert.True(menu.players[1].activeSelf);
        Press("Canvas/PlayerSelectionPage/Body/NextButton");
        Assert.True(menu.players[2].activeSelf && !menu.players[1].activeSelf);
        Back();
        Assert.Equal(("Menu", "Menu"), (menu.currentPage, Header));
        Assert.Equal(0f, HeaderOffset(menu));

        Press("Canvas/MainPage/Play/PlayButton");
        _host.Advance(0.5f);
        Assert.Equal(("GunSelection", "WEAPONS"), (menu.currentPage, Header));
        Press("Canvas/GunSelectionPage/Info/Panel/SelectButton");
        _host.Advance(0.5f);
        Assert.Equal(("LevelSelection", "MISSIONS"), (menu.currentPage, Header));
        Back();
        Assert.Equal(("GunSelection", "WEAPONS"), (menu.currentPage, Header));
        Press("Canvas/TopBar/BackButton"); // the header's back button is the back key for the mouse
        _host.Advance(0.5f);
        Assert.Equal("Menu", menu.currentPage);

        Back(); // the main page's back key asks before quitting
        Assert.True(menu.exitPage!.activeSelf);
        Assert.Contains("ShowExitPage", _ads.calls);
        Press("Canvas/ExitPage/Box/NoButton");
        Assert.False(menu.exitPage.activeSelf);
        Back();
        Press("Canvas/ExitPage/Box/YesButton");
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void TheSidePagesRememberWhereTheyWereOpenedFromAndFromEachOther()
    {
        var menu = Load();
        menu.OnPlayAtMenu();
        _host.Advance(0.5f);

        // Store from the gun page, then settings from the store: the plus button now closes the settings and shows
        // the store again.
        menu.OnPlus();
        Assert.Equal(("Store", "GunSelection"), (menu.currentPage, menu.lastPage));
        menu.OnSettings();
        Assert.Equal(("Settings", "Store"), (menu.currentPage, menu.lastPage));
        menu.OnPlus();
        Assert.Equal("Store", menu.currentPage);
        Back(); // one back key returns to the page before both
        Assert.Equal(("GunSelection", "WEAPONS"), (menu.currentPage, Header));

        // Settings from the main page, then the store from the settings, then settings again: the store closes.
        Back();
        menu.OnSettings();
        Assert.Equal(("Settings", "Menu"), (menu.currentPage, menu.lastPage));
        menu.OnPlus();
        menu.OnSettings();
        Assert.Equal(("Settings", "SETTINGS"), (menu.currentPage, Header));
        Back();
        Assert.Equal(("Menu", "Menu"), (menu.currentPage, Header));
    }

    [Fact]
    public void TheFirstMainPageShowsTheHouseBigAdTheNextThreeTheMenuPlacementAndLaterOnesTheBigAdAgain()
    {
        var ads = new GameObject("Ads").AddComponent<FakeAds>();
        EngineObject.DontDestroyOnLoad(ads.gameObject); // the facade lives on the ads root, which outlives scenes
        var seen = new List<string>();
        for (int visit = 0; visit < 6; visit++)
        {
            ads.calls.Clear();
            Log.Clear();
            Assert.True(_host.LoadScene("Menu"));
            _host.Step();
            bool big = Log.entries.Any(e => e.message.StartsWith("menu: the house big ad", StringComparison.Ordinal));
            seen.Add(big ? "big" : ads.calls.Exists(c => c.StartsWith("ShowAdAt(menu", StringComparison.Ordinal)) ? "menu" : "none");
        }
        Assert.Equal(new[] { "big", "menu", "menu", "menu", "big", "big" }, seen);

        // Back from a mission the menu opens on the gun page: no main-page step, the "levelSel" placement.
        ads.calls.Clear();
        GameData.SetComeFrom("Game");
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        Assert.Equal("GunSelection", Menu.instance!.currentPage);
        Assert.Equal(new[] { "ShowAdAt(levelSel, 0.45, 0.8)" }, ads.calls.FindAll(c => c.StartsWith("ShowAdAt", StringComparison.Ordinal)));
        Assert.Equal(6, Menu.countSBig);
    }

    [Fact]
    public void EachBonusHasItsOwnConditionAndFlagAndDisappearsOnceCollected()
    {
        var menu = Load();
        menu.OnPlayAtMenu();
        menu.OnGunSelect();
        _host.Advance(0.5f);
        var bonus1 = GameObject.Find("Canvas/LevelSelectionPage/Bonuses/Bonus1")!;
        Assert.False(menu.bonus1!.GetBool("In"));

        Press("Canvas/LevelSelectionPage/Bonuses/Bonus1/Button");
        Assert.Equal(500, GameData.GetCoins());
        Assert.Equal(typeOfPopUp.bonus1Lock, PopUp.instance!.currentTypeOfPopUp);
        Press("Canvas/LevelSelectionPage/Bonuses/Bonus2/Button");
        Assert.Equal(typeOfPopUp.bonus2lock, PopUp.instance.currentTypeOfPopUp);
        Assert.False(GameData.IsWeaponUnlock(5));

        GameData.UnlockLevel(5); // mission 4 won
        menu.CheckForLevelBonus();
        Assert.True(menu.bonus1.GetBool("In"), "bonus 1 pulses once it can be collected");
        Press("Canvas/LevelSelectionPage/Bonuses/Bonus1/Button");
        Assert.Equal(5500, GameData.GetCoins());
        Assert.Equal(typeOfPopUp.bonus1Get, PopUp.instance.currentTypeOfPopUp);
        Assert.False(bonus1.activeSelf);
        menu.LevelBonus(1);
        Assert.Equal(5500, GameData.GetCoins()); // once only

        Press("Canvas/LevelSelectionPage/Bonuses/Bonus2/Button"); // collecting bonus 1 did not spend bonus 2's flag
        Assert.Equal(typeOfPopUp.bonus2lock, PopUp.instance.currentTypeOfPopUp);
        GameData.UnlockLevel(8); // mission 7 won
        Press("Canvas/LevelSelectionPage/Bonuses/Bonus2/Button");
        Assert.Equal(typeOfPopUp.bonus2Get, PopUp.instance.currentTypeOfPopUp);
        Assert.True(GameData.IsWeaponUnlock(5));
        Assert.Equal(WeaponsDetailManager.shipped.Gun(4).defaultAmmo, GameData.GetAmmo(5));
        Assert.False(GameObject.Find("Canvas/LevelSelectionPage/Bonuses/Bonus2") != null);
    }
}
