using System.Globalization;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>
/// Date-times in the preference store (countdown end times, first-run times): written as round-trip UTC text
/// ("2026-12-25T18:00:00.0000000Z"), the same in every system language, and read back in that form, or in the
/// invariant or the current culture's general form for texts an older build wrote. A text that reads as none of
/// them is reported as unreadable, and its countdown counts as due rather than stopping for good.
/// <see cref="clock"/> is the wall clock (UTC); tests replace it.
/// </summary>
public static class StoredTime
{
    /// <summary>Now, in UTC. The program's clock; a test sets its own and a world reset puts the real one back.</summary>
    public static Func<DateTime> clock = () => DateTime.UtcNow;

    internal static void OnWorldReset() => clock = () => DateTime.UtcNow;

    public static DateTime now => clock();

    public static string Write(DateTime time) => time.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The UTC time a stored text holds; false when it holds none.</summary>
    public static bool TryRead(string text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ||
            DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out t))
        {
            utc = t.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime() : t.ToUniversalTime();
            return true;
        }
        return false;
    }

    /// <summary>A span as a countdown shows it: h:mm:ss from one hour on, else mm:ss.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        int hours = (int)left.TotalHours;
        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + ":" + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
