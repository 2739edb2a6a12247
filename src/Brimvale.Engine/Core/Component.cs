namespace Brimvale.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a game object. Lifecycle hooks, in the order the engine calls them:
/// Awake (when the object first becomes active), OnEnable, OnSceneReady, Start (before the first update), FixedUpdate
/// (fixed steps), Update, LateUpdate, trigger and collision contacts, OnDisable, OnDestroy.
/// Only hooks a class overrides are called each frame.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    bool _enabled = true;

    internal bool awoken, readied, started, enabledCalled, queuedForStart;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    /// <summary>Which contact hooks (trigger and collision) the component's class overrides, as physics' bits; set when attached.</summary>
    internal int contactHooks;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    internal GameObject? gameObjectOrNull => _gameObject;
    public Transform transform => gameObject.transform;
    public new string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Enabled components receive updates; toggling calls OnEnable/OnDisable while the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && _gameObject != null && _gameObject.activeInHierarchy;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        base.name = go.name;
        // What the type overrides and its methods by name are found while the scene and its prefabs are built,
        // not when a copy is first switched on in a fight.
        World.Know(GetType());
        contactHooks = Physics.PhysicsWorld.HooksOf(GetType());
    }
    internal void ResetEngineState()
    {
        awoken = readied = started = enabledCalled = queuedForStart = false;
        updateSlot = fixedSlot = lateSlot = -1;
        destroyed = false;
    }
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>
    /// Called once for every component of a scene that has just been built and of a copy made by Instantiate,
    /// active or not, before anything there wakes. Makes ahead what the component would otherwise make when it
    /// first runs (bindings, lists sized for its parts), so that an object switched on in the middle of play
    /// allocates nothing. It must not change what play reads: no hooks of other components have run yet.
    /// </summary>
    public virtual void Prepare() { }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    /// <summary>
    /// Called once, before Start, when the whole scene around the component is in place. For a component that
    /// comes with a loaded scene it runs as the load ends, once every object of the scene has woken (so every
    /// collider is registered), behind the loading page instead of in the scene's first frame; for one that is
    /// switched on during play it runs just before its Start. For work that belongs to loading, such as baking
    /// something from the scene's colliders.
    /// </summary>
    public virtual void OnSceneReady() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>The application gained (true) or lost (false) the player's focus.</summary>
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Physics contacts, dispatched after each fixed step (see Brimvale.Engine.Physics.Physics).</summary>
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnTriggerStay(Physics.Collider other) { }
    public virtual void OnTriggerExit(Physics.Collider other) { }
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    public virtual void OnCollisionStay(Physics.Collision collision) { }
    public virtual void OnCollisionExit(Physics.Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T? c) where T : class { c = gameObject.GetComponent<T>(); return c != null; }
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(into, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Calls the named method on every component of this object (see <see cref="GameObject.SendMessage(string, object?, SendMessageOptions)"/>).</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);
}
