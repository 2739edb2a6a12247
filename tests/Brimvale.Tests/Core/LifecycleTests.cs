/*
 * Pins down when the engine calls a behaviour's hooks, loads scenes and delivers messages. Probe
 * writes its hooks to a static journal; a test clears it, steps a HeadlessHost and compares the
 * entries with the expected order. A frame runs its fixed steps, then Update, then LateUpdate, and
 * at its end destroys objects and switches scenes. The journal outlives a test, so a test that
 * reads it must clear it first. Making a host resets the world, so the host has to come before the
 * objects under test.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    /// <summary>Records every hook it receives into a shared journal.</summary>
    sealed class Probe : Behaviour
    {
        public static readonly List<string> journal = new();
        public string id = "";
        public Action<Probe>? onUpdate;
        void Note(string hook) => journal.Add(id + "." + hook);
        public override void Awake() => Note("Awake");
        public override void OnEnable() => Note("OnEnable");
        public override void OnSceneReady() => Note("OnSceneReady");
        public override void Start() => Note("Start");
        public override void FixedUpdate() => Note("FixedUpdate");
        /// <summary>
        /// The callback runs after the entry is written, so whatever it creates shows up in the
        /// journal behind this Update.
        /// </summary>
        public override void Update() { Note("Update"); onUpdate?.Invoke(this); }
        public override void LateUpdate() => Note("LateUpdate");
        public override void OnDisable() => Note("OnDisable");
        public override void OnDestroy() => Note("OnDestroy");
    }

    static Probe Make(string id, Action<Probe>? onUpdate = null)
    {
        var go = new GameObject(id);
        var p = go.AddComponent<Probe>();
        p.id = id;
        p.onUpdate = onUpdate;
        return p;
    }

    [Fact]
    public void HooksRunInOrderAndObjectsCreatedDuringAFrameStartBeforeTheirFirstUpdate()
    {
        var host = new HeadlessHost { dt = 0.01f };
        Probe.journal.Clear();
        Probe? child = null;
        // The null check keeps a from making another b in its second frame.
        var a = Make("a", p => { if (child == null) child = Make("b"); });
        // id is assigned after AddComponent, so Awake/OnEnable are recorded without it.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.journal);
        Probe.journal.Clear();

        host.Step(); // 0.01 s: no fixed step yet
        // b is made inside a's Update: it wakes at once and starts before any update of its own.
        Assert.Equal(new[] { "a.OnSceneReady", "a.Start", "a.Update", ".Awake", ".OnEnable", "b.OnSceneReady", "b.Start", "a.LateUpdate", "b.LateUpdate" }, Probe.journal);
        Probe.journal.Clear();

        // Two frames of 0.01 s add up to one fixed step of 0.02 s. By now b has started, so it
        // takes its turn after a in every phase.
        host.Step(); // 0.02 s: one fixed step, before Update
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Probe.journal);
    }

    [Fact]
    public void FixedUpdateCatchesUpOnALongFrame()
    {
        var host = new HeadlessHost();
        Probe.journal.Clear();
        Make("p");
        // 0.1 s holds five fixed steps of 0.02 s, yet the frame still has a single Update.
        host.Step(0.1f);
        Assert.Equal(5, Probe.journal.Count(s => s == "p.FixedUpdate"));
        Assert.Equal(1, Probe.journal.Count(s => s == "p.Update"));
        // The fixed steps all come before the frame's Update.
        Assert.True(Probe.journal.LastIndexOf("p.FixedUpdate") < Probe.journal.IndexOf("p.Update"));
    }

    [Fact]
    public void DeactivationDisableAndDestroyCallTheirHooks()
    {
        var host = new HeadlessHost();
        var p = Make("p");
        host.Step();
        Probe.journal.Clear();

        // The frame stepped while the object is inactive adds no entry. OnEnable is checked
        // without another step, so SetActive calls it at once, and coming back neither wakes nor
        // starts the probe again.
        p.gameObject.SetActive(false);
        host.Step();
        p.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, Probe.journal);
        Probe.journal.Clear();

        p.enabled = false;
        host.Step();
        Assert.Equal(new[] { "p.OnDisable" }, Probe.journal);
        p.enabled = true;
        // Drops whatever switching the probe back on has written, so that only the frame of the
        // destruction is compared.
        Probe.journal.Clear();

        var go = p.gameObject;
        EngineObject.Destroy(go);
        Assert.True(go != null); // still alive until the end of the frame
        host.Step();
        // The object finishes its frame, so Update and LateUpdate still come before the two
        // closing hooks. Fixed steps are filtered out because their number depends on the frame
        // length.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Probe.journal.Where(s => s != "p.FixedUpdate"));
        // Comparing with null gives true for a destroyed object, even though the variable still
        // holds the reference.
        Assert.True(p == null);
        Assert.True(go == null);
        Probe.journal.Clear();
        host.Step();
        Assert.Empty(Probe.journal);
    }

    [Fact]
    public void InactiveObjectsAreNotWokenUntilActivated()
    {
        var host = new HeadlessHost();
        Probe.journal.Clear();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        // The child is active itself but its parent is not, so adding the probe does not wake it.
        // Awake comes only after id is set, which is why it is recorded as c.Awake and not as
        // .Awake.
        child.AddComponent<Probe>().id = "c";
        host.Step();
        Assert.Empty(Probe.journal);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnSceneReady", "c.Start", "c.Update", "c.LateUpdate" }, Probe.journal.Where(s => s != "c.FixedUpdate"));
        Assert.True(child.activeInHierarchy);
    }

    [Fact]
    public void SceneLoadHappensAtEndOfFrameAndKeepsPersistentObjects()
    {
        var source = new CodeSceneSource();
        source.scenes["One"] = () => new GameObject("inOne");
        source.scenes["Two"] = () => new GameObject("inTwo");
        var host = new HeadlessHost(source);
        // The host loads a scene at once, so its objects can be found without a step;
        // SceneManager.LoadScene below only queues the load.
        Assert.True(host.LoadScene("One"));
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var inOne = GameObject.Find("inOne");
        Assert.NotNull(inOne);

        // Taken as a base, so the checks count only what follows: one for Two, nothing for Nowhere
        // or Broken.
        int loads = SceneManager.loadCount;
        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.GetActiveScene().name); // not yet
        Assert.True(SceneManager.loadPending);
        host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.loadPending);
        Assert.Equal(loads + 1, SceneManager.loadCount);
        Assert.True(inOne == null);
        Assert.True(keeper != null);
        Assert.NotNull(GameObject.Find("inTwo"));

        SceneManager.LoadScene("Nowhere"); // unknown: logged, nothing happens
        Assert.False(SceneManager.loadPending);
        host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.True(Log.Contains("Nowhere", LogLevel.Error));

        // A scene that fails to build was asked for, but no new scene is live: the count stays.
        source.scenes["Broken"] = () => throw new InvalidOperationException("broken on purpose");
        // The name is known, so the load is queued. The exception comes only when the builder runs
        // at the end of the frame, and Two stays the active scene.
        SceneManager.LoadScene("Broken");
        Assert.True(SceneManager.loadPending);
        host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(loads + 1, SceneManager.loadCount);
    }

    [Fact]
    public void ALoadedSceneIsReadiedAsItsLoadEndsOnceEveryObjectOfItHasWoken()
    {
        var source = new CodeSceneSource();
        // Sets active before the probe is added, and id and enabled after it. That works because
        // waking waits until the scene's builder is done: the journal reads a.Awake with its id,
        // and off wakes without an OnEnable because it is already disabled by then.
        Probe Placed(string id, bool active = true, bool enabled = true)
        {
            var go = new GameObject(id);
            go.SetActive(active);
            var p = go.AddComponent<Probe>();
            p.id = id;
            p.enabled = enabled;
            return p;
        }
        Probe? later = null;
        source.scenes["Level"] = () => { Placed("a"); Placed("b"); later = Placed("later", active: false); Placed("off", enabled: false); };
        var host = new HeadlessHost(source);
        Probe.journal.Clear();
        void Listener(Scene _) => Probe.journal.Add("loaded");
        SceneManager.SceneLoaded += Listener;
        Assert.True(host.LoadScene("Level"));
        // The event is static, so a listener left on it would go on writing to the journal in
        // later tests.
        SceneManager.SceneLoaded -= Listener;
        // Every object wakes before any is readied, after the load's listeners; nothing has started yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "off.Awake", "loaded", "a.OnSceneReady", "b.OnSceneReady" }, Probe.journal);
        Probe.journal.Clear();

        host.Step();
        // Start waits for the first frame. later is inactive and off is disabled, so neither
        // starts, and the filter on Ready shows that a and b are not readied a second time.
        Assert.Equal(new[] { "a.Start", "b.Start" }, Probe.journal.Where(s => s.EndsWith(".Start") || s.EndsWith("Ready")));
        Probe.journal.Clear();
        later!.gameObject.SetActive(true); // switched on in play: readied once, just before its Start
        host.Step();
        Assert.Equal(new[] { "later.Awake", "later.OnEnable", "later.OnSceneReady", "later.Start" },
            Probe.journal.Where(s => s.StartsWith("later.") && !s.EndsWith("Update")));
    }

    [Fact]
    public void SendMessageFindsTheMethodByNameAndReportsAMissingReceiverOnlyWhenRequired()
    {
        new HeadlessHost();
        var go = new GameObject("x");
        var r = go.AddComponent<Receiver>();
        // The receiving methods are private and still found by name, and the int 5 is accepted for
        // a float parameter.
        go.SendMessage("Hit", 5);
        go.SendMessage("Ping");
        Assert.Equal(new[] { "Hit 5", "Ping" }, r.got);
        // The quiet call has to come first: once the second call has logged its error, the check
        // that there is none would fail.
        go.SendMessage("Nobody", SendMessageOptions.DontRequireReceiver);
        Assert.False(Log.Contains("Nobody", LogLevel.Error));
        go.SendMessage("Nobody");
        Assert.True(Log.Contains("Nobody", LogLevel.Error));
    }

    sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        void Hit(float amount) => got.Add("Hit " + amount);
        void Ping() => got.Add("Ping");
    }

    [Fact]
    public void MessagesReachTheMethodNearestTheTypeAndFallBackToTheFormThatFits()
    {
        new HeadlessHost();
        var r = new GameObject("x").AddComponent<DerivedReceiver>();
        r.SendMessage("Ping");              // declared on both: the derived one
        r.SendMessage("Hit", 2);            // only the base has it
        r.SendMessage("Aim", "north");      // a text does not fit the number: the form without a value
        r.SendMessage("Aim", 3);
        r.SendMessage("Aim");
        Assert.Equal(new[] { "derived Ping", "base Hit 2", "Aim", "Aim 3", "Aim" }, r.got);
    }

    class BaseReceiver : Behaviour
    {
        public readonly List<string> got = new();
        void Ping() => got.Add("base Ping");
        void Hit(int amount) => got.Add("base Hit " + amount);
    }

    /// <summary>
    /// All the methods here and in the base are private, so nothing is overridden as far as the
    /// language goes. Which Ping runs depends on the lookup by name alone, which must start at the
    /// object's own type and go on to the base, or Hit would not be found.
    /// </summary>
    sealed class DerivedReceiver : BaseReceiver
    {
        void Ping() => got.Add("derived Ping");
        void Aim() => got.Add("Aim");
        void Aim(float at) => got.Add("Aim " + at);
    }

    [Fact]
    public void AResetWorldLeavesNoLiveObjectBehind()
    {
        new HeadlessHost();
        var kept = new GameObject("old").AddComponent<Receiver>();
        var persistent = new GameObject("persistent");
        EngineObject.DontDestroyOnLoad(persistent);
        // Making the host empties the old world without a step. DontDestroyOnLoad guards an object
        // against scene loads, not against a reset, so the persistent one goes too.
        new HeadlessHost(); // a new test, a new world
        Assert.True(kept == null);
        Assert.True(persistent == null);
        Assert.Null(EngineObject.FindObjectOfType<Receiver>());
    }
}
