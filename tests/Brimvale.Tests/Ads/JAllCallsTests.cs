/*
 * Exercises JAllCalls, the component that takes requests for ads, shares, store links and credit
 * flags. Some tests get a running ad set-up from AdsRig.Start and go through F; others put just a
 * few components into a bare HeadlessHost to see what happens when a partner is absent. Results
 * are read from static state such as AdScreen, AdNetworks, Log, Application and the preference
 * store. The host therefore comes first in each test, before objects are created or calls are
 * made, and game time moves as the test drives that host.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Prefs;
using PrefStore = Brimvale.Engine.Prefs.Prefs;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because these tests
/// change process-wide statics such as Time.timeScale and Application.identifier.
/// </summary>
[Collection("Engine")]
public sealed class JAllCallsTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the component of the current test; it is usable
    /// only once AdsRig.Start has run.
    /// </summary>
    static JAllCalls F => JAllCalls.instance!;

    [Fact]
    public void ShowAdAt_asks_the_controller_once_between_the_bounds_in_game_time()
    {
        var host = AdsRig.Start();
        float start = Time.time;
        F.ShowAdAt("other", 2.4f, 2.8f); // "other" is coded DirectAds: every request that arrives shows
        host.WaitUntil(() => AdScreen.current != null, 1000, "the delayed ad shows");
        float waited = Time.time - start;
        // The end of a delay is noticed at a frame, so the ad may appear up to one host.dt after
        // 2.8 seconds, but not before 2.4.
        Assert.InRange(waited, 2.4f, 2.8f + host.dt);
        host.Advance(5f);
        // Summing the three networks counts the ad whichever of them supplied it.
        Assert.Equal(1, AdNetworks.banner.adsShown + AdNetworks.video.adsShown + AdNetworks.rewarded.adsShown);
    }

    [Fact]
    public void Two_calls_in_one_frame_make_two_requests_and_a_zero_delay_ends_next_frame()
    {
        var host = AdsRig.Start();
        F.ShowAdAt("other", 0f, 0f);
        F.ShowAdAt("other", 0f, 0f);
        Assert.Null(AdScreen.current);
        host.Step();
        Assert.NotNull(AdScreen.current);
        // One ad is on screen and the other waits behind it, which accounts for both calls; a
        // merged request would leave 0 here.
        Assert.Equal(1, AdScreen.waitingCount);
    }

    [Fact]
    public void A_positive_delay_does_not_run_out_while_paused()
    {
        var host = AdsRig.Start();
        Time.timeScale = 0f;
        F.ShowAdAt("other", 0.5f, 0.5f);
        // Ten seconds is twenty times the delay, so a wait that ignored the time scale would have
        // ended by now.
        host.Advance(10f);
        Assert.Null(AdScreen.current);
        Time.timeScale = 1f;
        host.Advance(0.6f);
        Assert.NotNull(AdScreen.current);
    }

    [Fact]
    public void ShowAdAt_before_the_configuration_ends_silently()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var facade = root.AddComponent<JAllCalls>();
        root.AddComponent<JAdController>().enabled = false; // never starts, so never fetches
        // The delay of at most 0.2 seconds ends well within the second advanced below, so the
        // empty screen is not just a wait still running.
        facade.ShowAdAt("levelCom", 0.1f, 0.2f);
        host.Advance(1f);
        Assert.Null(AdScreen.current);
        Assert.False(facade.IsAdsDisable());
    }

    [Fact]
    public void Operations_with_their_targets_absent_do_nothing()
    {
        var host = new HeadlessHost();
        var facade = new GameObject("f").AddComponent<JAllCalls>();
        facade.ShowLoadingAds();
        facade.ShowDirectAds();
        facade.ShowBanner();
        facade.GiveRewards();
        facade.ShowBigAd();
        facade.HideAll();
        facade.SignInGoogle();
        facade.SubmitScore(5);
        facade.Share();
        facade.ToastMessage("hi");
        facade.CallBackSignInGoogle();
        Assert.False(facade.IsConnectedWithGoogle());
        Assert.False(facade.IsConnectedWithFacebook());
        Assert.False(facade.IsAdsDisable());
        Assert.Null(facade.GetFbProfileImage());
        // A warning or an error from any call above fails the test; entries up to Info are
        // allowed.
        Assert.DoesNotContain(Log.entries, e => e.level > LogLevel.Info);
    }

    [Fact]
    public void OnRate_opens_the_store_link_of_the_package_without_separator_or_encoding()
    {
        new HeadlessHost();
        // The identifier is static and outlives the host, so the finally block puts it back even
        // when the assertion throws.
        string saved = Application.identifier;
        try
        {
            Application.identifier = "korvane.brimvale";
            new GameObject("f").AddComponent<JAllCalls>().OnRate();
            Assert.Equal("market://details?id=korvane.brimvale", Application.lastOpenedUrl);
        }
        finally { Application.identifier = saved; }
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void Credit_flags_count_only_the_exact_text_true(string? stored, bool expected)
    {
        new HeadlessHost();
        PrefStore.Use(new MemoryPrefsStore());
        // The null case writes nothing, so the getters meet keys that are absent from the fresh
        // store.
        if (stored != null)
        {
            JAllCalls.SetIsSubscribeChannelTo(stored);
            JAllCalls.SetIsWhatsAppGroupCreditGet(stored);
            JAllCalls.SetIsWhatsAppNormalCreditGet(stored);
            JAllCalls.SetIsSignInGoogleCreditGet(stored);
            JAllCalls.SetIsSignInFacebookCreditGet(stored);
        }
        Assert.Equal(expected, JAllCalls.IsSubscribeChannel());
        Assert.Equal(expected, JAllCalls.IsWhatsAppGroupCreditGet());
        Assert.Equal(expected, JAllCalls.IsWhatsAppNormalCreditGet());
        Assert.Equal(expected, JAllCalls.IsSignInGoogleCreditGet());
        Assert.Equal(expected, JAllCalls.IsSignInFacebookCreditGet());
        // Reading must not create the key: it stays absent in the null case, while "True" and "1"
        // are stored and still read as false.
        Assert.Equal(stored != null, PrefStore.HasKey("IsSubscribeChannel"));
    }

    [Fact]
    public void A_paid_share_is_refused_with_a_toast_and_opens_nothing()
    {
        new HeadlessHost();
        PrefStore.Use(new MemoryPrefsStore());
        var facade = new GameObject("f").AddComponent<JAllCalls>();
        new GameObject("n").AddComponent<Brimvale.Game.Services.JNotification>();
        new GameObject("s").AddComponent<Brimvale.Game.Services.JFacebook>();

        facade.WhatsAppGroupShareToGetCoins();
        Assert.NotNull(ShareSheet.current);
        // Closed here so that the null check after the second call can only mean that no new sheet
        // was opened.
        ShareSheet.Close();
        JAllCalls.SetIsWhatsAppGroupCreditGet("true");
        facade.WhatsAppGroupShareToGetCoins();
        Assert.Null(ShareSheet.current);
        Assert.Equal(1, Log.Count("toast: Already Rewarded for sharing"));

        facade.SetSubscriptionOnOverCount();
        Assert.True(JAllCalls.IsSubscribeChannel());
    }
}

