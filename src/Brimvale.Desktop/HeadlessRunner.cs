using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Game.Mission;

namespace Brimvale.Desktop;

/// <summary>
/// The simulation without a window or sound: fixed frame steps of --dt until the frame or time limit, a quit
/// request, or the end of an autoplay mission; then one line of JSON on stdout.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, TextWriter stdout, RunStats? stats = null, TextWriter? stderr = null)
    {
        // No devices: the same simulation with silent audio and no input but what the game scripts itself.
        // (A recorded run keeps its devices too: none here, or the recorded ones of a replay.)
        Input.SetBackend(Brimvale.Game.Input.TapeDevices.For(null));
        AudioEngine.SetBackend(null);
        float dt = (float)options.dt;
        long limit = options.frameLimit;
        stats ??= new RunStats(limit);
        var autoplayEnd = new AutoplayEnd();
        while (stats.frames < limit)
        {
            stats.BeginFrame();
            World.Update(Brimvale.Game.Input.InputTape.BeginFrame(dt));
            World.EndFrame();
            stats.EndFrame();
            if (Application.quitRequested) break;
            if (options.autoplay && autoplayEnd.Reached()) break;
        }
        World.SendQuit();
        string summary = Summary(stats);
        stdout.WriteLine(summary);
        stdout.Flush();
        return GameLauncher.EndTape(summary, stderr);
    }

    /// <summary>
    /// The end-of-run line from the run's statistics and the mission's report. A run through the front end names
    /// the last mission played (not the scene it happened to end in) and adds the missions it won.
    /// </summary>
    internal static string Summary(RunStats stats)
    {
        bool frontEnd = Brimvale.Game.GameSettings.frontEndRun;
        string scene = frontEnd && RunReport.lastMission != null ? RunReport.lastMission : SceneManager.GetActiveScene().name;
        return RunStats.SummaryJson(scene, RunReport.result, RunReport.kills, RunReport.headShots, RunReport.coins,
            stats.frames, Time.unscaledTime, stats.meanMs, stats.p99Ms, stats.allocBytesPerFrameSecondHalf,
            frontEnd ? RunReport.missionsWon : null);
    }
}
