namespace Brimvale.Game.Platform;

/// <summary>
/// The banner network's single rewarded-video object (<see cref="BannerAdNetwork.rewardedVideo"/>): handlers stay
/// attached across loads. A video watched to its end raises <see cref="OnAdRewarded"/> once when the player closes
/// it, just before <see cref="OnAdClosed"/>: the prize reaches the game as it comes back from the ad, never while
/// the ad still covers the window. A skipped or failed video raises only the close.
/// </summary>
public sealed class NetworkRewardedVideo : LoadableAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action? OnAdClosed;
    public event Action? OnAdRewarded;
    public event Action? OnAdLeavingApplication;

    internal NetworkRewardedVideo(BannerAdNetwork network) : base(network) { }

    /// <summary>The unit id of the last load.</summary>
    public string unitId { get; private set; } = "";

    public void LoadAd(string adUnitId)
    {
        unitId = adUnitId ?? "";
        BeginLoad();
    }

    public bool IsLoaded() => isLoaded;

    public void Show()
    {
        if (!isLoaded) return;
        MarkUsed();
        var ad = network.NewFullScreenAd(FullScreenAdKind.Video, ((BannerAdNetwork)network).NextHeadline());
        ad.opened = () => OnAdOpening?.Invoke();
        ad.started = () => OnAdStarted?.Invoke();
        ad.clicked = () => OnAdLeavingApplication?.Invoke();
        ad.ended = result =>
        {
            if (result == FullScreenAdResult.Finished) OnAdRewarded?.Invoke();
            OnAdClosed?.Invoke();
        };
        AdScreen.Present(ad);
    }

    protected override void OnLoaded() => OnAdLoaded?.Invoke();
    protected override void OnLoadFailed(string message) => OnAdFailedToLoad?.Invoke(message);
}
