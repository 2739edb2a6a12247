namespace Brimvale.Engine.Core;

/// <summary>
/// The registry of scenes and live components, and the frame loop that drives them. One thread; <see cref="Reset"/>
/// empties it and then resets every installed module (<see cref="Modules"/>), so tests start from an empty world.
/// </summary>
public static class World
{
    [Flags]
    enum Hooks { None = 0, Update = 1, Fixed = 2, Late = 4 }

    static readonly Dictionary<Type, Hooks> _hooksByType = new();
    static readonly List<Component?> _update = new(), _fixed = new(), _late = new();
    static bool _updateDirty, _fixedDirty, _lateDirty;
    static readonly List<Component> _pendingStart = new();
    static readonly List<EngineObject> _pendingDestroy = new();
    static readonly List<(EngineObject obj, float due)> _timedDestroy = new();
    static readonly List<Scene> _liveScenes = new();
    static string? _pendingScene;
    static float _fixedAccumulator;
    static bool _loadingScene;
    static int _scenesLoaded;

    public static Scene activeScene { get; private set; } = null!;
    /// <summary>Roots kept across scene loads.</summary>
    public static Scene persistentScene { get; private set; } = null!;
    /// <summary>Prefab templates: never live.</summary>
    internal static Scene templateScene { get; private set; } = null!;
    /// <summary>Where an object made with "new GameObject" lands.</summary>
    internal static Scene sceneForNewObjects { get; set; } = null!;

    static World() => Reset();

    /// <summary>Empties the world, then resets every installed module in list order (between tests and on start-up).</summary>
    public static void Reset()
    {
        // Everything of the old world is gone: objects still referenced (a singleton's instance) read as null.
        MarkDestroyed(activeScene);
        MarkDestroyed(persistentScene);
        MarkDestroyed(templateScene);
        _update.Clear(); _fixed.Clear(); _late.Clear();
        _updateDirty = _fixedDirty = _lateDirty = false;
        _pendingStart.Clear(); _pendingDestroy.Clear(); _timedDestroy.Clear();
        _liveScenes.Clear();
        _pendingScene = null;
        _fixedAccumulator = 0f;
        _loadingScene = false;
        _updateRoom = _fixedRoom = _lateRoom = _startRoom = 0;
        _liveComponents = 0;
        _sendList.Clear();
        _sendListInUse = false;
        _scenesLoaded = 0;
        activeScene = new Scene("Untitled", true);
        persistentScene = new Scene("DontDestroyOnLoad", true);
        templateScene = new Scene("Templates", false);
        _liveScenes.Add(activeScene);
        _liveScenes.Add(persistentScene);
        sceneForNewObjects = activeScene;
        Modules.ResetAll();
    }

    static void MarkDestroyed(Scene? scene)
    {
        if (scene == null) return;
        foreach (var r in scene.roots) MarkDestroyed(r);
    }

    static void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>
    /// Starts the game clocks again from zero, for a host that runs some frames before its first scene and wants
    /// that scene to begin at time zero. What waits on the clocks (routines, delayed calls, timed destruction) keeps
    /// the time it still had to wait; the frame count goes on, so nothing made in a frame before looks current.
    /// </summary>
    public static void RestartClocks()
    {
        float scaled = Time.time;
        float realtime = Time.steppedRealtime ? Time.unscaledTime : 0f;
        Scheduler.ShiftClocks(scaled, realtime);
        for (int i = 0; i < _timedDestroy.Count; i++) _timedDestroy[i] = (_timedDestroy[i].obj, _timedDestroy[i].due - scaled);
        Time.Restart();
        _fixedAccumulator = 0f;
    }

    /// <summary>One whole frame without drawing: <see cref="Update"/> then <see cref="EndFrame"/>.</summary>
    public static void Frame(float unscaledDeltaTime)
    {
        Update(unscaledDeltaTime);
        EndFrame();
    }

    /// <summary>Advances the clocks and runs the modules' frame-start hooks, starts, fixed steps, Update, delayed calls, routines and LateUpdate.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Modules.RunFrameStart();
        FlushStarts();

