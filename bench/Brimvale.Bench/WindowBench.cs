using System.Diagnostics;
using System.Globalization;
using Brimvale.Desktop;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Sound;

namespace Brimvale.Bench;

/// <summary>
/// Every mission in a real 1280×720 window on real time (vsync off), as a player starts it from the menu: the
/// scene loads behind the loading page, then its first seconds are played. The scene's first frame (every Start
/// runs in it) is computed while the loading page is still the picture on screen, so it is reported apart as the
/// tail of the load; the longest frame after it must stay within 33 ms. For the busiest mission: the mean frame
/// time, the CPU time of the simulation and the 3D draw calls per frame (goal: under 150). Runs under xvfb-run
/// when there is no display, like the render bench.
/// </summary>
public static class WindowBench
{
    const int Width = 1280, Height = 720;
    const double HitchGoalMs = 33;
    const int DrawCallGoal = 150;
    /// <summary>Real seconds played after each load.</summary>
    const double PlaySeconds = 4;

    public static string Run(out bool ok) => RenderBench.RunWindowed("window", Measure, out ok);

    static string Measure(out bool ok)
    {
        ok = false;
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var source = GameBoot.Install(GameBoot.FindContentFolder());
            var host = new HeadlessHost(source, 1);
            Time.steppedRealtime = false;
            Prefs.Use(new MemoryPrefsStore());
            using var window = new GameWindow();
            if (!window.Open(Width, Height, fullscreen: false, vsync: false)) return "window: FAILED, no window could be opened";
            var warm = JitWarmup.Start();
            var sounds = SoundWarmup.Start();
            host.LoadScene(source.HasScene("Menu") ? "Menu" : "Demo");
            Play(window, 1.0, out _, out _, out _, out _, out _, out _, out _);
            warm.Wait(); // the splash and the menu stay on screen longer than this for a player
            sounds.Wait();

            var parts = new List<string>();
            double worstHitch = 0, busiestCalls = -1, busiestMean = 0, busiestSim = 0;
            string worstName = "", busiestName = "";
            foreach (var name in MissionBench.MissionScenes(source))
            {
                if (!host.LoadScene(name)) return "window: FAILED, " + name + " did not load";
                double max = Play(window, PlaySeconds, out int maxFrame, out double mean, out double sim, out int calls, out int frames, out double first, out double maxSim);
                parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:F0} ms (frame {2} of {3}; first frame {4:F0} ms; longest simulation {5:F1} ms)", name, max, maxFrame, frames, first, maxSim));
                if (max > worstHitch) { worstHitch = max; worstName = name; }
                if (calls > busiestCalls) { busiestCalls = calls; busiestName = name; busiestMean = mean; busiestSim = sim; }
            }
            World.Reset();
            ok = true;
            return string.Format(CultureInfo.InvariantCulture,
                "window: {0}x{1}, longest frame after the first of each mission's first {2:F0} s: {3}; worst {4} {5:F0} ms (goal <= {6} ms: {7}); "
                + "busiest mission {8}: {9:F0} 3D draw calls/frame (goal < {10}: {11}), {12:F2} ms/frame, of which {13:F2} ms simulation",
                Width, Height, PlaySeconds, string.Join(", ", parts), worstName, worstHitch, HitchGoalMs, MissionBench.Met(worstHitch <= HitchGoalMs),
                busiestName, busiestCalls, DrawCallGoal, MissionBench.Met(busiestCalls < DrawCallGoal), busiestMean, busiestSim);
        }
        finally { Log.toStdout = logToStdout; }
    }

    /// <summary>
    /// Plays frames on real time for the given seconds: the longest frame after the first (and its number), the
    /// mean frame, the mean simulation part of a frame, the most 3D draw calls a frame made, the first frame and the
    /// longest simulation part after it (the game's own work, apart from drawing).
    /// </summary>
    static double Play(GameWindow window, double seconds, out int maxFrame, out double meanMs, out double simMs, out int calls, out int frames, out double firstMs, out double maxSimMs)
    {
        firstMs = 0;
        maxSimMs = 0;
        double max = 0, total = 0, sim = 0;
        maxFrame = -1;
        calls = 0;
        frames = 0;
        float dt = 1f / 60f;
        long began = Stopwatch.GetTimestamp();
        while ((Stopwatch.GetTimestamp() - began) / (double)Stopwatch.Frequency < seconds)
        {
            long start = Stopwatch.GetTimestamp();
            window.UpdateScreenSize();
            World.Update(dt);
            long simulated = Stopwatch.GetTimestamp();
            window.DrawFrame();
            World.EndFrame();
            long end = Stopwatch.GetTimestamp();
            double ms = (end - start) * 1000.0 / Stopwatch.Frequency;
            dt = (float)Math.Min(ms / 1000.0, 0.1);
            total += ms;
            double simulatedMs = (simulated - start) * 1000.0 / Stopwatch.Frequency;
            sim += simulatedMs;
            if (frames == 0) firstMs = ms;
            else
            {
                if (ms > max) { max = ms; maxFrame = frames; }
                maxSimMs = Math.Max(maxSimMs, simulatedMs);
            }
            calls = Math.Max(calls, window.shapeDrawCalls);
            frames++;
        }
        meanMs = frames > 0 ? total / frames : 0;
        simMs = frames > 0 ? sim / frames : 0;
        return max;
    }
}
