namespace Brimvale.Engine.Core;

/// <summary>A loaded scene: a name and its root objects. Objects of a scene that is not live (prefab templates, a scene still being built) get no lifecycle calls.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    /// <summary>True while the scene takes part in the frame loop.</summary>
    public bool isLive { get; internal set; }
    public bool isLoaded => isLive;
    public int rootCount => roots.Count;

    internal Scene(string name, bool live)
    {
        this.name = name;
        isLive = live;
    }

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>(roots.Count);
        foreach (var r in roots) if (!r.destroyed) list.Add(r);
        return list.ToArray();
    }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
