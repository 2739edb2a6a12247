/*
 * Checks the PopUp component on a hand-built set of buttons, texts, dimmer and panel: what each
 * kind shows, and what Yes and No lead to. The constructor wires the parts and steps the host once
 * so that the pop-up starts; each test then calls ShowMessage, answers, and advances 0.2 s for the
 * panel to finish moving. Effects are read from the dimmer's "In", the panel, the calls recorded
 * by FakeAds, and the Menu or GameManager that a test adds when it needs one. Without either of
 * them, Yes on a kind that needs one only closes the pop-up.
 */
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, because PopUp.instance,
/// the prefs, the log and Application.isEditor are shared by the whole process.
/// </summary>
[Collection("Engine")]
public class PopUpTests
{
    readonly HeadlessHost _host = new() { dt = 0.01f };
    readonly PopUp _popUp;
    readonly Animator _fade;
    readonly FakeAds _ads;

    public PopUpTests()
    {
        // An empty store for each test keeps coins and flags from carrying over; the exact coin
        // total in the last test depends on it.
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true"); // a mission manager here must not pause for the control help
        _ads = new GameObject("Ads").AddComponent<FakeAds>();
        var root = new GameObject("PopUp");
        _popUp = root.AddComponent<PopUp>();
        _fade = InAnimator.Add(new GameObject("Fade"), startsIn: true); // the start must switch it off
        _popUp.fade = _fade;
        _popUp.tweenPanel = MissionScene.Page("Panel");
        _popUp.yesBtn = new GameObject("Yes").AddComponent<Button>();
        _popUp.noBtn = new GameObject("No").AddComponent<Button>();
        _popUp.okBtn = new GameObject("Ok").AddComponent<Button>();
        _popUp.headerTxt = new GameObject("Header").AddComponent<Text>();
        _popUp.msgTxt = new GameObject("Message").AddComponent<Text>();
        // Runs the pop-up's start, so every reference above has to be assigned before this step.
        _host.Step();
    }

    /// <summary>
    /// Lists the visible buttons in a fixed order. "yes " and "no " carry their own trailing space
    /// and "ok" has none, so the first two together give "yes no " and no buttons give an empty
    /// string.
    /// </summary>
    string Buttons() =>
        (_popUp.yesBtn!.gameObject.activeSelf ? "yes " : "") + (_popUp.noBtn!.gameObject.activeSelf ? "no " : "") + (_popUp.okBtn!.gameObject.activeSelf ? "ok" : "");

    [Fact]
    public void StartRegistersThePopUpWithTheDimmerOut()
    {
        Assert.Same(_popUp, PopUp.instance);
        Assert.False(_fade.GetBool("In"));
    }

    [Theory]
    [InlineData(typeOfPopUp.rewardVideoCallBack, "AWESOME!", "Successfully get 1000 coins you can watch again to get more coins for free", "yes no ")]
    [InlineData(typeOfPopUp.gunUnlockSuccessfully, "AWESOME!", "Successfully unlock weapon\nwould you like to rate this game?", "yes no ")]
    [InlineData(typeOfPopUp.insufficientCoins, "REQUIRE COINS!", "250 coins require to purchase this\nWould you like to get some coins?", "yes no ")]
    [InlineData(typeOfPopUp.bonus1Get, "BONUS COINS!", "You just rewarded with 5000 Coins\nKeep playing to get more free bonuses", "ok")]
    [InlineData(typeOfPopUp.bonus2Get, "AK-47 UNLOCK!", "You just rewarded with AK-47\nKeep playing to get more free bonuses", "ok")]
    [InlineData(typeOfPopUp.bonus1Lock, "BONUS COINS!", "Complete Mission 4 to get 5000 free Coins", "ok")]
    [InlineData(typeOfPopUp.bonus2lock, "BONUS AK-47!", "Complete Mission 7 to get AK-47 Free", "ok")]
    [InlineData(typeOfPopUp.healthReward, "Rewarded!", "Successfully Rewarded 2 Health Kit\n", "ok")]
    [InlineData(typeOfPopUp.none, "", "", "")]
    public void EveryKindHasItsTextsAndButtons(typeOfPopUp kind, string header, string message, string buttons)
    {
        // Open it first with another kind, so that every button and text must be reset.
        _popUp.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
        // The first kind shows only yes and no, so ok is forced on here. With all three visible, a
        // kind that forgets to hide one of them is caught.
        _popUp.okBtn!.gameObject.SetActive(true);

        // The second argument is the amount put into the message: "250" becomes "250 coins require
        // to purchase this". The other kinds here take their whole text from the kind.
        _popUp.ShowMessage(kind, kind == typeOfPopUp.insufficientCoins ? "250" : "");
        Assert.Equal(kind, _popUp.currentTypeOfPopUp);
        Assert.Equal(header, _popUp.headerTxt!.text);
        Assert.Equal(message, _popUp.msgTxt!.text);
        Assert.Equal(buttons, Buttons());
        Assert.True(_fade.GetBool("In"));
        _host.Advance(0.2f);
        Assert.True(MissionScene.Showing(_popUp.tweenPanel));
    }

