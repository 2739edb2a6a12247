using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;
using Brimvale.Game.Sound;

namespace Brimvale.Bench;

/// <summary>
/// The game's own frame cost, headless: the survival map played by the autoplay bot exactly as
/// <c>--headless --autoplay</c> runs it; the same map with 10, 50 and 200 soldiers fighting the bot; and the
/// time every mission scene takes to load. Each line states its target, the measured value and "met" or
/// "NOT met".
/// </summary>
public static class MissionBench
{
    /// <summary>Survive with the bot: mean milliseconds per frame over the whole run.</summary>
    const double SurviveGoalMs = 0.2;
    const int SurviveSeconds = 90;
    /// <summary>Frames of the first second, left out of the allocation figure (the scene's first frames build pools).</summary>
    const int FirstSecondFrames = 60;

    static readonly int[] ScaleCounts = { 10, 50, 200 };
    const double ScaleGoalMs = 2.0;
    /// <summary>Cost per soldier at 200 may be at most this much above the cost per soldier at 50 to count as linear.</summary>
    const double LinearSlack = 1.25;
    const int ScaleWarmUpFrames = 300, ScaleMeasuredFrames = 600;
    /// <summary>Runs of each crowd size; the median one is reported.</summary>
    const int ScaleRuns = 3;

    const double LoadGoalMs = 200;

    public static string Survive()
    {
        // The ReadyToRun build players get is published first (the build's processes settle before any timing).
        // The first run in this process is the plain build's first, its code compiled at start-up by the
        // launcher's compile-ahead; then the published build runs in a fresh process of its own (the figure judged
        // against the goal); two more in-process runs show the warm figure on a loaded machine.
        string? program = PublishedGame.Publish(out string error);
        var cold = RunSurvive();
        if (cold.frames == 0) return "survive: FAILED, the survival map did not run";
        var released = program == null ? null
            : PublishedGame.RunHeadless(program, SurviveArgs(BenchDataDir("-readytorun")), out error);
        try { Directory.Delete(BenchDataDir("-readytorun"), true); } catch (IOException) { }
        var warm = RunSurvive();
        var again = RunSurvive();
        if (again.meanMs < warm.meanMs) warm = again;
        double bytes = cold.AllocBytesPerFrameFrom(FirstSecondFrames);
        bool bytesMet = bytes == 0;
        string releasedPart = released is { } r
            ? string.Format(CultureInfo.InvariantCulture, "ReadyToRun build as released, fresh process: {0:F3} ms/frame mean (goal <= {1} ms: {2}), p99 {3:F3} ms",
                r.msPerFrame, SurviveGoalMs, Met(r.msPerFrame <= SurviveGoalMs && r.frames == cold.frames), r.p99MsPerFrame)
            : "ReadyToRun build: FAILED (goal NOT met), " + error;
        return string.Format(CultureInfo.InvariantCulture,
            "survive: Survive headless with the bot, {0} frames: {1}; plain build, first run in this process: {2:F3} ms/frame mean, p99 {3:F3} ms; "
            + "warm run {4:F3} ms; {5:F1} B allocated/frame after the first second (goal 0: {6})",
            cold.frames, releasedPart, cold.meanMs, cold.p99Ms, warm.meanMs, bytes, Met(bytesMet));
    }

    static string BenchDataDir(string suffix = "") => Path.Combine(Path.GetTempPath(), "brimvale-bench-" + Environment.ProcessId + suffix);

    static string[] SurviveArgs(string dataDir) => new[]
    {
        "--headless", "--autoplay", "--scene", "Survive", "--seed", "1", "--seconds", SurviveSeconds.ToString(CultureInfo.InvariantCulture),
        "--data-dir", dataDir, "--reset-progress",
    };

    static RunStats RunSurvive()
    {
        string dataDir = BenchDataDir();
        var stats = new RunStats(SurviveSeconds * 60);
        var output = new StringWriter();
        int code = GameLauncher.Run(SurviveArgs(dataDir), output, output, stats);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return code == GameLauncher.ExitOk ? stats : new RunStats(0);
    }

