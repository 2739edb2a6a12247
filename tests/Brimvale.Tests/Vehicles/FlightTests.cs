/*
 * Plays the sky drop to its landing in two setups. The first test loads the shipped level and
 * steps it through glide, parachute, landing and walking, checking at each stage which objects are
 * active, which camera is in charge and whether the gun readouts show. The second puts a bare
 * flying object over a plain test floor and never opens the parachute. Both recognise the landing
 * by the flying object going inactive, and their waits are limited in frames, at 60 to the second.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Vehicles;

/// <summary>The player's sky drop: the shipped High Drop opening, and landing on ground that is not marked for it.</summary>
[Collection("Engine")]
public class FlightTests
{
    [Fact]
    public void The_High_Drop_opens_in_the_air_and_the_parachute_brings_the_player_down_on_the_helipad_on_foot()
    {
        var host = ShippedMission.Load("LeveL6");
        var gm = GameManager.instance!;
        var flight = gm.flyingContoller!;
        var player = gm.player!.gameObject;
        Assert.True(gm.isFlyingAvailable);
        Assert.False(player.activeSelf, "the walking player waits for the landing");
        Assert.False(gm.fpsControls!.activeSelf);
        float startY = flight.transform.position.Y;
        host.Step();
        var brain = EngineObject.FindObjectOfType<CameraBrain>()!;
        var flightCamera = flight.virtualCam[0].GetComponent<VirtualCamera>()!;
        var view = brain.GetComponent<Camera>()!;
        Assert.Same(flightCamera, brain.activeVirtualCamera);
        Assert.Same(view, Camera.main);

        // Leaves a tenth of a second beyond the three-second delay.
        host.Advance(3.1f);
        Assert.True(gm.flyingControls!.activeSelf, "the flying controls come up after three seconds");
        var readout = gm.playerWeapon!.ammoReadout!.gameObject;
        Assert.False(readout.activeSelf, "no gun readouts in the air");
        // Resuming from a pause is a moment when the readouts could be switched on again, so it is
        // tried in mid-flight.
        gm.ShowPausePage();
        gm.ResumeGame();
        Assert.False(readout.activeSelf, "a pause in the air does not bring the gun readouts back");
        Assert.True(flight.transform.position.Y < startY - 5f, "it glides down meanwhile");
        gm.OnParauit();
        Assert.True(flight.inParasuit);
        Assert.True(flight.parasuitAnim!.activeSelf);
        // The flight camera stays live as well, so the brain's choice between the two rests on
        // this priority.
        Assert.Equal(11, flight.parasuitCamera!.priority);
        // Taken before any further frame, so sideways drift is measured from the moment of
        // opening.
        var openedAt = flight.transform.position;

        host.Step(10);
        Assert.Same(flight.parasuitCamera, brain.activeVirtualCamera);
        Assert.True(brain.isBlending, "the view moves over to the parachute camera");
        // The limit is the blend's own length in frames plus two: a blend of 2 s would get 122
        // frames.
        host.WaitUntil(() => !brain.isBlending, (int)(brain.blendTime * 60) + 2, "the blend ends within its time");
        Assert.Equal(flight.parasuitCamera.transform.position, brain.transform.position);
        Assert.True(flightCamera.isLive, "the flight camera stays live below the parachute camera");
        // The dot product is the cosine of the tilt, so 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(flight.transform.up, Vector3.UnitY) > 0.999f, "it hangs upright under the canopy");
        Assert.Equal(openedAt.X, flight.transform.position.X, 2);   // straight down
        host.WaitUntil(() => !flight.gameObject.activeSelf, 60 * 20, "it lands within 20 s");

        Assert.True(player.activeSelf);
        // The helipad is marked for landing: seen within the probe's reach, the player is put 5 m above it.
        var pad = GameObject.FindWithTag("Landing")!.transform;
        var landed = player.transform.position;
        Assert.InRange(landed.Y, 4.5f, 5.2f);
        // Half the world scale is taken as the distance from the pad's centre to its edge, on each
        // level axis separately.
        Assert.True(MathF.Abs(landed.X - pad.position.X) < pad.lossyScale.X / 2 && MathF.Abs(landed.Z - pad.position.Z) < pad.lossyScale.Z / 2,
            "the canopy opened on cue brings the player down on the helipad, not at " + landed);
        host.Step();
        // With no virtual camera active, the main camera has to be the walking player's own, which
        // is checked next.
        Assert.Null(brain.activeVirtualCamera);
        Assert.False(view.enabled, "the flight view is off once landed");
        Assert.Same(gm.player.GetComponentInChildren<Camera>(), Camera.main);
        Assert.Equal(80f, Camera.main!.farClipPlane);
        Assert.True(gm.fpsControls.activeSelf && !gm.flyingControls.activeSelf);
        Assert.True(readout.activeSelf, "the gun readouts come back on landing");
        // Gives the player time to fall from the 5 m at which the landing put him.
        host.Advance(3f);
        Assert.InRange(player.transform.position.Y, -0.1f, 0.5f);   // on the hilltop
        gm.OnParauit();   // a late press is ignored
        Assert.False(flight.gameObject.activeSelf);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void A_tilted_drop_over_unmarked_ground_looks_straight_down_and_lands_on_it_close_above()
    {
        var rig = new MissionRig();   // its floor is named "Ground": neither terrain nor a landing place
        var walking = rig.player.gameObject;
        var diver = new GameObject("Diver");
        diver.transform.position = new Vector3(0f, 30f, 0f);
        diver.transform.rotation = Quaternion.Euler(80f, 90f, 0f);   // nose down: its own down points sideways
        var flight = diver.AddComponent<FlyingController>();
        // Assigned before the first step, in which the controller hides the walking player.
        flight.playerObj = walking;
        rig.host.Step();
        Assert.False(walking.activeSelf);

        float lowest = float.MaxValue;
        rig.host.WaitUntil(() =>
        {
            // The height is recorded before the end is tested, so the landing frame is included in
            // the minimum.
            lowest = MathF.Min(lowest, diver.transform.position.Y);
            return !diver.activeSelf;
        }, 60 * 30, "the drop ends on the floor instead of falling through the world");
        // The upper bound shows that the drop did not end too early, the lower one that it did not
        // pass through the floor.
        Assert.True(lowest <= flight.minLandingHeight && lowest > 0f, "unmarked ground is landed on only close above, lowest " + lowest);
        Assert.True(walking.activeSelf);
        // The floor lies at height zero, so the 5 m release height can be read directly from Y, to
        // one decimal.
        Assert.Equal(5f, walking.transform.position.Y, 1);
    }
}
