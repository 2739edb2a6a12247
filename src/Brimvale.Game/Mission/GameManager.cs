using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Engine.Animation;
using Brimvale.Game.Ads;
using Brimvale.Game.Framework;
using Brimvale.Game.Frontend;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using Brimvale.Game.Sound;
using Brimvale.Game.Vehicles;

namespace Brimvale.Game.Mission;

/// <summary>
/// Runs a mission scene: start-up, kill counting, winning and losing, the result pages and the coin reward,
/// pause, the settings and store pages over the result panel, rewarded-video prizes, and leaving the scene
/// through the loading page. One per mission scene, reached by every other mission component through
/// <see cref="instance"/>.
///
/// The HUD, guidance and zones parts of the manager live in their own files of this partial class
/// (GameManager.Hud.cs, GameManager.Guidance.cs, GameManager.Zones.cs), and this file calls their steps directly.
/// Rentals run in <see cref="GameEventsManager"/>; the manager only shows their button and details page.
/// </summary>
public partial class GameManager : Singleton<GameManager>, IMission
{
    // ---------------------------------------------------------------- scoring and state

    /// <summary>Kills needed to win (each mission scene sets its own).</summary>
    public int noOfEnemyToKill = 2;
    public int totalEnemyKilled;
    /// <summary>Kills reported with the score id "Head".</summary>
    public int headShots;
    /// <summary>Coins collected through the score flyers (see <see cref="GetScore"/>).</summary>
    public int coinsEarned;
    /// <summary>Reward computed at completion.</summary>
    public int totalReward;
    public bool isLevelComplete;
    public bool isDeath;
    PlayerController? IMission.player => player;
    bool IMission.isLevelComplete => isLevelComplete;
    bool IMission.isDeath => isDeath;
    /// <summary>Weapon number of the equipped gun; stored when the scene is left.</summary>
    public int currentWeaponIndex = 2;
    /// <summary>Page open over the result panel: "Settings", "Store" or "".</summary>
    public string currentPage = "";
    /// <summary>Purpose of the pending rewarded video: "Coins", "Health", "Grenade" or "Lives".</summary>
    public string? rewardType;
    /// <summary>Kills since the last indication step.</summary>
    public int nKillForIndication;

    // ---------------------------------------------------------------- scene references

    /// <summary>The vehicle the player rides in, if the mission has one.</summary>
    public VehicleAI? vehicleController;
    /// <summary>The mission starts with the player in <see cref="vehicleController"/>.</summary>
    public bool isInVehicle;
    /// <summary>The first-person camera rig.</summary>
    public GameObject? cameraFPS;
    /// <summary>The mission starts in flying mode.</summary>
    public bool isFlyingAvailable;
    public GameObject? fpsControls, flyingControls;

    /// <summary>Banner page announcing the win.</summary>
    public PageTween? missionCompleted;
    public PageTween? levelCompletedPage, levelFailePage;
    /// <summary>The result panel with the coin balance and the settings and store buttons.</summary>
    public PageTween? currencyPage;
    public PageTween? settingsPage, storePage, fadepage;
    public GameObject? pausePage;
    /// <summary>Control help shown at the first mission ever.</summary>
    public GameObject? controlHelpPage;
    public GameObject? autoShootSwitchTutorial;
    /// <summary>Offers shown when the player has no health box or no grenade left.</summary>
    public GameObject? healthPage, grenadePage;
    public GameObject? loadingPage;
    public PageTween? loadingTween;
    /// <summary>Jingles: disabled in the scene; enabling one plays it.</summary>
    public Component? levelCompletedSource, levelFailedSource;

    /// <summary>Header of the result panel.</summary>
    public Text? currencyHeaderTxt;
    /// <summary>Result lines: coins earned, kills, head shots, total.</summary>
    public Text? coinsEarnTxt, killedTxt, itemPickUpTxt, totatTxt;
    /// <summary>Coin balance on the result panel.</summary>
    public Text? coinsTxt;
    /// <summary>HUD kill counter.</summary>
    public Text? enemyKilled;
    /// <summary>Third-person player model, if any.</summary>
    public GameObject? tpsPlayer;
    /// <summary>The rental button on the result panel and the page with the rental details.</summary>
    public GameObject? rentBtnAtCurrency, rentingDetailPage;

