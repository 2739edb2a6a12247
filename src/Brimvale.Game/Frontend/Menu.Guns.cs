using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The gun page of the menu ("GunSelection"): the shown gun (by gun index = weapon number − 1) with its name,
/// price, bullets and attachment lines from the designer tables, browsing, buying a gun or its ammunition with
/// coins (the coins and what they bought written together, never below zero), and confirming the gun, which becomes
/// the gun the next mission equips, to go on to the mission list. Gun index 1, weapon 2, is the starting gun and
/// always counts as owned. The store page's tabs are here too.
/// </summary>
public partial class Menu
{
    public int currentGunIndex = 1;
    /// <summary>Tab of the gun page (<see cref="ItemTab"/>); the gun tab to begin with.</summary>
    public int currentGunTap = ItemTab.Gun;
    public int currentMelleIndex = 1, currentAmmoIndex = 1;
    /// <summary>The models of the items, by index (entry 0 is never shown).</summary>
    public List<GameObject> guns = new(), melles = new(), ammos = new();
    public PricesManager? priceManager;
    public WeaponsDetailManager? weaponsDetailManager;
    public Text? selectedWeaponNameTxt, weaponsPriceTxt, bulletTxtGunSelection, buyAmmoText, buyAmmoCostTxt, silencerTxt, scopeTxt, thumbGripTxt;
    public Button? buyWeaponBtn, buyAmmoBtn, rentThisGunBtn, selectWeaponBtn;
    /// <summary>The shown gun's picture (drawn from the gun table), and the price box hidden once the gun is owned.</summary>
    public Image? gunPicture;
    /// <summary>The turning stand whose models are the gun list (when the scene has one).</summary>
    public GunStand? gunStand;
    public GameObject? priceBox;
    /// <summary>The gun's bars: damage, rate of fire, magazine, accuracy (filled images).</summary>
    public List<Image> statBars = new();
    /// <summary>A gun has just been bought: closing the pop-up continues to the mission list.</summary>
    public bool GunPurchase;
    /// <summary>Rental button of the coin panel and the rental detail page.</summary>
    public GameObject? rentBtnAtCurrency, rentingDetailPage;
    /// <summary>Tab pages of the store page and the one shown.</summary>
    public List<GameObject> storeTaps = new();
    public int currentStoreTap;

    /// <summary>Gun index of the rentable gun (weapon 6).</summary>
    public const int RentableGun = 5;

    PricesManager Prices() => priceManager ??= PricesManager.shipped;

    WeaponsDetailManager Details() => weaponsDetailManager ??= WeaponsDetailManager.shipped;

    /// <summary>Gun indexes that can be shown: the models when the scene has them, else the table's rows.</summary>
    int GunCount => guns.Count > 0 ? guns.Count : Details().gunsDetail.Count;

    /// <summary>True when gun index <paramref name="i"/> may be carried: the starting gun, an owned gun, or the rented gun while its rental runs.</summary>
    public static bool IsOwned(int i) => i == 1 || GameData.IsWeaponUnlock(i + 1);

    /// <summary>Takes the stand's models as the gun list (the stand builds them when it is created).</summary>
    void UseGunStand()
    {
        if (gunStand != null && guns.Count == 0) guns = gunStand.models;
    }

    /// <summary>Opens the gun page (from the main page's play button, and at the start after a mission).</summary>
    public void OpenGunSelection()
    {
        if (_loading) return;
        currentPage = GunSelection;
        DeTween(menuPage);
        RentalOfferCheck();
        gunSelectionCount++;
        SetFade(true);
        Tween(gunselectionPage);
        DisableAllGuns();
        OnGunClickOn(currentPlayerIndex);
        Tween(currencyPanel);
        RefreshHeader();
    }

    /// <summary>Offers the free rental after more than two visits, while it is unused and no rental runs.</summary>
    void RentalOfferCheck()
    {
        if (!GameData.CanRentGun() || gunSelectionCount <= 2 || GameData.IsRented()) return;
        var panel = Panel();
        if (panel != null) panel.ShowRentingOffer();
        gunSelectionCount = 0;
    }

    /// <summary>The coin panel's component (on the panel's object, which may not have woken yet).</summary>
    CurrencyPanel? Panel() => currencyPanel != null ? currencyPanel.GetComponent<CurrencyPanel>() : CurrencyPanel.instance;

    /// <summary>The rental offer's button: shows the rentable gun.</summary>
    public void CheckRentingGun()
    {
        currentGunIndex = RentableGun;
        CheckCurrentTapDetail();
    }

    public void TapGun(int i)
    {
        currentGunTap = i;
        CheckCurrentTapDetail();
    }

