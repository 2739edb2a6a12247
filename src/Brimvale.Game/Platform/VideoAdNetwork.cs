using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// Stand-in for the video network SDK. What it is: a network with named placements that start loading when the SDK
/// is initialised (or when a placement is first asked about), refill themselves, and play as skippable videos in the
/// window; a show reports failed, skipped or finished to the given call-back. What it cannot do: real ads,
/// server-side placement settings, test mode. On a device the settings mark unsupported it never initialises.
/// </summary>
public sealed class VideoAdNetwork : AdNetwork
{
    static readonly string[] Headlines =
    {
        "Dragon Valley: free to play", "Mega Bus Simulator", "Word Garden", "Galaxy Miner Idle", "Street Kart Heroes",
    };

    /// <summary>Placements that exist as soon as the SDK starts.</summary>
    public static readonly string[] DefaultPlacements = { "display", "rewardedVideo", "video" };

    readonly Dictionary<string, VideoPlacement> _placements = new(StringComparer.Ordinal);
    int _headline;

    public VideoAdNetwork(AdNetworkSettings settings, int seed) : base("PlayReel", settings, seed) { }

    public bool isSupported => settings.supported;
    public string gameId { get; private set; } = "";

    /// <summary>Starts the SDK with the game id and begins filling the default placements. Ignored on an unsupported device.</summary>
    public void Initialize(string id)
    {
        if (!isSupported)
        {
            Log.Warning("PlayReel (simulated): this device is not supported; the network stays off");
            return;
        }
        if (isInitialized) return;
        gameId = id ?? "";
        isInitialized = true;
        Note("PlayReel (simulated ad network): started with game id '" + gameId + "'; its videos are made up and shown in the window");
        foreach (var p in DefaultPlacements) Placement(p);
    }

    /// <summary>True when the placement has a video ready to show.</summary>
    public bool IsReady(string placementId)
    {
        if (!isInitialized || string.IsNullOrEmpty(placementId)) return false;
        return Placement(placementId).isLoaded;
    }

    /// <summary>
    /// Shows the placement. The call-back gets the result when the video ends: finished (watched to the end and
    /// closed), skipped, or failed (also when nothing was ready, in the next frame as the SDK would).
    /// </summary>
    public void Show(string placementId, Action<VideoShowResult>? resultCallback)
    {
        if (!IsReady(placementId))
        {
            if (resultCallback != null) _pendingFailures.Add(resultCallback);
            return;
        }
        var placement = Placement(placementId);
        placement.MarkUsed();
        var ad = NewFullScreenAd(FullScreenAdKind.Video, NextHeadline());
        ad.ended = result =>
        {
            placement.BeginLoad();
            resultCallback?.Invoke(result switch
            {
                FullScreenAdResult.Finished => VideoShowResult.Finished,
                FullScreenAdResult.Skipped => VideoShowResult.Skipped,
                _ => VideoShowResult.Failed,
            });
        };
        AdScreen.Present(ad);
    }

    readonly List<Action<VideoShowResult>> _pendingFailures = new(2);

    internal void TickFailures()
    {
        if (_pendingFailures.Count == 0) return;
        var copy = _pendingFailures.ToArray();
        _pendingFailures.Clear();
        foreach (var callback in copy) callback(VideoShowResult.Failed);
    }

    VideoPlacement Placement(string id)
    {
        if (!_placements.TryGetValue(id, out var p))
        {
            p = new VideoPlacement(this, id);
            _placements[id] = p;
            p.BeginLoad();
        }
        return p;
    }

    string NextHeadline()
    {
        var h = Headlines[_headline % Headlines.Length];
        _headline++;
        return h;
    }
}
