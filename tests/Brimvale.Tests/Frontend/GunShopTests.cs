/*
 * Tests the gun page's shop by pressing its buttons and reading coins, rounds, ownership and the
 * texts on the panel. OpenGunPage loads the menu and enters the page, and ShowGun browses to a gun
 * by name. Most tests use an in-memory store; the purchase test uses a database file wrapped in
 * GroupWatch, which records writes made outside a group, and later reopens that file to stand for
 * a restart. The rental test replaces the wall clock, so hours of play are not needed.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Frontend;

using static ShippedUi;
using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped menu's gun page through its own buttons: buying, ammunition, confirming, and the rental through the game-events hub.</summary>
[Collection("Engine")]
public class GunShopTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps database files from different runs apart.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brimvale-shop-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public GunShopTests()
    {
        _host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
    }

    public void Dispose()
    {
        // The store is static and outlives the test, so it is switched to memory before the folder
        // that may hold its file is deleted.
        Prefs.Use(new MemoryPrefsStore());
        // Tests that use no database never create the folder, and the missing directory error is
        // an IOException, so it is swallowed here too.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Ends with a slash so that the name of a child can be added directly.
    /// </summary>
    const string Panel = "Canvas/GunSelectionPage/Info/Panel/";

    /// <summary>
    /// Find returns nothing for a hidden object, so this tells whether the element is on show, not
    /// merely whether it exists.
    /// </summary>
    static bool Shown(string path) => GameObject.Find(path) != null;

    Menu OpenGunPage()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        Press("Canvas/MainPage/Play/PlayButton");
        _host.Advance(0.5f);
        return Menu.instance!;
    }

    void ShowGun(string name)
    {
        // Presses nothing if the gun is already shown. The limit of 20 stops the loop when the
        // name never turns up, and the assertion below then reports the name that was showing.
        for (int i = 0; i < 20 && TextAt(Panel + "Name") != name; i++) Press("Canvas/GunSelectionPage/Browse/NextButton");
        Assert.Equal(name, TextAt(Panel + "Name"));
    }

    [Fact]
    public void AGunAndItsAmmunitionAreBoughtInOneWriteGroupEachAndTheConfirmedGunIsCarriedIntoTheMission()
    {
        var store = new GroupWatch(new SqlitePrefsStore(Path.Combine(_folder, Prefs.FileName)));
        Prefs.Use(store);
        GameData.SetCoins(1500);
        Prefs.SetString("IsControlHelpShowned", "true");
        var menu = OpenGunPage();
        ShowGun("AK-47");
        Assert.True(Shown(Panel + "BuyButton") && !Shown(Panel + "BuyAmmoButton") && !Shown(Panel + "SelectButton"), "a gun not owned offers only its purchase");
        Assert.Equal("800", TextAt(Panel + "PriceBox/Price"));

        // Setting up coins and opening the page may have written outside a group, so the list is
        // emptied just before the press. What it holds afterwards comes from the purchase alone.
        store.outsideGroup.Clear();
        Press(Panel + "BuyButton");
        Assert.Empty(store.outsideGroup);
        // 1500 coins less the price of 800 leaves 700, and the gun comes with 120 rounds. The
        // ammunition bought later costs 80 and adds 120 more, which gives 620 coins and 240
        // rounds.
        Assert.Equal(700, GameData.GetCoins());
        Assert.True(GameData.IsWeaponUnlock(5));
        Assert.Equal(120, GameData.GetAmmo(5));
        Assert.Equal(typeOfPopUp.gunUnlockSuccessfully, PopUp.instance!.currentTypeOfPopUp);
        Assert.Equal("120 BULLETS", TextAt(Panel + "Bullets"));
        Assert.True(Shown(Panel + "BuyAmmoButton") && !Shown(Panel + "BuyButton"), "an owned gun offers its ammunition");
        Assert.Equal("80", TextAt(Panel + "BuyAmmoButton/Cost"));

        // Closing the pop-up after a purchase goes on to the missions with the new gun; back to buy ammunition.
        Press("Canvas/PopUp/Panel/Box/NoButton");
        _host.Advance(0.5f);
        Assert.Equal(Menu.LevelSelection, menu.currentPage);
        menu.OnBackKey();
        _host.Advance(0.5f);
        Assert.Equal("AK-47", TextAt(Panel + "Name"));
        store.outsideGroup.Clear();
        Press(Panel + "BuyAmmoButton");
        Assert.Empty(store.outsideGroup);
        Assert.Equal((620, 240), (GameData.GetCoins(), GameData.GetAmmo(5)));
        Assert.Equal("240 BULLETS", TextAt(Panel + "Bullets"));

        Press(Panel + "SelectButton");
        _host.Advance(0.5f);
        Assert.Equal(5, GameData.GetCurrentGunIndex());
        Press("Canvas/LevelSelectionPage/Cards/Slide/Card1");
        _host.Step();
        Press("Canvas/LevelPopUp/Panel/Box/PlayButton");
        // An ad may hold the load, so it is closed as soon as it allows it. The wait also needs
        // the GameManager, because the checks below read the weapon from it.
        _host.WaitUntil(() =>
        {
            var ad = Brimvale.Game.Platform.AdScreen.current;
            if (ad != null && ad.canClose) ad.Close();
            return SceneManager.GetActiveScene().name == "LeveL1" && GameManager.instance != null;
        }, 5000, "the first mission loads");
        _host.Advance(0.5f);
        Assert.Equal(5, GameManager.instance!.currentWeaponIndex);
        Assert.Equal(5, GameManager.instance.playerWeapon!.currentWeapon);

        // A restart of the game (the store opened afresh from its file) still owns the gun and its rounds.
        Prefs.Use(new MemoryPrefsStore());
        // Closes the file after Prefs has been switched away from it, so the second store has to
        // read what was really saved and not values held in memory.
        store.Dispose();
        using var reopened = new SqlitePrefsStore(Path.Combine(_folder, Prefs.FileName));
        Assert.Equal("true", reopened.GetString("WeaponAvailable5", ""));
        Assert.Equal(5, reopened.GetInt("CurrentGunIndex", 0));
        Assert.True(reopened.GetInt("Ammo5", 0) >= 240 - 30, "the rounds bought stay (less what the mission fired)");
    }

    [Fact]
    public void WithoutEnoughCoinsNothingIsBoughtAndThePopUpSaysHowManyAreMissing()
    {
        GameData.SetCoins(700);
        OpenGunPage();
        ShowGun("AK-47");
        Press(Panel + "BuyButton");
        Assert.Equal(700, GameData.GetCoins());
        Assert.False(GameData.IsWeaponUnlock(5));
        Assert.Equal(typeOfPopUp.insufficientCoins, PopUp.instance!.currentTypeOfPopUp);
        // The price of 800 less 700 coins leaves 100 missing.
        Assert.StartsWith("100 coins", TextAt("Canvas/PopUp/Panel/Box/Message"));
        Assert.True(Shown(Panel + "BuyButton"));

        // The select button of an unowned gun would buy it: it refuses in the same way.
        Menu.instance!.OnGunSelect();
        Assert.Equal((700, Menu.GunSelection), (GameData.GetCoins(), Menu.instance.currentPage));

        GameData.SetCoins(10);
        Press("Canvas/PopUp/Panel/Box/NoButton");
        for (int i = 0; i < 5; i++) Press("Canvas/GunSelectionPage/Browse/PreButton");
        Assert.Equal("P9 SERVICE PISTOL", TextAt(Panel + "Name"));
        Press(Panel + "BuyAmmoButton");
        Assert.Equal((10, 0), (GameData.GetCoins(), GameData.GetAmmo(2)));
        // With 10 coins in hand and 20 missing, this ammunition costs 30. Neither the coins nor
        // the rounds may change.
        Assert.StartsWith("20 coins", TextAt("Canvas/PopUp/Panel/Box/Message"));
    }

    [Fact]
    public void TheFirstRentalIsFreeGoesOnAcrossScenesAndRestartsAndEndsOnTheWallClock()
    {
        var clock = new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);
        // Fixes the time before the menu opens. The clock stands still while the host advances, so
        // rental time passes only when the test replaces this function.
        StoredTime.clock = () => clock;
        var menu = OpenGunPage();
        menu.OnGunClickOn(Menu.RentableGun);
        Assert.True(GameObject.Find("Canvas/GunSelectionPage/Info/Panel/RentButton") != null, "the carbine can be rented");
        Press("Canvas/GunSelectionPage/Info/Panel/RentButton");
        Assert.True(GameData.IsRented());
        Assert.True(GameData.IsWeaponUnlock(6));
        Assert.Equal(GameEventsManager.RentalRounds, GameData.GetAmmo(6));
        Assert.False(GameData.CanRentGun());
        Assert.True(menu.rentBtnAtCurrency!.activeSelf);

        // Another scene: the hub and its rental go on.
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        Menu.instance!.OnPlayAtMenu(); // the coin panel with the rental button comes with the gun page
        _host.Advance(1.2f);
        Assert.True(Menu.instance!.rentBtnAtCurrency!.activeSelf);
        // The host has advanced 1.2 seconds, yet the label still reads the full 30 minutes, since
        // the countdown follows the wall clock and not the frames.
        Assert.Equal("RENTED  30:00", Menu.instance.rentBtnAtCurrency.GetComponentInChildren<Text>()!.text);

        // A restart of the program 20 minutes later: the stored end time still holds.
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source) { dt = 0.02f }; // a fresh world: no hub, no menu, the same store
        Assert.Null(GameEventsManager.instance);
        // Twenty minutes after the start, 30 less 20 leaves the 10:00 expected below.
        StoredTime.clock = () => clock.AddMinutes(20);
        Assert.True(host.LoadScene("Menu"));
        host.Step();
        Menu.instance!.OnPlayAtMenu();
        host.Advance(1.2f);
        Assert.True(GameData.IsRented(), "the rental survives a restart");
        Assert.Equal("RENTED  10:00", Menu.instance!.rentBtnAtCurrency!.GetComponentInChildren<Text>()!.text);

        // One second past the 30 minutes; the advance of 1.2 seconds lets the running game notice
        // that the rental is over.
        StoredTime.clock = () => clock.AddMinutes(30).AddSeconds(1);
        host.Advance(1.2f);
        Assert.False(GameData.IsRented(), "the rental ends when its time is up");
        Assert.False(GameData.IsWeaponUnlock(6));
        Assert.False(Menu.instance.rentBtnAtCurrency.activeSelf);
        Assert.Equal(GameEventsManager.RentalRounds, GameData.GetAmmo(6)); // its rounds stay with the gun

        // The second rental goes through a rewarded video.
        var m = Menu.instance;
        m.OnGunClickOn(Menu.RentableGun);
        // With the free rental used up, this only notes which reward is wanted. The gun is rented
        // when the video's callback runs, which the test calls itself.
        m.OnRentTheGun();
        Assert.Equal("RentGun", m.rewardType);
        Assert.False(GameData.IsRented());
        m.OnCallBackVideo();
        Assert.True(GameData.IsRented());
    }

    /// <summary>A store that remembers every key written outside a write group.</summary>
    sealed class GroupWatch(IPrefsStore inner) : IPrefsStore
    {
        /// <summary>
        /// Counts open groups, so nested ones work: writes count as grouped until the outermost
        /// group has ended.
        /// </summary>
        int _depth;
        public readonly List<string> outsideGroup = new();

        void Wrote(string key)
        {
            // Only the key is kept, and the write still goes on to the inner store, so watching
            // does not change what is saved.
            if (_depth == 0) outsideGroup.Add(key);
        }

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Wrote(key); inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Wrote(key); inner.SetString(key, value); }
        public float GetFloat(string key, float defaultValue) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) { Wrote(key); inner.SetFloat(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Wrote(key); inner.DeleteKey(key); }
        public void DeleteAll() => inner.DeleteAll();
        public void Export(Action<string, int> onInt, Action<string, float> onFloat, Action<string, string> onText) => inner.Export(onInt, onFloat, onText);
        public int changes => inner.changes;
        public void Flush() => inner.Flush();
        public void BeginGroup() { _depth++; inner.BeginGroup(); }
        public void EndGroup() { _depth--; inner.EndGroup(); }
        public string SaveProblem => inner.SaveProblem;
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void AfterAFewVisitsTheFreeRentalIsOfferedAndItsButtonShowsTheRentableGun()
    {
        var menu = OpenGunPage();
        var offer = GameObject.Find("Canvas/CurrencyPanel")!.GetComponent<CurrencyPanel>()!;
        // Opening the page above was visit 1. Each pass first checks that the visit before had no
        // offer, then leaves and returns, so the loop checks visits 1 to 3 and ends on visit 4.
        for (int visit = 2; visit <= 4; visit++)
        {
            Assert.False(offer.offerOpen, "no offer on visit " + (visit - 1));
            menu.OnBackKey();
            menu.OnPlayAtMenu();
            _host.Advance(0.5f);
        }
        Assert.True(offer.offerOpen, "the fourth visit (more than two since the count began) offers the free rental");
        Press("Canvas/CurrencyPanel/RentOffer/Box/YesButton");
        Assert.False(offer.offerOpen);
        // Accepting the offer only brings up the rentable gun; the rental itself starts with the
        // button pressed next.
        Assert.Equal(Menu.RentableGun, menu.currentGunIndex);

        Press("Canvas/GunSelectionPage/Info/Panel/RentButton");
        _host.Advance(0.5f);
        // Once a rental is running, the button on the coin panel opens its details.
        Press("Canvas/CurrencyPanel/Slide/RentButton");
        Assert.True(menu.rentingDetailPage!.activeSelf);
        Press("Canvas/RentDetails/Box/CloseButton");
        Assert.False(menu.rentingDetailPage.activeSelf);
    }
}
