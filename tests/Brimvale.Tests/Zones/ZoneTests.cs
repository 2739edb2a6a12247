/*
 * Checks the restricted and death zones, object enablers, edge volumes, the train slider and the
 * scene tools by running them in a simulated mission. Each test builds its own MissionRig, places
 * what it needs and steps the host so that start-up work is done before anything is asserted.
 * After that it moves the player or another object, or sets a value, and reads the resulting
 * flags, messages and objects. Positions are chosen against the volumes' edges, and times against
 * the delays under test, so changing a size or a wait can empty a case of its meaning.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.UI;
using Brimvale.Game.Mission;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Zones;

/// <summary>The shipped restricted and death volumes and the warnings they raise, walked through by the shipped player.</summary>
[Collection("Engine")]
public class ZoneTests
{
    [Fact]
    public void Restricted_volumes_warn_while_the_player_is_in_any_of_them_and_start_hidden()
    {
        // The two volumes share x 3 to 5, so the walk can leave one while still standing in the
        // other.
        var rig = new MissionRig();
        var a = rig.Place<RestrictedArea>("RestrictedArea", new Vector3(0f, 0f, 0f), 10f);   // x -5 .. 5
        var b = rig.Place<RestrictedArea>("RestrictedArea", new Vector3(8f, 0f, 0f), 10f);   // x 3 .. 13
        rig.host.Step();
        Assert.False(rig.restrictedMsg.activeSelf, "the warnings are hidden when the mission starts");
        Assert.False(rig.deathMsg.activeSelf);
        Assert.False(a.GetComponent<Brimvale.Engine.Rendering.MeshRenderer>()!.enabled, "the volume is invisible in play");
        Assert.True(a.GetComponent<Collider>()!.isTrigger);
        Assert.Equal(2, rig.manager.restrictedAreas.Count);

        (float x, bool warned, bool inA, bool inB)[] walk =
        {
            (-2f, true, true, false),   // into the first
            (4f, true, true, true),     // where both overlap
            (9f, true, false, true),    // out of the first, still in the second
            (20f, false, false, false), // out of both
            (0f, true, true, false),    // and back in
        };
        // The step to x=9 is the telling one: the player exits the first volume, yet the shared
        // message and the manager's flag must stay on because the second still holds him. Each
        // volume's own flag follows that volume alone.
        foreach (var step in walk)
        {
            rig.MoveTo(step.x);
            Assert.True(step.warned == rig.restrictedMsg.activeSelf, "warning at x=" + step.x);
            Assert.Equal(step.warned, rig.manager.isInRestrictedArea);
            Assert.Equal(step.inA, a.isInRestrictedArea);
            Assert.Equal(step.inB, b.isInRestrictedArea);
        }
    }

    [Fact]
    public void A_death_area_sends_one_helicopter_per_stay_of_two_seconds_and_none_for_a_short_visit()
    {
        var rig = new MissionRig();
        // A bare object serves as the prefab, so whatever is sent has no behaviour and cannot hurt
        // the player. The last assertion of this test depends on that.
        var helicopter = new GameObject("HelicopterKill");
        Resources.RegisterPrefab("HelicopterKill", helicopter);
        rig.Place<DeathArea>("DeathArea", Vector3.Zero, 10f);
        rig.host.Step();
        // Matching by prefix also counts copies whose name has a suffix. The registered template
        // bears the same name, yet zero is expected before the first dispatch, so the count relies
        // on the template not being found by the search.
        int Helicopters() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.gameObject.name.StartsWith("HelicopterKill", StringComparison.Ordinal));

        rig.MoveTo(0f);
        Assert.True(rig.deathMsg.activeSelf);
        Assert.True(rig.manager.isInDeathArea);
        // 1.5 s is short of the two-second delay. The further 2 s outside bring the total to 3.5
        // s, so a countdown that kept running after the exit would show up as a helicopter.
        rig.host.Advance(1.5f);
        rig.MoveTo(20f);
        Assert.False(rig.deathMsg.activeSelf);
        rig.host.Advance(2f);
        Assert.Equal(0, Helicopters());

        // Five seconds would hold two full two-second delays, so a count of one shows that a
        // single stay does not send again.
        rig.MoveTo(0f);
        rig.host.Advance(5f);
        Assert.Equal(1, Helicopters());
        var sent = EngineObject.FindObjectsOfType<Transform>().First(t => t.gameObject.name.StartsWith("HelicopterKill", StringComparison.Ordinal));
        var expected = rig.player.transform.position + 120f * rig.player.transform.forward + new Vector3(0f, 20f, 0f);
        Assert.True(Vector3.Distance(expected, sent.position) < 0.5f, "120 ahead and 20 up, got " + sent.position);

        // Leaving and coming back starts a new stay, and 2.5 s is enough for its own helicopter,
        // which raises the total from one to two.
        rig.MoveTo(20f);
        rig.MoveTo(0f);
        rig.host.Advance(2.5f);
        Assert.Equal(2, Helicopters());
        Assert.False(rig.player.dead, "the helicopter, not the volume, is the danger");
    }

    [Fact]
    public void A_player_who_stays_in_a_death_area_is_hunted_down_by_one_gunship_and_the_mission_is_lost_once()
    {
        var rig = new MissionRig();
        rig.Place<DeathArea>("DeathArea", Vector3.Zero, 10f);
        rig.host.Step();
        rig.MoveTo(0f);
        rig.host.WaitUntil(() => rig.player.dead, 60 * 90, "the shipped gunship kills a player who stays");
        // The extra three seconds after the death give a second gunship or a repeated death report
        // time to appear before both are counted.
        rig.host.Advance(3f);
        Assert.True(rig.manager.isDeath);
        Assert.Single(EngineObject.FindObjectsOfType<Brimvale.Game.Vehicles.HelicopterKill>());
        Assert.Equal(1, Log.Count("Player Die"));
    }

    [Fact]
    public void A_restricted_warning_gives_way_to_a_death_area_and_comes_back_when_the_player_leaves_it()
    {
        var rig = new MissionRig();
        Resources.RegisterPrefab("HelicopterKill", new GameObject("HelicopterKill"));
        rig.Place<RestrictedArea>("RestrictedArea", new Vector3(0f, 0f, 0f), 20f);   // x -10 .. 10
        rig.Place<DeathArea>("DeathArea", new Vector3(8f, 0f, 0f), 6f);               // x 5 .. 11
        rig.host.Step();

        // x=-5 lies only in the restricted volume, 7 in both and 0 only in the restricted one
        // again. The player never leaves the restricted volume on the way, so its warning has to
        // return through the death area's exit, not through a new entry.
        rig.MoveTo(-5f);
        Assert.True(rig.restrictedMsg.activeSelf);
        rig.MoveTo(7f);
        Assert.True(rig.deathMsg.activeSelf);
        Assert.False(rig.restrictedMsg.activeSelf, "the death warning replaces the restricted one");
        rig.MoveTo(0f);
        Assert.False(rig.deathMsg.activeSelf);
        Assert.True(rig.restrictedMsg.activeSelf, "still in the restricted area");

        // Entering a restricted area while in a death area shows no restricted warning.
        rig.MoveTo(30f);
        // The late restricted volume spans x 37 to 43 inside a death volume spanning 30 to 50.
        // Stopping at 33 puts the player in the death area first, and 40 then adds the restricted
        // one.
        var late = rig.Place<RestrictedArea>("RestrictedArea", new Vector3(40f, 0f, 0f), 6f);
        rig.Place<DeathArea>("DeathArea", new Vector3(40f, 0f, 0f), 20f);
        rig.host.Step();
        // This volume was placed after the mission's first step, so the test enters it in the
        // manager's list itself.
        rig.manager.restrictedAreas.Add(late);
        rig.MoveTo(33f);
        Assert.True(rig.deathMsg.activeSelf);
        rig.MoveTo(40f);
        Assert.True(rig.manager.isInRestrictedArea);
        Assert.False(rig.restrictedMsg.activeSelf);
    }

    [Fact]
    public void Object_enablers_fire_once_for_the_player_and_edge_climb_volumes_for_anything()
    {
        var rig = new MissionRig();
        var squad = new GameObject("Squad");
        var enablerGo = new GameObject("Enabler");
        enablerGo.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 6f);
        var enabler = enablerGo.AddComponent<TriggerObjectEnabler>();
        enabler.listOfObject.Add(squad);
        // The empty entry must be passed over without stopping the squad from being hidden and
        // shown.
        enabler.listOfObject.Add(null);

        var edgeGo = new GameObject("Edge Volume");
        edgeGo.transform.position = new Vector3(0f, 0f, 30f);
        edgeGo.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
        edgeGo.GetComponent<BoxCollider>()!.isTrigger = true;
        var edge = edgeGo.AddComponent<EdgeClimbTriggerActivate>();
        var ledge = new GameObject("Ledge").AddComponent<BoxCollider>();
        ledge.transform.position = new Vector3(0f, 5f, 60f);
        ledge.enabled = false;
        edge.triggerToActivate = ledge;
        rig.host.Step(2);
        Assert.False(squad.activeSelf, "hidden until the player comes");

        // The crate's centre at x=2 is inside the enabler's box, which reaches from -3 to 3, so
        // the squad staying hidden shows that the enabler tells the player from other colliders.
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(2f, 0f, 0f);
        crate.AddComponent<BoxCollider>();
        rig.host.Step(3);
        Assert.False(squad.activeSelf, "only the player opens it");

        rig.MoveTo(0f);
        Assert.True(squad.activeSelf);
        Assert.False(enablerGo.activeSelf, "it fires once");

        // The same crate that left the enabler unmoved now sits at the centre of the edge volume,
        // and here it is enough.
        crate.transform.position = new Vector3(0f, 0f, 30f);
        rig.host.Step(3);
        Assert.True(ledge.enabled, "any collider enables the edge");
    }

    [Fact]
    public void The_train_slider_ramps_up_past_ten_and_down_to_zero_and_a_new_ramp_takes_over_from_the_old()
    {
        var rig = new MissionRig();
        var slider = new GameObject("Train Slider").AddComponent<Slider>();
        // A maximum of 12 leaves room above ten, so the upper bound of 10.15 below tests where the
        // ramp itself stops, not the slider's limit.
        slider.minValue = 0f;
        slider.maxValue = 12f;
        rig.manager.trainSlider = slider;

        rig.manager.StartTrain();
        rig.host.Step(2);
        Assert.InRange(slider.value, 0.05f, 0.25f);
        rig.host.Step(110);
        Assert.InRange(slider.value, 10f, 10.15f);
        // Ten more steps must change nothing: the ramp has ended and does not creep on towards 12.
        rig.host.Step(10);
        Assert.InRange(slider.value, 10f, 10.15f);

        rig.manager.StopTrain();
        // Thirty steps take off roughly 2.4 to 3.7, about 0.1 a step, which leaves the slider well
        // above zero when the next start comes.
        rig.host.Step(30);
        Assert.InRange(slider.value, 6.5f, 7.6f);
        rig.manager.StartTrain();   // a kill restarts the train while it is still slowing down
        // At about 0.1 a step the climb back from 7 needs some 30 steps. Were the old downward
        // ramp still running, the two would pull against each other and ten would not be reached.
        rig.host.Step(60);
        Assert.InRange(slider.value, 10f, 10.15f);

        rig.manager.StopTrain();
        rig.host.Step(120);
        // The downward end is compared exactly, whereas the upward one may overshoot ten slightly.
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void Scene_tools_hide_at_start_replace_placeholders_and_switch_development_cameras()
    {
        var rig = new MissionRig();
        var hidden = new GameObject("Layout Helper");
        hidden.AddComponent<Disabler>();

        var parent = new GameObject("Row");
        var placeholder = new GameObject("Tree 7");
        placeholder.transform.SetParent(parent.transform, false);
        placeholder.transform.localPosition = new Vector3(3f, 0f, 1f);
        placeholder.transform.localScale = new Vector3(2f, 2f, 2f);
        var tree = new GameObject("Pine");
        var cloner = tree.AddComponent<CloneAndDelete>();
        cloner.toObj.Add(placeholder);

        var control = new GameObject("Cameras").AddComponent<Control>();
        var cam3 = new GameObject("Cam 3").AddComponent<CameraMode>();
        cam3.mode = CameraMode.Mode.cam3;
        control.onModeChangeEvent.AddListener(cam3.ChangeMode);
        rig.host.Step();
        Assert.False(hidden.activeSelf);

        // The flag works as a request: the next step carries it out and clears it.
        cloner.cloneKnow = true;
        rig.host.Step();
        Assert.False(cloner.cloneKnow);
        Assert.True(placeholder.destroyed);
        // The placeholder is destroyed by now, so the old name under the old parent leads to the
        // copy, which has taken over name, parent, local position and scale.
        var copy = parent.transform.Find("Tree 7");
        Assert.NotNull(copy);
        Assert.Equal(new Vector3(3f, 0f, 1f), copy!.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.localScale);
        // The source carries the cloning component, but its copy must not, or the copy could start
        // cloning as well.
        Assert.Null(copy.GetComponent<CloneAndDelete>());

        // No host step follows the assignment, so the setter has to notify its listeners at once.
        control.mode = CameraMode.Mode.cam3;
        Assert.True(cam3.gameObject.activeSelf);
        control.mode = CameraMode.Mode.orbit;
        Assert.False(cam3.gameObject.activeSelf);
        int calls = 0;
        control.onModeChangeEvent.AddListener(_ => calls++);
        // The mode is already orbit, so assigning it again must raise no event.
        control.mode = CameraMode.Mode.orbit;
        Assert.Equal(0, calls);
    }
}
