namespace Brimvale.Game.Platform;

/// <summary>
/// A standard-size banner of the banner network, drawn across the top of the window. It becomes visible by itself
/// once loaded (unless hidden); <see cref="Show"/> brings a hidden one back and asks again after a failed load;
/// <see cref="Destroy"/> takes it away for good.
/// </summary>
public sealed class NetworkBanner : LoadableAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    bool _hidden;

    internal NetworkBanner(BannerAdNetwork network, string unitId, string headline) : base(network)
    {
        this.unitId = unitId;
        this.headline = headline;
    }

    public string unitId { get; }
    public string headline { get; }
    public bool isDestroyed { get; private set; }
    public bool isVisible => !isDestroyed && !_hidden && isLoaded;
    public string networkName => network.displayName;

    public void LoadAd()
    {
        if (!isDestroyed) BeginLoad();
    }

    public void Show()
    {
        if (isDestroyed) return;
        _hidden = false;
        if (loadState == AdLoadState.Failed) BeginLoad();
    }

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        CancelLoad();
        AdScreen.RemoveBanner(this);
    }

    /// <summary>
    /// The player tapped the banner: the network reports the advertiser's page opening, the player leaving, and
    /// (the simulated page being only a moment) the page closing again.
    /// </summary>
    public void Click()
    {
        if (!isVisible) return;
        OnAdOpening?.Invoke();
        OnAdLeavingApplication?.Invoke();
        OnAdClosed?.Invoke();
    }

    protected override void OnLoaded()
    {
        if (isDestroyed) return;
        AdScreen.AddBanner(this);
        OnAdLoaded?.Invoke();
    }

    protected override void OnLoadFailed(string message)
    {
        if (!isDestroyed) OnAdFailedToLoad?.Invoke(message);
    }
}
