/*
 * Records a scripted run of input to a temporary tape, replays the tape and checks that both
 * passes report the same devices in each frame. Both passes follow one order: start the tape,
 * obtain the back end from TapeDevices.For, then call BeginFrame before each poll. Describe turns
 * a poll into text, so the comparison is between two lists of strings.
 */
using System.Numerics;
using Brimvale.Engine.Input;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Input;

/// <summary>The devices of a recorded run come back in the replay frame by frame, including frames in which nothing changed.</summary>
[Collection("Engine")]
public sealed class TapeDevicesTests : IDisposable
{
    /// <summary>
    /// A new GUID in the name keeps separate runs from writing to the same tape.
    /// </summary>
    readonly string _path = Path.Combine(Path.GetTempPath(), "brimvale-devices-" + Guid.NewGuid().ToString("N") + ".tape");

    /// <summary>
    /// The tape is driven through static calls, so it is finished here even when an assertion
    /// stopped the test halfway. File.Delete accepts a file that does not exist.
    /// </summary>
    public void Dispose()
    {
        InputTape.Finish(null);
        File.Delete(_path);
    }

    [Fact]
    public void RecordedSnapshotsArePlayedBackAsTheyWere()
    {
        var script = new ScriptedInputBackend();
        var steps = new List<Action>
        {
            () => { },
            () => { script.Press(KeyCode.W); script.Press(KeyCode.LeftShift); script.SetMousePosition(new Vector2(10f, 20f)); script.PressMouse(0); },
            () => { }, // held as before
            () => { script.PutTouch(3, new Vector2(500f, 300f)); script.PressPad(GamepadButton.A); script.SetAxis(GamepadAxis.LeftTrigger, 0.7f); script.Scroll(2f); },
            () => { script.MoveMouse(new Vector2(-4f, 6f)); script.LiftTouch(3); },
            () => script.ReleaseAll(),
        };

        InputTape.Record(_path, new TapeHeader { scene = "LeveL1" });
        var recording = TapeDevices.For(script)!;
        var seen = new List<string>();
        foreach (var step in steps)
        {
            InputTape.BeginFrame(1f / 60f);
            step();
            seen.Add(Describe(recording));
        }
        InputTape.Finish("{}");

        InputTape.Play(InputTape.Load(_path));
        // With null there is no live back end to ask, so the values polled below can only come
        // from the tape.
        var replay = TapeDevices.For(null)!;
        var played = new List<string>();
        for (int i = 0; i < steps.Count; i++)
        {
            InputTape.BeginFrame(1f / 60f);
            played.Add(Describe(replay));
        }
        Assert.Equal(seen, played);
        // Equal lists alone would also pass if both were empty of input, hence this check on the
        // third step, which presses nothing itself.
        Assert.StartsWith("keys 87,340; mouse 1", seen[2]); // the held keys and button of the frame before
    }

    /// <summary>What a back end reports for this frame, as text to compare.</summary>
    static string Describe(IInputBackend backend)
    {
        var s = new InputSnapshot();
        s.Clear();
        backend.Poll(s);
        var keys = new List<int>();
        // Keys are listed in ascending slot order, whatever order they were pressed in.
        for (int k = 0; k < InputSnapshot.KeySlots; k++) if (s.keys[k]) keys.Add(k);
        var touches = new List<string>();
        for (int t = 0; t < s.touchCount; t++) touches.Add(s.touchIds[t] + "@" + s.touchPositions[t]);
        return "keys " + string.Join(",", keys) + "; mouse " + string.Join("", s.mouseButtons.Select(b => b ? 1 : 0)) + " "
            + s.mousePosition + " " + s.mouseDelta + " " + s.mouseScroll + "; pad " + s.gamepadConnected + " "
            + string.Join("", s.gamepadButtons.Select(b => b ? 1 : 0)) + " " + string.Join(",", s.gamepadAxes) + "; touches " + string.Join(" ", touches);
    }
}
