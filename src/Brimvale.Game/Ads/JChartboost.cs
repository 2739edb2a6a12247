using Brimvale.Engine.Core;

namespace Brimvale.Game.Ads;

/// <summary>
/// Stand-by adapter of a fourth network that is not integrated: its interstitial and video requests do nothing,
/// and its rewarded request only relays to the rewarded-video network, keeping its place in the rewarded chain.
/// </summary>
public sealed class JChartboost : Singleton<JChartboost>
{
    public override void Awake() => instance = this;

    /// <summary>Relay: hands the rewarded request to the rewarded-video network.</summary>
    public void ShowRewardedChartboost()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.ShowRewardedAdApplovin();
    }

    /// <summary>The network is not integrated: nothing is requested.</summary>
    public void RequestInterestitialAd() { }

    /// <summary>The network is not integrated: nothing is shown.</summary>
    public void ShowInterestitialChartboost() { }

    /// <summary>The network is not integrated: nothing is requested.</summary>
    public void RequestRewardedVideo() { }
}
