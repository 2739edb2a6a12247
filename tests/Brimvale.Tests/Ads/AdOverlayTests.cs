/*
 * Drives the ad overlay through a headless engine and checks its buttons, labels and pointer
 * blocking. Each test first calls AdsRig.Start, which builds the ads root that Overlay() searches,
 * then shows an ad through the game's own entry points and steps frames so the view catches up.
 * The ad on display is shared state, reached through AdScreen.current, and the tests press overlay
 * buttons or use WatchAndClose to end it. The root, the singletons, the screen size and the log
 * are static, so the "Engine" collection keeps these tests from running in parallel.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

/// <summary>The in-window views: what shows when, and that their buttons drive the ad the way a player would.</summary>
[Collection("Engine")]
public sealed class AdOverlayTests
{
    static AdOverlay Overlay() => AdsRoot.root!.GetComponentInChildren<AdOverlay>()!;

    [Fact]
    public void A_rewarded_video_counts_down_offers_skip_then_close_and_grants_only_when_watched()
    {
        // The waits below follow from these settings: 2.1 s is just past the skip time of 2 s, and
        // 2.1 + 4 = 6.1 s is just past the video's end at 6 s.
        var host = AdsRig.Start(networks: AdsRig.AlwaysFill(videoSeconds: 6f, skipAfter: 2f));
        var menu = RewardRecorder.Menu();
        var overlay = Overlay();
        JAllCalls.instance!.GiveRewards();
        host.Step();
        Assert.True(overlay.fullScreenVisible);
        Assert.False(overlay.skipButton!.gameObject.activeSelf);
        Assert.False(overlay.closeButton!.gameObject.activeSelf);
        Assert.StartsWith("Video ends in ", overlay.countdownText);

        host.Advance(2.1f);
        Assert.True(overlay.skipButton.gameObject.activeSelf);
        host.Advance(4f);
        // Skip and close exclude each other: once the video has ended, only the close button is
        // left.
        Assert.False(overlay.skipButton.gameObject.activeSelf);
        Assert.True(overlay.closeButton.gameObject.activeSelf);
        overlay.closeButton.Press();
        host.Step();
        Assert.False(overlay.fullScreenVisible);
        Assert.Equal(1, RewardRecorder.MenuGrants());

        // Loads take zero seconds in this rig but still need frames to answer, so the second video
        // is requested only after three steps.
        host.Step(3);
        JAllCalls.instance.GiveRewards();
        host.Advance(2.1f);
        overlay.skipButton.Press();
        host.Step();
        Assert.False(overlay.fullScreenVisible);
        // The total is still the one grant from the watched video, so skipping the second one
        // added nothing.
        Assert.Equal(1, RewardRecorder.MenuGrants());
    }

    /// <summary>
    /// Every network's ad card keeps its texts readable: the headline lies on the brand strip, and the headline and
    /// the corner labels stand out against the strip's colour (dark headlines on purple were hard to read).
    /// </summary>
    [Fact]
    public void Each_network_card_draws_its_headline_on_the_brand_strip_in_a_readable_colour()
    {
        var host = AdsRig.Start();
        Screen.width = 1280;
        Screen.height = 720;
        // Each entry reaches a different network, and the name is compared with AdScreen.current,
        // so a show answered by another network fails the test.
        var shows = new (string network, Func<bool> show)[]
        {
            ("AdGrid", () => JGoogleAds.instance!.ShowInterstitialAd()),
            ("PlayReel", () => JUnityAds.instance!.ShowInterstialAd()),
            ("LumaAds", () => JRewardVideoHandler.instance!.ShowInterstitailAdAppLovin()),
        };
        var card = Overlay().transform.Find("FullScreenAd/Card")!;
        var brand = card.Find("Brand")!;
        foreach (var (network, show) in shows)
        {
            Assert.True(show(), network + " had no ad ready");
            host.Step();
            Assert.Equal(network, AdScreen.current!.network);
            var strip = brand.GetComponent<Image>()!.color;
            foreach (var label in new[] { "Headline", "Network", "Kind" })
            {
                var text = card.Find(label)!.GetComponent<Text>()!;
                Assert.True(AdOverlay.ContrastRatio(text.color, strip) >= 4.5f,
                    network + " " + label + " contrast " + AdOverlay.ContrastRatio(text.color, strip));
            }
            var headline = ((RectTransform)card.Find("Headline")!).GetScreenRect();
            var stripRect = ((RectTransform)brand).GetScreenRect();
            // Both rectangles are axis-aligned, so two opposite corners inside the strip put the
            // whole headline inside it.
            Assert.True(stripRect.Contains(headline.min) && stripRect.Contains(headline.max), network + ": headline leaves the strip");
            // The loop reuses one card, so the current ad has to be closed before the next network
            // shows its own.
            host.WatchAndClose();
        }
    }

    [Fact]
    public void The_full_screen_ad_catches_pointers_meant_for_the_game()
    {
        var host = AdsRig.Start();
        var pointers = new ScriptedPointerSource();
        EventSystem.pointerSource = pointers;
        Screen.width = 1280;
        Screen.height = 720;
        var gameCanvas = new GameObject("GameCanvas").AddComponent<Canvas>();
        var buttonObject = new GameObject("Pause");
        var rt = buttonObject.AddComponent<RectTransform>();
        buttonObject.transform.SetParent(gameCanvas.transform, false);
        rt.sizeDelta = new Vector2(200f, 200f);
        buttonObject.AddComponent<Image>();
        int presses = 0;
        buttonObject.AddComponent<Button>().onClick.AddListener(() => presses++);

        // Press and release each get their own frame, so the event system sees a down and then an
        // up at the same point. A click can be counted only after the second step.
        void Tap()
        {
            var centre = rt.GetScreenRect().center;
            pointers.Press(1, centre);
            host.Step();
            pointers.Release(1, centre);
            host.Step();
        }

        Tap();
        Assert.Equal(1, presses);
        JAdController.instance!.ShowDirectAds();
        host.Step();
        Tap();
        // The tap hits the same spot as before, yet the count stays at 1 because the full-screen
        // ad took the pointer. After closing, the same tap raises it to 2.
        Assert.Equal(1, presses);
        host.WatchAndClose();
        host.Step();
        Tap();
        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_banner_view_follows_the_network_banner()
    {
        var host = AdsRig.Start();
        var overlay = Overlay();
        JAllCalls.instance!.ShowBanner();
        host.Step(3);
        Assert.True(overlay.bannerVisible);
        overlay.bannerButton!.Press();
        Assert.Equal(1, Log.Count("HandleAdLeavingApplication event received"));
        JAllCalls.instance.HideBanner();
        host.Step();
        Assert.False(overlay.bannerVisible);
    }

    [Fact]
    public void Learn_more_reports_that_the_player_left_and_the_interstitial_closes_with_its_button()
    {
        var host = AdsRig.Start();
        var overlay = Overlay();
        // The rig's configuration sets 60 s between interstitials and marks levelCom with "ad", so
        // 61 s puts the request past the interval.
        host.Advance(61f);
        JAdController.instance!.ShowAd("levelCom");
        host.Step();
        Assert.True(overlay.closeButton!.gameObject.activeSelf);
        Assert.False(overlay.skipButton!.gameObject.activeSelf);
        overlay.learnMoreButton!.Press();
        Assert.Equal(1, Log.Count("HandleAdLeavingApplication event received"));
        overlay.closeButton.Press();
        // No frame is stepped after the press, so this also holds the button to closing the ad
        // immediately rather than on the next update.
        Assert.Null(AdScreen.current);
        Assert.Equal(1, Log.Count("HandleAdClosed event received"));
    }
}
