using System.Diagnostics;

namespace Brimvale.Engine.Core;

/// <summary>
/// The game clocks. Scaled time follows <see cref="timeScale"/> (0 holds every scaled wait and delayed call);
/// unscaled time follows the host's frame steps; the real-time clock is the wall clock since start-up.
/// </summary>
public static class Time
{
    static readonly Stopwatch _realClock = Stopwatch.StartNew();
    static float _timeScale = 1f;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float smoothDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled time at the current fixed step (inside FixedUpdate).</summary>
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeSinceLevelLoad => time - levelLoadTime;
    internal static float levelLoadTime;
    /// <summary>True while the engine runs fixed-step callbacks.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Cap on the scaled step of one frame, so a long stall does not run hundreds of physics steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Wall-clock seconds since the process started, or the stepped clock when a test drives time.</summary>
    public static float realtimeSinceStartup => steppedRealtime ? unscaledTime : (float)_realClock.Elapsed.TotalSeconds;

    /// <summary>Headless hosts set this so "real" time advances with their fixed frame steps.</summary>
    [KeptOnReset("the host's choice of clock (stepped for tests and headless runs)")]
    public static bool steppedRealtime { get; set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The audio clock: double precision, advances with unscaled time whatever the time scale.</summary>
    public static double dspTime { get; internal set; }

    internal static void Reset()
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = fixedTime = 0f;
        smoothDeltaTime = 0f;
        frameCount = 0;
        levelLoadTime = 0f;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        dspTime = 0;
        inFixedTimeStep = false;
    }

    /// <summary>Game time, unscaled time and the fixed-step clock back to zero; the frame count and the audio clock go on.</summary>
    internal static void Restart()
    {
        time = unscaledTime = fixedTime = 0f;
        levelLoadTime = 0f;
    }

    internal static void BeginFrame(float unscaledStep)
    {
        if (unscaledStep < 0f || float.IsNaN(unscaledStep)) unscaledStep = 0f;
        frameCount++;
        unscaledDeltaTime = unscaledStep;
        unscaledTime += unscaledStep;
        dspTime += unscaledStep;
        float scaled = MathF.Min(unscaledStep, maximumDeltaTime) * _timeScale;
        deltaTime = scaled;
        time += scaled;
        smoothDeltaTime = smoothDeltaTime <= 0f ? scaled : smoothDeltaTime + (scaled - smoothDeltaTime) * 0.2f;
    }
}
