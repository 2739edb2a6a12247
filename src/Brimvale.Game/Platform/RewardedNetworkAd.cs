namespace Brimvale.Game.Platform;

/// <summary>The rewarded-video network's preloaded interstitial or rewarded video; it reports its load as an event text.</summary>
public sealed class RewardedNetworkAd : LoadableAd
{
    readonly RewardedAdNetwork _owner;
    readonly string _loadedEvent, _failedEvent;

    internal RewardedNetworkAd(RewardedAdNetwork network, string loadedEvent, string failedEvent) : base(network)
    {
        _owner = network;
        _loadedEvent = loadedEvent;
        _failedEvent = failedEvent;
    }

    protected override void OnLoaded() => _owner.Send(_loadedEvent);
    protected override void OnLoadFailed(string message) => _owner.Send(_failedEvent);
}
