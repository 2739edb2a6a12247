/*
 * Pins the exact error text for broken scene and prefab JSON, and checks that a failed load leaves
 * the running scene alone. Each entry of the case table pairs a scene text, and the prefabs it
 * needs, with the line it must log. The first test loads Good and then the broken scene for each
 * entry, collecting mismatches so that one run reports them together. The second builds a broken
 * prefab directly, without a scene. Both read the log, the world and the component registry, which
 * are shared by the process, so the class belongs to the Engine collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Scenes;

namespace Brimvale.Tests.Scenes;

/// <summary>
/// An error line reads from the outside in: file, object path, component, field, then the problem.
/// Parts that do not apply are left out, so an unknown top-level key names only the file and a bad
/// layer names no component. Path parts are joined with '/', which is why an object name may not
/// contain one. An object without a usable name is shown by its place counted from 1, as in
/// 'Player/#1', while list entries count from 0, as in 'waves[1].count'.
/// </summary>
[Collection("Engine")]
public sealed class SceneErrorTests
{
    /// <summary>
    /// The scene that has to survive each failed load. The test relies on its exact content: one
    /// root named Keeper, a count of 42, and a single ScnLinks that accounts for the one expected
    /// Awake call. Change any of these and the checks after the broken load must change too.
    /// </summary>
    const string Good = """
    { "objects": [ { "name": "Keeper", "components": [ { "type": "ScnValues", "count": 42 }, { "type": "ScnLinks" } ] } ] }
    """;

    /// <summary>A small scene around one component entry: Player (tag Player) with a child Camera carrying the entry.</summary>
    static string WithCamera(string componentEntry) =>
        "{ \"objects\": [ { \"name\": \"Player\", \"children\": [ { \"name\": \"Camera\", \"components\": [ " + componentEntry + " ] } ] } ] }";

    /// <summary>
    /// Inside this class the name hides System.IO.File. The path is reported even though the test
    /// registers the scene text in memory. A fault inside a prefab is reported under
    /// content/resources/ with the prefab's own name and object path, not the scene that uses it,
    /// so those cases spell out the whole line.
    /// </summary>
    const string File = "content/scenes/Broken.json: ";

    /// <summary>A broken scene (with optional prefab documents) and the one error line it must log.</summary>
    static readonly (string scene, (string name, string json)[] prefabs, string error)[] _cases =
    {
        (WithCamera("""{ "type": "Camra" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'Camra': unknown component type 'Camra'"),
        (WithCamera("""{ "type": "ScnValues", "fieldOfView": 60 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'fieldOfView': unknown field of ScnValues"),
        (WithCamera("""{ "type": "ScnValues", "Count": 60 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'Count': unknown field (did you mean 'count'?)"),
        (WithCamera("""{ "type": "ScnValues", "_notForFiles": 1 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field '_notForFiles': unknown field of ScnValues"),
        (WithCamera("""{ "type": "ScnValues", "speed": "wide" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'speed': expected a number, got \"wide\""),
        (WithCamera("""{ "type": "ScnValues", "count": 2.5 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'count': expected a whole number, got 2.5"),
        (WithCamera("""{ "type": "ScnValues", "small": 300 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'small': expected a whole number from 0 to 255, got 300"),
        (WithCamera("""{ "type": "ScnValues", "flag": 1 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'flag': expected true or false, got 1"),
        (WithCamera("""{ "type": "ScnValues", "speed": null }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'speed': expected a number, got null"),
        (WithCamera("""{ "type": "ScnValues", "tint": "#ff00zz" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'tint': expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)], got \"#ff00zz\""),
        (WithCamera("""{ "type": "ScnValues", "tint": "red" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'tint': expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)], got \"red\""),
        (WithCamera("""{ "type": "ScnValues", "mode": "Sleep" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'mode': expected one of Idle, Patrol, Attack, got \"Sleep\""),
        (WithCamera("""{ "type": "ScnValues", "mode": "1" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'mode': expected one of Idle, Patrol, Attack, got \"1\""),
        (WithCamera("""{ "type": "ScnValues", "v3": [1, 2] }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'v3': expected [x, y, z], got a list of 2"),
        (WithCamera("""{ "type": "ScnValues", "waves": [ { "count": 1 }, { "count": "x" } ] }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'waves[1].count': expected a whole number, got \"x\""),
        (WithCamera("""{ "type": "ScnValues", "wave": { "cnt": 1 } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'wave.cnt': unknown field of ScnWave"),
        (WithCamera("""{ "type": "ScnValues", "fixedValue": 4 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'fixedValue': field 'fixedValue' is read-only"),
        (WithCamera("""{ "type": "ScnValues", "readOnlyProperty": 4 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'readOnlyProperty': property 'readOnlyProperty' cannot be set"),
        (WithCamera("""{ "type": "ScnValues", "count": 1, "count": 2 }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'count': set twice"),
        (WithCamera("""{ "type": "ScnValues", "texture": { "resource": "Nope" } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnValues', field 'texture': no resource named 'Nope' of type Texture2D"),
        (WithCamera("""{ "type": "ScnOdd", "noDefault": {} }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnOdd', field 'noDefault': a value of type ScnNoDefault cannot be built from a scene file (it has no parameterless constructor); name a resource {\"resource\": \"Name\"} instead"),
        (WithCamera("""{ "type": "ScnOdd", "callback": "Fire" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnOdd', field 'callback': a value of type Action cannot be set from a scene file"),
        (WithCamera("""{ "type": "ScnLinks", "target": { "ref": "Player/Nope" } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'target': no child 'Nope' under 'Player' (ref 'Player/Nope')"),
        (WithCamera("""{ "type": "ScnLinks", "points": [ { "ref": "Ghost" } ] }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'points[0]': no object 'Ghost' at the top of this file (ref 'Ghost')"),
        (WithCamera("""{ "type": "ScnLinks", "values": { "ref": "Player" } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'values': object 'Player' has no component 'ScnValues'"),
        (WithCamera("""{ "type": "ScnLinks", "point": { "ref": "Player", "component": "ScnLinks" } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'point': object 'Player' has no component 'ScnLinks'"),
        (WithCamera("""{ "type": "ScnLinks", "values": { "ref": "Player/Camera", "component": "ScnLinks" } }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'values': component 'ScnLinks' does not fit a field of type ScnValues"),
        (WithCamera("""{ "type": "ScnLinks", "target": "Player" }"""), new (string, string)[0],
            File + "object 'Player/Camera', component 'ScnLinks', field 'target': expected a reference {\"ref\": \"Root/Child\"} or {\"resource\": \"Name\"}, got \"Player\""),
        ("""{ "objects": [ { "name": "Box" }, { "name": "Box" }, { "name": "User", "components": [ { "type": "ScnLinks", "target": { "ref": "Box" } } ] } ] }""", new (string, string)[0],
            File + "object 'User', component 'ScnLinks', field 'target': 2 top-level objects are named 'Box' (ref 'Box'); give them different names"),
        ("""{ "objects": [ { "name": "Player", "layer": 40 } ] }""", new (string, string)[0],
            File + "object 'Player', field 'layer': expected a layer number from 0 to 31, got 40"),
        ("""{ "objects": [ { "name": "Player", "layer": -1 } ] }""", new (string, string)[0],
            File + "object 'Player', field 'layer': expected a layer number from 0 to 31, got -1"),
        ("""{ "objects": [ { "name": "Player", "positon": [0, 0, 0] } ] }""", new (string, string)[0],
            File + "object 'Player', field 'positon': unknown key of an object"),
        ("""{ "objects": [ { "name": "Player", "scale": "big" } ] }""", new (string, string)[0],
            File + "object 'Player', field 'scale': expected [x, y, z], got \"big\""),
        ("""{ "objects": [ { "name": "Player", "children": [ { "tag": "Enemy" } ] } ] }""", new (string, string)[0],
            File + "object 'Player/#1', field 'name': missing"),
        ("""{ "objects": [ { "name": "A/B" } ] }""", new (string, string)[0],
            File + "object '#1', field 'name': an object name cannot contain '/' (it separates the parts of a path), got \"A/B\""),
        ("""{ "objects": [ { "name": "Player", "components": [ { "count": 1 } ] } ] }""", new (string, string)[0],
            File + "object 'Player', field 'components[0]': missing \"type\""),
        ("""{ "scene": [] }""", new (string, string)[0],
            File + "unknown key 'scene' (a document holds only \"objects\")"),
        ("""{ "objects": [ { "prefab": "Tank", "name": "Tank1" } ] }""", new (string, string)[0],
            File + "object 'Tank1', field 'prefab': unknown prefab 'Tank'"),
        ("""{ "objects": [ { "prefab": "Soldier", "overrides": [ { "path": "Gun", "type": "ScnValues", "ammo": 3 } ] } ] }""", new[] { ("Soldier", Soldier) },
            File + "object 'Soldier/Gun', component 'ScnValues', field 'ammo': unknown field of ScnValues"),
        ("""{ "objects": [ { "prefab": "Soldier", "name": "S", "overrides": [ { "path": "Gun/Scope", "type": "ScnValues", "count": 3 } ] } ] }""", new[] { ("Soldier", Soldier) },
            File + "object 'S', field 'overrides': path 'Gun/Scope': no child 'Scope' under 'Gun' inside the prefab instance"),
        ("""{ "objects": [ { "prefab": "Soldier", "name": "S", "overrides": [ { "type": "ScnOdd", "callback": null } ] } ] }""", new[] { ("Soldier", Soldier) },
            File + "object 'S', component 'ScnOdd': the prefab instance has no such component here"),
        ("""{ "objects": [ { "name": "Plain", "overrides": [] } ] }""", new (string, string)[0],
            File + "object 'Plain', field 'overrides': only a prefab instance {\"prefab\": ...} has overrides"),
        ("""{ "objects": [ { "name": "Camp", "children": [ { "prefab": "BadSoldier" } ] } ] }""",
            new[] { ("BadSoldier", """{ "objects": [ { "name": "BadSoldier", "children": [ { "name": "Gun", "components": [ { "type": "ScnValues", "count": "many" } ] } ] } ] }""") },
            "content/resources/BadSoldier.json: object 'BadSoldier/Gun', component 'ScnValues', field 'count': expected a whole number, got \"many\""),
        ("""{ "objects": [ { "prefab": "Outer" } ] }""",
            new[] { ("Outer", """{ "objects": [ { "name": "Outer", "children": [ { "prefab": "Inner" } ] } ] }"""),
                    ("Inner", """{ "objects": [ { "name": "Inner", "children": [ { "prefab": "Outer", "name": "Again" } ] } ] }""") },
            "content/resources/Inner.json: object 'Inner/Again', field 'prefab': prefab 'Outer' contains itself (through Outer > Inner > Outer)"),
        ("""{ "objects": [ { "name": "Spawner", "components": [ { "type": "ScnLinks", "prefab": { "resource": "Loop" } } ] } ] }""",
            new[] { ("Loop", """{ "objects": [ { "name": "Loop", "components": [ { "type": "ScnLinks", "prefab": { "resource": "Loop" } } ] } ] }""") },
            "content/resources/Loop.json: object 'Loop', component 'ScnLinks', field 'prefab': prefab 'Loop' contains itself (through Loop > Loop)"),
        ("""{ "objects": [ { "prefab": "Twins" } ] }""",
            new[] { ("Twins", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""") },
            "content/resources/Twins.json: a prefab file holds exactly one root object in \"objects\", found 2"),
        ("{ \"objects\": [\n  { \"name\": \"A\", }\n  { \"name\": \"B\" }\n] }", new (string, string)[0],
            File + "malformed JSON at line 3, position 3: '{' is invalid after a value. Expected either ',', '}', or ']'."),
        ("{ \"objects\": [ { \"name\": \"A\"", new (string, string)[0],
            File + "malformed JSON at line 1, position 29: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed."),
    };

    /// <summary>
    /// Has ScnValues on the root and on the child Gun, and no ScnOdd, so overriding ScnOdd must
    /// fail instead of adding it. A mistake in an override belongs to the scene, so the error names
    /// the scene file and the path through the instance: 'Soldier/Gun' when the instance keeps the
    /// prefab's name, 'S' when it has its own. This must stay a const: the table above uses it, and
    /// a static field declared down here would still be null when the table is filled.
    /// </summary>
    const string Soldier = """
    { "objects": [ { "name": "Soldier", "components": [ { "type": "ScnValues" } ], "children": [ { "name": "Gun", "components": [ { "type": "ScnValues" } ] } ] } ] }
    """;

    /// <summary>
    /// Walks the table in a single fact. The case number in a failure message is the entry's index
    /// in _cases, counted from 0, so inserting an entry renumbers those after it.
    /// </summary>
    [Fact]
    public void Each_error_is_one_line_naming_file_object_and_field_and_the_running_scene_stays()
    {
        // Component entries name their type as text, and the registry turns that into a class.
        // Without this call Good would not load either, because its Scn types would be unknown.
        ComponentRegistry.RegisterAssembly(typeof(ScnValues).Assembly);
        var failures = new List<string>();
        for (int i = 0; i < _cases.Length; i++)
        {
            // The cases expect values to be taken strictly, with no conversion: 2.5 is not rounded
            // to a whole number, 300 is not wrapped into 0 to 255, 1 is not true, and the text "1"
            // is not accepted for an enum. A reference to a name shared by two top-level objects
            // is an error too, not a pick of the first.
            var (scene, prefabs, error) = _cases[i];
            // A new source and host for each case keep the prefabs registered for one case from
            // satisfying a reference in the next.
            var source = new SceneFileSource();
            var host = new HeadlessHost(source);
            // The counter is static and outlives the host, so it must be cleared before Good loads
            // and adds its one call.
            ScnLinks.awakeCalls = 0;
            source.RegisterSceneText("Good", Good);
            source.RegisterSceneText("Broken", scene);
            // Outer is registered before the Inner it names, so references can only be resolved
            // when something is built. That is also when a cycle is reported, with the chain that
            // led to it: Outer > Inner > Outer. A prefab held in a component field counts as well,
            // which is how Loop contains itself.
            foreach (var (name, json) in prefabs) source.RegisterPrefabText(name, json);
            // A direct assertion, unlike the checks below: without a running scene they would
            // prove nothing, so the test stops here.
            Assert.True(host.LoadScene("Good"));
            var keeper = GameObject.Find("Keeper")!;
            int templatesBefore = World.templateScene.rootCount;
            // Lets Good run a frame before the log is cleared, so that what is counted later comes
            // from the broken load.
            host.Step();
            Log.Clear();

            bool loaded = host.LoadScene("Broken");
            // One more frame, so that a late scene switch, Awake call or error would still be
            // caught by the checks.
            host.Step();

            // Only errors are compared; a warning or an info line does not fail a case.
            var errors = Log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message).ToList();
            var problems = new List<string>();
            if (loaded) problems.Add("it loaded");
            if (errors.Count != 1 || errors[0] != error) problems.Add("errors were [" + string.Join(" | ", errors) + "]");
            if (SceneManager.GetActiveScene().name != "Good") problems.Add("the active scene is " + SceneManager.GetActiveScene().name);
            // The object found before the load is compared, not only its name, so a freshly built
            // Keeper would not pass for the old one.
            if (GameObject.Find("Keeper") != keeper || keeper.GetComponent<ScnValues>()?.count != 42) problems.Add("the running scene changed");
            // Good has one root, so a higher number means that objects of the broken scene were
            // left in it.
            if (SceneManager.GetActiveScene().rootCount != 1) problems.Add("the running scene has " + SceneManager.GetActiveScene().rootCount + " roots");
            // The one call is from Good. Many of the broken scenes carry a ScnLinks of their own,
            // and a second call would mean it woke although its scene was refused.
            if (ScnLinks.awakeCalls != 1) problems.Add("components of the broken scene woke (" + ScnLinks.awakeCalls + " Awake calls)");
            // A prefab that builds well may leave its template behind, so the count may grow by
            // one for each prefab registered for the case: two for Outer and Inner, none where the
            // case has no prefabs.
            if (World.templateScene.rootCount > templatesBefore + prefabs.Length) problems.Add("template leftovers: " + World.templateScene.rootCount);
            if (problems.Count > 0) failures.Add("case " + i + ": " + string.Join("; ", problems));
        }
        // Failures are joined one to a line, each with its case number and what went wrong.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Takes the two ways to a prefab, Resources.Load and BuildPrefab, and expects the same null
    /// and the same error line from both.
    /// </summary>
    [Fact]
    public void A_prefab_that_fails_to_build_loads_as_null_with_its_error_and_leaves_no_template()
    {
        ComponentRegistry.RegisterAssembly(typeof(ScnValues).Assembly);
        var source = new SceneFileSource();
        // Only the construction matters: it connects the source, so that Resources.Load below
        // reaches the prefab registered on it.
        _ = new HeadlessHost(source);
        // The fault sits on the child Lid, so a Crate root abandoned halfway through the build
        // would show up in the template count.
        source.RegisterPrefabText("Crate", """{ "objects": [ { "name": "Crate", "children": [ { "name": "Lid", "components": [ { "type": "Nope" } ] } ] } ] }""");
        int templatesBefore = World.templateScene.rootCount;

        Assert.Null(Resources.Load("Crate"));
        Assert.Null(source.BuildPrefab("Crate"));

        // Two calls give two lines: a failed build is not remembered, and the second attempt
        // reports the error again.
        Assert.Equal(2, Log.Count("content/resources/Crate.json: object 'Crate/Lid', component 'Nope': unknown component type 'Nope'", LogLevel.Error));
        Assert.Equal(templatesBefore, World.templateScene.rootCount);
        // A name with no prefab behind it, or one with path steps in it, gives null and does not
        // throw. Whether these calls log anything is not checked, since the count was taken before
        // them.
        Assert.Null(source.BuildPrefab("Missing"));
        Assert.Null(source.BuildPrefab("../Crate"));
    }
}
