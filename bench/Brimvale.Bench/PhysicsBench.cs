using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Bench;

/// <summary>
/// A pile of 300 dynamic boxes dropped onto a floor and left to settle, with 2,000 shots (rays with the enemy
/// shot mask) cast through the pile every frame, one fixed step per frame. Reports the cost of the step and of
/// the rays, and what a frame allocates once the pile is at rest (and over the whole run).
/// </summary>
public static class PhysicsBench
{
    const int Boxes = 300;
    const int RaysPerFrame = 2000;
    const int Frames = 300;              // 6 s of play: the pile lands, bounces and goes to sleep
    const float Step = 0.02f;
    const double TargetMsPerFrame = 4.0; // physics plus shots may take a quarter of a 60 fps frame
    const int EnemyShotMask = 1059841;

    public static string Run()
    {
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            Measure(30); // compiles the code paths first, so the figures are the simulation's, not the JIT's
            return Measure(Frames);
        }
        finally
        {
            Log.toStdout = logToStdout;
            World.Reset();
        }
    }

    static string Measure(int frames)
    {
        var host = new HeadlessHost(null, 7);
        BuildScene();
        var origins = new Vector3[RaysPerFrame];
        var directions = new Vector3[RaysPerFrame];
        var rng = new System.Random(11);
        for (int i = 0; i < RaysPerFrame; i++)
        {
            // Shots from around the pile toward random points inside it, like soldiers firing across a yard.
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            origins[i] = new Vector3(MathF.Cos(a) * 25f, 1f + (float)rng.NextDouble() * 3f, MathF.Sin(a) * 25f);
            var target = new Vector3((float)rng.NextDouble() * 8f - 4f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 8f - 4f);
            directions[i] = target - origins[i];
        }

        var stepMs = new double[frames];
        var rayMs = new double[frames];
        int steadyFrom = frames / 2; // "settled" figures: the second half of the run
        long steadyAlloc = 0, allAlloc = 0;
        long hits = 0;
        for (int f = 0; f < frames; f++)
        {
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Step);
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < RaysPerFrame; i++)
                if (P.Raycast(origins[i], directions[i], out _, 60f, EnemyShotMask)) hits++;
            long t2 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            allAlloc += bytes;
            if (f >= steadyFrom) steadyAlloc += bytes;
            stepMs[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            rayMs[f] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        }

        int sleeping = 0;
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>()) if (rb.IsSleeping()) sleeping++;
        double stepAll = Mean(stepMs, 0, frames), stepSteady = Mean(stepMs, steadyFrom, frames);
        double stepWorst = Max(stepMs, null, 0, frames);
        double raysAll = Mean(rayMs, 0, frames), raysSteady = Mean(rayMs, steadyFrom, frames);
        double frameSteady = stepSteady + raysSteady;
        double framePeak = Max(stepMs, rayMs, 0, frames);
        return string.Format(CultureInfo.InvariantCulture,
            "physics: {0} boxes + {1} rays/frame, step {2:F2} ms mean ({3:F2} settled, worst {4:F2}), rays {5:F2} ms/frame ({6:F2} settled, {7:F2} µs/ray), " +
            "frame {8:F2} ms settled ({9} the {10:F1} ms target, peak {11:F2}), allocated {12:F0} B/frame at rest ({13:F0} over the whole run), {14}/{0} boxes asleep, {15:F0}% rays hit",
            Boxes, RaysPerFrame, stepAll, stepSteady, stepWorst, raysAll, raysSteady, raysSteady * 1000.0 / RaysPerFrame,
            frameSteady, frameSteady <= TargetMsPerFrame ? "within" : "OVER", TargetMsPerFrame, framePeak,
            steadyAlloc / (double)(frames - steadyFrom), allAlloc / (double)frames, sleeping, 100.0 * hits / ((double)frames * RaysPerFrame));
    }

    /// <summary>A floor and 300 unit boxes in a loose 10 × 10 × 3 grid from 1 m up, slightly jittered so they tumble.</summary>
    static void BuildScene()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        var rng = new System.Random(3);
        int n = 0;
        for (int y = 0; y < 3 && n < Boxes; y++)
            for (int x = 0; x < 10 && n < Boxes; x++)
                for (int z = 0; z < 10 && n < Boxes; z++, n++)
                {
                    var go = new GameObject("Box" + n);
                    go.transform.position = new Vector3(x * 1.2f - 5.4f + (float)rng.NextDouble() * 0.2f, 1f + y * 1.3f, z * 1.2f - 5.4f + (float)rng.NextDouble() * 0.2f);
                    go.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 90f, 0f);
                    go.AddComponent<BoxCollider>();
                    go.AddComponent<Rigidbody>().mass = 2f;
                }
    }

    static double Mean(double[] a, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += a[i];
        return s / (to - from);
    }

    static double Max(double[] a, double[]? b, int from, int to)
    {
        double m = 0;
        for (int i = from; i < to; i++) m = Math.Max(m, a[i] + (b == null ? 0 : b[i]));
        return m;
    }
}
