using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The message pop-up of the menu and of the mission scenes: a panel with a header, a message and up to three
/// buttons (yes, no, OK), filled by kind (<see cref="typeOfPopUp"/>), over a dimmed backdrop. Yes acts by the
/// kind shown last; no and OK close it. Calls into the menu, the mission manager and the ad facade happen only
/// when they exist in the running scenes, so the same pop-up serves every scene.
/// </summary>
public class PopUp : Singleton<PopUp>
{
    // A world reset (a test, a fresh simulation) is a fresh start: no pop-up from before answers for the next one.
    /// <summary>Backdrop dimmer: an animation state machine with the boolean "In".</summary>
    public Animator? fade;
    public PageTween? tweenPanel;
    public Button? yesBtn, noBtn, okBtn;
    public Text? headerTxt, msgTxt;
    /// <summary>Kind shown last; decides what the yes button does.</summary>
    public typeOfPopUp currentTypeOfPopUp;

    public override void Start()
    {
        SetFade(false);
        instance = this;
    }

    /// <summary>
    /// Fills the pop-up for the kind and shows it. <paramref name="codeToReplace"/> is used only by
    /// <see cref="typeOfPopUp.insufficientCoins"/> (the coins missing, as text); other callers pass "".
    /// A second call while open refills it and shows the panel again.
    /// </summary>
    public void ShowMessage(typeOfPopUp kind, string codeToReplace)
    {
        Show(yesBtn, false);
        Show(noBtn, false);
        Show(okBtn, false);
        string header = "", message = "";
        currentTypeOfPopUp = kind;

        bool yesNo = false, ok = false;
        switch (kind)
        {
            case typeOfPopUp.rewardVideoCallBack:
                header = "AWESOME!";
                message = "Successfully get 1000 coins you can watch again to get more coins for free";
                yesNo = true;
                break;
            case typeOfPopUp.gunUnlockSuccessfully:
                header = "AWESOME!";
                message = "Successfully unlock weapon\nwould you like to rate this game?";
                yesNo = true;
                break;
            case typeOfPopUp.insufficientCoins:
                header = "REQUIRE COINS!";
                message = (codeToReplace ?? "") + " coins require to purchase this\nWould you like to get some coins?";
                yesNo = true;
                break;
            case typeOfPopUp.bonus1Get:
                header = "BONUS COINS!";
                message = "You just rewarded with 5000 Coins\nKeep playing to get more free bonuses";
                ok = true;
                break;
            case typeOfPopUp.bonus2Get:
                header = "AK-47 UNLOCK!";
                message = "You just rewarded with AK-47\nKeep playing to get more free bonuses";
                ok = true;
                break;
            case typeOfPopUp.bonus1Lock:
                header = "BONUS COINS!";
                message = "Complete Mission 4 to get 5000 free Coins";
                ok = true;
                break;
            case typeOfPopUp.bonus2lock:
                header = "BONUS AK-47!";
                message = "Complete Mission 7 to get AK-47 Free";
                ok = true;
                break;
            case typeOfPopUp.healthReward:
                header = "Rewarded!";
                message = "Successfully Rewarded 2 Health Kit\n";
                ok = true;
                break;
        }
        if (yesNo) { Show(yesBtn, true); Show(noBtn, true); }
        if (ok) Show(okBtn, true);

        if (headerTxt != null) headerTxt.text = header;
        if (msgTxt != null) msgTxt.text = message;
        if (tweenPanel != null) tweenPanel.TweenPage();
        if (Menu.instance != null) Menu.instance.OnPopUpOpen();
        SetFade(true);
    }

    /// <summary>
    /// The yes button: closes the pop-up, then acts by the kind shown (watch a video for more coins, open the
    /// menu's store, or rate the game). Closing first lets a prize that arrives at once open the next pop-up.
    /// </summary>
    public void Yes()
    {
        if (tweenPanel != null) tweenPanel.DeTweenPage();
        SetFade(false);
        switch (currentTypeOfPopUp)
        {
            case typeOfPopUp.rewardVideoCallBack: OnWatchVideo(); break;
            case typeOfPopUp.insufficientCoins: if (Menu.instance != null) Menu.instance.OnPlus(); break;
            case typeOfPopUp.gunUnlockSuccessfully: if (JAllCalls.instance != null) JAllCalls.instance.OnRate(); break;
        }
    }

    /// <summary>The no and OK buttons: closes the pop-up.</summary>
    public void No()
    {
        if (tweenPanel != null) tweenPanel.DeTweenPage();
        if (Menu.instance != null) Menu.instance.OnPopUpClose();
        if (GameManager.instance != null) GameManager.instance.OnPopUpClose();
        SetFade(false);
    }

    /// <summary>Asks the menu or the mission for a rewarded video that pays coins; the prize comes back through them.</summary>
    public void OnWatchVideo()
    {
        if (Menu.instance != null) Menu.instance.OnWatchToGetCoins();
        if (GameManager.instance != null) GameManager.instance.OnWatchToGetCoins();
    }

    void SetFade(bool on)
    {
        if (fade != null) fade.SetBool("In", on);
    }

    static void Show(Component? button, bool on)
    {
        if (button != null) button.gameObject.SetActive(on);
    }
}
