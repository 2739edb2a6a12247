namespace Brimvale.Game.Platform;

/// <summary>
/// One named placement of the video network ("display", "rewardedVideo", ...). The network keeps each placement
/// filled by itself: after a show, and some seconds after a load that brought nothing, it loads again.
/// </summary>
public sealed class VideoPlacement : LoadableAd
{
    internal VideoPlacement(VideoAdNetwork network, string id) : base(network) => this.id = id;

    public string id { get; }

    protected override void OnLoaded() { }

    protected override void OnLoadFailed(string message) => BeginLoad(network.settings.retrySeconds);
}
