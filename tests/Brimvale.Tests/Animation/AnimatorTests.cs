/*
 * Runs an Animator headlessly on a three-object rig and judges it by two outputs: the name of the
 * state on layer 0 and the local position of the slide. Most tests get a fresh host, rig and
 * animator from Make, set parameters, step the host a counted number of frames and then assert.
 * The clips hold constant poses at different positions, so a position tells which clips are mixed
 * and in what proportion. Parameters take effect on the next step, so the order of set, step and
 * assert matters. The clock and the log are static, which is why construction starts with a host.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Animation;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel. That matters here because
/// Time and Log are static, and a test beside this one could change timeScale or add log entries
/// while it runs.
/// </summary>
[Collection("Engine")]
public class AnimatorTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so summed steps land precisely on the tested
    /// times: 8 steps are 0.5 s and 28 steps are 1.75 s. A step such as 1/60 would round and could
    /// miss an exit time by a frame.
    /// </summary>
    const float Dt = 1f / 16f;

    /// <summary>Holds the slide at (x, y).</summary>
    static AnimationClip Pose(string name, float x, float y = 0f, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        AnimationClip.Build(name, length).Wrap(wrap)
            .Position("Slide", (0f, new Vector3(x, y, 0f)), (length, new Vector3(x, y, 0f))).Done();

    /// <summary>
    /// Sits at the origin, so in a blend it adds nothing to the position and only dilutes the other
    /// clips: half Idle and half Walk gives x = 0.5.
    /// </summary>
    static readonly AnimationClip Idle = Pose("Idle", 0f);
    static readonly AnimationClip Walk = Pose("Walk", 1f);
    static readonly AnimationClip WalkBack = Pose("WalkBack", -1f);
    /// <summary>
    /// The strafe clips move only y and the walk clips only x, so the two axes of a blend can be
    /// read apart.
    /// </summary>
    static readonly AnimationClip StrafeLeft = Pose("StrafeLeft", 0f, -1f);
    static readonly AnimationClip StrafeRight = Pose("StrafeRight", 0f, 1f);
    /// <summary>
    /// Two seconds long, unlike the one-second default, so normalized time advances by 1/32 per
    /// step instead of 1/16. PlayCrossFadeSpeedEnabledAndTimeScale relies on that to tell seconds
    /// from fractions of the clip.
    /// </summary>
    static readonly AnimationClip Aim = Pose("Aim", 5f, length: 2f);
    /// <summary>
    /// One event lies inside the clip and one exactly on its last moment, so leaving the state at
    /// exit time 1 must still deliver "End". Build is given no wrap mode here, and the slide is
    /// held at x = 3 throughout.
    /// </summary>
    static readonly AnimationClip Fire = AnimationClip.Build("Fire", 0.5f)
        .Position("Slide", (0f, new Vector3(3f, 0f, 0f)), (0.5f, new Vector3(3f, 0f, 0f)))
        .Event(0.125f, "Shoot").Event(0.5f, "End").Done();
    /// <summary>
    /// Plays once instead of looping, so the machine has to hold x = 9 after the clip's one second
    /// has passed.
    /// </summary>
    static readonly AnimationClip Die = Pose("Die", 9f, wrap: WrapMode.Once);

    /// <summary>A soldier-like machine: idle, a move blend on "Direction" over "Speed", aiming, firing, a pistol pose and death from anywhere.</summary>
    static AnimatorController Soldier() => AnimatorController.Build("Soldier")
        .Float("Speed").Float("Direction").Bool("isAiming").Int("Weapon").Trigger("Shoot").Trigger("Death")
        .State("Idle", Idle)
        .State("Move", BlendTree.On("Direction",
            (-1f, StrafeLeft),
            (0f, BlendTree.On("Speed", (-1f, WalkBack), (0f, Idle), (1f, Walk))),
            (1f, StrafeRight)))
        .State("Aim", Aim)
        .State("Fire", Fire)
        .State("Pistol", Pose("Pistol", 7f))
        .State("Death", Die)
        .Transition("Idle", "Move", 0f, AnimatorCondition.Greater("Speed", 0.1f))
        .Transition("Idle", "Move", 0f, AnimatorCondition.Less("Speed", -0.1f))
        .Transition("Move", "Idle", 0f, AnimatorCondition.Less("Speed", 0.1f), AnimatorCondition.Greater("Speed", -0.1f))
        .Transition("Idle", "Aim", 0.5f, AnimatorCondition.If("isAiming"))
        .Transition("Aim", "Idle", 0f, AnimatorCondition.IfNot("isAiming"))
        .Transition("Idle", "Fire", 0f, AnimatorCondition.Trigger("Shoot"))
        .ExitTransition("Fire", "Idle", 1f, 0f)
        .Transition("Idle", "Pistol", 0f, AnimatorCondition.IntEquals("Weapon", 2))
        .AnyState("Death", 0f, AnimatorCondition.Trigger("Death"))
        .Done();

    /// <summary>
    /// Builds one independent set-up per call; a null controller means a newly built Soldier. The
    /// host comes first, before the objects it will step, and gets the fixed Dt on which the step
    /// counts in the tests depend. Nothing has been stepped on return, so a test can set parameters
    /// before the machine's first update.
    /// </summary>
    static (HeadlessHost host, AnimationRig rig, Animator anim) Make(AnimatorController? controller = null)
    {
        var host = new HeadlessHost { dt = Dt };
        var rig = new AnimationRig("Soldier");
        var anim = rig.root.AddComponent<Animator>();
        anim.runtimeAnimatorController = controller ?? Soldier();
        return (host, rig, anim);
    }

    /// <summary>
    /// Reads layer 0 only. During a cross-fade this is still the state being left; the target shows
    /// up in GetNextAnimatorStateInfo until the fade has ended.
    /// </summary>
    static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// Follows one shot from trigger to return. The transition has zero duration, so a single step
    /// both changes the state and shows Fire's pose. If the trigger were not cleared on use, Idle
    /// would fire again as soon as Fire handed back, and the 20 further steps would record a second
    /// "Shoot".
    /// </summary>
    [Fact]
    public void TriggerFiresItsTransitionOnceIsConsumedAndTheClipsEventsReachComponents()
    {
        var (host, rig, anim) = Make();
        host.Step();
        Assert.Equal("Idle", State(anim));
        anim.SetTrigger("Shoot");
        Assert.True(anim.GetBool("Shoot"));
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Fire"));
        Assert.False(anim.GetBool("Shoot"));                 // consumed by the transition
        Assert.Equal(3f, rig.slide.localPosition.X, 4);

        host.Step(9);                                        // 0.5625 s: the clip ran out, exit time took it back
        Assert.Equal("Idle", State(anim));
        Assert.Equal(["Shoot", "End"], rig.recorder.calls);
        host.Step(20);
        Assert.Equal("Idle", State(anim));                   // no second firing
        Assert.Equal(1, rig.recorder.Times("Shoot"));
        Assert.Equal(0f, rig.slide.localPosition.X, 4);
    }

    /// <summary>
    /// From Aim the machine has its own way out only when isAiming is false, and the any-state
    /// transition listens to Death alone. Shoot therefore meets no transition that could consume it
    /// and stays set until ResetTrigger clears it.
    /// </summary>
    [Fact]
    public void ATriggerWithNoTransitionToFireStaysSet()
    {
        var (host, _, anim) = Make();
        anim.SetBool("isAiming", true);
        host.Step(10);                                       // cross-fading to Aim: only any-state transitions may interrupt
        anim.SetTrigger("Shoot");
        host.Step(3);
        Assert.Equal("Aim", State(anim));
        Assert.True(anim.GetBool("Shoot"));
        anim.ResetTrigger("Shoot");
        Assert.False(anim.GetBool("Shoot"));
    }

    /// <summary>
    /// The values lie on both sides of the limits: Speed 0.05 does not pass 0.1, -1 enters Move
    /// through the separate Less condition, and Weapon 3 fails the test for equality with 2. The
    /// value travels as a float so that one signature serves the three parameter kinds.
    /// </summary>
    [Theory]
    [InlineData("Speed", 1f, "Move")]
    [InlineData("Speed", -1f, "Move")]
    [InlineData("Speed", 0.05f, "Idle")]
    [InlineData("isAiming", 1f, "Aim")]
    [InlineData("Weapon", 2f, "Pistol")]
    [InlineData("Weapon", 3f, "Idle")]
    public void BoolFloatAndIntConditionsChooseTheState(string parameter, float value, string expected)
    {
        var (host, _, anim) = Make();
        host.Step();
        if (parameter == "isAiming") anim.SetBool(parameter, value > 0f);
        else if (parameter == "Weapon") anim.SetInteger(parameter, (int)value);
        else anim.SetFloat(parameter, value);
        // Twelve steps are 0.75 s. State reports the old state while fading, so stopping before
        // 0.5 s would still show Idle in the Aim case.
        host.Step(12);                                       // past the 0.5 s fade to Aim
        Assert.Equal(expected, State(anim));
    }

    /// <summary>
    /// Move goes back to Idle on two conditions that must both hold. With Speed 1 only "greater
    /// than -0.1" is true; if one were enough, the second step would already leave Move and the
    /// first state check would fail.
    /// </summary>
    [Fact]
    public void ConditionsThatStopHoldingTakeTheMachineBack()
    {
        var (host, _, anim) = Make();
        anim.SetFloat("Speed", 1f);
        host.Step(2);
        Assert.Equal("Move", State(anim));
        anim.SetFloat("Speed", 0f);
        host.Step();
        Assert.Equal("Idle", State(anim));
    }

    /// <summary>
    /// The step that sees isAiming starts the fade at weight 0, and the following steps advance it.
    /// Four steps are 0.25 s of 0.5 s, so the weight is 0.5 and x = 0.5 × 0 + 0.5 × 5 = 2.5; four
    /// more complete it.
    /// </summary>
    [Fact]
    public void TransitionDurationCrossFadesBetweenTheTwoStates()
    {
        var (host, rig, anim) = Make();
        host.Step();
        anim.SetBool("isAiming", true);
        host.Step();                                         // the transition starts
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("Idle", State(anim));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("Aim"));
        host.Step(4);                                        // 0.25 s of 0.5
        Assert.Equal(2.5f, rig.slide.localPosition.X, 3);    // half of Aim's 5
        host.Step(4);
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("Aim", State(anim));
        Assert.Equal(5f, rig.slide.localPosition.X, 4);
    }

    /// <summary>
    /// Exit time 0.75 on a one-second loop comes round at 0.75 s, 1.75 s and so on. Go becomes true
    /// at 0.875 s, when the first of these has passed. Being merely beyond 0.75 must not count, so
    /// the machine stays in Run at 1.625 s (26 steps) and leaves at 1.75 s (28 steps).
    /// </summary>
    [Fact]
    public void ExitTimeOnALoopingStateWaitsForThatPointOfTheNextLoop()
    {
        var c = AnimatorController.Build("Loops").Bool("Go")
            .State("Run", Pose("Run", 1f, length: 1f))
            .State("Stop", Pose("Stop", 2f))
            .ExitTransition("Run", "Stop", 0.75f, 0f, AnimatorCondition.If("Go"))
            .Done();
        var (host, _, anim) = Make(c);
        host.Step(14);                                       // 0.875: past 0.75 with Go still false
        Assert.Equal("Run", State(anim));
        anim.SetBool("Go", true);
        host.Step(12);                                       // 1.625: not yet at 1.75
        Assert.Equal("Run", State(anim));
        host.Step(2);                                        // 1.75 reached
        Assert.Equal("Stop", State(anim));
    }

    /// <summary>
    /// Each setup gets its own machine and three steps, which puts it in Idle, in Move, two steps
    /// into the eight-step fade to Aim, or in Fire. Death must be reached from there in a single
    /// step.
    /// </summary>
    [Fact]
    public void AnyStateTransitionReachesDeathFromEveryStateOnceAndStaysThere()
    {
        foreach (var setup in new Action<Animator>[]
                 {
                     a => { },
                     a => a.SetFloat("Speed", 1f),
                     a => a.SetBool("isAiming", true),      // also in the middle of a cross-fade
                     a => a.SetTrigger("Shoot"),
                 })
        {
            var (host, rig, anim) = Make();
            setup(anim);
            host.Step(3);
            anim.SetTrigger("Death");
            host.Step();
            Assert.Equal("Death", State(anim));
            Assert.False(anim.GetBool("Death"));
            host.Step(8);
            // About 0.5 after eight steps of a one-second clip. Were Death restarted by the second
            // trigger, four steps would bring it only to about 0.25, so a value above t shows that
            // the clip ran on.
            float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
            anim.SetTrigger("Death");                        // no transition to itself: the death clip is not restarted
            host.Step(4);
            Assert.Equal("Death", State(anim));
            Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > t);
            host.Step(20);
            Assert.Equal(9f, rig.slide.localPosition.X, 4);  // the one-shot clip holds its end pose
        }
    }

    /// <summary>
    /// The expected x and y are the weighted sum of the clip poses. For direction 0.5 and speed 1
    /// the outer tree lies midway between 0 and 1: half goes to the inner tree, which is all Walk
    /// (1, 0), and half to StrafeRight (0, 1), giving (0.5, 0.5). An inner tree's weights are thus
    /// scaled by the weight its parent gives it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(0f, 0.5f, 0.5f, 0f)]       // half Idle, half Walk
    [InlineData(0f, 0f, 0f, 0f)]           // Idle alone
    [InlineData(-1f, 1f, 0f, -1f)]         // strafing left whatever the speed
    [InlineData(0.5f, 1f, 0.5f, 0.5f)]     // half Walk, half StrafeRight
    [InlineData(3f, 0f, 0f, 1f)]           // beyond the last threshold: that child alone
    public void BlendTreePicksAndBlendsClipsByItsParameters(float direction, float speed, float x, float y)
    {
        // The move blend alone, so no transition leaves it.
        var c = AnimatorController.Build("Blend").Float("Speed").Float("Direction")
            .State("Move", BlendTree.On("Direction",
                (1f, StrafeRight),                           // children in any order: sorted by threshold
                (-1f, StrafeLeft),
                (0f, BlendTree.On("Speed", (-1f, WalkBack), (0f, Idle), (1f, Walk)))))
            .Done();
        var (host, rig, anim) = Make(c);
        // Both parameters are set before the first step, so the one step that follows already
        // samples the wanted blend.
        anim.SetFloat("Direction", direction);
        anim.SetFloat("Speed", speed);
        host.Step();
        Assert.Equal("Move", State(anim));
        Assert.Equal(x, rig.slide.localPosition.X, 4);
        Assert.Equal(y, rig.slide.localPosition.Y, 4);
    }

    /// <summary>
    /// Speed 0.25 passes the 0.1 limit into Move, and Direction stays 0, so the inner tree has the
    /// full weight. There 0.25 lies a quarter of the way from Idle to Walk, giving 0.75 and 0.25.
    /// Clips without weight, WalkBack and both strafes, are left out of the list.
    /// </summary>
    [Fact]
    public void ClipInfoListsTheBlendedClipsWithTheirWeights()
    {
        var (host, _, anim) = Make();
        anim.SetFloat("Speed", 0.25f);
        host.Step(2);
        var list = new List<AnimatorClipInfo>();
        anim.GetCurrentAnimatorClipInfo(0, list);
        Assert.Equal(2, anim.GetCurrentAnimatorClipInfoCount(0));
        Assert.Equal(["Idle", "Walk"], list.Select(i => i.clip.name));
        Assert.Equal(0.75f, list[0].weight, 4);
        Assert.Equal(0.25f, list[1].weight, 4);
    }

    /// <summary>
    /// Three passes use the unknown name nine times, through a setter, a trigger and a getter, yet
    /// leave one warning. The limit goes by name and not by method, so a call made every frame does
    /// not flood the log.
    /// </summary>
    [Fact]
    public void UnknownParametersAndStatesWarnOnceAndDoNothing()
    {
        var (host, _, anim) = Make();
        for (int i = 0; i < 3; i++)
        {
            anim.SetFloat("Sped", 1f);
            anim.SetTrigger("Sped");
            Assert.False(anim.GetBool("Sped"));
            anim.Play("Flying");
        }
        // Writing a Float to a Bool is refused, not converted: the step leaves the machine in
        // Idle, and GetBool still gives false at the end.
        anim.SetFloat("isAiming", 1f);                       // wrong kind
        anim.SetFloat("isAiming", 1f);
        host.Step();
        Assert.Equal("Idle", State(anim));
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("no parameter named 'Sped'")));
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("unknown state 'Flying'")));
        Assert.Equal(1, Log.entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("'isAiming' is a Bool, not a Float")));
        Assert.False(anim.GetBool("isAiming"));
    }

    /// <summary>
    /// The four transitions out of A are each unusable in a different way, and Go and Speed are set
    /// so that a wrongly accepted one would fire. A missing target, an ill-fitting condition and an
    /// unknown parameter are errors. A transition with nothing to wait for is a warning, and it
    /// never fires rather than firing at once.
    /// </summary>
    [Fact]
    public void ControllerFaultsAreLoggedWhenLinkedAndThoseTransitionsNeverFire()
    {
        var c = AnimatorController.Build("Broken").Float("Speed").Trigger("Go")
            .State("A", Idle).State("B", Walk)
            .Transition("A", "Nowhere", 0f, AnimatorCondition.Trigger("Go"))
            .Transition("A", "B", 0f, AnimatorCondition.If("Speed"))          // If on a float
            .Transition("A", "B", 0f, AnimatorCondition.Greater("Missing", 0f))
            .Transition("A", "B", 0f)                                           // neither conditions nor exit time
            .Done();
        var (host, _, anim) = Make(c);
        anim.SetTrigger("Go");
        anim.SetFloat("Speed", 5f);
        host.Step(5);
        Assert.Equal("A", State(anim));
        Assert.True(Log.Contains("'A' -> 'Nowhere': no such state", LogLevel.Error));
        Assert.True(Log.Contains("condition If does not fit the Float parameter 'Speed'", LogLevel.Error));
        Assert.True(Log.Contains("unknown parameter 'Missing'", LogLevel.Error));
        Assert.True(Log.Contains("neither conditions nor an exit time", LogLevel.Warning));
    }

    [Fact]
    public void PlayCrossFadeSpeedEnabledAndTimeScale()
    {
        var (host, rig, anim) = Make();
        // Keeps Aim's own transition back to Idle from firing while the test works inside Aim,
        // which Play enters directly.
        anim.SetBool("isAiming", true);
        anim.Play("Aim", 0, 0.25f);
        host.Step(4);                                        // Aim is 2 s long: +0.125
        Assert.Equal(0.375f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).length, 4);
        // Doubled speed turns four steps into 0.5 s of clip time, a quarter of Aim's two seconds:
        // 0.375 + 0.25 = 0.625. While the animator is disabled that value must not move.
        anim.speed = 2f;
        host.Step(4);
        Assert.Equal(0.625f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        anim.enabled = false;
        host.Step(4);
        Assert.Equal(0.625f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        anim.enabled = true;
        Time.timeScale = 0f;
        anim.SetBool("isAiming", false);                     // Aim -> Idle would fire, but the clock is held
        host.Step(4);
        Assert.Equal("Aim", State(anim));
        Time.timeScale = 1f;
        // Restored before the next step, because the clock runs again and a false value would now
        // send Aim to Idle.
        anim.SetBool("isAiming", true);

        anim.speed = 1f;
        // The fade starts with the call, and its length is in seconds, not in fractions of Aim.
        // Two steps are 0.125 s of 0.25 s, hence the midpoint 6.
        anim.CrossFade("Pistol", 0.25f);
        host.Step(2);
        Assert.True(anim.IsInTransition(0));
        Assert.Equal(6f, rig.slide.localPosition.X, 3);      // half-way from 5 to 7
        host.Step(2);
        Assert.Equal("Pistol", State(anim));
    }

    /// <summary>
    /// The host is not stepped here: the damping gets its time from the delta passed in. The first
    /// ten calls must rise strictly without reaching the target; 200 more cover 12.5 s, long enough
    /// for a 0.2 s damping to settle at 1 within two decimals.
    /// </summary>
    [Fact]
    public void DampedSetFloatApproachesTheTargetOverTime()
    {
        var (_, _, anim) = Make();
        float last = 0f;
        for (int i = 0; i < 10; i++)
        {
            anim.SetFloat("Speed", 1f, 0.2f, Dt);
            float v = anim.GetFloat("Speed");
            Assert.True(v > last && v < 1f);
            last = v;
        }
        for (int i = 0; i < 200; i++) anim.SetFloat("Speed", 1f, 0.2f, Dt);
        Assert.Equal(1f, anim.GetFloat("Speed"), 2);
    }

    /// <summary>
    /// States added after Layer belong to that layer. Top animates the slide but not the pin, so
    /// the upper layer replaces x at full weight while the pin keeps the base layer's y = 4. At
    /// weight 0.5 the slide is mixed: 0.5 × 1 + 0.5 × 3 = 2.
    /// </summary>
    [Fact]
    public void UpperLayerOverridesTheBaseLayerAtItsWeight()
    {
        var c = AnimatorController.Build("Layers").Bool("Fire")
            .State("Base", AnimationClip.Build("BaseClip", 1f).Loop()
                .Position("Slide", (0f, new Vector3(1f, 0f, 0f)), (1f, new Vector3(1f, 0f, 0f)))
                .Position("Slide/Pin", (0f, new Vector3(0f, 4f, 0f)), (1f, new Vector3(0f, 4f, 0f))).Done())
            .Layer("Upper", 1f)
            .State("Top", Pose("Top", 3f))
            .Done();
        var (host, rig, anim) = Make(c);
        host.Step();
        Assert.Equal(3f, rig.slide.localPosition.X, 4);
        Assert.Equal(4f, rig.pin.localPosition.Y, 4);
        anim.SetLayerWeight(anim.GetLayerIndex("Upper"), 0.5f);
        host.Step();
        Assert.Equal(2f, rig.slide.localPosition.X, 4);
    }

    /// <summary>
    /// Three entries cannot be resolved: the parameter type "Vector", the condition mode "Sideways"
    /// and the clip "NoSuchClip". They sit among valid entries, so the test can check that one bad
    /// entry is reported without losing the rest. A trigger is tested here with the mode "If".
    /// </summary>
    const string SoldierJson = """
    {
      "name": "SoldierFromFile",
      "parameters": [ {"name": "Speed", "type": "Float"}, {"name": "Shoot", "type": "Trigger"}, {"name": "Death", "type": "Trigger"},
                      {"name": "Odd", "type": "Vector"} ],
      "layers": [ {
        "states": [
          {"name": "Idle", "clip": "Idle", "transitions": [
              {"to": "Move", "duration": 0, "conditions": [ {"parameter": "Speed", "mode": "Greater", "threshold": 0.1} ]},
              {"to": "Fire", "duration": 0, "conditions": [ {"parameter": "Shoot", "mode": "If"} ]},
              {"to": "Move", "conditions": [ {"parameter": "Speed", "mode": "Sideways"} ]} ]},
          {"name": "Move", "blendTree": {"parameter": "Speed", "children": [ {"threshold": 0, "clip": "Idle"}, {"threshold": 1, "clip": "Walk"} ]}},
          {"name": "Fire", "clip": "Fire", "transitions": [ {"to": "Idle", "hasExitTime": true, "exitTime": 1, "duration": 0} ]},
          {"name": "Death", "clip": "NoSuchClip"}
        ],
        "anyStateTransitions": [ {"to": "Death", "duration": 0, "conditions": [ {"parameter": "Death", "mode": "If"} ]} ]
      } ]
    }
    """;

    /// <summary>
    /// Loads the JSON form and then drives it through the same firing and moving as the built one.
    /// The lookup returns null for a name it does not hold, which is how the loader learns that a
    /// clip is missing.
    /// </summary>
    [Fact]
    public void ControllerFromItsContentFormRunsLikeOneBuiltInCode()
    {
        new HeadlessHost();
        var clips = new Dictionary<string, AnimationClip> { ["Idle"] = Idle, ["Walk"] = Walk, ["Fire"] = Fire };
        var c = AnimatorController.FromJson(SoldierJson, n => clips.GetValueOrDefault(n), "content/anim/soldier.json")!;
        // Four parameters are listed; the one with the unknown type is dropped.
        Assert.Equal(3, c.parameters.Count);
        Assert.True(Log.Contains("unknown type 'Vector'", LogLevel.Error));
        Assert.True(Log.Contains("unknown clip 'NoSuchClip'", LogLevel.Error));
        Assert.True(Log.Contains("unknown condition mode 'Sideways'", LogLevel.Error));

        var (host, rig, anim) = Make(c);
        anim.SetTrigger("Shoot");
        host.Step();
        Assert.Equal("Fire", State(anim));
        host.Step(9);
        Assert.Equal(["Shoot", "End"], rig.recorder.calls);
        Assert.Equal("Idle", State(anim));
        anim.SetFloat("Speed", 0.5f);
        // Speed 0.5 enters Move and lies midway between Idle at 0 and Walk at 1, so x is 0.5.
        host.Step(2);
        Assert.Equal("Move", State(anim));
        Assert.Equal(0.5f, rig.slide.localPosition.X, 4);
        // Death has no clip, because its name was not found, but the state itself must still exist
        // and be reachable.
        anim.SetTrigger("Death");
        host.Step();
        Assert.Equal("Death", State(anim));
    }

    /// <summary>
    /// Copies the object after its machine has started, then changes a parameter on the copy alone.
    /// The controller is shared by reference, so current state and parameter values have to live in
    /// the animator; kept in the controller, they would drag the first soldier into Move as well.
    /// </summary>
    [Fact]
    public void AnInstantiatedSoldierRunsItsOwnMachine()
    {
        var (host, rig, anim) = Make();
        host.Step();
        var copy = EngineObject.Instantiate(rig.root);
        var copyAnim = copy.GetComponent<Animator>()!;
        copyAnim.SetFloat("Speed", 1f);
        host.Step(2);
        Assert.Equal("Idle", State(anim));
        Assert.Equal("Move", State(copyAnim));
        Assert.Equal(1f, copy.transform.Find("Slide")!.localPosition.X, 4);
        Assert.Equal(0f, rig.slide.localPosition.X, 4);
        Assert.Same(anim.runtimeAnimatorController, copyAnim.runtimeAnimatorController);
    }
}
