using Brimvale.Engine.Core;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Ads;

/// <summary>
/// Adapter of the banner/interstitial network: one interstitial and the network's rewarded video, each loaded on
/// demand, and a top banner. Show operations answer at once whether something was shown, so callers can try the
/// next network; an ad that is not ready is (re)loaded instead. Lives under the ad networks' parent object and
/// registers only when the configuration fetch has switched the networks on.
/// </summary>
public sealed class JGoogleAds : Singleton<JGoogleAds>
{
    public string appId = "", bannerId = "", interstitialUnityId = "", rewardedUnitId = "";
    public NetworkBanner? bannerView;
    public NetworkInterstitial? interstitial;
    public NetworkRewardedVideo? rewardBasedVideo;
    public bool isInterstitialAdLoading;
    public bool isRewardedVideoLoading;

    bool _rewardedHandlersAttached;

    public override void Awake() => instance = this;

    public void InitializeAll()
    {
        appId = JAds.googleAndroidAppId;
        AdNetworks.banner.Initialize(appId);
        interstitialUnityId = JAds.googleAndroidInterestitialId;
        rewardedUnitId = JAds.googleAndroidRewardedVideoId;
        InitializeInterstisial();
        InitializeRewardedVideo();
    }

    public void InitializeInterstisial()
    {
        // An earlier interstitial that failed to load is let go, so its handlers can never fire again.
        if (interstitial != null) DestroyInterstitial();
        interstitial = AdNetworks.banner.CreateInterstitial(interstitialUnityId);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd();
        isInterstitialAdLoading = true;
    }

    public void InitializeRewardedVideo()
    {
        rewardBasedVideo = AdNetworks.banner.rewardedVideo;
        if (!_rewardedHandlersAttached)
        {
            _rewardedHandlersAttached = true;
            rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
            rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
            rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
            rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
            rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
            rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        }
        rewardBasedVideo.LoadAd(rewardedUnitId);
        isRewardedVideoLoading = true;
    }

    /// <summary>Shows the loaded interstitial (true); otherwise starts a load unless one is under way (false).</summary>
    public bool ShowInterstitialAd()
    {
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return true;
        }
        if (!isInterstitialAdLoading) InitializeInterstisial();
        return false;
    }

    /// <summary>Shows the loaded rewarded video; otherwise starts a load unless one is under way. Network errors are ignored.</summary>
    public void ShowRewardedVideoAd()
    {
        try
        {
            if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
            else if (!isRewardedVideoLoading) InitializeRewardedVideo();
        }
        catch (Exception ex) { Log.Warning("rewarded video of the banner network failed: " + ex.Message); }
    }

    public void ShowBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestBanner();
    }

    public void HideBanner()
    {
        if (bannerView == null) return;
        try { bannerView.Destroy(); }
        catch (Exception ex) { Log.Warning("banner could not be destroyed: " + ex.Message); }
        bannerView = null;
    }

    public void RequestBanner()
    {
        bannerId = JAds.googleAndroidBannerId;
        bannerView = AdNetworks.banner.CreateBanner(bannerId);
        bannerView.OnAdLoaded += HandleBannerLoaded;
        bannerView.OnAdFailedToLoad += HandleBannerFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleBannerClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd();
    }

    /// <summary>Does nothing: banners are requested by <see cref="ShowBanner"/>.</summary>
    public void CreateBanner() { }

    /// <summary>Does nothing: the rewarded video loads on demand.</summary>
    public void LoadRewardedVideo() { }

    // ---------------------------------------------------------------- banner and interstitial events

    public void HandleOnAdLoaded()
    {
        isInterstitialAdLoading = false;
        Log.Debug("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(string message)
    {
        isInterstitialAdLoading = false;
        Log.Debug("HandleFailedToReceiveAd event received with message: " + message);
    }

    public void HandleOnAdOpened() => Log.Debug("HandleAdOpened event received");

    public void HandleOnAdClosed()
    {
        Log.Debug("HandleAdClosed event received");
        DestroyInterstitial();
        isInterstitialAdLoading = false;
    }

    // The banner's own handlers log the same lines but leave the interstitial's loading flag alone.
    void HandleBannerLoaded() => Log.Debug("HandleAdLoaded event received");

    void HandleBannerFailedToLoad(string message) => Log.Debug("HandleFailedToReceiveAd event received with message: " + message);

    void HandleBannerClosed() => Log.Debug("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => Log.Debug("HandleAdLeavingApplication event received");

    void DestroyInterstitial()
    {
        var old = interstitial;
        interstitial = null;
        if (old == null) return;
        try
        {
            old.OnAdLoaded -= HandleOnAdLoaded;
            old.OnAdFailedToLoad -= HandleOnAdFailedToLoad;
            old.OnAdOpening -= HandleOnAdOpened;
            old.OnAdClosed -= HandleOnAdClosed;
            old.OnAdLeavingApplication -= HandleOnAdLeavingApplication;
            old.Destroy();
        }
        catch (Exception ex) { Log.Warning("interstitial could not be destroyed: " + ex.Message); }
    }

    // ---------------------------------------------------------------- rewarded video events

    public void HandleRewardBasedVideoLoaded()
    {
        isRewardedVideoLoading = false;
        Log.Debug("HandleRewardBasedVideoLoaded event received");
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        isRewardedVideoLoading = false;
        Log.Debug("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    }

    public void HandleRewardBasedVideoOpened() => Log.Debug("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted() => Log.Debug("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoClosed() => Log.Debug("HandleRewardBasedVideoClosed event received");

    /// <summary>The player watched the network's rewarded video: the video call-back runs.</summary>
    public void HandleRewardBasedVideoRewarded()
    {
        if (JUnityAds.instance != null) JUnityAds.instance.GiveSomeReward();
    }

    public void HandleRewardBasedVideoLeftApplication() => Log.Debug("HandleRewardBasedVideoLeftApplication event received");
}
