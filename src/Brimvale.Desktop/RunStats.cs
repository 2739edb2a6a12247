using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brimvale.Desktop;

/// <summary>
/// Wall time and managed allocation of every frame of a run, for the end-of-run summary. Storage for the
/// expected number of frames is made up front, so recording a frame allocates nothing (an unbounded
/// windowed run grows its arrays now and then).
/// </summary>
public sealed class RunStats
{
    long[] _ticks;
    long[] _bytes;
    long _frameStartTicks, _frameStartBytes;

    public int frames { get; private set; }

    public RunStats(long expectedFrames)
    {
        int n = (int)Math.Clamp(expectedFrames, 16, 1 << 20);
        _ticks = new long[n];
        _bytes = new long[n];
    }

    public void BeginFrame()
    {
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStartTicks = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        long ticks = Stopwatch.GetTimestamp() - _frameStartTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        if (frames == _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _bytes, _bytes.Length * 2);
        }
        _ticks[frames] = ticks;
        _bytes[frames] = bytes;
        frames++;
    }

    static double TicksToMs(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Mean wall time of a frame in milliseconds.</summary>
    public double meanMs
    {
        get
        {
            if (frames == 0) return 0;
            double sum = 0;
            for (int i = 0; i < frames; i++) sum += _ticks[i];
            return TicksToMs(sum / frames);
        }
    }

    /// <summary>The frame time that 99% of frames stay at or under, in milliseconds.</summary>
    public double p99Ms
    {
        get
        {
            if (frames == 0) return 0;
            var copy = new long[frames];
            Array.Copy(_ticks, copy, frames);
            Array.Sort(copy);
            int index = (int)Math.Ceiling(frames * 0.99) - 1;
            return TicksToMs(copy[Math.Clamp(index, 0, frames - 1)]);
        }
    }

    /// <summary>Mean bytes allocated per frame over the second half of the run (the first half warms up).</summary>
    public double allocBytesPerFrameSecondHalf
    {
        get
        {
            if (frames == 0) return 0;
            int from = frames / 2;
            double sum = 0;
            for (int i = from; i < frames; i++) sum += _bytes[i];
            return sum / (frames - from);
        }
    }

    /// <summary>Mean bytes allocated per frame from the given frame to the end (0 when the run is no longer).</summary>
    public double AllocBytesPerFrameFrom(int firstFrame)
    {
        if (frames <= firstFrame) return 0;
        double sum = 0;
        for (int i = Math.Max(firstFrame, 0); i < frames; i++) sum += _bytes[i];
        return sum / (frames - Math.Max(firstFrame, 0));
    }

    /// <summary>The longest frame from the given frame to the end, in milliseconds, and which frame it was.</summary>
    public double MaxMsFrom(int firstFrame, out int frame)
    {
        frame = -1;
        long max = 0;
        for (int i = Math.Max(firstFrame, 0); i < frames; i++)
            if (_ticks[i] > max) { max = _ticks[i]; frame = i; }
        return TicksToMs(max);
    }

    /// <summary>The one-line JSON summary with exactly the fields the run reports.</summary>
    public static string SummaryJson(string scene, string result, int kills, int headShots, int coins, int frames,
        double simSeconds, double msPerFrame, double p99MsPerFrame, double allocBytesPerFrame, int? missionsWon = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene);
            w.WriteString("result", result);
            w.WriteNumber("kills", kills);
            w.WriteNumber("headShots", headShots);
            w.WriteNumber("coins", coins);
            w.WriteNumber("frames", frames);
            w.WriteNumber("simSeconds", Math.Round(simSeconds, 3));
            w.WriteNumber("msPerFrame", Math.Round(msPerFrame, 4));
            w.WriteNumber("p99MsPerFrame", Math.Round(p99MsPerFrame, 4));
            w.WriteNumber("allocBytesPerFrame", Math.Round(allocBytesPerFrame, 1));
            if (missionsWon.HasValue) w.WriteNumber("missionsWon", missionsWon.Value);
            w.WriteString("version", Brimvale.Engine.Core.Application.version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Fields of the summary line that say how the run played (the timing and allocation fields vary by machine).</summary>
    static readonly string[] PlayFields = { "scene", "result", "kills", "headShots", "coins", "frames", "simSeconds" };

    /// <summary>Whether two summary lines tell of the same play; false when either is not a summary line.</summary>
    public static bool SamePlay(string a, string b)
    {
        try
        {
            using var da = JsonDocument.Parse(a);
            using var db = JsonDocument.Parse(b);
            foreach (var f in PlayFields)
            {
                if (!da.RootElement.TryGetProperty(f, out var va) || !db.RootElement.TryGetProperty(f, out var vb)) return false;
                if (va.GetRawText() != vb.GetRawText()) return false;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} frames, {1:F3} ms mean, {2:F3} ms p99", frames, meanMs, p99Ms);
}
