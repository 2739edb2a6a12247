using Brimvale.Engine.Core;

namespace Brimvale.Game.Platform;

/// <summary>
/// Common ground of the three simulated ad networks: their settings, their own seeded random source for fill and
/// playback failures, and the loads under way, which <see cref="Tick"/> answers once their time has come.
/// </summary>
public abstract class AdNetwork
{
    readonly RandomStream _rng;
    readonly List<LoadableAd> _loading = new(8);

    protected AdNetwork(string displayName, AdNetworkSettings settings, int seed)
    {
        this.displayName = displayName;
        this.settings = settings;
        _rng = new RandomStream(seed);
    }

    /// <summary>The name shown on the network's ads in the window.</summary>
    public string displayName { get; }
    public AdNetworkSettings settings { get; }
    public bool isInitialized { get; protected set; }
    /// <summary>Loads started so far (tests count them).</summary>
    public int loadsStarted { get; internal set; }
    /// <summary>Full-screen ads put on the screen so far.</summary>
    public int adsShown { get; protected set; }

    internal void Track(LoadableAd ad)
    {
        if (!_loading.Contains(ad)) _loading.Add(ad);
    }

    internal bool RollFill() => settings.fillRate >= 1f || _rng.NextDouble() < settings.fillRate;

    internal bool RollShowFailure() => settings.showFailRate > 0f && _rng.NextDouble() < settings.showFailRate;

    /// <summary>Answers the loads whose time has come. Loads that the answers start wait for a later frame.</summary>
    internal void Tick(float now)
    {
        int count = _loading.Count;
        for (int i = 0; i < count; i++)
        {
            var ad = _loading[i];
            if (!ad.TickLoad(now)) continue;
            if (ad.isLoading) continue; // its handler started a fresh load at once; keep tracking it
            _loading.RemoveAt(i);
            i--;
            count--;
        }
    }

    /// <summary>A full-screen ad of this network with its settings' timings.</summary>
    internal FullScreenAd NewFullScreenAd(FullScreenAdKind kind, string headline)
    {
        adsShown++;
        return new FullScreenAd(kind, displayName, headline, settings.videoSeconds, settings.skipAfterSeconds,
            settings.unattendedCloseSeconds, RollShowFailure());
    }

    protected static void Note(string message) => Log.Debug(message);
}
