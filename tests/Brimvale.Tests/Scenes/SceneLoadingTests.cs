/*
 * Checks how JSON scene and prefab documents turn into live objects: text is registered under a
 * name, that name is loaded through a HeadlessHost, and the resulting objects are inspected.
 * NewHost starts each test; it registers the component types, zeroes the static Awake counter and
 * returns the host with the SceneFileSource it reads from. Documents must be registered on that
 * source before a load asks for them. The value table drives one test that loads a new scene for
 * each row, while two prefab tests share the soldier document. Outcomes are read from static
 * places such as SceneManager, Resources and the log.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Scenes;

namespace Brimvale.Tests.Scenes;

/// <summary>
/// The tests work on static engine state, and xUnit does not run tests of one collection at the
/// same time, so the shared collection name keeps them from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class SceneLoadingTests
{
    /// <summary>
    /// Documents must go to the returned source, since it is the one given to this host.
    /// </summary>
    static (HeadlessHost host, SceneFileSource source) NewHost()
    {
        // Documents name component classes by string, so this assembly has to be known before a
        // load can turn "ScnValues" into a type. It runs again for each host, so repeated
        // registration must not make a name ambiguous.
        ComponentRegistry.RegisterAssembly(typeof(ScnValues).Assembly);
        var source = new SceneFileSource();
        // The counter is static and would carry Awake calls over from an earlier test, which would
        // break the exact counts asserted below.
        ScnLinks.awakeCalls = 0;
        return (new HeadlessHost(source), source);
    }

    /// <summary>
    /// Compares by distance because composed poses and angles converted from quaternions pick up
    /// float rounding. The limit of 0.0001 applies to the whole vector, not to each axis.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Either "component" or "type" can name the class of a component entry. When "component" does
    /// so, "type" is free to mean the Image field of that name; otherwise the loader would look for
    /// a component class called "Filled".
    /// </summary>
    [Fact]
    public void A_component_named_by_the_component_key_can_set_a_field_called_type()
    {
        var (host, source) = NewHost();
        source.RegisterSceneText("Bar", """
        { "objects": [ { "name": "Bar", "components": [
            { "component": "Image", "type": "Filled", "fillAmount": 0.25 },
        ] } ] }
        """);
        // The log messages serve as the failure text, because LoadScene itself only answers true
        // or false.
        Assert.True(host.LoadScene("Bar"), string.Join("\n", Brimvale.Engine.Core.Log.entries.Select(e => e.message)));
        var image = GameObject.Find("Bar")!.GetComponent<Brimvale.Engine.UI.Image>()!;
        Assert.Equal(Brimvale.Engine.UI.ImageType.Filled, image.type);
        Assert.Equal(0.25f, image.fillAmount);
    }

    /// <summary>
    /// Loads one nested document and checks what each object takes from its own entry, what falls
    /// back to a default and what depends on its parent.
    /// </summary>
    [Fact]
    public void Objects_get_their_tree_names_tags_layers_active_flags_and_local_poses()
    {
        var (host, source) = NewHost();
        source.RegisterSceneText("Level", """
        {
          // comments and trailing commas are allowed
          "objects": [
            { "name": "Player", "tag": "Player", "layer": 11, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "children": [
                { "name": "Camera", "position": [0, 1.5, 0], "scale": [1, 2, 3],
                  "children": [ { "name": "Gun", "active": false, "layer": 20 } ] },
              ] },
            { "name": "Ground", "active": true },
            { "name": "Hidden", "active": false, "children": [ { "name": "Inner" } ] },
          ],
        }
        """);
        Assert.True(host.LoadScene("Level"));

        var scene = SceneManager.GetActiveScene();
        Assert.Equal("Level", scene.name);
        // Roots keep the order of the document, and the lookups by index 0 and 2 below rely on
        // that.
        Assert.Equal(new[] { "Player", "Ground", "Hidden" }, scene.GetRootGameObjects().Select(g => g.name));

        var player = scene.GetRootGameObjects()[0];
        Assert.Equal("Player", player.tag);
        Assert.Equal(11, player.layer);
        AssertNear(new Vector3(1, 2, 3), player.transform.localPosition);
        AssertNear(new Vector3(0, 90, 0), player.transform.localEulerAngles);
        // A single number scales all three axes, so 2 arrives as (2, 2, 2); the camera's three
        // numbers are taken axis by axis.
        AssertNear(new Vector3(2, 2, 2), player.transform.localScale);

        var camera = player.transform.Find("Camera")!;
        Assert.Same(player.transform, camera.parent);
        // Tag and layer are not inherited: the parent has "Player" and 11, yet a child whose entry
        // gives neither gets the defaults.
        Assert.Equal("Untagged", camera.gameObject.tag);
        Assert.Equal(0, camera.gameObject.layer);
        // The offset lies along y, which the player's 90 degree turn about y leaves alone, so the
        // world height checked further down is 2 + 2 * 1.5 = 5.
        AssertNear(new Vector3(0, 1.5f, 0), camera.localPosition);
        AssertNear(new Vector3(1, 2, 3), camera.localScale);
        // Local values compose with the parent: the camera sits 3 m above the player (scale 2).
        AssertNear(new Vector3(1, 5, 3), camera.position);

        // Switching an object off affects what is below it, not above: the gun is off while the
        // camera holding it stays active.
        var gun = camera.Find("Gun")!.gameObject;
        Assert.False(gun.activeSelf);
        Assert.Equal(20, gun.layer);
        Assert.True(camera.gameObject.activeInHierarchy);

        // The child of an inactive root keeps its own flag, so activeSelf is true, while
        // activeInHierarchy also takes the ancestors into account and is false.
        var hidden = scene.GetRootGameObjects()[2];
        Assert.False(hidden.activeSelf);
        Assert.True(hidden.transform.Find("Inner")!.gameObject.activeSelf);
        Assert.False(hidden.transform.Find("Inner")!.gameObject.activeInHierarchy);
    }

    /// <summary>One component field per case: the JSON text of the field and a check of what arrived.</summary>
    static readonly (string fields, Action<ScnValues> check)[] _valueCases =
    {
        ("\"count\": -12", v => Assert.Equal(-12, v.count)),
        ("\"count\": 3.0", v => Assert.Equal(3, v.count)),
        ("\"speed\": 2.5", v => Assert.Equal(2.5f, v.speed)),
        ("\"speed\": 4", v => Assert.Equal(4f, v.speed)),
        ("\"precise\": 0.1", v => Assert.Equal(0.1, v.precise)),
        ("\"flag\": true", v => Assert.True(v.flag)),
        ("\"label\": \"héllo \\\"x\\\"\"", v => Assert.Equal("héllo \"x\"", v.label)),
        ("\"label\": null", v => Assert.Null(v.label)),
        ("\"big\": 9000000000", v => Assert.Equal(9000000000L, v.big)),
        ("\"small\": 255", v => Assert.Equal((byte)255, v.small)),
        ("\"maybe\": null", v => Assert.Null(v.maybe)),
        ("\"maybe\": 8", v => Assert.Equal(8, v.maybe)),
        ("\"mode\": \"Patrol\"", v => Assert.Equal(ScnMode.Patrol, v.mode)),
        ("\"flags\": \"Loud, Fast\"", v => Assert.Equal(ScnFlags.Loud | ScnFlags.Fast, v.flags)),
        ("\"v2\": [1, -2]", v => Assert.Equal(new Vector2(1, -2), v.v2)),
        ("\"v3\": [1, 2, 3.5]", v => Assert.Equal(new Vector3(1, 2, 3.5f), v.v3)),
        ("\"v4\": [1, 2, 3, 4]", v => Assert.Equal(new Vector4(1, 2, 3, 4), v.v4)),
        ("\"rot\": [90, 0, 0]", v => AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, v.rot))),
        ("\"rot\": [0, 0, 0, 2]", v => Assert.Equal(Quaternion.Identity, v.rot)),
        ("\"tint\": \"#ff8000\"", v => Assert.Equal(new Color(1, 128 / 255f, 0, 1), v.tint)),
        ("\"tint\": \"#00ff0080\"", v => Assert.Equal(new Color(0, 1, 0, 128 / 255f), v.tint)),
        ("\"tint\": [0.25, 0.5, 1]", v => Assert.Equal(new Color(0.25f, 0.5f, 1, 1), v.tint)),
        ("\"tint\": [0.25, 0.5, 1, 0.5]", v => Assert.Equal(new Color(0.25f, 0.5f, 1, 0.5f), v.tint)),
        ("\"numbers\": [3, 1, 2]", v => Assert.Equal(new[] { 3, 1, 2 }, v.numbers)),
        ("\"numbers\": []", v => Assert.Empty(v.numbers!)),
        ("\"words\": [\"a\", \"b\"]", v => Assert.Equal(new List<string> { "a", "b" }, v.words)),
        ("\"points\": [[1, 0, 0], [0, 0, 1]]", v => Assert.Equal(new List<Vector3> { Vector3.UnitX, Vector3.UnitZ }, v.points)),
        ("\"range\": { \"min\": 1, \"max\": 4.5 }", v => Assert.Equal((1f, 4.5f), (v.range.min, v.range.max))),
        ("\"wave\": { \"count\": 4, \"label\": \"first\", \"spawn\": [0, 1, 0] }",
            v => Assert.Equal((4, "first", Vector3.UnitY), (v.wave!.count, v.wave.label, v.wave.spawn))),
        ("\"waves\": [ { \"count\": 1 }, { \"count\": 2 } ]", v => Assert.Equal(new[] { 1, 2 }, v.waves!.Select(w => w.count))),
        ("\"table\": { \"pistol\": 20, \"rifle\": 45 }", v => Assert.Equal(45, v.table!["rifle"])),
        ("\"property\": 6.5", v => Assert.Equal(6.5f, v.property)),
        ("\"_hidden\": 1.25", v => Assert.Equal(1.25f, v.hidden)),
        ("\"enabled\": false", v => Assert.False(v.enabled)),
    };

    /// <summary>
    /// Runs the table above through real loads. Some rows pin conversions: 3.0 is accepted for an
    /// int, a rotation of three numbers is Euler degrees (90 about x turns +Z to -Y), and one of
    /// four is a quaternion that gets normalized, so [0, 0, 0, 2] equals the identity. A colour
    /// without alpha gets 1, and hex 80 becomes 128 / 255. The "_hidden" row reaches a private
    /// field marked with SceneField.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        for (int i = 0; i < _valueCases.Length; i++)
        {
            var (fields, check) = _valueCases[i];
            // A new host and source for each row keep a value set by one row from satisfying the
            // check of another, and let the scene name "Values" be used again.
            var (host, source) = NewHost();
            // The row's text is spliced in after the "type" entry, so it must be bare key and
            // value pairs without surrounding braces.
            source.RegisterSceneText("Values", "{ \"objects\": [ { \"name\": \"Thing\", \"components\": [ { \"type\": \"ScnValues\", " + fields + " } ] } ] }");
            Assert.True(host.LoadScene("Values"), "case " + i + " (" + fields + ") did not load: " + string.Join(" | ", Log.entries.Select(e => e.message)));
            var values = GameObject.Find("Thing")!.GetComponent<ScnValues>()!;
            // An assertion inside a row's lambda does not say which row it belongs to, so its
            // message is rethrown with the index and the JSON text. The first failing row ends the
            // loop.
            try { check(values); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException("case " + i + " (" + fields + "): " + ex.Message); }
        }
    }

    /// <summary>
    /// Hub comes first in the document but points at Far and its descendants, while Child points
    /// back at Hub. References in both directions can only be filled once all the objects exist,
    /// yet they must be set before Awake runs.
    /// </summary>
    [Fact]
    public void References_resolve_forwards_to_objects_transforms_components_and_resources()
    {
        var (host, source) = NewHost();
        var texture = new Texture2D(2, 2);
        // Registered before the load, because the "resource" entry on Far looks the texture up by
        // this name.
        Resources.RegisterAsset("Checker", texture);
        source.RegisterSceneText("Links", """
        { "objects": [
          { "name": "Hub", "components": [ { "type": "ScnLinks",
              "target": { "ref": "Far/Child" },
              "point": { "ref": "Far/Child/Grandchild" },
              "values": { "ref": "Far" },
              "any": { "ref": "Far", "component": "ScnValues" },
              "points": [ { "ref": "Far" }, { "ref": "/Far/Child" }, null ],
              "others": [ { "ref": "Far/Child" } ],
              "wave": { "count": 2, "point": { "ref": "Far/Child/Grandchild" } } } ] },
          { "name": "Far", "components": [ { "type": "ScnValues", "texture": { "resource": "Checker" } } ],
            "children": [ { "name": "Child", "components": [ { "type": "ScnLinks", "target": { "ref": "Hub" } } ],
              "children": [ { "name": "Grandchild" } ] } ] }
        ] }
        """);
        Assert.True(host.LoadScene("Links"), string.Join(" | ", Log.entries.Select(e => e.message)));

        var hub = GameObject.Find("Hub")!.GetComponent<ScnLinks>()!;
        var far = GameObject.Find("Far")!;
        var child = far.transform.Find("Child")!;
        // The type of the field decides what a "ref" yields: the same kind of path gives a
        // GameObject here, a Transform for point and a component for values.
        Assert.Same(child.gameObject, hub.target);
        Assert.Same(child.Find("Grandchild"), hub.point);
        Assert.Same(far.GetComponent<ScnValues>(), hub.values);
        // The field is declared as plain Component, which does not tell which one is wanted, so
        // the document adds the "component" key.
        Assert.Same(far.GetComponent<ScnValues>(), hub.any);
        // A leading slash makes no difference to the path, and null stays in the array as an
        // entry, so the length is still three.
        Assert.Equal(new[] { far.transform, child, null }, hub.points!);
        Assert.Same(child.GetComponent<ScnLinks>(), Assert.Single(hub.others!));
        // ScnWave is a plain class and not a component, so this shows that references nested
        // inside ordinary values are resolved as well.
        Assert.Same(child.Find("Grandchild"), hub.wave!.point);
        Assert.Same(texture, far.GetComponent<ScnValues>()!.texture);
        Assert.Same(hub.gameObject, child.GetComponent<ScnLinks>()!.target);
        // Fields were in place before the components woke.
        Assert.True(hub.targetSetAtAwake);
        // One call for Hub and one for Child; a higher count would mean that a component woke
        // twice during the load.
        Assert.Equal(2, ScnLinks.awakeCalls);
    }

    /// <summary>
    /// Used by two tests that count on its numbers: 100 on the root, 30 on the gun, label "grunt".
    /// Its references are paths that begin with the prefab's own root name, so each instance has to
    /// bind them to its own parts even when it is renamed. ScnLinks sits on the root only, which
    /// makes one Awake call per live soldier.
    /// </summary>
    const string SoldierPrefab = """
    { "objects": [
      { "name": "Soldier", "tag": "Enemy", "layer": 13,
        "components": [ { "type": "ScnLinks", "target": { "ref": "Soldier/Gun" }, "point": { "ref": "Soldier/Gun/Muzzle" } },
                        { "type": "ScnValues", "count": 100, "label": "grunt" } ],
        "children": [ { "name": "Gun", "position": [0.3, 1.2, 0.4],
                        "components": [ { "type": "ScnValues", "count": 30 } ],
                        "children": [ { "name": "Muzzle", "position": [0, 0, 0.5] } ] } ] }
    ] }
    """;

    /// <summary>
    /// Places the same prefab twice in one scene, once plain and once with overrides, so that any
    /// sharing of parts or values between the instances or with the template would show.
    /// </summary>
    [Fact]
    public void Prefab_instances_get_overrides_and_internal_references_to_their_own_parts()
    {
        var (host, source) = NewHost();
        source.RegisterPrefabText("Soldier", SoldierPrefab);
        // An override's "path" is relative to the instance, with "" meaning its root; "type" picks
        // the component there and the remaining keys set its fields, including those of a
        // Transform.
        source.RegisterSceneText("Camp", """
        { "objects": [
          { "prefab": "Soldier", "name": "Left", "position": [-5, 0, 0] },
          { "prefab": "Soldier", "name": "Right", "position": [5, 0, 0], "rotation": [0, 180, 0], "layer": 14,
            "overrides": [
              { "path": "", "type": "ScnValues", "label": "captain", "count": 250 },
              { "path": "Gun", "type": "ScnValues", "count": 12 },
              { "path": "Gun/Muzzle", "type": "Transform", "localPosition": [0, 0, 0.9] },
              { "path": "", "type": "ScnLinks", "prefab": { "resource": "Soldier" }, "values": { "ref": "Left" } }
            ] }
        ] }
        """);
        // Registered here but loaded only at the end, after the Awake count for Camp has been
        // checked.
        source.RegisterSceneText("Squad", """
        { "objects": [
          { "name": "Squad", "children": [
            { "prefab": "Soldier", "children": [ { "name": "Radio" } ] },
          ] }
        ] }
        """);
        Assert.True(host.LoadScene("Camp"), string.Join(" | ", Log.entries.Select(e => e.message)));

        var left = GameObject.Find("Left")!;
        var right = GameObject.Find("Right")!;
        // Left gives no tag or layer and keeps the prefab's, while Right's own layer 14 replaces
        // 13.
        Assert.Equal(("Enemy", 13), (left.tag, left.layer));
        Assert.Equal(14, right.layer);
        AssertNear(new Vector3(5, 0, 0), right.transform.position);

        var leftLinks = left.GetComponent<ScnLinks>()!;
        var rightLinks = right.GetComponent<ScnLinks>()!;
        // The prefab says "Soldier/Gun", but this root is now called "Left", so the path was bound
        // inside the instance and not searched for by name in the scene.
        Assert.Same(left.transform.Find("Gun")!.gameObject, leftLinks.target);
        Assert.Same(right.transform.Find("Gun")!.gameObject, rightLinks.target);
        Assert.Same(right.transform.Find("Gun/Muzzle"), rightLinks.point);
        Assert.NotSame(leftLinks.target, rightLinks.target);

        Assert.Equal(("grunt", 100), (left.GetComponent<ScnValues>()!.label, left.GetComponent<ScnValues>()!.count));
        Assert.Equal(("captain", 250), (right.GetComponent<ScnValues>()!.label, right.GetComponent<ScnValues>()!.count));
        Assert.Equal(30, left.transform.Find("Gun")!.GetComponent<ScnValues>()!.count);
        // The gun and the root both carry a ScnValues. The path keeps the two apart: 12 went to
        // the gun and 250 to the root.
        Assert.Equal(12, right.transform.Find("Gun")!.GetComponent<ScnValues>()!.count);
        AssertNear(new Vector3(0, 0, 0.5f), left.transform.Find("Gun/Muzzle")!.localPosition);
        AssertNear(new Vector3(0, 0, 0.9f), right.transform.Find("Gun/Muzzle")!.localPosition);
        // A reference written in an override can reach outside the instance: Left is a sibling of
        // Right, not a part of it.
        Assert.Same(left.GetComponent<ScnValues>(), rightLinks.values);

        // The template is not live and keeps its own values.
        var template = Resources.Load("Soldier")!;
        // A "resource" entry naming a prefab gives the template object itself, the same one
        // Resources.Load returns, and not a new instance.
        Assert.Same(template, rightLinks.prefab);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(100, template.GetComponent<ScnValues>()!.count);
        Assert.Same(template.transform.Find("Gun")!.gameObject, template.GetComponent<ScnLinks>()!.target);
        // Only Left and Right woke. The template holds a ScnLinks too, so a count of 3 would mean
        // it had been treated as live.
        Assert.Equal(2, ScnLinks.awakeCalls);

        // Unnamed instance under a parent, with an extra child; it keeps the prefab's root name.
        Assert.True(host.LoadScene("Squad"), string.Join(" | ", Log.entries.Select(e => e.message)));
        var soldier = GameObject.Find("Squad/Soldier")!;
        Assert.NotNull(soldier.transform.Find("Radio"));
        Assert.Same(soldier.transform.Find("Gun")!.gameObject, soldier.GetComponent<ScnLinks>()!.target);
        Assert.True(soldier.GetComponent<ScnLinks>()!.isActiveAndEnabled);
    }

    /// <summary>
    /// Covers prefabs built from prefabs: Patrol holds two soldiers as children, while the root of
    /// Veteran is itself a soldier instance.
    /// </summary>
    [Fact]
    public void A_prefab_can_hold_other_prefabs_and_loads_through_resources()
    {
        var (host, source) = NewHost();
        source.RegisterPrefabText("Soldier", SoldierPrefab);
        // The override has no "path" and so applies to the root of the instance. The reference to
        // "Patrol/Second" has to reach into a nested instance.
        source.RegisterPrefabText("Patrol", """
        { "objects": [ { "name": "Patrol", "components": [ { "type": "ScnLinks", "values": { "ref": "Patrol/Second", "component": "ScnValues" } } ],
          "children": [ { "prefab": "Soldier", "name": "First" },
                        { "prefab": "Soldier", "name": "Second", "overrides": [ { "type": "ScnValues", "count": 7 } ] } ] } ] }
        """);
        source.RegisterPrefabText("Veteran", """
        { "objects": [ { "prefab": "Soldier", "name": "Veteran", "overrides": [ { "type": "ScnValues", "label": "veteran" } ] } ] }
        """);

        var patrolTemplate = Resources.Load("Patrol")!;
        // The template is inactive in the hierarchy, but the copy must come out active, as checked
        // below.
        var patrol = EngineObject.Instantiate(patrolTemplate);
        var second = patrol.transform.Find("Second")!;
        Assert.Equal(7, second.GetComponent<ScnValues>()!.count);
        // The expected component is looked up under the copy, so this fails if the copied
        // reference still points into the template.
        Assert.Same(second.GetComponent<ScnValues>(), patrol.GetComponent<ScnLinks>()!.values);
        Assert.Same(second.Find("Gun")!.gameObject, second.GetComponent<ScnLinks>()!.target);
        Assert.True(patrol.activeInHierarchy);

        // Asking for a component type returns that component from the prefab's template, without
        // making an instance.
        var veteran = Resources.Load<ScnValues>("Veteran")!;
        Assert.Equal("veteran", veteran.label);
        Assert.False(veteran.gameObject.activeInHierarchy);
        // Veteran's label override must not have changed the soldier template it was built from.
        Assert.Equal("grunt", Resources.Load<ScnValues>("Soldier")!.label);
        Assert.DoesNotContain(Log.entries, e => e.level > LogLevel.Info);
    }

    /// <summary>
    /// A scene can also be a delegate that creates objects. The second builder makes an object
    /// before it throws, so the failed load has something half built to remove.
    /// </summary>
    [Fact]
    public void Code_registered_scenes_build_and_a_throwing_builder_keeps_the_running_scene()
    {
        var (host, source) = NewHost();
        source.RegisterScene("Made", () => new GameObject("FromCode", typeof(ScnValues)));
        source.RegisterScene("Throws", () =>
        {
            _ = new GameObject("Leftover");
            throw new InvalidOperationException("boom");
        });
        Assert.True(source.HasScene("Made"));
        Assert.True(host.LoadScene("Made"));
        Assert.NotNull(GameObject.Find("FromCode"));

        // The exception does not escape LoadScene; it comes back as false with its message in the
        // log, and the scene loaded earlier stays active with its objects.
        Assert.False(host.LoadScene("Throws"));
        Assert.Equal("Made", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("FromCode"));
        Assert.Null(GameObject.Find("Leftover"));
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    /// <summary>
    /// Two classes share the simple name ScnTwin, so only their full names can select one.
    /// </summary>
    [Fact]
    public void Ambiguous_simple_names_must_be_written_in_full()
    {
        var (host, source) = NewHost();
        // Both twins sit on one object. The first entry sets no side and keeps its class's 2,
        // while the second replaces its default 1 with 5, so the numbers prove that each name
        // reached its own class.
        source.RegisterSceneText("Twins", """
        { "objects": [ { "name": "A", "components": [ { "type": "Brimvale.Tests.Scenes.Dup.ScnTwin" }, { "type": "Brimvale.Tests.Scenes.ScnTwin", "side": 5 } ] } ] }
        """);
        source.RegisterSceneText("Vague", """{ "objects": [ { "name": "A", "components": [ { "type": "ScnTwin" } ] } ] }""");
        Assert.True(host.LoadScene("Twins"));
        var a = GameObject.Find("A")!;
        Assert.Equal(2, a.GetComponent<Dup.ScnTwin>()!.side);
        Assert.Equal(5, a.GetComponent<ScnTwin>()!.side);

        // The load is refused instead of picking one of the two, and the message has to lead the
        // reader to the file, the object and the component and list the names that would work.
        Assert.False(host.LoadScene("Vague"));
        Assert.True(Log.Contains("content/scenes/Vague.json: object 'A', component 'ScnTwin': type name 'ScnTwin' is ambiguous: write one of "
            + "Brimvale.Tests.Scenes.Dup.ScnTwin, Brimvale.Tests.Scenes.ScnTwin", LogLevel.Error));
        // Engine components are found by their simple names without registering anything.
        Assert.Equal(typeof(Transform), ComponentRegistry.Find("Transform", out _));
    }
}
