namespace Brimvale.Engine.Core;

/// <summary>
/// Exceptions thrown by game code the engine calls (component hooks, routines, invoked and sent methods, contact
/// and UI handlers). The engine catches them so one faulty component cannot stop the frame; they are counted here
/// apart from error lines, so a strict run or a test can fail on them. Each place logs its stack trace the first
/// <see cref="RepeatLimit"/> times and is then only counted, so an Update that throws every frame does not fill
/// the log.
/// </summary>
public static class HookExceptions
{
    public const int RepeatLimit = 3;

    static readonly Dictionary<string, int> _byPlace = new();
    static readonly object _gate = new(); // routines and handlers all run on the frame thread; web callbacks may not

    /// <summary>Exceptions caught since the last <see cref="Clear"/>.</summary>
    [KeptOnReset("counts for the whole run (a --strict run reads it at the end); the test host clears it before each test")]
    public static int count { get; private set; }

    /// <summary>The first caught exception's line (place and message), for a failure report; empty when none.</summary>
    [KeptOnReset("the first exception of the whole run, kept with the count; the test host clears it before each test")]
    public static string first { get; private set; } = "";

    /// <summary>Counts and logs an exception thrown at <paramref name="place"/> (such as "Gun.Update"), on the named object if any.</summary>
    public static void Report(string place, Exception ex, string? objectName = null)
    {
        lock (_gate)
        {
            count++;
            _byPlace.TryGetValue(place, out int seen);
            _byPlace[place] = ++seen;
            string where = objectName == null ? place : place + " on '" + objectName + "'";
            if (first.Length == 0) first = where + ": " + ex.GetType().Name + ": " + ex.Message;
            if (seen < RepeatLimit) Log.Error("exception in " + where + ": " + ex);
            else if (seen == RepeatLimit)
                Log.Error("exception in " + where + ": " + ex + "\n(it keeps repeating; further ones in " + place + " are counted, not logged)");
        }
    }

    /// <summary>Forgets the count and the repeat tallies (at the start of each test).</summary>
    public static void Clear()
    {
        lock (_gate)
        {
            count = 0;
            first = "";
            _byPlace.Clear();
        }
    }
}
