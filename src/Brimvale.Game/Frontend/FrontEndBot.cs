using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The --autoplay player of a run without --scene: it goes through the real front end by tapping buttons where a
/// finger would (a press and a release at the button's centre, through the event system, so a page or an ad lying
/// over the button takes the tap instead): the guest button of the sign-in page, the daily reward's claim, the
/// menu's play, gun and mission buttons and the detail pop-up's play; it plays the highest unlocked mission whose scene is in the build (the
/// mission bot does the fighting), taps the result page's button to go back to the menu, and goes on with the next.
/// Ads and house-ad pages in the way are closed with their own close buttons once they may be closed. Made once
/// per run; survives scene loads.
/// </summary>
public sealed class FrontEndBot : Singleton<FrontEndBot>
{
    /// <summary>Real seconds between two taps, so pages have slid in before the next one.</summary>
    const float TapInterval = 0.6f;
    /// <summary>The pointer id the bot's finger uses.</summary>
    const int Finger = 0;

    readonly ScriptedPointerSource _pointer = new();
    readonly Vector2[] _corners = new Vector2[4];
    float _nextTap;
    bool _pressed;
    string _lastNote = "";

    /// <summary>
    /// The autoplay hook of the program: the mission bot in a mission scene and, on a run through the front end,
    /// this bot (made once, in the first scene). False when neither has anything to do in the scene.
    /// </summary>
    public static bool Attach(string scene)
    {
        bool mission = AutoplayBot.Attach(scene);
        if (!GameSettings.frontEndRun) return mission;
        if (instance == null)
        {
            var go = new GameObject("Front End Bot");
            DontDestroyOnLoad(go);
            instance = go.AddComponent<FrontEndBot>();
            Log.Info("autoplay: going through the front end");
        }
        return true;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(EventSystem.pointerSource, _pointer)) EventSystem.pointerSource = null;
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        bool fighting = gm != null && !gm.isLevelComplete && !gm.isDeath;
        // While a mission is being fought the mission bot plays it and the game's own pointer is left alone.
        EventSystem.pointerSource = fighting ? null : _pointer;
        if (_pressed)
        {
            _pointer.Release(Finger);
            _pressed = false;
            return;
        }
        if (fighting || Time.unscaledTime < _nextTap) return;