    /// <summary>Shows gun index <paramref name="i"/>.</summary>
    public void OnGunClickOn(int i)
    {
        currentGunIndex = Math.Clamp(i, 1, Math.Max(1, GunCount - 1));
        CheckCurrentTapDetail();
    }

    public void NextGun()
    {
        Log.Info("Next Gun");
        if (currentGunIndex >= GunCount - 1) return;
        Log.Info("Nex Gun");
        currentGunIndex++;
        CheckCurrentTapDetail();
    }

    public void PreGun()
    {
        Log.Info("Previous Gun");
        if (currentGunIndex <= 1) return;
        Log.Info("Pre Gun");
        currentGunIndex--;
        CheckCurrentTapDetail();
    }

    public void NextMelle()
    {
        if (currentMelleIndex >= melles.Count - 1) return;
        currentMelleIndex++;
        CheckCurrentTapDetail();
    }

    public void PreMelle()
    {
        if (currentMelleIndex <= 1) return;
        currentMelleIndex--;
        CheckCurrentTapDetail();
    }

    public void NextAmmo()
    {
        if (currentAmmoIndex >= ammos.Count - 1) return;
        currentAmmoIndex++;
        CheckCurrentTapDetail();
    }

    public void PreAmmo()
    {
        if (currentAmmoIndex <= 1) return;
        currentAmmoIndex--;
        CheckCurrentTapDetail();
    }

    public void GunSelectionNext()
    {
        switch (currentGunTap)
        {
            case ItemTab.Gun: NextGun(); break;
            case ItemTab.Melle: NextMelle(); break;
            case ItemTab.Ammo: NextAmmo(); break;
        }
    }

    public void GunSelectionPre()
    {
        switch (currentGunTap)
        {
            case ItemTab.Gun: PreGun(); break;
            case ItemTab.Melle: PreMelle(); break;
            case ItemTab.Ammo: PreAmmo(); break;
        }
    }

    /// <summary>Refreshes the gun page for the shown gun: model, name, price, bullets, attachments and which buttons show.</summary>
    public void CheckCurrentTapDetail()
    {
        DisableAllGuns();
        Show(rentThisGunBtn, false);
        int i = 1;
        switch (currentGunTap)
        {
            case ItemTab.Gun:
                i = currentGunIndex;
                ShowGunModel(i);
                if (i == RentableGun && !GameData.IsRented()) Show(rentThisGunBtn, true);
                break;
            case ItemTab.Melle:
                i = currentMelleIndex;
                ShowModel(melles, i);
                break;
            case ItemTab.Ammo:
                i = currentAmmoIndex;
                ShowModel(ammos, i);
                break;
        }

        var details = Details();
        var row = details.Gun(i);
        // The drawn side view stands in for a gun the stand has no model of.
        bool modelShown = currentGunTap == ItemTab.Gun && i < guns.Count && guns[i] != null;
        if (gunPicture != null)
        {
            gunPicture.sprite = modelShown ? null : GunPictures.For(i + 1);
            gunPicture.enabled = gunPicture.sprite != null;
        }

        if (priceBox != null) priceBox.SetActive(!IsOwned(i));
        var bars = GunStats.For(i + 1);
        SetBar(0, bars.damage);
        SetBar(1, bars.rate);
        SetBar(2, bars.magazine);
        SetBar(3, bars.accuracy);
        if (IsOwned(i))
        {
            Show(rentThisGunBtn, false);
            SetText(bulletTxtGunSelection, Number(GameData.GetAmmo(i + 1)) + " BULLETS");
            bool shoots = row.defaultAmmo > 0;
            Show(buyAmmoBtn, shoots);
            SetText(buyAmmoText, "+" + Number(row.defaultAmmo) + " AMMO");
            SetText(buyAmmoCostTxt, Number(Prices().GetWeaponPrice(ItemTab.Ammo, i)));
            Show(buyWeaponBtn, false);
            Show(selectWeaponBtn, true);
        }
        else
        {
            SetText(bulletTxtGunSelection, Number(row.defaultAmmo) + " BULLETS");
            Show(buyAmmoBtn, false);
            Show(buyWeaponBtn, true);
            Show(selectWeaponBtn, false);
        }
        SetText(selectedWeaponNameTxt, details.GetWeaponName(currentGunTap, i));
        SetText(silencerTxt, details.GetSilencerDetail(i));
        SetText(thumbGripTxt, details.GetThumbGripDetail(i));
        SetText(scopeTxt, details.GetScopeDeatil(i));
        SetText(weaponsPriceTxt, Number(Prices().GetWeaponPrice(currentGunTap, i)));
    }

