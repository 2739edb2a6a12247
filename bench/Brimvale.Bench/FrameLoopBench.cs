using System.Diagnostics;
using System.Globalization;
using Brimvale.Engine.Core;

namespace Brimvale.Bench;

/// <summary>
/// Cost of the engine's frame loop itself: 1,000 active objects whose component has an empty Update, run as
/// headless frames. Reports microseconds and managed bytes allocated per frame (the goal is 0 bytes).
/// </summary>
public static class FrameLoopBench
{
    const int Objects = 1000;
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 5000;

    /// <summary>Does nothing each frame: what is measured is the engine's dispatch around it.</summary>
    public sealed class Idle : Behaviour
    {
        public override void Update() { }
    }

    public static string Run()
    {
        bool logToStdout = Log.toStdout;
        Log.toStdout = false;
        try
        {
            var host = new HeadlessHost();
            for (int i = 0; i < Objects; i++) new GameObject("Idle " + i).AddComponent<Idle>();
            host.Step(WarmUpFrames);

            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(MeasuredFrames);
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            double usPerFrame = ticks * 1e6 / Stopwatch.Frequency / MeasuredFrames;
            double bytesPerFrame = bytes / (double)MeasuredFrames;
            int updating = World.updateCount;
            World.Reset();
            return string.Format(CultureInfo.InvariantCulture,
                "frame: {0:N0} objects with an empty Update ({1} updating): {2:F1} µs/frame, {3:F1} B allocated/frame (goal 0){4}",
                Objects, updating, usPerFrame, bytesPerFrame, bytesPerFrame > 0 ? " ALLOCATES" : "");
        }
        finally { Log.toStdout = logToStdout; }
    }
}