    /// <summary>Reward for each kill at completion.</summary>
    const int CoinsPerKill = 10;
    /// <summary>Extra reward for each head shot at completion.</summary>
    const int CoinsPerHeadShot = 50;
    /// <summary>Flyer coins for a head-shot kill and for any other kill.</summary>
    const int FlyerHeadCoins = 50, FlyerBodyCoins = 20;
    const string HeadScoreId = "Head";

    bool _loading;
    bool _pauseHidContent;

    // ---------------------------------------------------------------- life cycle

    /// <summary>
    /// While the scene loads, the first hits of a fight are made ready: a routine for every damage arrow (each
    /// can show at once), the delayed call that ends the health bar's flash and the one that brings the
    /// auto-shoot tutorial after a new player's first kill.
    /// </summary>
    public override void Prepare()
    {
        PrepareArrowRoutines();
        gameObject.PrepareCalls(nameof(DisableHealthBarFlash));
        gameObject.PrepareCalls(nameof(LoadAutoShootTutorial));
    }

    /// <summary>Makes sure the game-events hub exists before any component of the scene starts.</summary>
    public override void Awake() => GameEventsManager.EnsureExists();

    public override void Start()
    {
        FindWeaponSet();
        instance = this;
        RunReport.MissionStarted(SceneManager.GetActiveScene().name);
        CollectAreas();
        FillBloodPool();

        // A mission that opens in the air switches to the first-person view and shows the walking controls only
        // once the player has landed (the flight controller does both).
        if (inputConrol != null && !isFlyingAvailable) inputConrol.OnToggleCameraDown();
        if (fpsControls != null) fpsControls.SetActive(!isFlyingAvailable);
        // The ammunition readouts of the walking player's guns wait for the landing too.
        if (isFlyingAvailable && playerWeapon != null) playerWeapon.SetReadoutsShown(false);
        if (flyingControls != null) flyingControls.SetActive(false);

        UpdateHealthBar();
        Invoke("CheckToSetCameraForVechicle", 0.25f);

        HideAreaMessages();
        if (trainSlider != null) StartTrain();

        // The next-gun step adds one before it tests a gun, so starting one below the saved gun equips it.
        // When that step cannot equip anything (no weapon set) the saved gun stays the carried one, so leaving
        // the mission does not store a gun one number lower each time.
        int saved = GameData.GetCurrentGunIndex();
        currentWeaponIndex = saved - 1;
        NextGun();
        if (currentWeaponIndex == saved - 1) currentWeaponIndex = saved;

        UpdateKilled();
        CheckForAutoShoot();
        UpdateGrenate();
        UpdateHealthBox();

        HideAllHouseAd();
        HideBannerAd();

        if (!GameData.IsControlHelpShowned())
        {
            GameData.SetIsControlHelpShowned("true");
            Time.timeScale = 0f;
            if (controlHelpPage != null) controlHelpPage.SetActive(true);
        }

        EnableTouchInput();
        MissionMusic.Begin();
    }

    /// <summary>
    /// Seats the player on the ridden vehicle when the mission starts aboard: the body at the vehicle's seat and
    /// the first-person camera at its camera point, carried along with it from then on (the walker's riding state).
    /// </summary>
    void CheckToSetCameraForVechicle()
    {
        if (!isInVehicle || vehicleController == null) return;
        vehicleController.SeatRider();
    }

    /// <summary>Closes the control help and lets time run.</summary>
    public void HideControlHelp()
    {
        Time.timeScale = 1f;
        if (controlHelpPage != null) controlHelpPage.SetActive(false);
    }

    // ---------------------------------------------------------------- scoring

