using System.Diagnostics;
using System.Globalization;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Bench;

/// <summary>
/// Sustained write and read rate of the file preference store on a temporary file. Every Set commits to the
/// file, so the write rate is what the game can afford when it saves per shot or per kill.
/// </summary>
public static class PrefsBench
{
    const double TargetSetsPerSecond = 10_000; // the store must keep up with saving per event with room to spare
    const int SetSeconds = 2;
    const int Gets = 5_000_000;

    /// <summary>One line: sets per second against the target, the slowest single Set, allocation per Set, gets per second.</summary>
    public static string Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brimvale-prefs-bench-" + Guid.NewGuid().ToString("N"));
        bool logToStdout = Log.toStdout;
        Log.toStdout = false; // keep the result line alone
        try
        {
            using var store = new SqlitePrefsStore(Path.Combine(dir, "prefs.db"));
            if (!store.IsFileBacked) return "prefs: FAILED, the store file could not be opened in " + dir;

            var keys = new string[64];
            for (int i = 0; i < keys.Length; i++) keys[i] = "Ammo" + (i + 2).ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < 2000; i++) store.SetInt(keys[i % keys.Length], i); // warm up statements and the log file

            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long slowest = 0;
            int sets = 0;
            long limit = Stopwatch.Frequency * SetSeconds;
            long start = Stopwatch.GetTimestamp();
            long now = start;
            while (now - start < limit)
            {
                for (int j = 0; j < keys.Length; j++)
                {
                    store.SetInt(keys[j], sets++);
                    long after = Stopwatch.GetTimestamp();
                    if (after - now > slowest) slowest = after - now;
                    now = after;
                }
            }
            double setSeconds = (now - start) / (double)Stopwatch.Frequency;
            double bytesPerSet = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)sets;
            double setRate = sets / setSeconds;

            long sum = 0;
            long getStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < Gets; i++) sum += store.GetInt(keys[i & 63], 0);
            double getRate = Gets / ((Stopwatch.GetTimestamp() - getStart) / (double)Stopwatch.Frequency);
            if (sum == long.MinValue) Console.WriteLine(); // keeps the read loop from being optimised away

            bool lost = store.PendingWriteCount != 0 || store.GetInt(keys[(sets - 1) % keys.Length], -1) != sets - 1;
            return string.Format(CultureInfo.InvariantCulture,
                "prefs: {0:N0} sets/s ({1} the {2:N0} target), slowest set {3:F1} ms, {4:F1} B/set, {5:N0} gets/s{6}",
                setRate, setRate >= TargetSetsPerSecond ? "above" : "BELOW", TargetSetsPerSecond,
                slowest * 1000.0 / Stopwatch.Frequency, bytesPerSet, getRate, lost ? ", WRITES HELD BACK" : "");
        }
        finally
        {
            Log.toStdout = logToStdout;
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
