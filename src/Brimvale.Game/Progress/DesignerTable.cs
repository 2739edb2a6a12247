using System.Globalization;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>
/// Reads the designer tables under content/tables/ (missions, prices, gun details): text files that designers
/// edit, read once per content folder and kept, since they are read-only at run time. A table that is missing,
/// too large or malformed is logged once as an error naming the file and reads as an empty table; a lookup past
/// the end of one of its lists is logged naming the file, the list and the entry, and reads as the list's empty
/// value. Neither ever stops the game.
/// </summary>
public static class DesignerTable
{
    /// <summary>Largest table file read, in bytes (the shipped ones are a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;

    static readonly JsonSerializerOptions _options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    // Cache of read-only content by full path (not game state): a world reset leaves it.
    static readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The table at this path inside the current content folder, read on first use.</summary>
    public static T Load<T>(string relativePath) where T : class, ITable, new()
    {
        var path = Path.GetFullPath(Path.Combine(Application.contentPath ?? "content", relativePath));
        if (_loaded.TryGetValue(path, out var found) && found is T cached) return cached;
        var table = Read<T>(path, relativePath);
        _loaded[path] = table;
        return table;
    }

    /// <summary>Parses a table text; a problem is logged naming <paramref name="file"/> and gives an empty table.</summary>
    public static T Parse<T>(string json, string file) where T : class, ITable, new()
    {
        T? table;
        try { table = JsonSerializer.Deserialize<T>(json, _options); }
        catch (JsonException ex)
        {
            Log.Error("tables: " + file + " is not a valid table (" + ex.Message + "); using an empty table");
            table = null;
        }
        table ??= new T();
        table.Loaded(file);
        return table;
    }

    static T Read<T>(string path, string file) where T : class, ITable, new()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error("tables: " + file + " is missing (" + path + "); using an empty table");
                return Parse<T>("{}", file);
            }
            if (info.Length > MaxBytes)
            {
                Log.Error("tables: " + file + " is " + info.Length + " bytes, over the limit of " + MaxBytes + "; using an empty table");
                return Parse<T>("{}", file);
            }
            return Parse<T>(File.ReadAllText(path), file);
        }
        catch (IOException ex)
        {
            Log.Error("tables: " + file + " could not be read (" + ex.Message + "); using an empty table");
            return Parse<T>("{}", file);
        }
    }

    /// <summary>
    /// Entry <paramref name="index"/> of a list of a table, or <paramref name="empty"/> (logged once per entry)
    /// when the list has no such entry.
    /// </summary>
    public static T At<T>(IReadOnlyList<T>? list, int index, string file, string listName, T empty)
    {
        if (list != null && index >= 0 && index < list.Count && list[index] is { } value) return value;
        string key = file + "/" + listName + "/" + index.ToString(CultureInfo.InvariantCulture);
        if (_reported.Add(key))
        {
            int count = list?.Count ?? 0;
            Log.Error("tables: " + file + " has no entry " + index.ToString(CultureInfo.InvariantCulture) + " in '" + listName + "' (" +
                (count == 0 ? "the list is empty" : "entries 0 to " + (count - 1).ToString(CultureInfo.InvariantCulture)) + ")");
        }
        return empty;
    }
}

/// <summary>A designer table: told its file name once it has been read, to check and index itself.</summary>
public interface ITable
{
    void Loaded(string file);
}