    /// <summary>Counts one kill (the score id "Head" marks a head shot; vehicles pass the empty text).</summary>
    public void OnEnemyKilled(string scoreID)
    {
        if (scoreID == HeadScoreId) headShots++;
        totalEnemyKilled++;
        nKillForIndication++;
        RunReport.kills = totalEnemyKilled;
        RunReport.headShots = headShots;

        CheckForLevelComplete();
        CheckForNextIndication();
        if (vehicleController != null) vehicleController.OnEnemyKilled();
        UpdateKilled();

        if (Prefs.GetString("AutoShootTutorial", "") != "true")
        {
            Prefs.SetString("AutoShootTutorial", "true");
            Invoke(nameof(LoadAutoShootTutorial), 1f);
        }
    }

    /// <summary>Flyer coins of one kill: 50 for a head shot, else 20; added to <see cref="coinsEarned"/>.</summary>
    public int GetScore(string scoreID)
    {
        int score = scoreID == HeadScoreId ? FlyerHeadCoins : FlyerBodyCoins;
        coinsEarned += score;
        return score;
    }

    /// <summary>Kill counter: kills, "/", target (3 of 10 reads 3/10).</summary>
    public void UpdateKilled()
    {
        if (enemyKilled == null) return;
        int k = totalEnemyKilled;
        if (_killTexts.Length != noOfEnemyToKill + 1 && noOfEnemyToKill >= 0 && noOfEnemyToKill < MaxKillTexts) MakeKillTexts();
        enemyKilled.text = k >= 0 && k < _killTexts.Length ? _killTexts[k] : Number(k) + "/" + Number(noOfEnemyToKill);
    }

    /// <summary>The kill counter's texts, "0/N" to "N/N", made when the mission starts rather than at each kill.</summary>
    string[] _killTexts = [];
    const int MaxKillTexts = 1000;

    void MakeKillTexts()
    {
        _killTexts = new string[noOfEnemyToKill + 1];
        string of = "/" + Number(noOfEnemyToKill);
        for (int i = 0; i <= noOfEnemyToKill; i++) _killTexts[i] = Number(i) + of;
    }

    /// <summary>
    /// Runs the completion sequence once, when the kills reach the target. A mission already lost stays lost:
    /// a kill after the player's death (a grenade still in the air) pays nothing and opens no win pages.
    /// </summary>
    void CheckForLevelComplete()
    {
        if (totalEnemyKilled < noOfEnemyToKill || isLevelComplete || isDeath) return;
        isLevelComplete = true;

        HideInGameContent();
        Time.timeScale = 1f;
        if (pausePage != null) pausePage.SetActive(false);
        if (fpsControls != null) fpsControls.SetActive(false);

        TweenPage(missionCompleted);
        Invoke("ShowCurrencyPanel", 1.75f);
        SetLevelCompletedDetail();
        Invoke("LevelCompleted", 2f);

        Log.Debug("All Enmy Killed Level Completed");
        OnFireRelease();

        Invoke("ShowCBannerAd", 2.35f);
        ShowAds("levelCom", 2.4f, 2.8f);
        RunReport.MissionEnded(true);
    }

    /// <summary>Unlocks the next mission, fills the result lines and pays the reward.</summary>
    public void SetLevelCompletedDetail()
    {
        int level = GameData.GetLevel();
        totalReward = coinsEarned + CoinsPerKill * totalEnemyKilled + CoinsPerHeadShot * headShots;
        // The unlock and the coins are one unit: a crash between them neither opens the next mission unpaid nor
        // pays twice, and the balance read here is the stored one even if another copy of the game paid meanwhile.
        using (Prefs.Group())
        {
            GameData.UnlockLevel(level + 1);
            GameData.SetCoins(GameData.GetCoins() + totalReward);
        }

        SetText(coinsEarnTxt, "$" + Number(coinsEarned));
        SetText(killedTxt, Number(totalEnemyKilled));
        SetText(itemPickUpTxt, Number(headShots));
        SetText(totatTxt, Number(totalReward));
        SetText(currencyHeaderTxt, "MISSION COMPLETED");

        int achievement = level switch { 1 => 0, 2 => 1, 4 => 2, 8 => 3, 10 => 4, _ => -1 };
        if (achievement >= 0 && Brimvale.Game.Services.JGameServices.instance != null)
            Brimvale.Game.Services.JGameServices.instance.UnlockAchivements(achievement);

        UpdateCurrency();
    }

