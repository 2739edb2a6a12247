using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// One ad of a simulated network that is loaded before it can be shown (an interstitial, a banner, a rewarded
/// video, a video placement). A load answers after the network's load time, in a later frame, never inside the
/// call that asked for it; the network's fill rate decides whether it brings an ad.
/// </summary>
public abstract class LoadableAd
{
    internal readonly AdNetwork network;
    float _due;

    /// <summary>What a load answers when the network was never initialised.</summary>
    public const string NotInitialisedMessage = "Network not initialised";

    protected LoadableAd(AdNetwork network) => this.network = network;

    public AdLoadState loadState { get; private set; } = AdLoadState.Idle;
    public bool isLoaded => loadState == AdLoadState.Loaded;
    public bool isLoading => loadState == AdLoadState.Loading;

    /// <summary>Starts a load (after an extra wait, for retries); a load already under way is left alone.</summary>
    internal void BeginLoad(float extraDelay = 0f)
    {
        if (loadState == AdLoadState.Loading) return;
        loadState = AdLoadState.Loading;
        _due = Time.unscaledTime + extraDelay + network.settings.loadSeconds;
        network.Track(this);
        network.loadsStarted++;
    }

    /// <summary>Drops a load under way without an answer (the ad was destroyed).</summary>
    internal void CancelLoad() => loadState = AdLoadState.Idle; // the network drops it from its list at the next tick

    /// <summary>The ad was used up by showing it; it must be loaded again before the next show.</summary>
    internal void MarkUsed() => loadState = AdLoadState.Idle;

    /// <summary>Called by the network each frame while loading; true when the load has answered.</summary>
    internal bool TickLoad(float now)
    {
        if (loadState != AdLoadState.Loading || now < _due) return loadState != AdLoadState.Loading;
        bool initialised = network.isInitialized;
        if (initialised && network.RollFill())
        {
            loadState = AdLoadState.Loaded;
            OnLoaded();
        }
        else
        {
            loadState = AdLoadState.Failed;
            OnLoadFailed(initialised ? network.settings.failMessage : NotInitialisedMessage);
        }
        return true;
    }

    protected abstract void OnLoaded();
    protected abstract void OnLoadFailed(string message);
}
