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
/// Every mission in a real 1280×720 window on real time (vsync off), as a player starts it: the change of scene is
/// asked for within a frame, as the loading page does, the scene is built at that frame's end and its first frame
/// (every Start, the first uploads and shader variants) is drawn under the loading page's picture. Every frame after
/// that, the mission's first visible one included, must stay within 33 ms; the time spent behind the loading page is
/// reported beside it. For the busiest mission: the mean frame time, the CPU time of the simulation and the 3D draw
/// calls per frame (goal: under 150). Runs under xvfb-run when there is no display, like the render bench.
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
            Play(window, 1.0);
            warm.Wait(); // the splash and the menu stay on screen longer than this for a player
            sounds.Wait();

            var parts = new List<string>();
            double worstHitch = 0, busiestCalls = -1, busiestMean = 0, busiestSim = 0;
            int shown = 0, over = 0;
            string worstName = "", busiestName = "";
            string load = MachineLoad();
            foreach (var name in MissionBench.MissionScenes(source))
            {
                SceneManager.LoadScene(name);
                var f = Play(window, PlaySeconds);
                if (SceneManager.GetActiveScene().name != name) return "window: FAILED, " + name + " did not load";
                parts.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0} {1:F0} ms (frame {2} of {3}, the first {4:F0} ms; behind the loading page {5:F0} ms; longest simulation {6:F1} ms)",
                    name, f.longestMs, f.longestFrame, f.frames, f.firstMs, f.coveredMs, f.longestSimMs));
                if (f.longestMs > worstHitch) { worstHitch = f.longestMs; worstName = name; }
                shown += f.frames;
                over += f.overGoal;
                if (f.drawCalls > busiestCalls) { busiestCalls = f.drawCalls; busiestName = name; busiestMean = f.meanMs; busiestSim = f.meanSimMs; }
            }
            World.Reset();
            ok = true;
            return string.Format(CultureInfo.InvariantCulture,
                "window: {0}x{1}{2}, longest frame shown in each mission's first {3:F0} s after the loading page: {4}; worst {5} {6:F0} ms (goal <= {7} ms: {8}), "
                + "{9} of {10} frames shown over {7} ms; busiest mission {11}: {12:F0} 3D draw calls/frame (goal < {13}: {14}), {15:F2} ms/frame, of which {16:F2} ms simulation",
                Width, Height, load, PlaySeconds, string.Join(", ", parts), worstName, worstHitch, HitchGoalMs, MissionBench.Met(worstHitch <= HitchGoalMs),
                over, shown, busiestName, busiestCalls, DrawCallGoal, MissionBench.Met(busiestCalls < DrawCallGoal), busiestMean, busiestSim);
        }
        finally { Log.toStdout = logToStdout; }
    }

    /// <summary>
    /// Frames of one scene as the player sees them. Frames up to and including the scene's covered first frame are
    /// behind the loading page (<see cref="coveredMs"/>, with the load itself); every frame after it is counted.
    /// </summary>
    readonly record struct Frames(double longestMs, int longestFrame, int frames, int overGoal, double firstMs, double coveredMs,
        double meanMs, double meanSimMs, double longestSimMs, int drawCalls);

    /// <summary>", machine load N" from the system's one-minute load average where it tells one (timings follow it).</summary>
    static string MachineLoad()
    {
        const string LoadFile = "/proc/loadavg";
        try { return File.Exists(LoadFile) ? ", machine load " + File.ReadAllText(LoadFile).Split(' ')[0] : ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>
    /// Plays frames the way the game's window does (the step of <see cref="GameWindow.NextStep"/>) until the given
    /// real seconds have passed after the loading page went away, and measures every frame shown.
    /// </summary>
    static Frames Play(GameWindow window, double seconds)
    {
        double longest = 0, total = 0, sim = 0, longestSim = 0, first = 0, covered = 0;
        int longestFrame = -1, frames = 0, calls = 0, hidden = 0, over = 0;
        bool shown = false;
        long began = 0;
        while (!shown || (Stopwatch.GetTimestamp() - began) / (double)Stopwatch.Frequency < seconds)
        {
            long start = Stopwatch.GetTimestamp();
            window.UpdateScreenSize();
            World.Update(window.NextStep());
            long simulated = Stopwatch.GetTimestamp();
            window.DrawFrame();
            World.EndFrame();
            long end = Stopwatch.GetTimestamp();
            double ms = (end - start) * 1000.0 / Stopwatch.Frequency;
            if (!shown)
            {
                // The frame that asked for the scene (its load at its end) and the new scene's covered first frame.
                covered += ms;
                // A scene that failed to load is never covered: its caller sees the old scene still active.
                if (window.lastFrameCovered || ++hidden > 2)
                {
                    shown = true;
                    began = Stopwatch.GetTimestamp();
                }
                continue;
            }
            double simulatedMs = (simulated - start) * 1000.0 / Stopwatch.Frequency;
            if (frames == 0) first = ms;
            if (ms > longest) { longest = ms; longestFrame = frames; }
            if (ms > HitchGoalMs) over++;
            longestSim = Math.Max(longestSim, simulatedMs);
            total += ms;
            sim += simulatedMs;
            calls = Math.Max(calls, window.shapeDrawCalls);
            frames++;
        }
        return new Frames(longest, longestFrame, frames, over, first, covered,
            frames > 0 ? total / frames : 0, frames > 0 ? sim / frames : 0, longestSim, calls);
    }
}