    /// <summary>Confirms the shown gun (stored as the gun to carry) and goes on to the mission list; a gun not owned is bought instead.</summary>
    public void OnGunSelect()
    {
        if (_loading) return;
        if (!IsOwned(currentGunIndex))
        {
            BuyGun();
            return;
        }
        Log.Info("Gun Select");
        // The confirmed gun is the one the next mission equips (the mission starts with the stored gun).
        GameData.SetcurrentWeaponIndex(currentGunIndex + 1);
        gunSelectionCount++;
        currentPage = LevelSelection;
        ShowGunModel(currentGunIndex);
        DeTween(gunselectionPage);
        Tween(levelselectionPage);
        RefreshHeader();
        CheckForLevelBonus();
        ShowAdAt("levelSel", 0.45f, 0.8f);
    }

    /// <summary>Buys the shown gun with coins when the balance covers its price.</summary>
    public void BuyGun()
    {
        // One write group: the balance check, the payment, the gun and its ammunition are stored as one unit, against
        // the stored balance, so a crash cannot keep the coins without the gun or the gun without the payment.
        using var saving = Prefs.Group();
        int price = Prices().GetWeaponPrice(ItemTab.Gun, currentGunIndex);
        if (price >= 0 && GameData.GetCoins() >= price)
        {
            Log.Info("Unlock Successfully");
            int weapon = currentGunIndex + 1;
            GameData.SetCoins(GameData.GetCoins() - price);
            GameData.UnlockWeapon(weapon);
            GameData.SetAmmo(weapon, GameData.GetAmmo(weapon) + Details().Gun(currentGunIndex).defaultAmmo);
            if (PopUp.instance != null) PopUp.instance.ShowMessage(typeOfPopUp.gunUnlockSuccessfully, "");
            CheckCurrentTapDetail();
            GunPurchase = true;
        }
        else if (PopUp.instance != null)
            PopUp.instance.ShowMessage(typeOfPopUp.insufficientCoins, Number(price - GameData.GetCoins()));
        UpdateCurrency();
    }

    /// <summary>Buys one ammunition pack of the shown gun, or says how many coins are missing.</summary>
    public void BuyAmmo()
    {
        // One write group: the balance check, the payment and the ammunition are stored as one unit, against the stored balance.
        using var saving = Prefs.Group();
        int price = Prices().GetWeaponPrice(ItemTab.Ammo, currentGunIndex);
        int coins = GameData.GetCoins();
        if (coins < price)
        {
            if (PopUp.instance != null) PopUp.instance.ShowMessage(typeOfPopUp.insufficientCoins, Number(price - coins));
        }
        else if (price >= 0)
        {
            int weapon = currentGunIndex + 1;
            GameData.SetCoins(coins - price);
            GameData.SetAmmo(weapon, GameData.GetAmmo(weapon) + Details().Gun(currentGunIndex).defaultAmmo);
            CheckCurrentTapDetail();
        }
        UpdateCurrency();
    }

    /// <summary>Rents the shown gun: free the first time, later through a rewarded video.</summary>
    public void OnRentTheGun()
    {
        if (GameData.CanRentGun())
        {
            if (Mission.GameEventsManager.instance != null) Mission.GameEventsManager.instance.RentStarted(currentGunIndex + 1);
            CheckCurrentTapDetail();
            Log.Info("Rent THe Gun");
        }
        else
        {
            rewardType = "RentGun";
            if (Brimvale.Game.Ads.JAllCalls.instance != null) Brimvale.Game.Ads.JAllCalls.instance.GiveRewards();
        }
    }

    public void ShowRentPopUp()
    {
        if (rentingDetailPage != null) rentingDetailPage.SetActive(true);
    }

    public void OnCloseRentalPage()
    {
        if (rentingDetailPage != null) rentingDetailPage.SetActive(false);
    }

    /// <summary>Hides every item model.</summary>
    public void DisableAllGuns()
    {
        foreach (var g in guns) if (g != null) g.SetActive(false);
        foreach (var g in melles) if (g != null) g.SetActive(false);
        foreach (var g in ammos) if (g != null) g.SetActive(false);
    }

    void ShowGunModel(int i) => ShowModel(guns, i);

    static void ShowModel(List<GameObject> models, int i)
    {
        if (i >= 0 && i < models.Count && models[i] != null) models[i].SetActive(true);
    }

    /// <summary>Shows store tab <paramref name="i"/>.</summary>
    public void TapStore(int i)
    {
        currentStoreTap = i;
        SetCurrentStoreDetail();
    }

    public void SetCurrentStoreDetail()
    {
        for (int t = 0; t < storeTaps.Count; t++) if (storeTaps[t] != null) storeTaps[t].SetActive(t == currentStoreTap);
    }

    void SetBar(int index, float value)
    {
        if (index < statBars.Count && statBars[index] != null) statBars[index].fillAmount = Math.Clamp(value, 0f, 1f);
    }

    static void Show(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
