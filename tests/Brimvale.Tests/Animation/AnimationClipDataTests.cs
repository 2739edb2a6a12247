/*
 * Tests how animation clips are made from JSON and from the fluent builder. A clip is parsed or
 * built, then checked through its tracks, its events, the engine log and, in one test, a pose
 * sampled onto a small rig. Bad input is expected to leave an error in the log and whatever part
 * is still usable, or null when the text can't be parsed. Each test creates a HeadlessHost before
 * it touches clips or reads the log.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Animation;

/// <summary>
/// Log is static, so these tests share one xUnit collection with the other engine tests: tests of a
/// collection don't run in parallel and can't mix their log lines.
/// </summary>
[Collection("Engine")]
public class AnimationClipDataTests
{
    /// <summary>
    /// Three entries are bad on purpose: the "colour" property, the second "active" key with two
    /// numbers where one is expected, and the event with an empty function name. The events are
    /// also out of time order, so the expected list shows them sorted.
    /// </summary>
    const string FireJson = """
    {
      "name": "Fire", "length": 0.5, "wrapMode": "Loop",
      "tracks": [
        { "path": "Slide", "property": "position", "keys": [ {"t": 0, "v": [0, 0, 0]}, {"t": 0.5, "v": [0, 0, -1]} ] },
        { "path": "Slide/Pin", "property": "quaternion", "keys": [ {"t": 0, "v": [0, 0, 0, 1]}, {"t": 0.5, "v": [0, 0.7071068, 0, 0.7071068]} ] },
        { "path": "", "property": "rotation", "interpolation": "smooth", "keys": [ {"t": 0, "v": [0, 0, 0]}, {"t": 0.5, "v": [10, 0, 0]} ] },
        { "path": "Slide", "property": "colour", "keys": [ {"t": 0, "v": [1]} ] },
        { "path": "Slide/Pin", "property": "active", "keys": [ {"t": 0, "v": [1]}, {"t": 0.2, "v": [1, 2]} ] }
      ],
      "events": [ {"time": 0.25, "function": "Shoot"}, {"time": 0.1, "function": "Say", "stringParameter": "hi"}, {"time": 0.3, "function": ""} ]
    }
    """;

    [Fact]
    public void ClipFromJsonKeepsTracksAndEventsAndLogsBadEntries()
    {
        new HeadlessHost();
        var clip = AnimationClip.FromJson(FireJson, "content/anim/fire.json")!;
        Assert.Equal("Fire", clip.name);
        Assert.Equal(0.5f, clip.length);
        Assert.Equal(WrapMode.Loop, clip.wrapMode);
        // The "active" track survives its bad key, since a key is rejected by itself and not with
        // its track.
        Assert.Equal(4, clip.tracks.Count);                         // the "colour" track is dropped
        Assert.Equal(["Say", "Shoot"], clip.events.Select(e => e.functionName));
        Assert.Equal("hi", clip.events[0].stringParameter);
        Assert.True(Log.Contains("unknown property", LogLevel.Error));
        Assert.True(Log.Contains("key 1 needs a time and 1 number(s)", LogLevel.Error));
        Assert.True(Log.Contains("has no function name", LogLevel.Error));
        Assert.True(Log.Contains("content/anim/fire.json", LogLevel.Error));

        // 0.25 is half of each 0.5 s track: -0.5 of -1, 45 of the 90 degrees the quaternion (0,
        // 0.7071, 0, 0.7071) stands for, and 5 of 10, as a smooth curve between two keys crosses
        // the middle at half.
        var rig = new AnimationRig();
        clip.SampleAnimation(rig.root, 0.25f);
        Assert.Equal(-0.5f, rig.slide.localPosition.Z, 4);
        Assert.Equal(45f, rig.pin.localEulerAngles.Y, 1);
        Assert.Equal(5f, rig.root.transform.localEulerAngles.X, 1);
    }

    [Fact]
    public void ClipDataRoundTripsThroughItsPlainForm()
    {
        new HeadlessHost();
        var built = AnimationClip.Build("Ready", 1f).Wrap(WrapMode.ClampForever)
            .Position("Slide", (0f, Vector3.Zero), (1f, new Vector3(1f, 2f, 3f)))
            .Rotation("Slide", (0f, Quaternion.Identity), (1f, Quaternion.Euler(0f, 90f, 0f)))
            .Active("Slide/Pin", (0f, false), (0.5f, true))
            .Event(0.5f, "Count", 7).Event(0.75f, "Amount", 0.5f).Done();
        var json = System.Text.Json.JsonSerializer.Serialize(built.ToData());
        var back = AnimationClip.FromJson(json)!;
        Assert.Equal(WrapMode.ClampForever, back.wrapMode);
        Assert.Equal(3, back.tracks.Count);
        Assert.Equal(7, back.events[0].intParameter);
        Assert.Equal(0.5f, back.events[1].floatParameter);
        Assert.Equal(built.tracks[0].EvaluateVector(0.3f), back.tracks[0].EvaluateVector(0.3f));
        // A dot product near 1 means the same rotation and tolerates small rounding, where
        // comparing components exactly would not.
        Assert.True(Quaternion.Dot(built.tracks[1].EvaluateRotation(0.3f), back.tracks[1].EvaluateRotation(0.3f)) > 0.9999f);
        // An active track steps instead of blending: it is false from the key at 0 until the key
        // at 0.5.
        Assert.True(back.tracks[2].EvaluateActive(0.6f));
        Assert.False(back.tracks[2].EvaluateActive(0.4f));
    }

    [Fact]
    public void BrokenJsonIsLoggedAndGivesNoClip()
    {
        new HeadlessHost();
        Assert.Null(AnimationClip.FromJson("{ \"name\": ", "bad.json"));
        Assert.True(Log.Contains("Animation clip bad.json is not valid", LogLevel.Error));
    }

    [Fact]
    public void LengthDefaultsToTheLastKeyOrEvent()
    {
        new HeadlessHost();
        // Build gets no length here, so the later of the last key (0.4) and the last event (0.6)
        // sets it.
        var clip = AnimationClip.Build("Short").Position("", (0f, Vector3.Zero), (0.4f, Vector3.One)).Event(0.6f, "End").Done();
        Assert.Equal(0.6f, clip.length, 5);
    }
}
