using System.Text;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The side file "&lt;store&gt;.pending" that keeps changes the store could not write before the game closed (the
/// file was locked by another program, or could not be written), so that the next start applies them instead of
/// losing them. JSON: {"deleteAll": bool, "changes": [{"key": text, "kind": "int"|"float"|"string"|"deleted",
/// "value": ...}]}. Written to a temporary file and renamed over the old one, so a kill leaves the old or the new
/// file, never half of one. Reading is limited to <see cref="MaxBytes"/>; a file that does not parse is set aside.
/// </summary>
internal static class HeldBackFile
{
    /// <summary>Largest side file read: far above any real store (a few hundred short keys), far below a problem.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public readonly record struct Change(string key, bool present, PrefValue value);

    public static string PathFor(string storePath) => storePath + ".pending";

    /// <summary>Writes the changes; false with a reason when the file cannot be written.</summary>
    public static bool Write(string path, bool deleteAll, IEnumerable<Change> changes, out string error)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteBoolean("deleteAll", deleteAll);
                json.WriteStartArray("changes");
                foreach (var c in changes)
                {
                    json.WriteStartObject();
                    json.WriteString("key", c.key);
                    if (!c.present) json.WriteString("kind", "deleted");
                    else
                    {
                        switch (c.value.Kind)
                        {
                            case PrefKind.Int:
                                json.WriteString("kind", "int");
                                json.WriteNumber("value", c.value.IntValue);
                                break;
                            case PrefKind.Float:
                                json.WriteString("kind", "float");
                                if (float.IsFinite(c.value.FloatValue)) json.WriteNumber("value", c.value.FloatValue);
                                else json.WriteNull("value"); // JSON has no NaN or infinity; read back as NaN
                                break;
                            default:
                                json.WriteString("kind", "string");
                                json.WriteString("value", c.value.Text);
                                break;
                        }
                    }
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the side file when there is one; null when there is none or it cannot be used (then it is logged and,
    /// if broken, renamed to "&lt;file&gt;.bad" so it is not tried again).
    /// </summary>
    public static List<Change>? Read(string path, out bool deleteAll)
    {
        deleteAll = false;
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) throw new InvalidDataException("larger than " + MaxBytes + " bytes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            deleteAll = root.TryGetProperty("deleteAll", out var d) && d.ValueKind == JsonValueKind.True;
            var changes = new List<Change>();
            foreach (var item in root.GetProperty("changes").EnumerateArray())
            {
                string key = item.GetProperty("key").GetString() ?? throw new InvalidDataException("a change has no key");
                var value = item.TryGetProperty("value", out var v) ? v : default;
                switch (item.GetProperty("kind").GetString())
                {
                    case "deleted": changes.Add(new Change(key, false, default)); break;
                    case "int": changes.Add(new Change(key, true, PrefValue.OfInt(value.GetInt32()))); break;
                    case "float":
                        changes.Add(new Change(key, true, PrefValue.OfFloat(value.ValueKind == JsonValueKind.Number ? value.GetSingle() : float.NaN)));
                        break;
                    case "string": changes.Add(new Change(key, true, PrefValue.OfString(value.GetString() ?? ""))); break;
                    default: throw new InvalidDataException("change \"" + key + "\" has an unknown kind");
                }
            }
            return changes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs: cannot read the held-back changes in " + path + " (" + ex.Message + "); they stay there for a later start");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or DecoderFallbackException)
        {
            string bad = path + ".bad";
            try { File.Move(path, bad, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bad = "(could not move it)"; }
            Log.Error("prefs: the held-back changes in " + path + " are not readable (" + ex.Message + "); set them aside as " + bad);
            return null;
        }
    }

    public static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("prefs: cannot remove " + path + " (" + ex.Message + "); its changes will be applied again at the next start");
        }
    }
}
