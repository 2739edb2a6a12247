using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Scenes;

/// <summary>
/// Scenes and prefabs from a content folder: scene NAME is content/scenes/NAME.json, prefab NAME is
/// content/resources/NAME.json. Tests and tools can also register a scene built by code, or a scene or prefab
/// document given as text (looked up before the folder). A document that fails to build logs one error line
/// naming the file, the object and the field, and builds nothing: a scene returns false (the engine then keeps
/// the running scene), a prefab returns null.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    static readonly JsonDocumentOptions _jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    readonly Dictionary<string, Action> _sceneBuilders = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _sceneTexts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _prefabTexts = new(StringComparer.Ordinal);
    /// <summary>Prefabs being built right now, outermost first: a nested build of one of these is a cycle.</summary>
    readonly List<string> _building = new();
    int _depth;

    /// <summary>The content folder, or null for a source of registered scenes and texts only.</summary>
    public string? contentPath { get; }

    /// <summary>How error lines name the content folder (its folder name; "content" when there is none).</summary>
    readonly string _displayRoot;

    public SceneFileSource(string? contentPath = null)
    {
        this.contentPath = contentPath;
        var trimmed = contentPath == null ? "" : Path.TrimEndingDirectorySeparator(contentPath);
        _displayRoot = trimmed.Length == 0 ? "content" : Path.GetFileName(trimmed);
        if (_displayRoot.Length == 0) _displayRoot = "content";
    }

    /// <summary>A scene made by code; the action runs while the scene is being built (its new objects land in it).</summary>
    public void RegisterScene(string name, Action build) => _sceneBuilders[name] = build;

    /// <summary>A scene document given as text, used in place of content/scenes/NAME.json.</summary>
    public void RegisterSceneText(string name, string json) => _sceneTexts[name] = json;

    /// <summary>A prefab document given as text, used in place of content/resources/NAME.json.</summary>
    public void RegisterPrefabText(string name, string json) => _prefabTexts[name] = json;

    public bool HasScene(string name) =>
        IsSafeName(name) && (_sceneBuilders.ContainsKey(name) || _sceneTexts.ContainsKey(name) || File.Exists(FilePath("scenes", name)));

    public bool HasPrefab(string name) =>
        IsSafeName(name) && (_prefabTexts.ContainsKey(name) || File.Exists(FilePath("resources", name)));

    /// <summary>Names of every scene this source can load, sorted (registered ones and files).</summary>
    public string[] SceneNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        names.UnionWith(_sceneBuilders.Keys);
        names.UnionWith(_sceneTexts.Keys);
        if (contentPath != null && Directory.Exists(Path.Combine(contentPath, "scenes")))
            foreach (var f in Directory.GetFiles(Path.Combine(contentPath, "scenes"), "*.json"))
                names.Add(Path.GetFileNameWithoutExtension(f));
        return names.ToArray();
    }

    /// <summary>Called by the engine while it builds the scene apart from play. Never throws.</summary>
    public bool BuildScene(string name)
    {
        if (_sceneBuilders.TryGetValue(name, out var build))
        {
            try { build(); return true; }
            catch (Exception ex)
            {
                Log.Error("Scene '" + name + "': its builder failed: " + ex.Message);
                return false;
            }
        }
        string file = DisplayName("scenes", name);
        _depth++;
        try
        {
            var text = ReadDocument("scenes", name, _sceneTexts, file)
                ?? throw new SceneFileException(file + ": no such scene");
            using var doc = Parse(text, file);
            new SceneDocumentBuilder(file, false).BuildScene(doc.RootElement);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex is SceneFileException ? ex.Message : file + ": could not be built: " + ex.Message);
            return false;
        }
        finally { _depth--; }
    }

    /// <summary>
    /// Builds a prefab template (Resources.Load calls this once per name). Inside another build, a missing or
    /// failing prefab is passed up as an exception so that the outer document reports it with its own object and
    /// field; at the outermost level it is logged and null is returned.
    /// </summary>
    public GameObject? BuildPrefab(string name)
    {
        bool nested = _depth > 0;
        if (_building.Contains(name))
        {
            var reason = "prefab '" + name + "' contains itself (through " + string.Join(" > ", _building) + " > " + name + ")";
            if (nested) throw new PrefabLookupException(reason, false);
            Log.Error(reason);
            return null;
        }
        if (!HasPrefab(name))
        {
            if (nested) throw new PrefabLookupException("unknown prefab '" + name + "'", true);
            return null; // Resources.Load logs the missing name
        }
        string file = DisplayName("resources", name);
        _depth++;
        _building.Add(name);
        try
        {
            var text = ReadDocument("resources", name, _prefabTexts, file)!;
            using var doc = Parse(text, file);
            return new SceneDocumentBuilder(file, true).BuildPrefab(doc.RootElement);
        }
        catch (Exception ex) when (!nested)
        {
            Log.Error(ex is SceneFileException ? ex.Message : file + ": could not be built: " + ex.Message);
            return null;
        }
        finally
        {
            _depth--;
            _building.RemoveAt(_building.Count - 1);
        }
    }

    /// <summary>
    /// The parsed document of scene or prefab <paramref name="name"/> (folder "scenes" or "resources"), for tools
    /// that read a file without building it; null when there is no such document. Throws
    /// <see cref="SceneFileException"/> when it cannot be read or parsed. The caller disposes it.
    /// </summary>
    public JsonDocument? ReadDocument(bool scene, string name)
    {
        string folder = scene ? "scenes" : "resources";
        string file = DisplayName(folder, name);
        var text = ReadDocument(folder, name, scene ? _sceneTexts : _prefabTexts, file);
        return text == null ? null : Parse(text, file);
    }

    static JsonDocument Parse(string text, string file)
    {
        try { return JsonDocument.Parse(text, _jsonOptions); }
        catch (JsonException ex)
        {
            throw new SceneFileException(file + ": malformed JSON at line " + ((ex.LineNumber ?? 0) + 1)
                + ", position " + ((ex.BytePositionInLine ?? 0) + 1) + ": " + Reason(ex.Message));
        }
    }

    /// <summary>The parser's message without the location it appends (the line above already gives it).</summary>
    static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '|', '.') + ".";
    }

    string? ReadDocument(string folder, string name, Dictionary<string, string> texts, string file)
    {
        if (texts.TryGetValue(name, out var text)) return text;
        if (!IsSafeName(name)) return null;
        var path = FilePath(folder, name);
        if (!File.Exists(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(file + ": could not be read: " + ex.Message);
        }
    }

    string FilePath(string folder, string name) => Path.Combine(contentPath ?? "", folder, name + ".json");

    string DisplayName(string folder, string name) => _displayRoot + "/" + folder + "/" + name + ".json";

    /// <summary>Scene and prefab names are plain file names: no folders, no way out of the content folder.</summary>
    static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(_unsafeNameChars) < 0 && name != "." && name != "..";

    static readonly char[] _unsafeNameChars = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).ToArray();
}
