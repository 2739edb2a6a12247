/*
 * Checks what copying an object tree does to the references in it, and how prefabs are loaded for
 * copying. Templates are kept apart from the live world and do not wake; Instantiate makes a live
 * copy of a template or of a live object. Resources.Load gets its template from the
 * CodeSceneSource given to the host and keeps it for the next request.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class InstantiateTests
{
    /// <summary>
    /// Holds one field for each case the copying must tell apart: a reference into the tree, one
    /// out of it, one to itself, a list of references, a nested plain object and an array of
    /// values.
    /// </summary>
    sealed class Gun : Behaviour
    {
        public Transform? muzzle;
        public GameObject? outside;
        public Gun? self;
        public List<Transform> parts = new();
        public Stats stats = new();
        public int[] magazine = { 1, 2, 3 };
        public int awakeCount;
        public override void Awake() => awakeCount++;
    }

    sealed class Stats { public Transform? aim; }

    [Fact]
    public void CopiesMadeAndDestroyedAllDayKeepTheRoomTheyNeedNotEveryCopyEverMade()
    {
        // A survival map spawns soldiers wave after wave and clears the dead: the room kept for the live components
        // follows how many live at once, so a long fight does not keep growing it.
        var host = new HeadlessHost();
        var template = new GameObject("soldier");
        for (int i = 0; i < 9; i++) new GameObject("part" + i, typeof(Gun)).transform.SetParent(template.transform, false);
        host.Step();
        for (int wave = 0; wave < 300; wave++)
        {
            var copies = new GameObject[5];
            // Each copy has nine Guns, so a wave adds 45 and 300 waves make 13,500. A count that
            // only grew would pass the limit of 1000 by wave 23.
            for (int i = 0; i < copies.Length; i++) copies[i] = EngineObject.Instantiate(template);
            host.Step();
            foreach (var c in copies) EngineObject.Destroy(c);
            // Destroy takes effect as a frame ends, so this step is what clears the wave away
            // before the next one.
            host.Step();
        }
        // About 70 components live at once at most; 300 waves made 15,000.
        Assert.True(World.liveComponentCount < 1000, World.liveComponentCount + " components counted as live");
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        new HeadlessHost();
        var world = new GameObject("world");
        var template = World.CreateTemplateObject("Gun");
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(template.transform, false);
        muzzle.transform.localPosition = new System.Numerics.Vector3(0, 0, 1);
        var gun = template.AddComponent<Gun>();
        gun.muzzle = muzzle.transform;
        gun.outside = world;
        gun.self = gun;
        gun.parts.Add(muzzle.transform);
        gun.stats.aim = muzzle.transform;
        Assert.Equal(0, gun.awakeCount); // templates are never live

        // Passing a component copies its whole object and returns the matching component of the
        // copy; passing a GameObject returns the new object.
        var a = EngineObject.Instantiate(gun);
        var b = EngineObject.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var bg = b.GetComponent<Gun>()!;

        Assert.Equal(1, a.awakeCount);
        Assert.NotSame(gun, a);
        Assert.Same(a.transform.Find("Muzzle"), a.muzzle);
        Assert.Same(a, a.self);
        Assert.Same(world, a.outside);
        Assert.Same(a.muzzle, a.parts[0]);
        Assert.Same(a.muzzle, a.stats.aim);
        Assert.NotSame(a.stats, bg.stats);
        Assert.NotSame(a.magazine, bg.magazine);
        a.magazine[0] = 9;
        Assert.Equal(1, bg.magazine[0]);
        // The muzzle sits at (0, 0, 1) under a root placed at (5, 0, 0) without rotation, which
        // gives (5, 0, 1).
        Assert.Equal(new System.Numerics.Vector3(5, 0, 1), bg.muzzle!.position);
        Assert.Equal("Gun(Clone)", b.name);
    }

    [Fact]
    public void PrefabsLoadByResourceNameOnce()
    {
        var source = new CodeSceneSource();
        int built = 0;
        source.prefabs["Crate"] = () => { built++; return new GameObject("Crate"); };
        new HeadlessHost(source);
        var p1 = Resources.Load("Crate");
        var p2 = Resources.Load("Crate");
        Assert.Same(p1, p2);
        Assert.Equal(1, built);
        // BuildPrefab has moved the object among the templates, so it counts as inactive while a
        // copy of it is active.
        Assert.False(p1!.activeInHierarchy);
        var copy = EngineObject.Instantiate(p1);
        Assert.True(copy.activeInHierarchy);
        Assert.Null(Resources.Load("Missing"));
        Assert.True(Log.Contains("Missing", LogLevel.Warning));
    }
}
