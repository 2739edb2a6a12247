/*
 * Compares two median frame times taken in one window: first with nothing loaded, then with the
 * Demo scene plus the load that Fill adds. Run hands Measure to RunWindowed, which also serves
 * other window benches; it calls the measurement in this process, or starts a child process that
 * receives the bench name as its argument and does the measuring there. The empty measurement has
 * to come before the content is installed and the scene loaded, because both measurements share
 * the same window and the static World.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game;

namespace Brimvale.Bench;

/// <summary>
/// Frame cost of the 3D renderer in a real 1280×720 window (vsync off): the median frame of the demo street
/// filled with 500 extra boxes and 40 figures, against the median frame of the same window drawing nothing.
/// The goal is a ratio of at most 2. Without a display the bench runs itself again under xvfb-run.
/// </summary>
public static class RenderBench
{
    const int Width = 1280, Height = 720;
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 400;
    const double GoalRatio = 2.0;

    public static string Run(out bool ok) => RunWindowed("render", Measure, out ok);

    public delegate string Measurement(out bool ok);

    /// <summary>Runs a window measurement here when there is a display, otherwise this bench again under xvfb-run.</summary>
    public static string RunWindowed(string bench, Measurement measure, out bool ok)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return measure(out ok);
        // A skipped run also leaves ok false; only a child that exits with code 0 sets it on this
        // path.
        ok = false;
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) return bench + ": SKIPPED, no DISPLAY and no xvfb-run (apt-get install xvfb)";
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The -a option lets xvfb-run pick a free display number, and the virtual screen has the
        // window's size at 24-bit depth. xvfb-run sets DISPLAY for the child, so the child takes
        // the direct branch above instead of starting another one.
        foreach (var a in new[] { "-a", "-s", "-screen 0 " + Width + "x" + Height + "x24", "dotnet", typeof(RenderBench).Assembly.Location, bench })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: reading stdout to its end first could hang if the child
        // filled the stderr pipe and blocked.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        ok = p.ExitCode == 0;
        return ok ? output + " (under xvfb-run)" : bench + ": FAILED under xvfb-run (exit " + p.ExitCode + "): " + output + " " + err.Result.Trim();
    }

    static string? FindOnPath(string name)
    {
        // Folders are tried in PATH order and the first match wins; empty entries are skipped.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    static string Measure(out bool ok)
    {
        ok = false;
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var host = new HeadlessHost();
            // Set after the host is made, since the host switches to the stepped clock.
            Time.steppedRealtime = false;
            using var window = new GameWindow();
            if (!window.Open(Width, Height, fullscreen: false, vsync: false)) return "render: FAILED, no window could be opened";

            double empty = MedianFrameMs(host, window, out _);

            GameBoot.Install(GameBoot.FindContentFolder());
            if (!host.LoadScene("Demo")) return "render: FAILED, the Demo scene did not load";
            Fill();
            double busy = MedianFrameMs(host, window, out int drawn, out double bytes);
            // Read after the loop, so these counts, like drawn, belong to the last measured frame.
            int calls = window.shapeDrawCalls, triangles = window.batchedTriangles;

            // The floor keeps the division finite if the empty frame measures as zero.
            double ratio = busy / Math.Max(empty, 1e-6);
            // Reports that the measurement ran to its end; a ratio over the goal changes only the
            // wording.
            ok = true;
            // Placeholders are not numbered in reading order: {8} is draw calls, {9} triangles and
            // {10} bytes.
            return string.Format(CultureInfo.InvariantCulture,
                "render: {0}x{1}, demo + 500 boxes + 40 figures ({2} shapes, {9:N0} triangles, {8} draw calls) {3:F2} ms/frame median vs empty window {4:F2} ms: ratio {5:F2} ({6} the {7:F0}x goal), {10:F1} B allocated/frame",
                Width, Height, drawn, busy, empty, ratio, ratio <= GoalRatio ? "within" : "ABOVE", GoalRatio, calls, triangles, bytes);
        }
        finally { Log.toStdout = logToStdout; }
    }

    /// <summary>Adds the bench load to the demo street: boxes on a field in view and copies of the demo's figures.</summary>
    static void Fill()
    {
        // The fixed seed repeats the same layout each run. Adding or reordering NextDouble calls
        // changes the boxes, and so the load being timed.
        var rng = new System.Random(7);
        var field = new GameObject("Bench Boxes").transform;
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Box " + i);
            go.transform.SetParent(field, false);
            // The field widens with i, from 3.5 either side of the centre for the first box to
            // 28.45 for the last.
            float x = (float)(rng.NextDouble() * 2 - 1) * (3.5f + i * 0.05f);
            float z = 4f + (float)rng.NextDouble() * 70f;
            float h = 0.3f + (float)rng.NextDouble() * 1.5f;
            // Half the height as the centre stands the box on the ground.
            go.transform.localPosition = new Vector3(x, h * 0.5f, z);
            go.transform.localRotation = Quaternion.Euler(0, (float)rng.NextDouble() * 90f, 0);
            go.transform.localScale = new Vector3(0.4f + (float)rng.NextDouble(), h, 0.4f + (float)rng.NextDouble());
            var r = go.AddComponent<MeshRenderer>();
            r.color = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
        }
        var figures = GameObject.Find("Figures");
        var model = figures != null && figures.transform.childCount > 0 ? figures.transform.GetChild(0).gameObject : null;
        // Without a Figures object that has a child, the load is the boxes alone.
        if (model == null) return;
        for (int i = 0; i < 40; i++)
        {
            var copy = EngineObject.Instantiate(model);
            // Eight columns from x -3.5 to 3.5 and five rows from z 6 to 26; copy 13 stands in
            // column 5, row 1, at x 1.5, z 11. The yaw steps of 9 degrees spread the 40 copies
            // over one full turn.
            copy.transform.position = new Vector3(-3.5f + (i % 8), 0, 6f + (i / 8) * 5f);
            copy.transform.rotation = Quaternion.Euler(0, 180 + i * 9, 0);
        }
    }

    static double MedianFrameMs(HeadlessHost host, GameWindow window, out int drawn) => MedianFrameMs(host, window, out drawn, out _);

    static double MedianFrameMs(HeadlessHost host, GameWindow window, out int drawn, out double bytesPerFrame)
    {
        var times = new double[MeasuredFrames];
        drawn = 0;
        long bytesAtStart = 0;
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            // Taken just before the first measured frame, so warm-up allocations stay out. The
            // counter covers this thread only.
            if (i == WarmUpFrames) bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            window.UpdateScreenSize();
            // The simulated step stays 1/60 s however long the frame really takes, so both medians
            // cover equal game time.
            World.Update(1f / 60f);
            window.DrawFrame();
            World.EndFrame();
            long ticks = Stopwatch.GetTimestamp() - start;
            if (i >= WarmUpFrames) times[i - WarmUpFrames] = ticks * 1000.0 / Stopwatch.Frequency;
            drawn = window.drawnShapes;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / (double)MeasuredFrames;
        Array.Sort(times);
        _ = host;
        // With 400 sorted times this is index 200, the upper of the two middle values; a few slow
        // frames barely move it.
        return times[times.Length / 2];
    }
}