    /// <summary>
    /// menuCall is checked through its effect: "OnPlus" must leave the menu on Store,
    /// "OnWatchToGetCoins" must set rewardType to "Coins", and in every row but "OnPlus" a menu, if
    /// there is one, stays on its main page. An empty adsCall means that no ad call may be
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData(typeOfPopUp.rewardVideoCallBack, true, "OnWatchToGetCoins", "GiveRewards")]
    [InlineData(typeOfPopUp.rewardVideoCallBack, false, "", "")]
    [InlineData(typeOfPopUp.insufficientCoins, true, "OnPlus", "ShowAdAt(store, 0.45, 0.8)")]
    [InlineData(typeOfPopUp.insufficientCoins, false, "", "")]
    [InlineData(typeOfPopUp.gunUnlockSuccessfully, false, "", "OnRate")]
    [InlineData(typeOfPopUp.bonus1Get, true, "", "")]
    [InlineData(typeOfPopUp.healthReward, true, "", "")]
    [InlineData(typeOfPopUp.none, true, "", "")]
    public void YesActsByTheKindShownAndCloses(typeOfPopUp kind, bool withMenu, string menuCall, string adsCall)
    {
        var menu = withMenu ? StartedMenu() : null;
        _popUp.ShowMessage(kind, "10");
        _host.Advance(0.2f);
        if (menu != null) Assert.True(menu.fade!.GetBool("In"), "the menu's main page dims under the pop-up");
        // Drops what starting the menu and showing the pop-up recorded, so the exact list compared
        // at the end holds only what Yes caused.
        _ads.calls.Clear();

        _popUp.Yes();
        Assert.False(_fade.GetBool("In"));
        _host.Advance(0.2f);
        Assert.True(MissionScene.Hidden(_popUp.tweenPanel));
        if (menu != null) Assert.Equal(menuCall == "OnPlus" ? "Store" : "Menu", menu.currentPage);
        if (menu != null && menuCall == "OnWatchToGetCoins") Assert.Equal("Coins", menu.rewardType);
        Assert.Equal(adsCall == "" ? [] : [adsCall], _ads.calls);
    }

    /// <summary>A bare menu on its main page, with a dimmer to watch.</summary>
    Menu StartedMenu()
    {
        var menu = new GameObject("Menu").AddComponent<Menu>();
        // The dimmer starts in and is assigned before the step, so finding it out afterwards
        // proves that the menu's start switched it.
        menu.fade = InAnimator.Add(new GameObject("MenuFade"), startsIn: true);
        _host.Step();
        Assert.Equal("Menu", menu.currentPage);
        Assert.False(menu.fade.GetBool("In"));
        return menu;
    }

    [Fact]
    public void NoClosesAndTellsTheMenuWhenThereIsOne()
    {
        var menu = StartedMenu();
        _popUp.ShowMessage(typeOfPopUp.bonus2lock, "");
        Assert.True(menu.fade!.GetBool("In"));
        _popUp.No();
        Assert.False(menu.fade.GetBool("In"));
        Assert.False(_fade.GetBool("In"));
        _host.Advance(0.2f);
        Assert.True(MissionScene.Hidden(_popUp.tweenPanel));
    }

    [Fact]
    public void InAMissionTheWatchButtonAsksTheManagerForACoinsVideo()
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        _host.Step();
        _popUp.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
        // Refusing once and asking again checks that a closed pop-up can be reused and that Yes
        // still acts on the kind shown last.
        _popUp.No();
        _popUp.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
        _ads.calls.Clear();
        _popUp.Yes();
        Assert.Equal("Coins", manager.rewardType);
        Assert.Equal(["GiveRewards"], _ads.calls);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void APrizeThatArrivesAtOnceOpensTheNextPopUpAfterYesClosedThisOne()
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        _host.Step();
        Application.isEditor = true; // the editor grants the video at once
        try
        {
            _popUp.ShowMessage(typeOfPopUp.rewardVideoCallBack, "");
            _popUp.Yes();
        }
        finally { Application.isEditor = false; }
        // An empty store starts with 500 coins and the video adds 1000.
        Assert.Equal(1500, Brimvale.Game.Progress.GameData.GetCoins());
        // The prize arrives while Yes is still running and opens its own pop-up. If Yes closed the
        // panel after acting instead of before, it would close that new one, and the dimmer and
        // panel would be out here.
        Assert.True(_fade.GetBool("In"));
        _host.Advance(0.2f);
        Assert.True(MissionScene.Showing(_popUp.tweenPanel));
    }
}
