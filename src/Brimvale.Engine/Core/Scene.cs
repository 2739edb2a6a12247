namespace Brimvale.Engine.Core;

/// <summary>A loaded scene: a name and its root objects. Objects of a scene that is not live (prefab templates, a scene still being built) get no lifecycle calls.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    // Membership of roots, so adding and removing a root costs the same with ten roots or a hundred thousand.
    readonly HashSet<GameObject> _rootSet = new(ReferenceEqualityComparer.Instance);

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

    internal void AddRoot(GameObject go)
    {
        if (_rootSet.Add(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!_rootSet.Remove(go)) return;
        // A root mostly leaves right after it was made (a new object is given its parent): look from the end.
        roots.RemoveAt(roots.LastIndexOf(go));
    }

    /// <summary>Takes every root out at once (a scene being unloaded), in their order.</summary>
    internal GameObject[] TakeRoots()
    {
        var all = roots.ToArray();
        roots.Clear();
        _rootSet.Clear();
        return all;
    }

    public override string ToString() => name;
}