    /// <summary>
    /// Runs the crowds of <see cref="ScaleCounts"/> and judges them; with a count, runs only that crowd (after the
    /// same warm-up), which is what a profile of one crowd size wants.
    /// </summary>
    public static string Scale(int only = 0)
    {
        if (only > 0)
        {
            RunScale(ScaleCounts[0], out _);
            double one = RunScale(only, out string? oneError);
            return oneError != null ? "scale: FAILED, " + oneError
                : string.Format(CultureInfo.InvariantCulture, "scale: {0} soldiers {1:F3} ms/frame", only, one);
        }
        var ms = new double[ScaleCounts.Length];
        var parts = new List<string>();
        RunScale(ScaleCounts[0], out _); // compiles the code first, so the smallest crowd is not measured cold
        // Each crowd is played ScaleRuns times and the median run counts: on a shared machine a single run can be
        // slowed as a whole by other work, which says nothing about the game.
        var runs = new double[ScaleRuns];
        for (int i = 0; i < ScaleCounts.Length; i++)
        {
            for (int r = 0; r < ScaleRuns; r++)
            {
                runs[r] = RunScale(ScaleCounts[i], out string? error);
                if (error != null) return "scale: FAILED, " + error;
            }
            Array.Sort(runs);
            ms[i] = runs[ScaleRuns / 2];
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} soldiers {1:F3} ms/frame (runs {2:F3}-{3:F3})",
                ScaleCounts[i], ms[i], runs[0], runs[ScaleRuns - 1]));
        }
        int last = ScaleCounts.Length - 1;
        double perSoldierMid = ms[1] / ScaleCounts[1], perSoldierTop = ms[last] / ScaleCounts[last];
        bool linear = perSoldierTop <= perSoldierMid * LinearSlack;
        bool fast = ms[last] < ScaleGoalMs;
        return string.Format(CultureInfo.InvariantCulture,
            "scale: Survive with soldiers fighting the bot, median of {8} runs each: {0}; per soldier {1:F4} ms at {2} and {3:F4} ms at {4} (linear: {5}); {4} soldiers under {6} ms: {7}",
            string.Join(", ", parts), perSoldierMid, ScaleCounts[1], perSoldierTop, ScaleCounts[last], Met(linear), ScaleGoalMs, Met(fast), ScaleRuns);
    }

    /// <summary>
    /// The survival map with its own soldiers replaced by <paramref name="count"/> soldiers from the shipped prefab
    /// on rings around the player, each holding its post and firing at the bot (so the crowd keeps its density as
    /// it grows). Soldiers and player cannot die, so every measured frame is fighting.
    /// </summary>
    static double RunScale(int count, out string? error)
    {
        error = null;
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()), 1);
            Prefs.Use(new MemoryPrefsStore());
            if (!host.LoadScene("Survive")) { error = "the survival map did not load"; return 0; }
            host.Step();
            foreach (var ai in EngineObject.FindObjectsOfType<JAI>(true)) EngineObject.Destroy(ai.gameObject);
            host.Step();
            var template = Resources.Load("Soldier");
            if (template == null) { error = "no Soldier prefab"; return 0; }
            for (int i = 0; i < count; i++)
            {
                // Rings of 25 from 8 m out, every ring 2.5 m further, inside the arena's walls.
                float ring = 8f + 2.5f * (i / 25), angle = (i % 25) * MathF.Tau / 25f + (i / 25) * 0.4f;
                var at = new Vector3(MathF.Cos(angle) * ring, 0f, MathF.Sin(angle) * ring);
                var soldier = EngineObject.Instantiate(template, at, Quaternion.Euler(0f, 180f - angle * Mathf.Rad2Deg, 0f));
                soldier.tag = "Enemy";
                var brain = soldier.GetComponent<JAI>();
                if (brain != null) { brain.currentAIStyle = AIStyle.justUpDown; brain.alertRange = 60; }
            }
            host.Step();
            if (!AutoplayBot.Attach("Survive")) { error = "the bot did not start"; return 0; }
            var gm = GameManager.instance;
            if (gm?.player == null) { error = "the survival map has no player"; return 0; }
            var soldiers = EngineObject.FindObjectsOfType<JDamageController>();
            for (int i = 0; i < ScaleWarmUpFrames + ScaleMeasuredFrames; i++)
            {
                foreach (var s in soldiers) s.hitPoints = 1e9f;
                gm.player.hitPoints = gm.player.maximumHitPoints;
                if (i == ScaleWarmUpFrames) _start = Stopwatch.GetTimestamp();
                host.Step();
            }
            double total = (Stopwatch.GetTimestamp() - _start) * 1000.0 / Stopwatch.Frequency;
            World.Reset();
            return total / ScaleMeasuredFrames;
        }
        finally { Log.toStdout = logToStdout; }
    }

    static long _start;

    public static string SceneLoads()
    {
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var source = GameBoot.Install(GameBoot.FindContentFolder());
            var host = new HeadlessHost(source, 1);
            Prefs.Use(new MemoryPrefsStore());
            // Start-up as the program makes it: its first scene while the code is compiled and the sounds are made
            // ahead (a player spends the splash and the menu on it; that time is reported too).
            long warmStart = Stopwatch.GetTimestamp();
            var warm = JitWarmup.Start();
            var sounds = SoundWarmup.Start();
            host.LoadScene(source.HasScene("Menu") ? "Menu" : "Demo");
            host.Step(10);
            warm.Wait();
            sounds.Wait();
            double warmMs = (Stopwatch.GetTimestamp() - warmStart) * 1000.0 / Stopwatch.Frequency;
            var parts = new List<string>();
            double worst = 0;
            string worstName = "";
            foreach (var name in MissionScenes(source))
            {
                long start = Stopwatch.GetTimestamp();
                bool ok = host.LoadScene(name);
                host.Step(); // the first frame runs every component's Start (the walkable map is baked as the load ends)
                double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
                if (!ok) return "loads: FAILED, " + name + " did not load";
                parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:F0}", name, ms));
                if (ms > worst) { worst = ms; worstName = name; }
            }
            World.Reset();
            return string.Format(CultureInfo.InvariantCulture,
                "loads: after start-up ({5:F0} ms with the code compiled and the sounds made ahead), mission scenes load and run their first frame in ms: {0}; slowest {1} {2:F0} ms (goal <= {3} ms each: {4})",
                string.Join(", ", parts), worstName, worst, LoadGoalMs, Met(worst <= LoadGoalMs), warmMs);
        }
        finally { Log.toStdout = logToStdout; }
    }

    /// <summary>The mission scenes that exist: LeveL1 upwards, then the survival map.</summary>
    public static List<string> MissionScenes(ISceneSource source)
    {
        var names = new List<string>();
        for (int n = 1; n <= 12; n++)
            if (source.HasScene("LeveL" + n)) names.Add("LeveL" + n);
        if (source.HasScene("Survive")) names.Add("Survive");
        return names;
    }

    public static string Met(bool met) => met ? "met" : "NOT met";
}
