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

/// <summary>The shipped menu's gun page: buying, ammunition, confirming, and the rental through the game-events hub.</summary>
[Collection("Engine")]
public class GunShopTests
{
    readonly HeadlessHost _host;

    public GunShopTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
    }

    Menu GunPage()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        var menu = Menu.instance!;
        menu.OnPlayAtMenu();
        _host.Advance(0.5f);
        return menu;
    }


    [Fact]
    public void TheAk47IsBoughtWithItsAmmunitionConfirmedAndEquippedInTheFirstMission()
    {
        GameData.SetCoins(1500);
        var menu = GunPage();
        for (int i = 0; i < 3; i++) Press("Canvas/GunSelectionPage/Browse/NextButton");
        Assert.Equal(4, menu.currentGunIndex);
        Assert.Equal("AK-47", GameObject.Find("Canvas/GunSelectionPage/Info/Panel/Name")!.GetComponent<Text>()!.text);
        Assert.All(menu.statBars, b => Assert.InRange(b.fillAmount, 0.05f, 0.99f)); // a middling gun on every bar
        Assert.Equal(1f, GunStats.For(14).damage); // the bolt sniper hits hardest
        Press("Canvas/GunSelectionPage/Info/Panel/BuyButton");
        int price = PricesManager.shipped.GetWeaponPrice(1, 4), pack = WeaponsDetailManager.shipped.Gun(4).defaultAmmo;
        Assert.Equal(1500 - price, GameData.GetCoins());
        Assert.True(GameData.IsWeaponUnlock(5));
        Assert.Equal(pack, GameData.GetAmmo(5));
        Assert.Equal(typeOfPopUp.gunUnlockSuccessfully, PopUp.instance!.currentTypeOfPopUp);

        Press("Canvas/GunSelectionPage/Info/Panel/BuyAmmoButton");
        Assert.Equal(1500 - price - PricesManager.shipped.GetWeaponPrice(3, 4), GameData.GetCoins());
        Assert.Equal(2 * pack, GameData.GetAmmo(5));

        PopUp.instance.No(); // closing the pop-up after a purchase goes on to the mission list with the new gun
        Assert.Equal("LevelSelection", menu.currentPage);
        Assert.Equal(5, GameData.GetCurrentGunIndex());

        Prefs.SetString("IsControlHelpShowned", "true");
        Assert.True(_host.LoadScene("LeveL1"));
        _host.Step(3);
        Assert.Equal(5, GameManager.instance!.currentWeaponIndex);
    }

    [Fact]
    public void WithoutEnoughCoinsNothingIsBoughtAndThePopUpSaysHowManyAreMissing()
    {
        GameData.SetCoins(100);
        var menu = GunPage();
        menu.OnGunClickOn(4);
        Press("Canvas/GunSelectionPage/Info/Panel/BuyButton");
        Assert.Equal(100, GameData.GetCoins());
        Assert.False(GameData.IsWeaponUnlock(5));
        Assert.Equal(typeOfPopUp.insufficientCoins, PopUp.instance!.currentTypeOfPopUp);
        Assert.StartsWith((PricesManager.shipped.GetWeaponPrice(1, 4) - 100) + " coins require", PopUp.instance.msgTxt!.text);

        GameData.SetCoins(10);
        menu.OnGunClickOn(1);
        menu.BuyAmmo();
        Assert.Equal(10, GameData.GetCoins());
        Assert.Equal(0, GameData.GetAmmo(2));
    }

    [Fact]
    public void TheFirstRentalIsFreeGoesOnAcrossScenesAndRestartsAndEndsOnTheWallClock()
    {
        var clock = new DateTime(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);
        StoredTime.clock = () => clock;
        var menu = GunPage();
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
        Assert.Equal("RENTED  30:00", Menu.instance.rentBtnAtCurrency.GetComponentInChildren<Text>()!.text);

        // A restart of the program 20 minutes later: the stored end time still holds.
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source) { dt = 0.02f }; // a fresh world: no hub, no menu, the same store
        Assert.Null(GameEventsManager.instance);
        StoredTime.clock = () => clock.AddMinutes(20);
        Assert.True(host.LoadScene("Menu"));
        host.Step();
        Menu.instance!.OnPlayAtMenu();
        host.Advance(1.2f);
        Assert.True(GameData.IsRented(), "the rental survives a restart");
        Assert.Equal("RENTED  10:00", Menu.instance!.rentBtnAtCurrency!.GetComponentInChildren<Text>()!.text);

        StoredTime.clock = () => clock.AddMinutes(30).AddSeconds(1);
        host.Advance(1.2f);
        Assert.False(GameData.IsRented(), "the rental ends when its time is up");
        Assert.False(GameData.IsWeaponUnlock(6));
        Assert.False(Menu.instance.rentBtnAtCurrency.activeSelf);
        Assert.Equal(GameEventsManager.RentalRounds, GameData.GetAmmo(6)); // its rounds stay with the gun

        // The second rental goes through a rewarded video.
        var m = Menu.instance;
        m.OnGunClickOn(Menu.RentableGun);
        m.OnRentTheGun();
        Assert.Equal("RentGun", m.rewardType);
        Assert.False(GameData.IsRented());
        m.OnCallBackVideo();
        Assert.True(GameData.IsRented());
    }
}
