namespace Brimvale.Game.Platform;

/// <summary>
/// An interstitial of the banner network (<see cref="BannerAdNetwork"/>): load it, ask whether it is loaded, show
/// it once, destroy it. Its events arrive on the main thread in a later frame than the call that caused them.
/// Destroying an interstitial twice, or showing one that is not loaded, does nothing.
/// </summary>
public sealed class NetworkInterstitial : LoadableAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    internal NetworkInterstitial(BannerAdNetwork network, string unitId) : base(network) => this.unitId = unitId;

    public string unitId { get; }
    public bool isDestroyed { get; private set; }

    /// <summary>Loads with an empty request; the load fails when the network is not initialised.</summary>
    public void LoadAd()
    {
        if (!isDestroyed) BeginLoad();
    }

    public bool IsLoaded() => !isDestroyed && isLoaded;

    public void Show()
    {
        if (!IsLoaded()) return;
        MarkUsed();
        var ad = network.NewFullScreenAd(FullScreenAdKind.Interstitial, ((BannerAdNetwork)network).NextHeadline());
        ad.opened = () => OnAdOpening?.Invoke();
        ad.clicked = () => OnAdLeavingApplication?.Invoke();
        ad.ended = _ => OnAdClosed?.Invoke();
        AdScreen.Present(ad);
    }

    public void Destroy()
    {
        isDestroyed = true;
        CancelLoad();
    }

    protected override void OnLoaded()
    {
        if (!isDestroyed) OnAdLoaded?.Invoke();
    }

    protected override void OnLoadFailed(string message)
    {
        if (!isDestroyed) OnAdFailedToLoad?.Invoke(message);
    }
}