        _fixedAccumulator += Time.deltaTime;
        float frameDelta = Time.deltaTime;
        float fdt = Time.fixedDeltaTime;
        int guard = 0;
        while (_fixedAccumulator >= fdt - 1e-6f && guard++ < 100)
        {
            _fixedAccumulator -= fdt;
            Time.fixedTime += fdt;
            Time.deltaTime = fdt;
            Time.inFixedTimeStep = true;
            Dispatch(_fixed, Hooks.Fixed);
            Modules.RunFixedSteps(fdt);
            Time.inFixedTimeStep = false;
            Time.deltaTime = frameDelta;
            Scheduler.RunRoutines(Scheduler.Phase.Fixed);
            FlushStarts();
        }
        if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;

        Dispatch(_update, Hooks.Update);
        Scheduler.RunInvokes();
        Scheduler.RunRoutines(Scheduler.Phase.Update);
        FlushStarts();
        Dispatch(_late, Hooks.Late);
        Compact();
    }

    /// <summary>After drawing: end-of-frame routines, then destruction and scene loads that were asked for.</summary>
    public static void EndFrame()
    {
        Scheduler.RunRoutines(Scheduler.Phase.EndOfFrame);
        ProcessDestroys();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
    }

    static void Dispatch(List<Component?> list, Hooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.started || c.destroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.Update: c.Update(); break;
                    case Hooks.Fixed: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + "." + hook, ex, c.gameObject.name); }
        }
    }

    static void FlushStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.queuedForStart = false;
            if (c.started || !c.isActiveAndEnabled) continue;
            Ready(c);
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".Start", ex, c.gameObject.name); }
        }
        _pendingStart.Clear();
    }

    /// <summary>Runs the scene-ready hook of every component waiting for its Start (at the end of a scene load).</summary>
    static void ReadyPending()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.started && c.isActiveAndEnabled) Ready(c);
        }
    }

    static void Ready(Component c)
    {
        if (c.readied) return;
        c.readied = true;
        try { c.OnSceneReady(); }
        catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnSceneReady", ex, c.gameObject.name); }
    }

    static void Compact()
    {
        if (_updateDirty) { CompactList(_update, 0); _updateDirty = false; }
        if (_fixedDirty) { CompactList(_fixed, 1); _fixedDirty = false; }
        if (_lateDirty) { CompactList(_late, 2); _lateDirty = false; }
    }

    static void CompactList(List<Component?> list, int which)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            list[w] = c;
            if (which == 0) c.updateSlot = w; else if (which == 1) c.fixedSlot = w; else c.lateSlot = w;
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Finds the frame and contact hooks and the methods by name of a component type, once per type.</summary>
    public static void Know(Type t)
    {
        if (_hooksByType.ContainsKey(t)) return;
        HooksOf(t);
        MethodCache.Know(t);
        Physics.PhysicsWorld.HooksOf(t);
    }

    static Hooks HooksOf(Type t)
    {
        if (_hooksByType.TryGetValue(t, out var h)) return h;
        h = Hooks.None;
        if (Overrides(t, nameof(Component.Update))) h |= Hooks.Update;
        if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hooks.Fixed;
        if (Overrides(t, nameof(Component.LateUpdate))) h |= Hooks.Late;
        _hooksByType[t] = h;
        return h;
    }

    static bool Overrides(Type t, string method) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal static void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>Wakes a component on an object that has become active, and enables it when it is enabled.</summary>
    static void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".Awake", ex, c.gameObject.name); }
        }
        if (c.enabled && !c.enabledCalled && !c.destroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    static void Enable(Component c)
    {
        c.enabledCalled = true;
        try { c.OnEnable(); }
        catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnEnable", ex, c.gameObject.name); }
        if (!c.enabledCalled || c.destroyed) return; // disabled itself inside OnEnable
        var hooks = HooksOf(c.GetType());
        if ((hooks & Hooks.Update) != 0 && c.updateSlot < 0) { c.updateSlot = _update.Count; _update.Add(c); }
        if ((hooks & Hooks.Fixed) != 0 && c.fixedSlot < 0) { c.fixedSlot = _fixed.Count; _fixed.Add(c); }
        if ((hooks & Hooks.Late) != 0 && c.lateSlot < 0) { c.lateSlot = _late.Count; _late.Add(c); }
        if (!c.started && !c.queuedForStart) { c.queuedForStart = true; _pendingStart.Add(c); }
    }

    static void Disable(Component c)
    {
        c.enabledCalled = false;
        Unregister(c);
        try { c.OnDisable(); }
        catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnDisable", ex, c.gameObject.name); }
    }

    static void Unregister(Component c)
    {
        if (c.updateSlot >= 0) { _update[c.updateSlot] = null; c.updateSlot = -1; _updateDirty = true; }
        if (c.fixedSlot >= 0) { _fixed[c.fixedSlot] = null; c.fixedSlot = -1; _fixedDirty = true; }
        if (c.lateSlot >= 0) { _late[c.lateSlot] = null; c.lateSlot = -1; _lateDirty = true; }
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || c.gameObjectOrNull == null || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken) { Activate(c); return; }
        if (c.enabled && !c.enabledCalled) Enable(c);
        else if (!c.enabled && c.enabledCalled) Disable(c);
    }

    /// <summary>Runs activation or deactivation over the part of a tree whose active state just changed.</summary>
    internal static void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (nowActive) Activate(c);
            else
            {
                if (c.enabledCalled) Disable(c);
                if (c is Behaviour b) Scheduler.StopRoutines(b, null);
            }
            if (go.destroyed) return;
            if (nowActive != go.activeInHierarchy) return; // a hook flipped it back; that call handled the rest
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf) OnHierarchyActiveChanged(child, nowActive);
        }
    }

    /// <summary>
    /// Runs <see cref="Component.Prepare"/> over a whole tree, inactive parts too, and gives the frame lists room
    /// for every component in it, so the objects of a new wave switched on later take no new storage.
    /// </summary>
    internal static void Prepare(GameObject root)
    {
        PrepareTree(root);
        _update.EnsureCapacity(_update.Count + _updateRoom);
        _fixed.EnsureCapacity(_fixed.Count + _fixedRoom);
        _late.EnsureCapacity(_late.Count + _lateRoom);
        _pendingStart.EnsureCapacity(_pendingStart.Count + _startRoom);
        _liveComponents += _startRoom;
        _sendList.EnsureCapacity(_liveComponents);
        _updateRoom = _fixedRoom = _lateRoom = _startRoom = 0;
    }

    static void PrepareTree(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            try { c.Prepare(); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".Prepare", ex, go.name); }
            var hooks = HooksOf(c.GetType());
            if ((hooks & Hooks.Update) != 0) _updateRoom++;
            if ((hooks & Hooks.Fixed) != 0) _fixedRoom++;
            if ((hooks & Hooks.Late) != 0) _lateRoom++;
            _startRoom++;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) PrepareTree(children[i].gameObject);
    }

    // What the tree being prepared can add to each frame list (counted, then room made, within one Prepare).
    static int _updateRoom, _fixedRoom, _lateRoom, _startRoom;

    // ---------------------------------------------------------------- destruction

    internal static void Destroy(EngineObject? obj, float delay)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (delay > 0f) _timedDestroy.Add((obj!, Time.time + delay));
        else if (!_pendingDestroy.Contains(obj!)) _pendingDestroy.Add(obj!);
    }

    static void ProcessDestroys()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].due > Time.time) continue;
            var o = _timedDestroy[i].obj;
            _timedDestroy.RemoveAt(i);
            if (!_pendingDestroy.Contains(o)) _pendingDestroy.Add(o);
        }
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    internal static void DestroyImmediate(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go, true); break;
            case Transform t:
                Log.Error("Destroying the transform component of '" + t.gameObject.name + "' is not allowed; destroy the game object instead");
                break;
            case Component c: DestroyComponent(c); break;
            default: obj!.destroyed = true; break;
        }
    }

    static void DestroyGameObject(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyGameObject(children[i].gameObject, false);
        var comps = go.components;
        go.beingDestroyed = true;
        for (int i = comps.Count - 1; i >= 0; i--) FinishComponent(comps[i]);
        if (detach)
        {
            var p = go.transform.parent;
            if (p != null) p.children.Remove(go.transform);
            else go.sceneRef?.RemoveRoot(go);
        }
        go.destroyed = true;
    }

    static void DestroyComponent(Component c)
    {
        FinishComponent(c);
        c.gameObjectOrNull?.components.Remove(c);
    }

    static void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) Disable(c);
        Unregister(c);
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnDestroy", ex); }
        }
        if (c is Behaviour b) Scheduler.Forget(b);
        c.destroyed = true;
        if (_liveComponents > 0) _liveComponents--; // the notice list's room follows the live count, not every copy ever made
    }

    // ---------------------------------------------------------------- scenes

    internal static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!EngineObject.IsAlive(go)) return;
        var root = go!.transform.root.gameObject;
        if (!ReferenceEquals(root, go)) Log.Warning("DontDestroyOnLoad only works for root objects; keeping the root '" + root.name + "'");
        if (ReferenceEquals(root.sceneRef, persistentScene)) return;
        root.sceneRef?.RemoveRoot(root);
        root.sceneRef = persistentScene;
        persistentScene.AddRoot(root);
    }

    internal static void MoveToTemplates(GameObject go)
    {
        var root = go.transform.root.gameObject;
        bool wasActive = root.activeInHierarchy;
        root.sceneRef?.RemoveRoot(root);
        root.sceneRef = templateScene;
        templateScene.AddRoot(root);
        if (wasActive) OnHierarchyActiveChanged(root, false);
    }

    /// <summary>Makes an object directly in the template scene, where it gets no lifecycle calls.</summary>
    public static GameObject CreateTemplateObject(string name) => new(name, templateScene);

    internal static void RequestSceneLoad(string name) => _pendingScene = name;

    /// <summary>True when a scene load was asked for and happens at the end of this frame.</summary>
    internal static bool sceneLoadPending => _pendingScene != null;

    /// <summary>Scenes loaded since the world was last emptied; a new value means a new scene.</summary>
    internal static int scenesLoaded => _scenesLoaded;

    /// <summary>
    /// Builds the named scene apart from play; only when it built completely are the old scene's objects destroyed
    /// and the new ones woken. A scene that fails to build leaves the running scene as it was.
    /// </summary>
    internal static bool LoadSceneNow(string name)
    {
        if (_loadingScene || SceneManager.source == null) return false;
        _loadingScene = true;
        var staging = new Scene(name, false);
        var previousTarget = sceneForNewObjects;
        sceneForNewObjects = staging;
        bool ok;
        try { ok = SceneManager.source.BuildScene(name); }
        catch (Exception ex)
        {
            Log.Error("Scene '" + name + "' failed to load: " + ex.Message);
            ok = false;
        }
        sceneForNewObjects = previousTarget;
        if (!ok)
        {
            foreach (var r in staging.TakeRoots()) DestroyGameObject(r, true);
            _loadingScene = false;
            return false;
        }

        var old = activeScene;
        foreach (var r in old.TakeRoots()) DestroyGameObject(r, true);
        _liveScenes.Remove(old);
        old.isLive = false;

        activeScene = staging;
        sceneForNewObjects = staging;
        _liveScenes.Insert(0, staging);
        Time.levelLoadTime = Time.time;
        staging.isLive = true;
        _liveComponents = CountComponents(persistentScene);
        for (int i = 0; i < staging.roots.Count; i++) Prepare(staging.roots[i]);
        Physics.PhysicsWorld.WarmStorage();
        foreach (var r in staging.roots.ToArray())
            if (!r.destroyed && r.activeSelf) OnHierarchyActiveChanged(r, true);
        _loadingScene = false;
        _scenesLoaded++;
        Log.Info("Scene loaded: " + name);
        SceneManager.RaiseLoaded(staging);
        // Everything the load and its listeners put in place is awake: load work happens now, not in the first frame.
        ReadyPending();
        return true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Live scenes, the active one first. Do not modify.</summary>
    public static IReadOnlyList<Scene> liveScenes => _liveScenes;

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int s = 0; s < _liveScenes.Count; s++)
        {
            var roots = _liveScenes[s].roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindIn<T>(roots[i], includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    static T? FindIn<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeSelf)) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed) return t;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn<T>(children[i].gameObject, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the live components of the type, in hierarchy order.</summary>
    internal static void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        foreach (var s in _liveScenes)
            foreach (var r in s.roots) r.CollectInChildren(into, includeInactive);
    }

    /// <summary>Visits every live, active game object (depth first). The visitor must not change the tree.</summary>
    public static void ForEachActive(Action<GameObject> visit)
    {
        foreach (var s in _liveScenes)
            for (int i = 0; i < s.roots.Count; i++) Visit(s.roots[i], visit);
    }

    static void Visit(GameObject go, Action<GameObject> visit)
    {
        if (go.destroyed || !go.activeSelf) return;
        visit(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, visit);
    }

    internal static GameObject? FindGameObject(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in _liveScenes)
                foreach (var r in s.roots)
                    if (r.name == parts[0] && r.activeInHierarchy)
                    {
                        var t = r.transform.Find(parts[1]);
                        if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        return FindActive(name, byTag: false);
    }

    internal static GameObject? FindWithTag(string tag) => FindActive(tag, byTag: true);

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        ForEachActive(go => { if (go.tag == tag) list.Add(go); });
        return list.ToArray();
    }

    /// <summary>
    /// The first active object, depth first through the live scenes (the active one first), with that name or tag.
    /// A plain walk with no visitor, so finding an object in play (an ad network's receiver) allocates nothing.
    /// </summary>
    static GameObject? FindActive(string text, bool byTag)
    {
        for (int s = 0; s < _liveScenes.Count; s++)
        {
            var roots = _liveScenes[s].roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var hit = FindActiveBelow(roots[i], text, byTag);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    static GameObject? FindActiveBelow(GameObject go, string text, bool byTag)
    {
        if (go.destroyed || !go.activeSelf) return null;
        if ((byTag ? go.tag : go.name) == text) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindActiveBelow(children[i].gameObject, text, byTag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Tells every live component that the application gained or lost focus.</summary>
    public static void SendFocus(bool hasFocus)
    {
        Application.isFocused = hasFocus;
        var targets = TakeSendList();
        foreach (var c in targets)
        {
            if (c.destroyed || !c.awoken) continue;
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnApplicationFocus", ex); }
        }
        GiveBackSendList(targets);
    }

    /// <summary>Tells every live component that the application is quitting.</summary>
    public static void SendQuit()
    {
        var targets = TakeSendList();
        foreach (var c in targets)
        {
            if (c.destroyed || !c.awoken) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception ex) { HookExceptions.Report(c.GetType().Name + ".OnApplicationQuit", ex); }
        }
        GiveBackSendList(targets);
    }

    // The live components a focus or quit notice goes to, gathered first (hooks may change the tree); the list has
    // room for every component prepared since the scene loaded, so an ad taking the focus in play makes nothing.
    static readonly List<Component> _sendList = new();
    static bool _sendListInUse;
    static int _liveComponents;

    /// <summary>Components counted as live for the notice list's room.</summary>
    internal static int liveComponentCount => _liveComponents;

    static List<Component> TakeSendList()
    {
        var list = _sendListInUse ? new List<Component>() : _sendList; // a notice sent from inside a notice
        _sendListInUse = true;
        FindObjectsOfType(list, false);
        return list;
    }

    static void GiveBackSendList(List<Component> list)
    {
        list.Clear();
        if (ReferenceEquals(list, _sendList)) _sendListInUse = false;
    }

    static int CountComponents(Scene scene)
    {
        int n = 0;
        foreach (var r in scene.roots) n += CountComponents(r);
        return n;
    }

    static int CountComponents(GameObject go)
    {
        int n = go.components.Count;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) n += CountComponents(children[i].gameObject);
        return n;
    }

    /// <summary>Number of components receiving Update (diagnostics and tests).</summary>
    public static int updateCount
    {
        get
        {
            int n = 0;
            foreach (var c in _update) if (c != null) n++;
            return n;
        }
    }
}
