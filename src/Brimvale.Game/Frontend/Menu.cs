using System.Collections;
using System.Globalization;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Frontend;

/// <summary>
/// Runs the "Menu" scene: one page on screen at a time (main, settings, player selection, gun selection, store,
/// mission list, loading), the coin panel that slides in over the gun page and the mission list, the back key
/// (Escape) walking back through the pages, the two side pages (settings and store) that remember where they were
/// opened from, the two mission bonuses, and the loading sequence that starts a mission. The gun page's part lives
/// in <c>Menu.Guns.cs</c>. Registered in <see cref="instance"/> when it starts; the pop-ups, the ad call-backs and
/// the daily reward reach it there.
///
/// The loading sequence runs once: a second tap, a second mission card or the back key while it runs is ignored,
/// so the chosen scene loads exactly once and no page opens over the loading picture.
/// </summary>
public partial class Menu : Singleton<Menu>
{
    /// <summary>How many times the main page was opened in this run (the house big ad on the first and from the fifth on).</summary>
    public static int countSBig;
    /// <summary>Visits to the gun page since the last rental offer.</summary>
    public static int gunSelectionCount;

    // A world reset is a fresh start of the program: both counters and the singleton go with it.
    internal static void OnWorldReset()
    {
        countSBig = 0;
        gunSelectionCount = 0;
    }

    public const string MenuPage = "Menu", SettingsPageName = "Settings", LoadingPage = "Loading", PlayerSelection = "PlayerSelection",
        GunSelection = "GunSelection", StorePageName = "Store", LevelSelection = "LevelSelection";

    /// <summary>The mission number whose reaching opens bonus 1 (5: mission 4 won) and bonus 2 (8: mission 7 won).</summary>
    public const int Bonus1Mission = 5, Bonus2Mission = 8;
    /// <summary>Coins of mission bonus 1.</summary>
    public const int Bonus1Coins = 5000;
    /// <summary>Weapon number of mission bonus 2 (the AK-47).</summary>
    public const int Bonus2Weapon = 5;
    /// <summary>Volume of the menu music while the sound is on.</summary>
    public const float MusicVolume = 0.75f;

    // ---------------------------------------------------------------- pages

    public PageTween? menuPage, settingPage, playerSelectionPage, gunselectionPage, storePage, levelselectionPage;
    /// <summary>Coin panel shown with the gun page and the mission list.</summary>
    public PageTween? currencyPanel;
    public GameObject? exitPage, loadingPage;
    /// <summary>Background dimmer; "In" is true while a page other than the main page is open.</summary>
    public Animator? fade;
    /// <summary>Menu music.</summary>
    public AudioSource? bgSource;
    public Text? coinsTxt, pageHeaderTxt;
    /// <summary>The two mission-bonus buttons; "In" makes one pulse.</summary>
    public Animator? bonus1, bonus2;
    /// <summary>Character models of the player selection page.</summary>
    public List<GameObject> players = new();
    /// <summary>Detail pop-up of the mission list.</summary>
    public LevelPopUp? levelPopUp;
    /// <summary>The header bar's back button (the back key for the mouse); hidden on the main page and while loading.</summary>
    public GameObject? backButton;

    public string currentPage = "";
    public string lastPage = "";
    public string lastOfLastPage = "";
    public int currentLevelClick;
    public string currentScene = "";
    public int playerIndex = 1;
    public int currentPlayerIndex = 1;
    /// <summary>Purpose of the pending rewarded video: "Coins" or "RentGun".</summary>
    public string? rewardType;

    bool _loading;
    DesktopSettings? _desktop;

    /// <summary>True once the loading sequence has started (it ends in a scene change).</summary>
    public bool loading => _loading;

    public override void Awake()
    {
        GameEventsManager.EnsureExists();
        if (bgSource != null) bgSource.volume = Prefs.GetString("Sound", "") == "On" ? MusicVolume : 0f;
    }

