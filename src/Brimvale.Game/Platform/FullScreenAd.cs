namespace Brimvale.Game.Platform;

/// <summary>
/// One full-screen ad on the window, from its opening to its end: the model that the in-window view draws and
/// whose buttons it presses. A video counts down in unscaled time; the player may skip it after
/// <see cref="skipAfterSeconds"/> and close it once it has finished. An interstitial waits for its close button.
/// The network that made it is told through the hooks below, on the main thread, from <see cref="AdScreen"/>.
/// </summary>
public sealed class FullScreenAd
{
    internal Action? opened, started, clicked;
    internal Action<FullScreenAdResult>? ended;

    internal FullScreenAd(FullScreenAdKind kind, string network, string headline, float videoSeconds,
        float skipAfterSeconds, float unattendedCloseSeconds, bool failsToPlay)
    {
        this.kind = kind;
        this.network = network;
        this.headline = headline;
        this.videoSeconds = kind == FullScreenAdKind.Video ? videoSeconds : 0f;
        this.skipAfterSeconds = skipAfterSeconds;
        this.unattendedCloseSeconds = unattendedCloseSeconds;
        this.failsToPlay = failsToPlay;
    }

    public FullScreenAdKind kind { get; }
    /// <summary>The network's name, shown in a corner of the ad.</summary>
    public string network { get; }
    /// <summary>What the ad advertises (made-up products of the simulated networks).</summary>
    public string headline { get; }
    public float videoSeconds { get; }
    public float skipAfterSeconds { get; }
    public float unattendedCloseSeconds { get; }
    /// <summary>Drawn when the ad was made: this one will fail to play as soon as it is shown.</summary>
    internal bool failsToPlay { get; }

    /// <summary>Unscaled seconds since the ad appeared.</summary>
    public float elapsed { get; private set; }
    public bool isShowing { get; private set; }
    public bool isOver { get; private set; }
    /// <summary>The video played to its end: closing it now ends it as finished, which earns a rewarded video its prize.</summary>
    public bool watchedToEnd { get; private set; }
    public FullScreenAdResult result { get; private set; }

    public float secondsLeft => MathF.Max(0f, videoSeconds - elapsed);
    public bool canSkip => isShowing && kind == FullScreenAdKind.Video && !watchedToEnd && elapsed >= skipAfterSeconds;
    public bool canClose => isShowing && (kind == FullScreenAdKind.Interstitial || watchedToEnd);

    /// <summary>The close button: ends an interstitial, or a video that has finished. Ignored otherwise.</summary>
    public void Close()
    {
        if (!canClose) return;
        End(kind == FullScreenAdKind.Interstitial ? FullScreenAdResult.Closed : FullScreenAdResult.Finished);
    }

    /// <summary>The skip button: ends a video early, without its reward. Ignored until skipping is allowed.</summary>
    public void Skip()
    {
        if (!canSkip) return;
        End(FullScreenAdResult.Skipped);
    }

    /// <summary>The player tapped the advertisement itself (the network reports that the player left the game).</summary>
    public void Click()
    {
        if (isShowing) clicked?.Invoke();
    }

    internal void Begin()
    {
        if (isShowing || isOver) return;
        isShowing = true;
        if (failsToPlay)
        {
            End(FullScreenAdResult.Failed);
            return;
        }
        opened?.Invoke();
        if (isShowing && kind == FullScreenAdKind.Video) started?.Invoke();
    }

    internal void Tick(float unscaledDelta)
    {
        if (!isShowing) return;
        elapsed += unscaledDelta;
        // A finished video only becomes closable here; the networks pay for it when it ends (see End).
        if (kind == FullScreenAdKind.Video && !watchedToEnd && elapsed >= videoSeconds) watchedToEnd = true;
        if (unattendedCloseSeconds > 0f && elapsed >= videoSeconds + unattendedCloseSeconds) Close();
    }

    /// <summary>Takes the ad off the screen at once (the screen is being cleared); a video that had not finished counts as skipped.</summary>
    internal void Abort()
    {
        if (!isShowing) return;
        End(kind == FullScreenAdKind.Video && !watchedToEnd ? FullScreenAdResult.Skipped
            : kind == FullScreenAdKind.Video ? FullScreenAdResult.Finished : FullScreenAdResult.Closed);
    }

    void End(FullScreenAdResult how)
    {
        if (!isShowing) return;
        isShowing = false;
        isOver = true;
        result = how;
        ended?.Invoke(how);
        AdScreen.OnAdOver(this);
    }
}
