/*
 * Runs the scene source against real files. The first test writes scenes and a prefab into a
 * temporary content folder; the second loads the Sample scene from the game's own content and
 * advances time to watch its beacons. In both, GameBoot.Install returns the source that the host
 * is then built on. xUnit creates a new instance for each test, so the constructor gives each its
 * own folder and Dispose removes it.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Scenes;

namespace Brimvale.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneFileSourceTests : IDisposable
{
    /// <summary>
    /// The random part keeps folders of parallel or aborted runs apart.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "brimvale-scenes-" + Guid.NewGuid().ToString("N"));
    readonly string _content;

    public SceneFileSourceTests()
    {
        _content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "resources"));
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use must not turn a passed test into a failed
        // one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    void Write(string folder, string name, string json) => File.WriteAllText(Path.Combine(_content, folder, name + ".json"), json);

    [Fact]
    public void Scenes_and_prefabs_come_from_the_content_folder()
    {
        ComponentRegistry.RegisterAssembly(typeof(ScnValues).Assembly);
        Write("scenes", "Yard", """{ "objects": [ { "prefab": "Crate", "name": "C1" }, { "name": "Post" } ] }""");
        Write("scenes", "Bad", """{ "objects": [ { "name": "Post", "layer": 99 } ] }""");
        Write("resources", "Crate", """{ "objects": [ { "name": "Crate", "components": [ { "type": "ScnValues", "count": 9 } ] } ] }""");
        var source = GameBoot.Install(_content);
        var host = new HeadlessHost(source);
        Assert.Same(source, SceneManager.source);
        Assert.Equal(_content, Application.contentPath);

        // Scenes and prefabs are looked up separately, so Crate is a prefab but not a scene. As a
        // path, '../scenes/Yard' would lead to an existing file, yet it is refused as a name.
        Assert.True(source.HasScene("Yard"));
        Assert.True(source.HasPrefab("Crate"));
        Assert.False(source.HasScene("Crate"));
        Assert.False(source.HasScene("Nowhere"));
        Assert.False(source.HasScene("../scenes/Yard"));
        Assert.False(source.HasScene(""));
        source.RegisterScene("Coded", () => { });
        // Scenes registered in code are listed among those from files, in alphabetical order. Bad
        // is listed too, so a name here does not promise that the scene loads.
        Assert.Equal(new[] { "Bad", "Coded", "Yard" }, source.SceneNames());

        Assert.True(host.LoadScene("Yard"));
        // The instance goes by its own name, C1, while the 9 comes from the prefab file.
        Assert.Equal(9, GameObject.Find("C1")!.GetComponent<ScnValues>()!.count);
        Assert.False(host.LoadScene("Bad"));
        Assert.True(Log.Contains("content/scenes/Bad.json: object 'Post', field 'layer': expected a layer number from 0 to 31, got 99", LogLevel.Error));
        Assert.NotNull(GameObject.Find("C1"));

        // A scene that disappears between the check and the build fails cleanly.
        File.Delete(Path.Combine(_content, "scenes", "Yard.json"));
        // Yard was loaded earlier in this test, so the failure also shows that its text is not
        // kept from that load.
        Assert.False(source.BuildScene("Yard"));
        Assert.True(Log.Contains("content/scenes/Yard.json: no such scene", LogLevel.Error));
    }

    [Fact]
    public void The_sample_scene_loads_with_two_beacons_blinking_their_own_lamps()
    {
        var content = GameBoot.FindContentFolder();
        Assert.True(File.Exists(Path.Combine(content, "scenes", "Sample.json")), "content folder found: " + content);
        var host = new HeadlessHost(GameBoot.Install(content));

        Assert.True(host.LoadScene("Sample"), string.Join(" | ", Log.entries.Select(e => e.message)));
        // Warnings count as well: the sample must load without any.
        Assert.DoesNotContain(Log.entries, e => e.level > LogLevel.Info);
        Assert.Equal(PrimitiveShape.Plane, GameObject.Find("Ground")!.GetComponent<MeshRenderer>()!.shape);
        Assert.Equal(3, GameObject.Find("Boxes")!.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.Same(GameObject.Find("Main Camera")!.GetComponent<Camera>(), Camera.main);
        Assert.Same(GameObject.Find("Sun")!.GetComponent<Light>(), Light.sun);

        var left = GameObject.Find("BeaconLeft")!.GetComponent<SampleBeacon>()!;
        var right = GameObject.Find("BeaconRight")!.GetComponent<SampleBeacon>()!;
        // Both lamps have the same name, so each beacon must have been linked to the one under
        // itself.
        Assert.Same(left.transform.Find("Lamp"), left.lamp);
        Assert.Same(right.transform.Find("Lamp"), right.lamp);
        Assert.Equal((1f, 0.25f), (left.blinkSeconds, right.blinkSeconds));
        Assert.True(Vector3.Distance(new Vector3(5, 2.2f, 10), right.lamp!.position) < 1e-4f);
        Assert.Equal(Color.TryParseHex("#ffd24a", out var yellow) ? yellow : default, left.lamp!.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(Color.TryParseHex("#ff4040", out var red) ? red : default, right.lamp.GetComponent<MeshRenderer>()!.color);

        // Over 0.6 s the fast beacon has toggled twice (on again) while the slow one has not toggled yet.
        host.Advance(0.3f);
        // At 0.3 s the right beacon, with its 0.25 s interval, has toggled once.
        Assert.False(right.lamp.gameObject.activeSelf);
        Assert.True(left.lamp!.gameObject.activeSelf);
        host.Advance(0.3f);
        Assert.True(right.lamp.gameObject.activeSelf);
        // The total is now 1.1 s, just past the left beacon's first toggle at 1 s.
        host.Advance(0.5f);
        Assert.False(left.lamp.gameObject.activeSelf);
    }
}
