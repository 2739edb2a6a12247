/*
 * Tests the toasts, the share sheet and the coins paid when the player returns from a share or an
 * opened page. The constructor starts the game and replaces the URL opener with one that records
 * addresses, so nothing leaves the test. ShareFor and AwayFor play the absence: the focus goes,
 * real time passes, the focus comes back, and that return is when a pending credit is judged.
 * Checks compare coins with the balance at the start of the test and count toasts in the log.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;
using Brimvale.Game.Progress;
using Brimvale.Game.Services;
using Brimvale.Tests.Ads;

namespace Brimvale.Tests.Services;

/// <summary>Toasts, the share sheet and the social credits that pay when the player comes back.</summary>
[Collection("Engine")]
public sealed class ToastShareCreditTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly List<string> _opened = new();

    public ToastShareCreditTests()
    {
        _host = AdsRig.Start();
        LinkOpener.Load(Path.Combine(AdsRig.ContentPath(), "ads", "links.json"));
        JAds.youTubeSubUrl = "https://www.youtube.com/channel/UCk7rV2mQp4xZt9LwB3nHs0e";
        // Returning true tells the game that the page opened, which is what leaves a credit
        // pending; one test swaps in an opener that returns false.
        Application.urlOpener = url => { _opened.Add(url); return true; };
    }

    /// <summary>
    /// The opener is static, so without this a later test would still call into this instance's
    /// list.
    /// </summary>
    public void Dispose() => Application.urlOpener = null;

    /// <summary>
    /// Looked up on each use, so it follows the new instance when a test builds a second ads root.
    /// </summary>
    static JAllCalls F => JAllCalls.instance!;

    /// <summary>
    /// Counts log entries, so it still sees toasts that have left the screen.
    /// </summary>
    static int Toasts(string text) => Log.Count("toast: " + text);

    /// <summary>The player spends that many real seconds in the share sheet, then closes it.</summary>
    void ShareFor(float seconds)
    {
        Assert.NotNull(ShareSheet.current);
        Assert.False(Application.isFocused, "the share sheet holds the game's focus");
        _host.Advance(seconds);
        // Closing the sheet hands the focus back, and with it the credit is paid or refused.
        ShareSheet.Close();
        Assert.True(Application.isFocused);
    }

    /// <summary>The player is away (another app in front) for that many real seconds.</summary>
    void AwayFor(float seconds)
    {
        // The time away runs between the two focus messages, so the host must be advanced while
        // the focus is lost.
        World.SendFocus(false);
        _host.Advance(seconds);
        World.SendFocus(true);
    }

    [Fact]
    public void Toasts_show_one_after_the_other_and_go_by_themselves()
    {
        var overlay = AdsRoot.root!.GetComponentInChildren<ServiceOverlay>()!;
        F.ToastMessage("first");
        F.ToastMessage("second");
        _host.Step();
        // Only one toast shows at a time; the second is counted as waiting until the first has run
        // its time.
        Assert.Equal(("first", 1), (ToastQueue.current, ToastQueue.waitingCount));
        Assert.True(overlay.toastVisible);
        Assert.Equal("first", overlay.toastText);
        _host.Advance(AndroidToast.ShortSeconds + 0.1f);
        Assert.Equal("second", overlay.toastText);
        Time.timeScale = 0f; // a paused game still sees its toasts go
        _host.Advance(AndroidToast.ShortSeconds + 0.1f);
        Time.timeScale = 1f;
        Assert.Null(ToastQueue.current);
        Assert.False(overlay.toastVisible);
        Assert.Equal((1, 1), (Toasts("first"), Toasts("second")));
        AndroidToast.ShowToastNotification("long", AndroidToast.LENGTH_LONG); // only short toasts exist
        Assert.Equal(0, Toasts("long"));
    }

    [Fact]
    public void A_toast_before_the_configuration_arrived_is_dropped()
    {
        // Builds a root of its own, because this test needs the moment between Build and the first
        // step, which the constructor's host has already passed.
        var host = new HeadlessHost();
        AdNetworks.Configure(AdsRig.AlwaysFill());
        JAds.UseNoServer();
        AdsRoot.Build(AdsRig.Config);
        F.ToastMessage("too early"); // the notification object is still off
        Assert.Equal(0, Toasts("too early"));
        // The first step delivers the configuration and switches the notification object on. The
        // early toast was not queued; it is simply lost.
        host.Step();
        F.ToastMessage("in time");
        Assert.Equal(1, Toasts("in time"));
    }

    [Fact]
    public void A_share_opens_the_sheet_with_the_store_link_and_copies_its_text()
    {
        F.Share();
        var share = ShareSheet.current!;
        Assert.Equal("Brimvale", share.title);
        Assert.Equal("https://play.google.com/store/apps/details?id=korvane.brimvale\nTry this awesome game,  I am Enjoying a lot playing this game with friends ", share.text);
        Assert.False(Application.isFocused);
        Assert.False(ShareSheet.CopyText()); // no clipboard in a test host, but the text is handed over
        Assert.Equal(share.text, Application.clipboardText);
        ShareSheet.Close();
        Assert.True(Application.isFocused);
        Assert.Equal("", F.pendingCredit); // a plain share pays nothing

        JFacebook.instance!.icon = new Texture2D(4, 4);
        // Makes sharing with a picture fail, so OnShareNative has to try again without one and
        // still report success.
        ShareSheet.picturesFail = true;
        Assert.True(JFacebook.instance.OnShareNative());
        Assert.Null(ShareSheet.current!.picture); // the second try goes without the picture
        ShareSheet.Close();
    }

    [Fact]
    public void A_group_share_pays_once_on_a_late_enough_return()
    {
        int coins = GameData.GetCoins();
        F.WhatsAppGroupShareToGetCoins();
        // Five seconds away count as a real share; the next test shows that one second does not.
        ShareFor(5f);
        Assert.Equal(coins + 1000, GameData.GetCoins());
        Assert.True(JAllCalls.IsWhatsAppGroupCreditGet());
        Assert.Equal(1, Toasts("Successfully Rewarded 1000 Coins"));

        F.WhatsAppGroupShareToGetCoins();
        // Once the credit has been taken, a repeated request only shows a toast. No sheet opens,
        // so there is no return that could pay again.
        Assert.Null(ShareSheet.current);
        Assert.Equal(1, Toasts("Already Rewarded for sharing"));
        Assert.Equal(coins + 1000, GameData.GetCoins());
    }

    [Fact]
    public void An_early_return_is_told_to_try_again_and_the_second_one_pays()
    {
        int coins = GameData.GetCoins();
        F.WhatsAppNormalShareToGetCoins();
        ShareFor(1f);
        Assert.Equal(coins, GameData.GetCoins());
        Assert.Equal(1, Toasts("Must Share With Group, Try Again"));
        F.WhatsAppNormalShareToGetCoins();
        // The second attempt is just as short as the first, yet it pays 200: after one refusal the
        // time away no longer decides.
        ShareFor(1f);
        Assert.Equal(coins + 200, GameData.GetCoins());
        Assert.True(JAllCalls.IsWhatsAppNormalCreditGet());
    }

    [Fact]
    public void Time_away_is_real_time_even_while_the_game_is_paused()
    {
        int coins = GameData.GetCoins();
        // If the absence were measured in scaled time, these five seconds would count as zero and
        // the share would be refused as too early.
        Time.timeScale = 0f; // shared from a paused page
        F.WhatsAppGroupShareToGetCoins();
        ShareFor(5f);
        Time.timeScale = 1f;
        Assert.Equal(coins + 1000, GameData.GetCoins());
    }

    /// <summary>
    /// The focus can come back for reasons other than a finished share, so coins may only follow an
    /// action that really opened something. Tried first with a share that has nothing to open, then
    /// with a page that fails to open.
    /// </summary>
    [Fact]
    public void Only_a_share_or_page_that_opened_leaves_a_credit_pending()
    {
        int coins = GameData.GetCoins();
        JFacebook.instance!.enabled = false;
        UnityDestroy(JFacebook.instance);
        F.WhatsAppGroupShareToGetCoins(); // nothing to share with
        Assert.Equal("", F.pendingCredit);
        _host.Advance(61f);
        F.ShowAdAt("levelCom", 0f, 0f); // an interstitial takes the focus and gives it back
        _host.Step(2);
        Assert.NotNull(AdScreen.current);
        _host.Advance(5f);
        _host.WatchAndClose();
        // The interstitial took the focus and returned it after several seconds, much like a share
        // would, but with no credit pending it earns nothing.
        Assert.Equal(coins, GameData.GetCoins());

        Application.urlOpener = _ => false; // the channel page did not open
        F.OnYoutubeSubscribeClick();
        // Long enough to pay if the page had opened, so the unchanged balance is due to the
        // opener's false alone.
        AwayFor(5f);
        Assert.Equal(coins, GameData.GetCoins());
        Assert.False(JAllCalls.IsSubscribeChannel());
    }

    static void UnityDestroy(EngineObject o) => EngineObject.DestroyImmediate(o);

    [Fact]
    public void A_subscription_pays_on_a_late_return_and_a_second_early_one_marks_it_done_unpaid()
    {
        int coins = GameData.GetCoins();
        F.OnYoutubeSubscribeClick();
        Assert.Equal(JAds.youTubeSubUrl, _opened[^1]);
        AwayFor(4f);
        Assert.Equal(coins + 1000, GameData.GetCoins());
        Assert.True(JAllCalls.IsSubscribeChannel());
        Assert.Equal(1, Toasts("You just rewarded 1,000 coins for subscribing our channel"));

        // Clears the stored mark so that the subscription can be tried again; the coins already
        // paid stay.
        JAllCalls.SetIsSubscribeChannelTo("");
        F.OnYoutubeSubscribeBy();
        AwayFor(1f);
        // Unlike a share, a second early return does not pay. It repeats the toast and still marks
        // the subscription as done, so the balance stays at 1000 above the start.
        F.OnYoutubeSubscribeBy();
        AwayFor(1f);
        Assert.Equal(2, Toasts("Must subscribe to channel, Try Again"));
        Assert.Equal(coins + 1000, GameData.GetCoins());
        Assert.True(JAllCalls.IsSubscribeChannel());

        AwayFor(5f); // no pending action: nothing happens
        Assert.Equal(coins + 1000, GameData.GetCoins());
    }

    [Fact]
    public void The_free_credit_page_pays_its_shares_videos_and_subscription_through_its_buttons()
    {
        var h = JAdsHandler.instance!;
        F.ShowFreeCredit();
        _host.Step();
        var page = JFreeCredit.instance!;
        page.youTubeVideoUrl = new[] { "https://www.youtube.com/watch?v=Qm7Tz2LrVx4" };
        // The true argument includes buttons on inactive objects. First throws when no button has
        // the name, so a renamed offer fails here and not as a null further on.
        Button Offer(int i) => h.freeCreditPage!.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "Offer " + i + " Button");
        int coins = GameData.GetCoins();

        Offer(2).Press(); // share the game
        ShareFor(4f);
        Assert.Equal(coins + 200, GameData.GetCoins());

        Assert.Same(page.watchBtn, Offer(1));
        Offer(1).Press();
        Assert.Equal("https://www.youtube.com/watch?v=Qm7Tz2LrVx4", _opened[^1]);
        AwayFor(25f);
        // The video adds 50 to the 200 from the share after 25 seconds away; the 10 seconds below
        // are too short and add nothing.
        Assert.Equal(coins + 250, GameData.GetCoins());
        Offer(1).Press();
        AwayFor(10f);
        Assert.Equal(1, Toasts("Must watch a video, Try again"));
        Assert.Equal(coins + 250, GameData.GetCoins());

        // A button outside the page, used to see how far the news of a subscription travels.
        var button = new GameObject("subscribe").AddComponent<Button>();
        button.gameObject.AddComponent<SubscribeButton>();
        Assert.True(button.interactable);
        Offer(0).Press(); // the page's own subscription...
        AwayFor(4f);
        // 250 so far plus 1000 for the subscription.
        Assert.Equal(coins + 1250, GameData.GetCoins());
        Assert.False(page.subscribeYT!.interactable);
        Assert.NotNull(page.subscribeYT.GetComponent<SubscribeButton>());
        F.OnYoutubeSubscribeClick(); // ...and the facade's tells every subscribe button
        AwayFor(4f);
        Assert.False(button.interactable);
    }
}
