/*
 * Tests the animation player by running a headless host frame by frame and reading the pose, the
 * clip states and the recorded event calls. Most tests build a rig with a root, a "Slide" child
 * and a "Pin" below it, add a player with clips, start one and step the host. Expected values
 * follow from frame count times Dt, so four frames are 0.25 s. Between them the tests cover
 * events, looping, fades, layers, speed, waiting routines and copies of a playing object.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Player = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>
/// Time and Log are static and some tests change Time.timeScale or Time.maximumDeltaTime, so the
/// shared collection keeps them from running in parallel with other engine tests.
/// </summary>
[Collection("Engine")]
public class AnimationPlayerTests
{
    const float Dt = 1f / 16f; // exact in binary, so times add up without drift

    /// <summary>
    /// Step(int) runs that many frames of this dt, while Step(float) runs one frame of the given
    /// length. Writing 5 or 5f therefore changes a test completely.
    /// </summary>
    static HeadlessHost Host() => new() { dt = Dt };

    [Fact]
    public void PlayingClipMovesTheChildAlongItsKeysAndStopsAtTheEnd()
    {
        var host = Host();
        var rig = new AnimationRig();
        var clip = AnimationClip.Build("Kick", 1f)
            .Position("Slide", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, -1f)), (1f, new Vector3(0f, 0f, -0.5f)))
            .Rotation("Slide/Pin", (0f, Vector3.Zero), (1f, new Vector3(0f, 90f, 0f)))
            .Done();
        var anim = rig.AddPlayer(clip);
        anim.clip = clip;                     // played automatically on start

        // Half-way to the key at 0.5 s the slide is at -0.5, and a quarter of the pin's 90 degrees
        // is 22.5.
        host.Step(4);                         // 0.25 s
        Assert.True(anim.IsPlaying("Kick"));
        Assert.Equal(-0.5f, rig.slide.localPosition.Z, 4);
        Assert.Equal(22.5f, rig.pin.localEulerAngles.Y, 2);
        host.Step(4);
        Assert.Equal(-1f, rig.slide.localPosition.Z, 4);
        host.Step(9);                         // past the end: the end pose stays, the clip stops and rewinds
        Assert.False(anim.isPlaying);
        Assert.Equal(-0.5f, rig.slide.localPosition.Z, 4);
        Assert.Equal(90f, rig.pin.localEulerAngles.Y, 2);
        // The state's time is back at 0 although the bones keep the end pose: rewinding a finished
        // clip doesn't sample it again.
        Assert.Equal(0f, anim["Kick"]!.time);
    }

    [Fact]
    public void AHeldPoseLeavesItsBonesUnmovedAndAMovingOneMovesThemEveryFrame()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Hold("Still", 2f), AnimationRig.Slide("Move", 2f, WrapMode.Loop));
        anim.Play("Still");
        host.Step(2);
        Assert.Equal(2f, rig.slide.localPosition.X);
        // Taken after the pose has been applied, so any later change of version would come from
        // writing the same values again.
        int slide = rig.slide.version, pin = rig.pin.version;
        host.Step(3);
        // Physics and drawing bring a transform up to date when its version changes: a held bone costs them nothing.
        Assert.Equal((slide, pin), (rig.slide.version, rig.pin.version));

        anim.Play("Move");
        for (int i = 0; i < 3; i++)
        {
            // Read again before each step, so every single frame has to move both bones, not just
            // the three together.
            slide = rig.slide.version;
            pin = rig.pin.version;
            host.Step();
            Assert.NotEqual(slide, rig.slide.version);
            Assert.NotEqual(pin, rig.pin.version);
        }
    }

    [Fact]
    public void ClipsAnimateScaleQuaternionRotationAndTheActiveFlag()
    {
        var host = Host();
        var rig = new AnimationRig();
        var clip = AnimationClip.Build("Mix", 1f)
            .Scale("", (0f, Vector3.One), (1f, new Vector3(3f, 3f, 3f)))
            .Rotation("Slide", (0f, Quaternion.Identity), (1f, Quaternion.Euler(0f, 0f, 90f)))
            .Active("Slide/Pin", (0f, true), (0.5f, false))
            .Done();
        var anim = rig.AddPlayer(clip);
        anim.Play("Mix");
        // At 0.25 s the scale is 1 + 2 * 0.25 = 1.5 and the pin is still on. Five more frames
        // reach 0.5625 s, past the key that switches it off.
        host.Step(4);
        Assert.Equal(1.5f, rig.root.transform.localScale.X, 4);
        Assert.Equal(22.5f, rig.slide.localEulerAngles.Z, 2);
        Assert.True(rig.pin.gameObject.activeSelf);
        host.Step(5);
        Assert.False(rig.pin.gameObject.activeSelf);
    }

    [Fact]
    public void EventsFireOnceAtTheirTimeEvenWhenAFrameJumpsOverThem()
    {
        var host = Host();
        var rig = new AnimationRig();
        // The events at 0.3 to 0.33 lie closer together than one frame of 0.0625 s, so several
        // fall into the same step and must still come in time order.
        var clip = AnimationClip.Build("Fire", 1f)
            .Event(0f, "Start0").Event(0.3f, "Shoot").Event(0.31f, "Say", "bang").Event(0.32f, "Amount", 1.5f)
            .Event(0.33f, "Count", 3).Event(1f, "End").Done();
        var anim = rig.AddPlayer(clip);
        anim.Play("Fire");
        host.Step(4);                         // 0.25 s: only the event at 0
        Assert.Equal(["Start0"], rig.recorder.calls);
        host.Step(1);                         // 0.3125: passes 0.3 and 0.31 in one frame
        Assert.Equal(["Start0", "Shoot", "Say:bang"], rig.recorder.calls);
        // The frame length is capped by this value; raising it lets the 5 s frame below through
        // whole.
        Time.maximumDeltaTime = 10f;
        host.Step(5f);                        // a huge frame runs past the end
        Assert.Equal(["Start0", "Shoot", "Say:bang", "Amount:1.5", "Count:3", "End"], rig.recorder.calls);
        Assert.False(anim.isPlaying);
        host.Step(10);
        Assert.Equal(6, rig.recorder.calls.Count);

        // Played again, every event fires again once.
        anim.Play("Fire");
        // 20 frames are 1.25 s, enough for the whole clip. The recorder isn't cleared, so the
        // counts include the first play.
        host.Step(20);
        Assert.Equal(2, rig.recorder.Times("Shoot"));
        Assert.Equal(2, rig.recorder.Times("Start0"));
    }

    /// <summary>
    /// The expected count doesn't depend on the frame length: a frame of 1.75 s passes 0.25 and
    /// 1.25, the next 2.25 and 3.25. In ping-pong the next pass would be at 3.75, after the 3.5 s
    /// played.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1f / 16f, 4)]     // small steps over 3.5 s: 0.25, 1.25, 2.25, 3.25
    [InlineData(WrapMode.Loop, 1.75f, 4)]        // two big frames of 1.75 s
    [InlineData(WrapMode.PingPong, 1f / 16f, 3)] // out at 0.25, back at 1.75, out at 2.25
    [InlineData(WrapMode.PingPong, 3.5f, 3)]
    public void LoopingClipsRaiseTheirEventsOnEveryPass(WrapMode wrap, float step, int expectedShots)
    {
        var host = Host();
        Time.maximumDeltaTime = 10f;
        var rig = new AnimationRig();
        var clip = AnimationClip.Build("Walk", 1f).Wrap(wrap).Event(0.25f, "Shoot").Done();
        var anim = rig.AddPlayer(clip);
        anim.Play("Walk");
        float elapsed = 0f;
        // The small margin keeps rounding in the sum from adding an extra frame.
        while (elapsed < 3.5f - 1e-4f) { host.Step(step); elapsed += step; }
        Assert.Equal(expectedShots, rig.recorder.Times("Shoot"));
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void CrossFadeBlendsWeightsOverTheFadeLengthAndEndsOnTheTarget()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Hold("Idle", 0f), AnimationRig.Hold("Aim", 1f));
        anim.Play("Idle");
        host.Step();
        // 0.5 s are 8 frames. The two poses are at x 0 and 1, so x equals the weight of Aim all
        // through the fade.
        anim.CrossFade("Aim", 0.5f);
        host.Step(4);                          // half-way
        Assert.Equal(0.5f, anim["Idle"]!.weight, 4);
        Assert.Equal(0.5f, anim["Aim"]!.weight, 4);
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        Assert.True(anim.IsPlaying("Idle"));
        host.Step(4);
        // A clip faded out to zero is stopped, not left playing with no weight.
        Assert.False(anim.IsPlaying("Idle"));
        Assert.Equal(0f, anim["Idle"]!.weight);
        Assert.Equal(1f, anim["Aim"]!.weight);
        Assert.Equal(1f, rig.slide.localPosition.X, 4);
    }

    [Fact]
    public void CrossFadeFromNothingBlendsFromTheRestPoseAndStopAllStopsOtherLayers()
    {
        var host = Host();
        var rig = new AnimationRig();
        // Moved before anything plays, so this is the rest pose that a partly weighted clip blends
        // over.
        rig.slide.localPosition = new Vector3(2f, 0f, 0f);
        var anim = rig.AddPlayer(AnimationRig.Hold("Aim", 0f), AnimationRig.Hold("Top", 5f));
        anim["Top"]!.layer = 1;
        anim.Play("Top");
        anim.Play("Aim");                      // another layer: Top keeps playing
        Assert.True(anim.IsPlaying("Top"));
        anim.CrossFade("Aim", 0.25f, PlayMode.StopAll);
        // Play had already given Aim its full weight. Stopping it makes the next fade start from
        // nothing, and no frame passes in between, so Top has not begun to lose weight.
        anim.Stop("Aim");
        anim.CrossFade("Aim", 0.25f, PlayMode.StopAll);
        host.Step(2);
        // Half-way: Aim counts half over the rest pose x = 2 (gives 1); Top, fading out on the layer above, counts half over that.
        Assert.Equal(0.5f, anim["Top"]!.weight, 4);
        Assert.Equal(3f, rig.slide.localPosition.X, 3);
        // Five frames are 0.3125 s, past the fade of 0.25 s: Aim has full weight and the rest pose
        // no longer shows through.
        host.Step(3);
        Assert.False(anim.IsPlaying("Top"));
        Assert.Equal(0f, rig.slide.localPosition.X, 4);
    }

    [Fact]
    public void SpeedScalesDurationAndNegativeSpeedPlaysBackWithoutEvents()
    {
        var host = Host();
        var rig = new AnimationRig();
        var clip = AnimationClip.Build("Reload", 1f)
            .Position("Slide", (0f, Vector3.Zero), (1f, new Vector3(1f, 0f, 0f)))
            .Event(0.5f, "Tick").Done();
        var anim = rig.AddPlayer(clip);
        // At speed 2, four frames of 0.25 s in all cover half of the clip.
        anim["Reload"]!.speed = 2f;
        anim.Play("Reload");
        host.Step(4);
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        host.Step(4);                          // 0.5 s at speed 2: done
        Assert.False(anim.isPlaying);
        Assert.Equal(1, rig.recorder.Times("Tick"));

        var state = anim["Reload"]!;
        // To play backwards the state must be put at the end first; Play starts from the time it
        // finds there, not from 0.
        state.normalizedTime = 1f;
        state.speed = -1f;
        anim.Play("Reload");
        host.Step(4);
        Assert.Equal(0.75f, state.normalizedTime, 4);
        Assert.Equal(0.75f, rig.slide.localPosition.X, 4);
        host.Step(12);                         // back past the start: stops there
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, rig.slide.localPosition.X, 4);
        // The way back crosses the event at 0.5 too, yet the count stays at the one from the
        // forward run.
        Assert.Equal(1, rig.recorder.Times("Tick"));
    }

    [Fact]
    public void NormalizedTimeStopRewindAndSample()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Slide("Run", 2f, WrapMode.Loop));
        var s = anim["Run"]!;
        Assert.Equal(2f, s.length);
        s.normalizedTime = 0.25f;
        Assert.Equal(0.5f, s.time, 5);
        // Without Play, a state needs both to be enabled and to have weight before Sample applies
        // it.
        s.enabled = true;
        s.weight = 1f;
        anim.Sample();                         // pose now, without time passing
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        Assert.Equal(0.5f, s.time, 5);

        // The state's time runs on without wrapping, so normalizedTime counts whole loops, while
        // the pose uses the time within the loop: 3 s in a 2 s clip is 1 s, at x = 1.
        host.Step(40);                         // 2.5 s further: 3 s = 1.5 loops
        Assert.Equal(1.5f, s.normalizedTime, 4);
        Assert.Equal(1f, rig.slide.localPosition.X, 4);

        // Rewind resets the time but leaves the clip playing, unlike Stop below, which also clears
        // the weight.
        anim.Rewind("Run");
        Assert.Equal(0f, s.time);
        Assert.True(anim.isPlaying);
        host.Step(4);
        Assert.Equal(0.25f, s.time, 5);

        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal(0f, s.weight);
        var pose = rig.slide.localPosition;
        host.Step(4);
        Assert.Equal(pose, rig.slide.localPosition);   // a stopped player leaves the pose alone
    }

    [Fact]
    public void TimeScaleZeroHoldsAndADisabledPlayerHolds()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Slide("Run", 4f));
        anim.Play("Run");
        host.Step(4);
        // Frames still run at scale zero, but their scaled length is zero, so neither the time nor
        // the pose moves.
        Time.timeScale = 0f;
        host.Step(10);
        Assert.Equal(0.25f, anim["Run"]!.time, 5);
        Assert.Equal(0.25f, rig.slide.localPosition.X, 4);
        Time.timeScale = 1f;
        anim.enabled = false;
        host.Step(10);
        Assert.Equal(0.25f, anim["Run"]!.time, 5);
        anim.enabled = true;
        Time.timeScale = 0.5f;
        host.Step(4);
        // 0.25 + 4 * 0.0625 * 0.5 = 0.375: the player goes on from where it was held and doesn't
        // catch up on the frames it missed.
        Assert.Equal(0.375f, anim["Run"]!.time, 5);
    }

    [Fact]
    public void HigherLayersOverrideLowerOnesOnlyOnWhatTheyAnimate()
    {
        var host = Host();
        var rig = new AnimationRig();
        // Both keys of each track are equal, so the poses are constant and the expected values
        // depend on the layers alone, not on the time.
        var walk = AnimationClip.Build("Walk", 1f).Loop()
            .Position("Slide", (0f, new Vector3(1f, 0f, 0f)), (1f, new Vector3(1f, 0f, 0f)))
            .Position("Slide/Pin", (0f, new Vector3(0f, 2f, 0f)), (1f, new Vector3(0f, 2f, 0f))).Done();
        var fire = AnimationClip.Build("Fire", 1f).Loop()
            .Position("Slide", (0f, new Vector3(5f, 0f, 0f)), (1f, new Vector3(5f, 0f, 0f))).Done();
        var anim = rig.AddPlayer(walk, fire);
        anim["Fire"]!.layer = 1;
        anim.Play("Walk");
        anim.Play("Fire");
        host.Step();
        Assert.Equal(5f, rig.slide.localPosition.X, 4);      // the upper layer wins
        Assert.Equal(2f, rig.pin.localPosition.Y, 4);        // the lower layer still drives the pin
        // Half of the upper 5 over half of the lower 1 gives 3.
        anim["Fire"]!.weight = 0.5f;                          // a lighter upper layer blends over the lower one
        host.Step();
        Assert.Equal(3f, rig.slide.localPosition.X, 4);
        anim.Stop("Fire");
        host.Step();
        // With the upper layer stopped, the slide falls back to what Walk gives it.
        Assert.Equal(1f, rig.slide.localPosition.X, 4);
    }

    [Fact]
    public void UnknownClipNamesWarnOnceAndBadPathsAreIgnored()
    {
        var host = Host();
        var rig = new AnimationRig();
        // One track points to a child the rig doesn't have. It is skipped with a warning, and the
        // other track must still move the slide.
        var clip = AnimationClip.Build("Odd", 1f)
            .Position("Nowhere/Else", (0f, Vector3.Zero), (1f, Vector3.One))
            .Position("Slide", (0f, Vector3.Zero), (1f, Vector3.One)).Done();
        var anim = rig.AddPlayer(clip);
        Assert.False(anim.Play("Missing"));
        anim.Play("Missing");
        anim.CrossFade("Missing");
        Assert.Null(anim["Missing"]);
        // Play was called twice with the missing name but may warn once. CrossFade has a warning
        // of its own, so a Play warning doesn't silence it.
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("Play of unknown clip 'Missing'")));
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("CrossFade of unknown clip 'Missing'")));
        Assert.True(anim.Play("Odd"));
        host.Step(8);
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        Assert.True(Log.Contains("'Nowhere/Else', which is not below it", LogLevel.Warning));
    }

    /// <summary>
    /// Starts a clip, waits for its end inside a routine and notes the time at which the routine
    /// went on.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public bool done;
        public float doneAt;
        public IEnumerator Run(Player anim)
        {
            anim.Play("Reload");
            yield return anim.WaitForEnd("Reload");
            done = true;
            doneAt = Time.time;
        }
    }

    [Fact]
    public void ARoutineCanWaitForAClipToEnd()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Slide("Reload", 0.5f));
        var waiter = rig.root.AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Run(anim));
        // Six frames are 0.375 s, short of the 0.5 s clip; ten are 0.625 s, past it.
        host.Step(6);
        Assert.False(waiter.done);
        host.Step(4);
        Assert.True(waiter.done);
        // The routine may go on up to two frames after the clip ends, as it notices the end in a
        // frame and not at the exact time.
        Assert.InRange(waiter.doneAt, 0.5f, 0.5f + 2 * Dt);
    }

    [Fact]
    public void AnInstantiatedCopyAnimatesItsOwnChildren()
    {
        var host = Host();
        var rig = new AnimationRig();
        var anim = rig.AddPlayer(AnimationRig.Slide("Run", 4f));
        anim.Play("Run");
        // The copy is made after these exist: if it kept using them, it would move the original's
        // slide and not its own.
        host.Step(4);                         // bindings made on the original
        var copy = EngineObject.Instantiate(rig.root);
        var copyAnim = copy.GetComponent<Player>()!;
        // The copy takes over the playing state and its time of 0.25 s, so both slides reach 0.5
        // four frames later.
        Assert.True(copyAnim.IsPlaying("Run"));
        host.Step(4);
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        Assert.Equal(0.5f, copy.transform.Find("Slide")!.localPosition.X, 4);
        // Stopping one player must not touch the other: the original goes on to 0.75 while the
        // copy keeps its pose.
        copyAnim.Stop();
        host.Step(4);
        Assert.Equal(0.75f, rig.slide.localPosition.X, 4);
        Assert.Equal(0.5f, copy.transform.Find("Slide")!.localPosition.X, 4);
        Assert.Same(anim.GetClip("Run"), copyAnim.GetClip("Run"));   // clips are shared assets
    }
}
