using Brimvale.Engine.Core;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Ads;

/// <summary>
/// Adapter of the video network: its "display" interstitial, its non-rewarded video, and the first link of the
/// rewarded chain. It initialises lazily: every operation that finds it uninitialised initialises instead of
/// showing, and on a device the network does not support it stays uninitialised and never shows anything.
/// It also owns the video call-back, <see cref="GiveSomeReward"/>, that every network's watched video ends in.
/// </summary>
public sealed class JUnityAds : Singleton<JUnityAds>
{
    /// <summary>The network placement shown for rewarded requests.</summary>
    public string zoneId = "rewardedVideo";
    public string gameId = "";
    public bool isInitialized;

    public override void Awake() => instance = this;

    public void Initialize()
    {
        gameId = JAds.unityAndroidId;
        var network = AdNetworks.video;
        if (!network.isSupported) return;
        isInitialized = true;
        network.Initialize(gameId);
    }

    /// <summary>Shows the "display" interstitial when it is ready (true); false otherwise, initialising first if needed.</summary>
    public bool ShowInterstialAd()
    {
        if (!isInitialized)
        {
            Initialize();
            return false;
        }
        var network = AdNetworks.video;
        if (!network.IsReady("display")) return false;
        network.Show("display", null);
        return true;
    }

    /// <summary>Non-rewarded video: shows one when ready, its result ignored; otherwise the immediate interstitial runs.</summary>
    public void ShowAds()
    {
        if (!isInitialized)
        {
            Initialize();
            return;
        }
        var network = AdNetworks.video;
        if (network.IsReady(zoneId)) network.Show(zoneId, null);
        else if (JAllCalls.instance != null) JAllCalls.instance.ShowDirectAds();
    }

    /// <summary>First link of the rewarded chain: this network's video, else the relay to the next network.</summary>
    public void GiveRewardsByUnity()
    {
        if (!isInitialized) Initialize();
        var network = AdNetworks.video;
        if (isInitialized && network.IsReady(zoneId))
        {
            network.Show(zoneId, HandleShowResults);
            return;
        }
        if (JAllCalls.instance != null) JAllCalls.instance.ShowRewardedAdChartboost();
    }

    /// <summary>The network's result of a rewarded show: only a video watched to the end counts.</summary>
    public void HandleShowResults(VideoShowResult result)
    {
        if (result == VideoShowResult.Finished) GiveSomeReward();
    }

    /// <summary>
    /// A rewarded video was watched: the menu, then the mission manager, grant the purpose they stored.
    /// </summary>
    public void GiveSomeReward()
    {
        if (Frontend.Menu.instance != null) Frontend.Menu.instance.OnCallBackVideo();
        if (GameManager.instance != null) GameManager.instance.OnCallBackVideo();
    }
}
