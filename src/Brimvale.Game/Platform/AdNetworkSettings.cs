namespace Brimvale.Game.Platform;

/// <summary>
/// How one simulated ad network behaves on this desktop: whether it supports the device, how long a load takes,
/// how often a load brings an ad, and how its full-screen ads play. Read from content/ads/networks.json; tests build
/// their own. All times are unscaled seconds, so pausing the game (time scale 0) does not hold loads or playback.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>False: the SDK refuses this device and never initialises.</summary>
    public bool supported { get; set; } = true;
    /// <summary>Seconds from a load request to its answer.</summary>
    public float loadSeconds { get; set; } = 1f;
    /// <summary>Chance (0..1) that a finished load brings an ad; otherwise the load fails with <see cref="failMessage"/>.</summary>
    public float fillRate { get; set; } = 1f;
    /// <summary>The SDK's message for a load that brought no ad.</summary>
    public string failMessage { get; set; } = "No fill";
    /// <summary>Video network only: seconds before a placement that got no fill tries again by itself.</summary>
    public float retrySeconds { get; set; } = 5f;
    /// <summary>Length of a video ad.</summary>
    public float videoSeconds { get; set; } = 15f;
    /// <summary>Seconds into a video after which the player may skip it.</summary>
    public float skipAfterSeconds { get; set; } = 5f;
    /// <summary>Chance (0..1) that a shown video fails to play.</summary>
    public float showFailRate { get; set; }
    /// <summary>
    /// A full-screen ad left alone closes itself after this many seconds (for a video: after it has finished);
    /// 0 waits for the player. Keeps unattended runs (headless, autoplay) from stalling behind an ad.
    /// </summary>
    public float unattendedCloseSeconds { get; set; }

    /// <summary>Brings out-of-range values back into range, one warning per fixed value.</summary>
    internal void Sanitise(string networkName)
    {
        fillRate = Clamp01(fillRate, networkName, "fillRate");
        showFailRate = Clamp01(showFailRate, networkName, "showFailRate");
        loadSeconds = NonNegative(loadSeconds, networkName, "loadSeconds");
        retrySeconds = NonNegative(retrySeconds, networkName, "retrySeconds");
        videoSeconds = NonNegative(videoSeconds, networkName, "videoSeconds");
        skipAfterSeconds = NonNegative(skipAfterSeconds, networkName, "skipAfterSeconds");
        unattendedCloseSeconds = NonNegative(unattendedCloseSeconds, networkName, "unattendedCloseSeconds");
        failMessage ??= "No fill";
    }

    static float Clamp01(float v, string network, string field)
    {
        if (v >= 0f && v <= 1f) return v;
        float fixedValue = float.IsNaN(v) || v < 0f ? 0f : 1f;
        Brimvale.Engine.Core.Log.Warning("ad networks: " + network + "." + field + " " + v + " is outside 0..1; using " + fixedValue);
        return fixedValue;
    }

    static float NonNegative(float v, string network, string field)
    {
        if (v >= 0f && !float.IsInfinity(v)) return v;
        Brimvale.Engine.Core.Log.Warning("ad networks: " + network + "." + field + " " + v + " is not a usable number of seconds; using 0");
        return 0f;
    }
}
