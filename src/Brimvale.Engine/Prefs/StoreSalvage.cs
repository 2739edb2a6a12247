using System.Text;
using SQLitePCL;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// Reads every (key, type, value) row that can still be read from a damaged store file. The table is walked in key
/// order; where a damaged page stops the walk, the walk starts again just past the last key it read (seeking to ever
/// coarser successors of that key until a seek lands on a sound page) and also walks backwards from where it landed,
/// and ends with one walk down from the top, so the rows on both sides of a bad page are kept. Rows are returned as the store's loader expects them.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>Upper bound on restarts, so a file damaged everywhere costs a bounded time.</summary>
    const int MaxRestarts = 10_000;

    /// <summary>Greater than any key: the largest code point, twice (keys compare as UTF-8 bytes).</summary>
    const string Greatest = "\U0010FFFF\U0010FFFF";

    public static List<object?[]> ReadRows(sqlite3 db)
    {
        var rows = new Dictionary<string, object?[]>(StringComparer.Ordinal);
        if (raw.sqlite3_prepare_v2(db, "SELECT key, type, value FROM prefs WHERE key >= ?1 ORDER BY key", out var forward) != raw.SQLITE_OK)
            return new List<object?[]>();
        raw.sqlite3_prepare_v2(db, "SELECT key, type, value FROM prefs WHERE key < ?1 AND key > ?2 ORDER BY key DESC", out var backward);
        try
        {
            string? lastGood = null; // the greatest key read so far
            int level = 0;           // how much of lastGood the next probe keeps
            string start = "";
            for (int restarts = 0; restarts < MaxRestarts; restarts++)
            {
                int read = Walk(forward, rows, start, null, out string? first, out string? last, out bool finished);
                if (read > 0)
                {
                    // Landed on a sound page past the damage: collect what lies between the damage and here.
                    if (backward != null && restarts > 0) Walk(backward, rows, first!, lastGood ?? "", out _, out _, out _);
                    lastGood = last!;
                    level = lastGood.Length;
                }
                if (finished) break;
                string? probe = null;
                if (lastGood == null)
                {
                    // Damage before the first row: try each printable first character in turn.
                    char c = start.Length == 0 ? ' ' : start[0];
                    if (c < '~') probe = ((char)(c + 1)).ToString();
                }
                else
                {
                    while (probe == null && level > 0)
                    {
                        char c = lastGood[level - 1];
                        if (c != char.MaxValue) probe = lastGood[..(level - 1)] + (char)(c + 1);
                        level--;
                    }
                }
                if (probe == null) break;
                start = probe;
            }
            // Finally from the top down to the first damage, for what lies past damage that no seek got beyond
            // (a bad first page, whose keys leave nothing to seek past).
            if (backward != null) Walk(backward, rows, Greatest, "", out _, out _, out _);
        }
        finally
        {
            raw.sqlite3_finalize(forward);
            if (backward != null) raw.sqlite3_finalize(backward);
        }
        return new List<object?[]>(rows.Values);
    }

    /// <summary>Steps a bound query, keeping each row; the first and last keys read and whether the walk reached its end.</summary>
    static int Walk(sqlite3_stmt stmt, Dictionary<string, object?[]> rows, string from, string? downTo,
                    out string? first, out string? last, out bool finished)
    {
        first = null;
        raw.sqlite3_reset(stmt);
        raw.sqlite3_bind_text(stmt, 1, from);
        if (downTo != null) raw.sqlite3_bind_text(stmt, 2, downTo);
        last = null;
        int n = 0, rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
        {
            if (raw.sqlite3_column_type(stmt, 0) != raw.SQLITE_TEXT) continue;
            string key = Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, 0));
            var row = new object?[3];
            row[0] = key;
            row[1] = raw.sqlite3_column_type(stmt, 1) == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(stmt, 1) : null;
            row[2] = raw.sqlite3_column_type(stmt, 2) switch
            {
                raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, 2),
                raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, 2),
                raw.SQLITE_TEXT => Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, 2)),
                raw.SQLITE_NULL => null,
                _ => raw.sqlite3_column_blob(stmt, 2).ToArray(),
            };
            rows[key] = row;
            first ??= key;
            last = key;
            n++;
        }
        finished = rc == raw.SQLITE_DONE;
        raw.sqlite3_reset(stmt);
        return n;
    }
}
