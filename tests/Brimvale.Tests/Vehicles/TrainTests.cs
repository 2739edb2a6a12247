/*
 * Puts a hand-built train on a three-point track in the mission rig and checks, through the
 * manager's slider, when kills let it move. The constructor runs anew for each test, so the train
 * always starts from the same place with all its stops unused. Kill reports kills to the manager
 * and steps one frame; the tests then wait on Running and Halted, which both read the slider, and
 * compare nKilled and currentPoint.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.UI;
using Brimvale.Game.Framework;
using Brimvale.Game.Vehicles;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Vehicles;

/// <summary>A train on a straight track with the shipped stop volumes, driven by the manager's train slider, the shipped player riding it.</summary>
[Collection("Engine")]
public class TrainTests
{
    readonly MissionRig _rig = new();
    readonly Slider _slider;
    readonly TrainAutoController _train;
    readonly TrainMotion _motion;
    readonly List<GameObject> _stops = new();

    public TrainTests()
    {
        _slider = new GameObject("Train Speed").AddComponent<Slider>();
        _slider.maxValue = 11f;
        var go = new GameObject("Train");
        var seat = new GameObject("Seat");
        seat.transform.SetParent(go.transform, false);
        seat.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 3f, 0f);
        _train = go.AddComponent<TrainAutoController>();
        _train.fpsPoint = seat;
        _train.cameraPoint = eye;
        // Two quotas for three stops: 2 kills release the first, 3 the second, and none is left
        // for the third.
        _train.moveBaseOnKills.AddRange([2, 3]);
        _motion = go.AddComponent<TrainMotion>();
        var wagon = new GameObject("Wagon");
        _motion.wagons.Add(wagon);
        _motion.wagonOffsets.Add(10f);
        foreach (float z in new[] { 0f, 200f, 600f })
        {
            var p = new GameObject("Rail " + z);
            p.transform.position = new Vector3(0f, 0f, z);
            _motion.track.Add(p);
        }
        // The wagon's offset is also 10, so it begins at distance 0, the start of the track.
        _motion.distance = 10f;
        foreach (float z in new[] { 60f, 150f, 250f })
        {
            var stop = EngineObject.Instantiate(Resources.Load("TrainStop")!, new Vector3(0f, 2f, z), Quaternion.Identity);
            stop.transform.localScale = new Vector3(6f, 4f, 2f);
            _stops.Add(stop);
        }
        var m = _rig.manager;
        // Well above the 15 kills the longer test makes, so the manager's own target stays out of
        // reach.
        m.noOfEnemyToKill = 100;
        m.trainSlider = _slider;
        m.vehicleController = _train;
        m.isInVehicle = true;
    }

    void Kill(int n)
    {
        for (int i = 0; i < n; i++) _rig.manager.OnEnemyKilled("Torso");
        _rig.host.Step();
    }

    /// <summary>
    /// Between 0 and 10 neither property holds, so a train that is speeding up or braking counts as
    /// neither running nor halted.
    /// </summary>
    bool Running => _slider.value > 10f;
    bool Halted => _slider.value == 0f;

    [Fact]
    public void Kills_on_the_move_are_counted_and_honoured_when_the_train_comes_to_rest_at_the_next_stop()
    {
        _rig.host.WaitUntil(() => Running, 200, "the mission starts the train");
        Kill(2);   // the whole quota of the first stop, made while rolling
        Assert.Equal((2, 0), (_train.nKilled, _train.currentPoint));
        Assert.True(Running, "kills cannot restart a rolling train");

        // The quota is already met, so the train may not rest long at exactly 0; the wait accepts
        // anything up to 0.5 instead of Halted.
        _rig.host.WaitUntil(() => _slider.value <= 0.5f, 900, "the first stop halts the train");
        Assert.False(_stops[0].activeSelf, "each stop works once");
        _rig.host.WaitUntil(() => Running, 200, "it leaves again at once: its quota was already met");
        // Leaving uses up the 2 kills and moves on to the next quota: (2, 0) becomes (0, 1).
        Assert.Equal((0, 1), (_train.nKilled, _train.currentPoint));
    }

    [Fact]
    public void It_waits_at_a_stop_for_the_quota_then_runs_and_once_the_quotas_are_used_up_kills_no_longer_start_it()
    {
        _rig.host.WaitUntil(() => Running, 200);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 1f, 150f);
        crate.AddComponent<BoxCollider>();

        _rig.host.WaitUntil(() => Halted, 900);
        float at = _motion.distance;
        Assert.InRange(at, 60f, 72f);
        var rider = _rig.player.GetComponent<Walker>()!;
        Assert.True(Vector3.Distance(rider.transform.position, _train.fpsPoint!.transform.position) < 1e-3f, "the rider is in the seat");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, at - 10f), _motion.wagons[0]!.transform.position) < 1e-3f, "the wagon runs 10 m behind");
        Kill(1);
        _rig.host.Advance(3f);
        Assert.True(Halted);
        // One kill of the two needed: over 3 s the train must not creep at all, hence the exact
        // comparison.
        Assert.Equal(at, _motion.distance);
        Kill(1);
        Assert.Equal(1, _train.currentPoint);
        _rig.host.WaitUntil(() => Running, 200);

        Assert.True(_stops[1].activeSelf, "a crate in a stop volume does not stop the train");
        _rig.host.WaitUntil(() => Halted, 900, "the second stop");
        Kill(3);
        Assert.Equal(2, _train.currentPoint);
        // The train may still stand at the second stop just after Kill(3), so Halted alone could
        // pass too early; the spent third stop proves it has arrived.
        _rig.host.WaitUntil(() => Halted && !_stops[2].activeSelf, 1200, "the third stop");
        Kill(10);
        _rig.host.Advance(2f);
        Assert.True(Halted, "the quotas are used up");
        Assert.Equal(2, _train.currentPoint);
    }
}
