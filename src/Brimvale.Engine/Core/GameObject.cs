namespace Brimvale.Engine.Core;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// New objects go to the scene being loaded, else the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? sceneRef;
    bool _activeSelf = true;
    Transform _transform;

    public string tag = "Untagged";
    int _layer;

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = value < 0 || value > 31 ? 0 : value;
    }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes) : this(name, null, componentTypes) { }

    internal GameObject(string name, Scene? scene, params Type[] componentTypes)
    {
        this.name = name;
        _transform = new Transform();
        _transform.Attach(this);
        components.Add(_transform);
        sceneRef = scene ?? World.sceneForNewObjects;
        sceneRef.AddRoot(this);
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    public Scene scene => _transform.root.gameObject.sceneRef!;
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and in a live scene (prefab templates are never live).</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = _transform; t != null; t = t.parent)
            {
                var go = t.gameObject;
                if (!go._activeSelf) return false;
                if (t.parent == null) return go.sceneRef != null && go.sceneRef.isLive;
            }
            return false;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Prepares every component of this object and below (see <see cref="Component.Prepare"/>), as a scene load
    /// does: for objects a component builds in code, kept switched off until play needs them.
    /// </summary>
    public void PrepareTree() => World.Prepare(this);

    /// <summary>True while the object's components are being finished by its destruction.</summary>
    internal bool beingDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) World.OnHierarchyActiveChanged(this, isActive);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("not a component type: " + type.Name);
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Swapping the transform for a specialised one (a rect transform) keeps the place in the tree.
            if (type.IsInstanceOfType(_transform)) return _transform;
            var replacement = (Transform)Activator.CreateInstance(type)!;
            replacement.Attach(this);
            _transform.CopyTo(replacement);
            components[0] = replacement;
            _transform.destroyed = true;
            _transform = replacement;
            return replacement;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        World.OnComponentAdded(c);
    }

    internal void ReplaceTransformRaw(Transform t) { _transform = t; components[0] = t; }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
            if (!c.destroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? c) where T : class { c = GetComponent<T>(); return c != null; }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>Components of the type on this object and its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = _transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>The same search into a list the caller keeps (emptied first), so a search repeated in play makes no new array.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in _transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = _transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components) if (c is T x && !c.destroyed) result.Add(x);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Calls the named method (with no argument, or with the value) on every component of this object that has it.
    /// With RequireReceiver, nobody answering is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            if (MethodCache.TryCall(c, methodName, value)) received = true;
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error("SendMessage " + methodName + " has no receiver!");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>
    /// Makes calls of that method by name on this object's components (a message, a delayed call, an animation
    /// event) ready now, while a scene loads, so that the first such call in play allocates nothing.
    /// </summary>
    public void PrepareCalls(string methodName)
    {
        for (int i = 0; i < components.Count; i++) MethodCache.Warm(components[i].GetType(), methodName);
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        Broadcast(methodName, value, ref received);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error("BroadcastMessage " + methodName + " has no receiver!");
    }

    void Broadcast(string methodName, object? value, ref bool received)
    {
        foreach (var c in components.ToArray())
            if (!c.destroyed && MethodCache.TryCall(c, methodName, value)) received = true;
        foreach (var child in _transform.children.ToArray()) child.gameObject.Broadcast(methodName, value, ref received);
    }

    /// <summary>Active object by name ("a/b" finds a child path from a root).</summary>
    public static GameObject? Find(string name) => World.FindGameObject(name);

    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllWithTag(tag);

    /// <summary>Every component, the transform first (live view; do not keep).</summary>
    public IReadOnlyList<Component> allComponents => components;
}