        if (CloseWhatCovers()) return;
        string scene = SceneManager.GetActiveScene().name;
        if (scene == "SignInPage") TapNamed("Canvas/SignIn/Card/GuestButton");
        else if (scene == "Menu") DriveMenu();
        else if (gm != null) LeaveResult();
    }

    // ---------------------------------------------------------------- the menu

    void DriveMenu()
    {
        var menu = Menu.instance;
        if (menu == null || menu.loading) return;
        var daily = FindObjectOfType<DailyReward>();
        if (daily != null && daily.isGain && !daily.isClaimed)
        {
            int day = DailyReward.GetDay();
            if (day < daily.claimButton.Count && daily.claimButton[day] != null) Tap(daily.claimButton[day]);
            return;
        }
        if (CurrencyPanel.instance != null && CurrencyPanel.instance.offerOpen)
        {
            TapNamed("Canvas/CurrencyPanel/RentOffer/Box/NoButton");
            return;
        }
        if (menu.rentingDetailPage != null && menu.rentingDetailPage.activeInHierarchy)
        {
            TapNamed("Canvas/RentDetails/Box/CloseButton");
            return;
        }
        var popUp = PopUp.instance;
        if (popUp != null && popUp.okBtn != null && popUp.okBtn.gameObject.activeInHierarchy) { Tap(popUp.okBtn); return; }
        if (popUp != null && popUp.noBtn != null && popUp.noBtn.gameObject.activeInHierarchy) { Tap(popUp.noBtn); return; }
        switch (menu.currentPage)
        {
            case Menu.MenuPage:
                if (menu.exitPage != null && menu.exitPage.activeSelf) TapNamed("Canvas/ExitPage/Box/NoButton");
                else TapNamed("Canvas/MainPage/Play/PlayButton");
                break;
            case Menu.GunSelection:
                if (menu.selectWeaponBtn != null && menu.selectWeaponBtn.gameObject.activeInHierarchy) Tap(menu.selectWeaponBtn);
                else menu.OnGunClickOn(1); // a gun not owned is on show: back to the starting gun, as a player would browse
                break;
            case Menu.LevelSelection:
                PickMission(menu);
                break;
            default:
                TapNamed("Canvas/TopBar/BackButton");
                break;
        }
    }

    void PickMission(Menu menu)
    {
        int mission = HighestPlayable();
        var popUp = menu.levelPopUp;
        if (popUp != null && popUp.isOpen)
        {
            if (popUp.shownMission == mission && popUp.continueBtn != null && popUp.continueBtn.gameObject.activeInHierarchy)
            {
                Note("autoplay: starting mission " + mission.ToString(CultureInfo.InvariantCulture));
                Tap(popUp.continueBtn);
            }
            else TapNamed("Canvas/LevelPopUp/Panel/Box/CloseButton");
            return;
        }
        if (mission > 0) TapNamed("Canvas/LevelSelectionPage/Cards/Slide/Card" + mission.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The highest mission of the table that is unlocked and whose scene is in the build (0 when none).</summary>
    public static int HighestPlayable()
    {
        var table = LevelDetailManager.shipped;
        for (int n = table.lastMission; n >= 1; n--)
            if (table.levelDetails[n] != null && GameData.IsLevelUnlock(n) && Menu.SceneExists("LeveL" + n.ToString(CultureInfo.InvariantCulture))) return n;
        return 0;
    }

    // ---------------------------------------------------------------- the result page

    void LeaveResult()
    {
        foreach (var b in FindObjectsOfType<Button>())
        {
            if (!b.interactable || !b.isActiveAndEnabled) continue;
            var calls = b.onClick.persistentCalls;
            for (int i = 0; i < calls.Count; i++)
                if (calls[i].methodName is "OnNextLevelCompleted" or "OnNextLevelFailed" && Tap(b)) return;
        }
    }

    // ---------------------------------------------------------------- covers

    /// <summary>Closes an ad or a house-ad page lying over the game, once it may be closed; true while one is there.</summary>
    bool CloseWhatCovers()
    {
        var ad = AdScreen.current;
        if (ad != null)
        {
            var overlay = FindObjectOfType<AdOverlay>();
            var close = ad.canClose ? overlay?.closeButton : ad.canSkip ? overlay?.skipButton : null;
            if (close != null) Tap(close);
            return true;
        }
        var house = JAdsHandler.instance;
        if (house == null) return false;
        foreach (var b in house.GetComponentsInChildren<Button>())
            if (b.gameObject.name == "Close" && b.isActiveAndEnabled && Tap(b)) return true;
        return false;
    }

    // ---------------------------------------------------------------- tapping

    void TapNamed(string path)
    {
        var go = GameObject.Find(path);
        var button = go != null ? go.GetComponent<Button>() : null;
        if (button != null) Tap(button);
    }

    /// <summary>Presses the finger at the button's centre (released next frame); false when the button is off screen.</summary>
    bool Tap(Button button)
    {
        if (button.transform is not RectTransform rect) return false;
        rect.GetScreenCorners(_corners);
        var centre = (_corners[0] + _corners[2]) * 0.5f;
        if (centre.X < 0f || centre.Y < 0f || centre.X > Brimvale.Engine.Device.Screen.width || centre.Y > Brimvale.Engine.Device.Screen.height) return false;
        _pointer.Press(Finger, centre);
        _pressed = true;
        _nextTap = Time.unscaledTime + TapInterval;
        return true;
    }

    void Note(string line)
    {
        if (line == _lastNote) return;
        _lastNote = line;
        Log.Info(line);
    }
}