    /// <summary>
    /// Shows the result panel (with the rental button while a rental runs). Its coin balance is refreshed here
    /// too: after a loss nothing else writes it, and the panel would show the scene's placeholder.
    /// </summary>
    void ShowCurrencyPanel()
    {
        if (GameData.IsRented() && rentBtnAtCurrency != null) rentBtnAtCurrency.SetActive(true);
        UpdateCurrency();
        TweenPage(currencyPage);
        if (isLevelComplete)
            (GetComponent<ResultTally>() ?? gameObject.AddComponent<ResultTally>()).Play(coinsEarnTxt, coinsEarned,
                killedTxt, totalEnemyKilled, CoinsPerKill, itemPickUpTxt, headShots, CoinsPerHeadShot, totatTxt, totalReward);
    }

    /// <summary>Shows the completed page, plays its jingle and takes the banner away.</summary>
    void LevelCompleted()
    {
        TweenPage(levelCompletedPage);
        if (levelCompletedSource != null) levelCompletedSource.enabled = true;
        if (missionCompleted != null) missionCompleted.gameObject.SetActive(false);
    }

    /// <summary>
    /// Runs the failure sequence once. A mission already won stays won: a hit that lands after the last kill
    /// neither takes back the reward nor covers the result with the failed page.
    /// </summary>
    public void OnPlayerDie()
    {
        if (isDeath || isLevelComplete) return;
        isDeath = true;
        Log.Debug("Player Die");
        if (fpsControls != null) fpsControls.SetActive(false);

        Invoke("ShowCurrencyPanel", 1f);
        TweenPage(levelFailePage);
        Invoke("PlayerTPSDisable", 1f);

        SetText(currencyHeaderTxt, "MISSION FAILED");
        if (levelFailedSource != null) levelFailedSource.enabled = true;

        HideInGameContent();
        Time.timeScale = 1f;
        if (pausePage != null) pausePage.SetActive(false);

        Invoke("ShowCBannerAd", 2.35f);
        ShowAds("levelFail", 2.4f, 2.8f);
        RunReport.MissionEnded(false);
    }

    /// <summary>Stops the legacy animation of the third-person body once the player lies dead.</summary>
    void PlayerTPSDisable()
    {
        if (tpsPlayer == null || tpsPlayer.GetComponent<Animator>() == null) return;
        var legacy = tpsPlayer.GetComponent<Brimvale.Engine.Animation.Animation>();
        if (legacy != null) legacy.enabled = false;
    }