    public override void Start()
    {
        UseGunStand();
        GameData.SetCommonData();
        instance = this;
        if (settingPage != null) _desktop = settingPage.GetComponentInChildren<DesktopSettings>(true);
        if (GameData.ComeFrom() == "Game")
        {
            OpenGunSelection();
            ShowAdAt("levelSel", 0.45f, 0.8f);
        }
        else
        {
            MainPageAdStep();
            currentPage = MenuPage;
            Tween(menuPage);
        }
        DisableAllGuns();
        foreach (var p in players) if (p != null) p.SetActive(false);
        if (currentPage != GunSelection) DeTween(currencyPanel);
        if (currentPage == MenuPage) SetFade(false);
        UpdateCurrency();
        CheckCurrentTapDetail();
        GameData.SetComeFrom("");
        if (GameData.IsRented() && rentBtnAtCurrency != null) rentBtnAtCurrency.SetActive(true);
        RefreshHeader();
    }

    public override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.Escape)) OnBackKey();
    }

    /// <summary>The first main page of a run shows the house big ad, the next three the "menu" placement, every later one the big ad again.</summary>
    void MainPageAdStep()
    {
        if (countSBig >= 1 && countSBig <= 3) ShowAdAt("menu", 0.4f, 0.8f);
        else
        {
            Log.Info("menu: the house big ad for main page visit " + (countSBig + 1).ToString(CultureInfo.InvariantCulture));
            if (JAdsHandler.instance != null) JAdsHandler.instance.ShowCBigAds();
        }
        countSBig++;
    }

    // ---------------------------------------------------------------- main page buttons

    /// <summary>Play: the gun page, then the "upgrade" placement.</summary>
    public void OnPlayAtMenu()
    {
        if (_loading) return;
        OpenGunSelection();
        ShowAdAt("upgrade", 0.45f, 0.8f);
    }

    /// <summary>The player selection page (from the main page).</summary>
    public void OnPlayerSelection()
    {
        if (_loading || currentPage != MenuPage) return;
        currentPage = PlayerSelection;
        DeTween(menuPage);
        SetFade(true);
        Tween(playerSelectionPage);
        ShowPlayer(playerIndex);
        RefreshHeader();
    }

    /// <summary>Shows the next character: 1, 2, 3, 4, 5, then 1 again.</summary>
    public void OnNextPlayer()
    {
        playerIndex = playerIndex >= 5 ? 1 : playerIndex + 1;
        ShowPlayer(playerIndex);
    }

    void ShowPlayer(int index)
    {
        for (int i = 0; i < players.Count; i++) if (players[i] != null) players[i].SetActive(i == index);
    }

    /// <summary>Chooses character i and goes on to the gun page, showing gun index i first.</summary>
    public void OnPlayerSelect(int i)
    {
        if (_loading) return;
        currentPlayerIndex = i;
        currentPage = GunSelection;
        DeTween(playerSelectionPage);
        foreach (var p in players) if (p != null) p.SetActive(false);
        Tween(gunselectionPage);
        Tween(currencyPanel);
        DisableAllGuns();
        OnGunClickOn(i);
        RefreshHeader();
    }

    public void Rate()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.OnRate();
        else Application.OpenURL("market://details?id=" + Application.identifier);
    }

    public void OnMoreGames()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowMoreGames();
    }

    /// <summary>The daily reward was claimed: the balance follows.</summary>
    public void OnClaimDailyReward() => UpdateCurrency();

    /// <summary>Coin balance on the coin panel (also after the daily reward and a social reward).</summary>
    public void UpdateCurrency()
    {
        if (coinsTxt != null) coinsTxt.text = GameData.GetCoins().ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- side pages

    public void OnSettings()
    {
        if (_loading) return;
        if (currentPage == StorePageName && lastPage == SettingsPageName) { BackStore(); return; }
        if (currentPage == SettingsPageName) return;
        OpenSidePage(SettingsPageName);
        Tween(settingPage);
        RefreshHeader();
    }

    /// <summary>The plus button beside the coin balance (also the pop-up's "get coins" answer): the store page.</summary>
    public void OnPlus()
    {
        if (_loading || currentPage == StorePageName) return;
        if (currentPage == SettingsPageName && lastPage == StorePageName) { BackSettings(); return; }
        OpenSidePage(StorePageName);
        ShowAdAt("store", 0.45f, 0.8f);
        SetCurrentStoreDetail();
        Tween(storePage);
        RefreshHeader();
    }

    void OpenSidePage(string page)
    {
        lastPage = currentPage;
        if (currentPage != SettingsPageName && currentPage != StorePageName) lastOfLastPage = currentPage;
        HidePageNamed(lastPage);
        currentPage = page;
    }

    public void BackSettings() => CloseSidePage(settingPage);

    public void BackStore() => CloseSidePage(storePage);

    void CloseSidePage(PageTween? page)
    {
        if (_loading) return;
        if (currentPage == lastPage) lastPage = lastOfLastPage;
        DeTween(page);
        ShowPageNamed(lastPage);
        currentPage = lastPage;
        RefreshHeader();
    }

    void HidePageNamed(string name)
    {
        if (name == MenuPage) { DeTween(menuPage); SetFade(true); }
        else DeTween(PageNamed(name));
    }

    void ShowPageNamed(string name)
    {
        if (name == MenuPage) { Tween(menuPage); SetFade(false); }
        else Tween(PageNamed(name));
    }

    PageTween? PageNamed(string name) => name switch
    {
        GunSelection => gunselectionPage,
        StorePageName => storePage,
        SettingsPageName => settingPage,
        LevelSelection => levelselectionPage,
        _ => null,
    };

    // ---------------------------------------------------------------- back key

    /// <summary>The device back key (Escape): walks back one page.</summary>
    public void OnBackKey()
    {
        // An ad over the menu takes the back key for itself; so does the settings page's key page.
        if (AdScreen.current != null) return;
        if (currentPage == SettingsPageName && _desktop != null && _desktop.TakeBackKey()) return;
        if (levelPopUp != null && levelPopUp.isOpen && currentPage == LevelSelection && !_loading)
        {
            levelPopUp.Close();
            return;
        }
        switch (currentPage)
        {
            case MenuPage:
                if (exitPage != null && exitPage.activeSelf) HideExitPage();
                else ShowExitPage();
                break;
            case SettingsPageName:
                BackSettings();
                break;
            case StorePageName:
                BackStore();
                RefreshHeader();
                break;
            case LoadingPage:
                // The mission is already on its way: the back key neither stops it nor opens a page over it.
                break;
            case PlayerSelection:
                currentPage = MenuPage;
                Tween(menuPage);
                SetFade(false);
                DeTween(playerSelectionPage);
                foreach (var p in players) if (p != null) p.SetActive(false);
                RefreshHeader();
                break;
            case GunSelection:
                currentPage = MenuPage;
                Tween(menuPage);
                DeTween(currencyPanel);
                SetFade(false);
                DeTween(gunselectionPage);
                DisableAllGuns();
                RefreshHeader();
                break;
            case LevelSelection:
                currentPage = GunSelection;
                ShowGunModel(currentGunIndex);
                DeTween(levelselectionPage);
                if (levelPopUp != null) levelPopUp.Close();
                Tween(gunselectionPage);
                RentalOfferCheck();
                RefreshHeader();
                break;
        }
    }

    /// <summary>Writes the header of the page on screen; a page without a header leaves it as it is.</summary>
    public void RefreshHeader()
    {
        bool canGoBack = currentPage != MenuPage && currentPage != LoadingPage;
        if (backButton != null) backButton.SetActive(canGoBack);
        if (pageHeaderTxt == null) return;
        PlaceHeader(canGoBack);
        string? header = currentPage switch
        {
            MenuPage => "Menu",
            SettingsPageName => "SETTINGS",
            LoadingPage => "",
            PlayerSelection => "SELECT PLAYER",
            GunSelection => "WEAPONS",
            StorePageName => "STORE",
            LevelSelection => "MISSIONS",
            _ => null,
        };
        if (header != null) pageHeaderTxt.text = header;
    }

    float? _headerX;

    /// <summary>Beside the back button while it shows; in its place while it is hidden, so no gap is left for it.</summary>
    void PlaceHeader(bool besideBackButton)
    {
        if (backButton == null || pageHeaderTxt == null) return;
        var rect = pageHeaderTxt.rectTransform;
        _headerX ??= rect.anchoredPosition.X;
        var back = backButton.GetComponent<RectTransform>();
        float x = besideBackButton || back == null ? _headerX.Value : back.anchoredPosition.X;
        rect.anchoredPosition = rect.anchoredPosition with { X = x };
    }

    // ---------------------------------------------------------------- missions

    /// <summary>Mission card i: remembers the mission and opens its detail pop-up.</summary>
    public void OnLevelClick(int i)
    {
        if (_loading) return;
        currentLevelClick = i;
        currentScene = "LeveL" + i.ToString(CultureInfo.InvariantCulture);
        if (levelPopUp != null) levelPopUp.SetDetail(i);
    }

    /// <summary>Starts mission <see cref="currentLevelClick"/> when it is open and its scene exists.</summary>
    public void ContinueLevel()
    {
        if (_loading) return;
        if (!CanStart(currentLevelClick, currentScene)) return;
        if (currentPage == lastPage) lastPage = lastOfLastPage;
        GameData.SetLevel(currentLevelClick);
        BeginLoading();
    }

    /// <summary>The survival map's card: starts "Survive" (the stored mission number stays as it is).</summary>
    public void OnSurviveClick()
    {
        if (_loading) return;
        if (!SceneExists("Survive"))
        {
            Refuse("the survival map cannot start: its scene \"Survive\" is not in this build");
            return;
        }
        currentScene = "Survive";
        BeginLoading();
    }

    /// <summary>True when mission <paramref name="lvl"/> may start: unlocked, and its scene is part of the build.</summary>
    public static bool CanStart(int lvl, string scene)
    {
        if (!GameData.IsLevelUnlock(lvl))
        {
            Log.Info("menu: mission " + lvl.ToString(CultureInfo.InvariantCulture) + " is locked");
            return false;
        }
        if (!SceneExists(scene))
        {
            Refuse("mission " + lvl.ToString(CultureInfo.InvariantCulture) + " cannot start: its scene \"" + scene + "\" is not in this build");
            return false;
        }
        return true;
    }

    public static bool SceneExists(string scene) => SceneManager.source != null && SceneManager.source.HasScene(scene);

    /// <summary>The detail pop-up has already told the player; the log says why.</summary>
    static void Refuse(string why) => Log.Warning("menu: " + why);

    void BeginLoading()
    {
        _loading = true;
        currentPage = LoadingPage;
        DeTween(currencyPanel);
        DeTween(levelselectionPage);
        if (levelPopUp != null) levelPopUp.Close();
        StartCoroutine(LoadingRoutine());
        RefreshHeader();
    }

    /// <summary>Half a second, the "loading" placement and the banner with the loading picture, three seconds, then the scene.</summary>
    public IEnumerator LoadingRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        ShowAdAt("loading", 0f, 0f);
        if (JAllCalls.instance != null) JAllCalls.instance.ShowBanner();
        if (loadingPage != null) loadingPage.SetActive(true);
        yield return new WaitForSeconds(3f);
        if (JAllCalls.instance != null) JAllCalls.instance.HideBanner();
        Log.Info("menu: loading " + currentScene);
        SceneManager.LoadScene(currentScene);
    }

    // ---------------------------------------------------------------- mission bonuses

    /// <summary>
    /// Bonus 1 (5000 coins, for winning mission 4) pulses while it can be collected and disappears once collected.
    /// Bonus 2 (the AK-47, for winning mission 7) never pulses and disappears once collected.
    /// </summary>
    public void CheckForLevelBonus()
    {
        if (bonus1 != null)
        {
            bool got = GameData.IsLevelBonusRecieve(1);
            bonus1.gameObject.SetActive(!got);
            bonus1.SetBool("In", !got && GameData.IsLevelUnlock(Bonus1Mission));
        }
        if (bonus2 != null)
        {
            bonus2.SetBool("In", false);
            bonus2.gameObject.SetActive(!GameData.IsLevelBonus2Recieve());
        }
    }

    /// <summary>Collects mission bonus 1 or 2, or explains what opens it.</summary>
    public void LevelBonus(int lvl)
    {
        // One write group: the bonus and its received flag are stored as one unit, against the stored balance.
        using var saving = Prefs.Group();
        var popUp = PopUp.instance != null ? PopUp.instance : null;
        if (lvl == 1)
        {
            if (!GameData.IsLevelBonusRecieve(lvl) && GameData.IsLevelUnlock(Bonus1Mission))
            {
                GameData.SetCoins(GameData.GetCoins() + Bonus1Coins);
                popUp?.ShowMessage(typeOfPopUp.bonus1Get, "");
                UpdateCurrency();
                GameData.SetLevelBonuseRecieve(lvl);
            }
            else popUp?.ShowMessage(typeOfPopUp.bonus1Lock, "");
        }
        else if (lvl == 2)
        {
            if (!GameData.IsLevelBonus2Recieve() && GameData.IsLevelUnlock(Bonus2Mission))
            {
                GameData.UnlockWeapon(Bonus2Weapon);
                GameData.SetAmmo(Bonus2Weapon, Details().Gun(Bonus2Weapon - 1).defaultAmmo);
                popUp?.ShowMessage(typeOfPopUp.bonus2Get, "");
                GameData.SetLevelBonus2Recieve();
                CheckCurrentTapDetail();
            }
            else popUp?.ShowMessage(typeOfPopUp.bonus2lock, "");
        }
        CheckForLevelBonus();
    }

    // ---------------------------------------------------------------- quit

    public void ShowExitPage()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowExitPage();
        if (exitPage != null) exitPage.SetActive(true);
    }

    public void HideExitPage()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.HideAll();
        if (exitPage != null) exitPage.SetActive(false);
    }

    public void ExitYes() => Application.Quit();

    public void ExitNo() => HideExitPage();

    // ---------------------------------------------------------------- pop-up and rewarded videos

    public void OnPopUpOpen()
    {
        if (currentPage == MenuPage) SetFade(true);
    }

    public void OnPopUpClose()
    {
        if (currentPage == MenuPage) SetFade(false);
        if (GunPurchase && currentPage == GunSelection)
        {
            GunPurchase = false;
            OnGunSelect();
        }
    }

    /// <summary>Asks for a rewarded video that pays 1000 coins; inside the editor the prize comes at once.</summary>
    public void OnWatchToGetCoins()
    {
        rewardType = "Coins";
        if (Application.isEditor) OnCallBackVideo();
        else if (JAllCalls.instance != null) JAllCalls.instance.GiveRewards();
    }

    /// <summary>
    /// A rewarded video was watched to the end: grants the prize of <see cref="rewardType"/> and clears it, so a
    /// second call-back for the same video (some networks send two) pays nothing more.
    /// </summary>
    public void OnCallBackVideo()
    {
        // One write group: the prize are stored as one unit, against the stored balance.
        using var saving = Prefs.Group();
        string? paid = rewardType;
        rewardType = "";
        switch (paid)
        {
            case "Coins":
                GameData.SetCoins(GameData.GetCoins() + 1000);
                if (PopUp.instance != null) PopUp.instance.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
                UpdateCurrency();
                break;
            case "RentGun":
                if (GameEventsManager.instance != null) GameEventsManager.instance.RentStarted(currentGunIndex + 1);
                CheckCurrentTapDetail();
                break;
        }
    }

    /// <summary>Shows a flash image for a tenth of a second.</summary>
    public void Flash(Image image)
    {
        if (image == null) return;
        image.enabled = true;
        _flash = image;
        CancelInvoke("EndFlash");
        Invoke("EndFlash", 0.1f);
    }

    Image? _flash;

    void EndFlash()
    {
        if (_flash != null) _flash.enabled = false;
    }

    // ---------------------------------------------------------------- helpers

    static void ShowAdAt(string at, float from, float to)
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowAdAt(at, from, to);
    }

    void SetFade(bool on)
    {
        if (fade != null) fade.SetBool("In", on);
    }

    static void Tween(PageTween? page)
    {
        if (page != null) page.TweenPage();
    }

    static void DeTween(PageTween? page)
    {
        if (page != null) page.DeTweenPage();
    }
}
