/*
 * Checks how an input map is read from JSON and what happens when the text is bad. A file that
 * cannot be read or parsed gives the built-in map and an error, while a single bad entry costs
 * only itself and missing names are filled in from the built-in map. Each test builds a headless
 * host before loading, because the log assertions hold only if the log has no older errors. The
 * last test also installs its parsed map and drives it with scripted devices.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Input;

[Collection("Engine")]
public class InputMapTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the one holding the solution file. If none is
    /// found, the path falls back to "content" under the current directory.
    /// </summary>
    static string ContentFile(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brimvale.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "content", name);
    }

    /// <summary>
    /// Flattens an axis into one text, so two definitions can be compared and a mismatch shows in
    /// the failure message. Keys are joined in list order, so order counts. A field left out here
    /// could differ without any test noticing, so new fields belong in this text.
    /// </summary>
    static string Describe(InputAxisDefinition a) =>
        string.Join(",", a.negativeKeys) + "|" + string.Join(",", a.positiveKeys) + "|" + string.Join(",", a.negativePad) + "|" + string.Join(",", a.positivePad)
        + "|" + a.gamepadAxis + "|" + a.invert + "|" + a.dead + "|" + a.mouse + "|" + a.mouseSensitivity + "|" + a.sensitivity + "|" + a.gravity + "|" + a.snap;

    static string Describe(InputButtonDefinition b) =>
        string.Join(",", b.keys) + "|" + string.Join(",", b.mouseButtons) + "|" + string.Join(",", b.pad) + "|" + b.padAxis + "|" + b.threshold;

    [Fact]
    public void TheShippedMapLoadsCleanlyAndMatchesTheBuiltInOne()
    {
        new HeadlessHost();
        var file = InputMap.Load(ContentFile("input.json"));
        // Warnings fail this too. Names missing from the file are filled in with a warning, so
        // without this check the comparison below could pass on an incomplete file.
        Assert.DoesNotContain(Log.entries, e => e.level != LogLevel.Info);
        var builtIn = InputMap.CreateDefault();
        Assert.Equal(builtIn.axes.Select(a => a.name + "=" + Describe(a)), file.axes.Select(a => a.name + "=" + Describe(a)));
        Assert.Equal(builtIn.buttons.Select(b => b.name + "=" + Describe(b)), file.buttons.Select(b => b.name + "=" + Describe(b)));
    }

    /// <summary>
    /// Each pair is the file's text and a part of the expected error. The last one has an "axes"
    /// list but no "buttons", which shows that both are required.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"axes\": [ ", "not valid JSON" },
        { "[1, 2]", "expected an object with \"axes\" and \"buttons\" lists" },
        { "{ \"axes\": [] }", "expected an object with \"axes\" and \"buttons\" lists" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileGivesOneErrorLineAndTheBuiltInMap(string text, string expectedError)
    {
        new HeadlessHost();
        // A fresh name for each case keeps runs apart, and the full path must appear in the error.
        var path = Path.Combine(Path.GetTempPath(), "brimvale-input-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var map = InputMap.Load(path);
            var errors = Log.entries.Where(e => e.level == LogLevel.Error).ToList();
            Assert.Single(errors);
            Assert.Contains(path, errors[0].message);
            Assert.Contains(expectedError, errors[0].message);
            Assert.Contains("using the built-in input map", errors[0].message);
            Assert.Equal(InputMap.CreateDefault().buttons.Count, map.buttons.Count);
            Assert.NotNull(map.FindAxis("Horizontal"));
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Here the read itself fails, not the parsing, and the caller still gets a usable map instead
    /// of an exception.
    /// </summary>
    [Fact]
    public void AMissingFileFallsBackWithAnError()
    {
        new HeadlessHost();
        var map = InputMap.Load("/nonexistent/brimvale/input.json");
        Assert.True(Log.Contains("cannot read the file", LogLevel.Error));
        Assert.NotNull(map.FindButton("Jump"));
    }

    [Fact]
    public void BadEntriesAreSkippedMissingNamesComeFromTheBuiltInMapAndTheMapDrivesInput()
    {
        var host = new HeadlessHost();
        // The leading comment and the comma after the last button are part of the test: neither
        // may stop the parse.
        const string Text = """
            // a designer's edit: jump moved to J, a typo in a key name, an entry without a name
            {
              "axes": [ { "name": "Horizontal", "negative": ["Foo", "J"], "positive": ["L"], "sensitivity": "fast" } ],
              "buttons": [
                { "name": "Jump", "keys": ["J"], "pad": ["A"] },
                { "keys": ["K"] },
                { "name": "Jump", "keys": ["Space"] },
                { "name": "Fire1", "mouse": [0, 12], "padAxis": "RightTrigger", "threshold": 0.2, "color": "red" },
              ]
            }
            """;
        // The second argument is the name that opens each message.
        var map = InputMap.Parse(Text, "edited.json");
        Assert.True(Log.Contains("edited.json: axis \"Horizontal\": \"negative\" has the unknown KeyCode \"Foo\" (ignored)", LogLevel.Error));
        Assert.True(Log.Contains("edited.json: axis \"Horizontal\": \"sensitivity\" must be a number (kept 3)", LogLevel.Error));
        // Entries are counted from 0, so #1 is the second button in the list.
        Assert.True(Log.Contains("edited.json: button #1 has no \"name\" (skipped)", LogLevel.Error));
        Assert.True(Log.Contains("edited.json: button \"Jump\" is defined twice; the first one is kept", LogLevel.Error));
        Assert.True(Log.Contains("edited.json: button \"Fire1\": mouse button 12 is not 0..7 (ignored)", LogLevel.Error));
        Assert.True(Log.Contains("edited.json: button \"Fire1\": unknown field \"color\" (ignored)", LogLevel.Error));
        Assert.True(Log.Contains("edited.json: added the built-in bindings of Vertical,", LogLevel.Warning));
        // Only the unknown "Foo" was dropped, and the good key beside it stays.
        Assert.Equal([KeyCode.J], map.FindAxis("Horizontal")!.negativeKeys);
        Assert.Equal([0], map.FindButton("Fire1")!.mouseButtons);
        Assert.NotNull(map.FindButton("Reload"));

        var dev = new ScriptedInputBackend();
        EngineInput.SetBackend(dev);
        EngineInput.UseMap(map);
        try
        {
            // J is bound both to Jump and to the negative side of Horizontal, so one key press
            // must drive both.
            dev.Press(KeyCode.J); host.Step();
            Assert.True(EngineInput.GetButtonDown("Jump"));
            Assert.Equal(-1f, EngineInput.GetAxisRaw("Horizontal"));
            // Space was bound only in the second Jump entry, which was dropped, so it must not
            // press the button.
            dev.Release(KeyCode.J); dev.Press(KeyCode.Space); host.Step();
            Assert.False(EngineInput.GetButton("Jump"));
            dev.SetAxis(GamepadAxis.RightTrigger, 0.3f); host.Step();
            Assert.True(EngineInput.GetButton("Fire1"));                 // the file's lower threshold
        }
        finally { EngineInput.UseMap(null); }
    }
}
