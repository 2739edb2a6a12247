using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

/// <summary>Scenes and prefabs built by code, for engine tests that need no files.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    public readonly Dictionary<string, Action> scenes = new();
    public readonly Dictionary<string, Func<GameObject>> prefabs = new();

    public bool HasScene(string name) => scenes.ContainsKey(name);

    public bool BuildScene(string name)
    {
        scenes[name]();
        return true;
    }

    public GameObject? BuildPrefab(string name)
    {
        if (!prefabs.TryGetValue(name, out var make)) return null;
        var go = make();
        World.MoveToTemplates(go);
        return go;
    }
}
