namespace Brimvale.Engine.Core;

/// <summary>
/// Named resources: prefab templates (built once from the scene source and cached) and assets registered in code
/// (sounds, textures). Templates live in a scene that is never live, so they get no lifecycle calls.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, GameObject> _prefabs = new();
    static readonly Dictionary<string, object> _assets = new();

    /// <summary>The prefab template of that name, or null (logged) when there is none.</summary>
    public static GameObject? Load(string name)
    {
        if (_prefabs.TryGetValue(name, out var go) && !go.destroyed) return go;
        var built = SceneManager.source?.BuildPrefab(name);
        if (built == null)
        {
            Log.Warning("Resources.Load: no resource named '" + name + "'");
            return null;
        }
        _prefabs[name] = built;
        return built;
    }

    /// <summary>A registered asset, or the prefab (or a component on it) of that name.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (_assets.TryGetValue(name, out var a) && a is T t) return t;
        if (typeof(T) == typeof(GameObject)) return Load(name) as T;
        if (typeof(Component).IsAssignableFrom(typeof(T))) return Load(name)?.GetComponent<T>();
        return null;
    }

    /// <summary>Makes a code-built object the template of that name (it is moved out of play).</summary>
    public static void RegisterPrefab(string name, GameObject template)
    {
        World.MoveToTemplates(template);
        _prefabs[name] = template;
    }

    public static void RegisterAsset(string name, object asset) => _assets[name] = asset;

    internal static void Reset()
    {
        _prefabs.Clear();
        _assets.Clear();
    }
}