    /// <summary>One second after the first kill ever: the auto-shoot switch tutorial over a paused game.</summary>
    void LoadAutoShootTutorial()
    {
        // Over the result pages it would pause a finished mission and bring the controls back on resume.
        if (isLevelComplete || isDeath) return;
        if (autoShootSwitchTutorial != null) autoShootSwitchTutorial.SetActive(true);
        ShowPausePage();
        HideAllHouseAd();
        HideAllTextFlyers();
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Result page of a win: back to the menu's gun page.</summary>
    public void OnNextLevelCompleted()
    {
        GameData.SetComeFrom("Game");
        DeTweenPage(currencyPage);
        DeTweenPage(levelCompletedPage);
        StartLoading("Menu");
    }

    /// <summary>Result page of a loss: back to the menu's gun page.</summary>
    public void OnNextLevelFailed()
    {
        GameData.SetComeFrom("Game");
        DeTweenPage(currencyPage);
        DeTweenPage(levelFailePage);
        StartLoading("Menu");
    }

    void StartLoading(string sceneName)
    {
        // One way out: a second tap during the short wait before the loading page covers the buttons is ignored.
        if (_loading)
        {
            Log.Debug("Scene change to " + sceneName + " ignored: already leaving");
            return;
        }
        _loading = true;
        StartCoroutine(LoadScene(sceneName));
    }

    /// <summary>
    /// Leaves the scene: stores the carried gun, shows the loading page for 3 seconds (game time; every caller
    /// has set the time scale to 1) and loads the named scene.
    /// </summary>
    public IEnumerator LoadScene(string sceneName)
    {
        GameData.SetcurrentWeaponIndex(currentWeaponIndex);
        HideAllHouseAd();
        yield return new WaitForSeconds(0.1f);

        ShowAds("loading", 0f, 0f);
        HideAllHouseAd();
        ShowBannerAd();
        TweenPage(loadingTween);
        if (loadingPage != null) loadingPage.SetActive(true);
        yield return new WaitForSeconds(3f);

        HideBannerAd();
        SceneManager.LoadScene(sceneName);
    }

    // ---------------------------------------------------------------- pause

    /// <summary>
    /// Pauses the game under the pause page. Ignored once the mission is won or lost, and when the page is
    /// already open (the in-game controls are hidden once and shown once).
    /// </summary>
    public void ShowPausePage()
    {
        if (isLevelComplete || isDeath || _pauseHidContent) return;
        Time.timeScale = 0f;
        if (pausePage != null) pausePage.SetActive(true);
        HideInGameContent();
        _pauseHidContent = true;
        if (autoShootSwitchTutorial == null || !autoShootSwitchTutorial.activeSelf)
        {
            ShowAds("paused", 0f, 0f);
            ShowExit2();
        }
    }

    public void HidePausePage() => ClosePause();

    public void ResumeGame() => ClosePause();

    void ClosePause()
    {
        // An ad covering the pause page keeps the game paused until the player has closed it (Escape reaches the
        // game's pause toggle even under the ad).
        if (Brimvale.Game.Platform.AdScreen.current != null) return;
        Time.timeScale = 1f;
        if (pausePage != null) pausePage.SetActive(false);
        if (autoShootSwitchTutorial != null) autoShootSwitchTutorial.SetActive(false);
        if (_pauseHidContent)
        {
            _pauseHidContent = false;
            ShowInGameContent();
        }
        HideAllHouseAd();
    }

    /// <summary>Leaves for the menu's main page ("ComeFrom" stays empty).</summary>
    public void HomeAtPause()
    {
        Time.timeScale = 1f;
        if (pausePage != null) pausePage.SetActive(false);
        StartLoading("Menu");
    }

    /// <summary>Loads the running scene again.</summary>
    public void RestartAtPause()
    {
        Time.timeScale = 1f;
        if (pausePage != null) pausePage.SetActive(false);
        StartLoading(SceneManager.GetActiveScene().name);
    }

    // ---------------------------------------------------------------- settings and store over the result panel

    public void Settings()
    {
        if (currentPage == "Settings") return;
        if (currentPage == "Store") DeTweenPage(storePage);
        currentPage = "Settings";
        SetText(currencyHeaderTxt, "SETTINGS");
        TweenPage(settingsPage);
        TweenPage(fadepage);
        HideAllHouseAd();
    }

    public void Store()
    {
        if (currentPage == "Store") return;
        if (currentPage == "Settings") DeTweenPage(settingsPage);
        currentPage = "Store";
        SetText(currencyHeaderTxt, "STORE");
        TweenPage(storePage);
        TweenPage(fadepage);
        HideAllHouseAd();
    }

    public void BackSettings()
    {
        DeTweenPage(settingsPage);
        DeTweenPage(fadepage);
    }

    public void BackStore()
    {
        DeTweenPage(storePage);
        DeTweenPage(fadepage);
    }

    /// <summary>Closes whichever page is open over the result panel and restores the result header.</summary>
    public void BackCurrencyPanel()
    {
        if (currentPage == "Settings") BackSettings();
        else if (currentPage == "Store") BackStore();
        currentPage = "";
        SetText(currencyHeaderTxt, isDeath ? "MISSION FAILED" : "MISSION COMPLETED");
    }

    /// <summary>Coin balance on the result panel (also refreshed by the ad facade when the game regains focus).</summary>
    public void UpdateCurrency() => SetText(coinsTxt, Number(GameData.GetCoins()));

    /// <summary>Rental details from the result panel's rental button.</summary>
    public void ShowRentPopUp()
    {
        if (rentingDetailPage != null) rentingDetailPage.SetActive(true);
    }

    public void OnCloseRentalPage()
    {
        if (rentingDetailPage != null) rentingDetailPage.SetActive(false);
    }

    // ---------------------------------------------------------------- rewarded videos

    public void OnWatchToGetCoins() { rewardType = "Coins"; ShowRewardVideo(); }
    public void OnWatchToGetHealth() { rewardType = "Health"; ShowRewardVideo(); }
    public void OnWatchToGetGrenade() { rewardType = "Grenade"; ShowRewardVideo(); }
    public void OnWatchToGetLives() { rewardType = "Lives"; ShowRewardVideo(); }

    /// <summary>Asks for a rewarded video; inside the editor the prize is granted at once.</summary>
    void ShowRewardVideo()
    {
        if (Application.isEditor) OnCallBackVideo();
        else if (JAllCalls.instance != null) JAllCalls.instance.GiveRewards();
    }

    /// <summary>
    /// A rewarded video was watched to the end: grants the prize of <see cref="rewardType"/> and clears it, so a
    /// second call-back for the same video (some networks send two) pays nothing more. Each grant adds to
    /// the stored value inside a write group, so another copy of the game's writes are not overwritten.
    /// </summary>
    public void OnCallBackVideo()
    {
        string? paid = rewardType;
        rewardType = "";
        switch (paid)
        {
            case "Coins":
                using (Prefs.Group()) GameData.SetCoins(GameData.GetCoins() + 1000);
                if (PopUp.instance != null) PopUp.instance.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
                UpdateCurrency();
                break;
            case "Lives":
                using (Prefs.Group()) GameData.SetHealthBox(GameData.GetHealthBox() + 2);
                if (PopUp.instance != null) PopUp.instance.ShowMessage(typeOfPopUp.healthReward, "");
                UpdateCurrency();
                // The HUD's health-box counter follows the new stock.
                UpdateHealthBox();
                break;
            case "Grenade":
                using (Prefs.Group()) GameData.SetGranade(GameData.GetGranade() + 1);
                UpdateGrenate();
                No("Grenade");
                break;
            case "Health":
                using (Prefs.Group()) GameData.SetHealthBox(GameData.GetHealthBox() + 1);
                UseHealth();
                No("Health");
                break;
        }
    }

    /// <summary>Closes the health ("Health") or grenade ("Grenade") offer and lets time run; other names do nothing.</summary>
    public void No(string page)
    {
        if (page == "Health") { if (healthPage != null) healthPage.SetActive(false); }
        else if (page == "Grenade") { if (grenadePage != null) grenadePage.SetActive(false); }
        else return;
        Time.timeScale = 1f;
    }

    /// <summary>The pop-up opened; the mission has nothing to do then.</summary>
    public void OnPopUpOpen() { }

    /// <summary>The pop-up closed; the mission has nothing to do then.</summary>
    public void OnPopUpClose() { }

    // ---------------------------------------------------------------- ad facade forwards

    public void MoreGames()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowMoreGames();
    }

    /// <summary>Requests the placement after a random delay between the two bounds (seconds).</summary>
    public void ShowAds(string at, float xval, float yval)
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowAdAt(at, xval, yval);
    }

    public void HideAllHouseAd()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.HideAll();
    }

    public void HideBannerAd()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.HideBanner();
    }

    public void ShowBannerAd()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowBanner();
    }

    /// <summary>Opens the house small-banner page (a delayed call after a win or a loss).</summary>
    public void ShowCBannerAd()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowCSmallBanner();
    }

    public void ShowExit2()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowExitPage2();
    }

    // ---------------------------------------------------------------- helpers

    public void TweenPage(PageTween? page)
    {
        if (page != null) page.TweenPage();
    }

    public void DeTweenPage(PageTween? page)
    {
        if (page != null) page.DeTweenPage();
    }

    static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    static string Number(int n) => NumberTexts.Of(n);
}
