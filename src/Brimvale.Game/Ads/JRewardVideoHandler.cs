using Brimvale.Engine.Core;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Ads;

/// <summary>
/// Adapter of the rewarded-video network: its preloaded interstitial, its rewarded video, and the event texts the
/// network sends to this object by name. The network's ads are requested once, when this component starts.
/// </summary>
public sealed class JRewardVideoHandler : Singleton<JRewardVideoHandler>
{
    public override void Awake()
    {
        instance = this;
        AdNetworks.rewarded.Initialize();
    }

    public override void Start()
    {
        var network = AdNetworks.rewarded;
        network.PreloadInterstitial();
        network.LoadRewardedVideo();
        network.SetEventReceiver(gameObject.name);
    }

    /// <summary>Shows the preloaded interstitial (true), or answers that there is none (false).</summary>
    public bool ShowInterstitailAdAppLovin()
    {
        var network = AdNetworks.rewarded;
        if (!network.HasPreloadedInterstitial()) return false;
        network.ShowInterstitial();
        return true;
    }

    /// <summary>Rewarded chain: this network's video when ready, else the banner network's.</summary>
    public void ShowRewardedAdApplovin()
    {
        var network = AdNetworks.rewarded;
        if (network.IsRewardedVideoReady())
        {
            network.ShowRewardedVideo();
            return;
        }
        if (JAllCalls.instance != null) JAllCalls.instance.ShowRewardedAdGoolge();
    }

    /// <summary>
    /// The network's event texts. An approval grants the video call-back; loads, failures, display and hiding
    /// grant nothing. The approval text with details is tested first, as it also contains the bare approval.
    /// </summary>
    public void onAppLovinEventReceived(string ev)
    {
        ev ??= "";
        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal)) GiveReward();
        else if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal) || ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal)
                 || ev.Contains("HIDDENREWARDED", StringComparison.Ordinal)) { }
        else if (ev.Contains("REWARDAPPROVED", StringComparison.Ordinal)) GiveReward();
        // "DISPLAYEDREWARDED" only says the video appeared: granting on it would pay for skipped videos and pay
        // twice for watched ones (display, then approval), so it grants nothing, like every other text.
    }

    static void GiveReward()
    {
        if (JUnityAds.instance != null) JUnityAds.instance.GiveSomeReward();
    }
}
