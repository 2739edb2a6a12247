using System.Text.Json;
using Brimvale.Engine.Core;
using Brimvale.Game.Scenes;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Weapons;

/// <summary>
/// The gun table, content/tables/guns.json: the line-up of weapon numbers 2 to 19 with their tuning, models and
/// sounds. Read once per content folder and kept (it is read-only at run time). A missing or broken file is
/// logged and reads as an empty line-up; a broken entry or tuning value is logged and left out, the rest kept.
/// </summary>
public static class GunTable
{
    /// <summary>Path of the table inside the content folder.</summary>
    public const string RelativePath = "tables/guns.json";

    static readonly JsonSerializerOptions _options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [KeptOnReset("the gun table file, read once per run")]
    static string? _loadedFrom;
    [KeptOnReset("the gun table, read once per run")]
    static List<GunEntry> _entries = new();

    sealed class Document
    {
        public List<GunEntry> guns { get; set; } = new();
    }

    /// <summary>The line-up of the current content folder, in weapon-number order.</summary>
    public static IReadOnlyList<GunEntry> entries
    {
        get
        {
            var path = Path.Combine(Application.contentPath ?? "content", RelativePath);
            if (_loadedFrom != path)
            {
                _loadedFrom = path;
                _entries = Read(path);
            }
            return _entries;
        }
    }

    /// <summary>The entry of a weapon number, or null.</summary>
    public static GunEntry? Find(int weaponNumber)
    {
        var all = entries;
        for (int i = 0; i < all.Count; i++) if (all[i].weaponNumber == weaponNumber) return all[i];
        return null;
    }

    /// <summary>Parses a table text; problems are logged with <paramref name="source"/> and the bad entries left out.</summary>
    public static List<GunEntry> Parse(string json, string source)
    {
        Document? doc;
        try { doc = JsonSerializer.Deserialize<Document>(json, _options); }
        catch (JsonException ex)
        {
            Log.Error(source + ": not a valid gun table (" + ex.Message + "); no guns loaded");
            return new List<GunEntry>();
        }
        var list = new List<GunEntry>();
        if (doc?.guns == null) return list;
        foreach (var e in doc.guns)
        {
            if (e == null) continue;
            if (e.weaponNumber < 2 || e.weaponNumber > 19)
            {
                Log.Error(source + ": gun '" + e.name + "' has weapon number " + e.weaponNumber + ", outside 2..19; left out");
                continue;
            }
            if (list.Exists(x => x.weaponNumber == e.weaponNumber))
            {
                Log.Warning(source + ": weapon number " + e.weaponNumber + " appears twice; the first entry is kept");
                continue;
            }
            e.parts ??= new List<GunPart>();
            e.sound ??= new ReportRecipe();
            e.clips ??= new GunClips();
            list.Add(e);
        }
        list.Sort((a, b) => a.weaponNumber.CompareTo(b.weaponNumber));
        return list;
    }

    static List<GunEntry> Read(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("gun table " + path + " not found; the weapon set has no guns");
            return new List<GunEntry>();
        }
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>
    /// Sets the weapon's fields from the entry's tuning, by field name, with the value rules of scene files.
    /// An unknown field or a bad value is logged (naming the gun and the field) and skipped; <paramref name="report"/>
    /// false skips it quietly (a second pass over the same table).
    /// </summary>
    public static void ApplyTuning(WeaponBehavior weapon, GunEntry entry, bool report = true)
    {
        if (entry.tuning.ValueKind == JsonValueKind.Undefined || entry.tuning.ValueKind == JsonValueKind.Null) return;
        string where = RelativePath + " weapon " + entry.weaponNumber;
        if (entry.tuning.ValueKind != JsonValueKind.Object)
        {
            if (report) Log.Error(where + ": \"tuning\" must be an object of field values");
            return;
        }
        var reader = new SceneValueReader(new SceneDocumentBuilder(RelativePath, forPrefab: true))
        {
            objectPath = "weapon " + entry.weaponNumber,
            component = nameof(WeaponBehavior),
        };
        foreach (var p in entry.tuning.EnumerateObject())
        {
            var member = SceneMember.Find(typeof(WeaponBehavior), p.Name);
            if (member == null || member.readOnlyReason != null)
            {
                var hint = SceneMember.SimilarName(typeof(WeaponBehavior), p.Name);
                if (report) Log.Error(where + ": no settable field '" + p.Name + "'" + (hint != null ? " (did you mean '" + hint + "'?)" : "") + "; skipped");
                continue;
            }
            try { member.Set(weapon, reader.Read(p.Value, member.type, p.Name)); }
            catch (SceneFileException ex) { if (report) Log.Error(ex.Message + "; skipped"); }
        }
    }
}
