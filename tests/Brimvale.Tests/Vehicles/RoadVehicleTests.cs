/*
 * Drives a truck along waypoints on a navigation surface built in code, with the shipped player as
 * its rider. Each test calls Build once with its quotas, number of waypoints and whether the
 * mission starts aboard, then advances the rig's host and reports kills through the manager.
 * Arrival, kill count and quota together decide when the truck moves on, and the tests follow this
 * through currentPoint, target and nKilled. Input comes from virtual axes or a scripted backend.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Navigation;
using Brimvale.Game.Framework;
using Brimvale.Game.Vehicles;
using Brimvale.Tests.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Tests.Vehicles;

/// <summary>A road vehicle on flat ground driving its route by kill quotas, with the shipped player riding it.</summary>
[Collection("Engine")]
public class RoadVehicleTests : IDisposable
{
    readonly MissionRig _rig = new();
    VechilceAutoController _truck = null!;
    readonly List<GameObject> _points = new();

    /// <summary>
    /// The input backend and the environment variable belong to the whole process; xUnit calls this
    /// after each test, a failed one included.
    /// </summary>
    public void Dispose()
    {
        EngineInput.SetBackend(null);
        Environment.SetEnvironmentVariable("BRIMVALE_DEV", null);
    }

    /// <summary>A truck at the origin facing +z with waypoints every 20 m ahead; the mission starts it aboard or not.</summary>
    void Build(int[] quotas, int waypoints, bool aboard)
    {
        var nav = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // The surface covers 60 by 150 units, enough for the farthest waypoint used here, the
        // fourth, at z = 80.
        nav.min = new Vector2(-30f, -30f);
        nav.max = new Vector2(30f, 120f);
        nav.cellSize = 1f;
        // Bit 0 alone is set, so the mask selects layer 0.
        nav.layerMask = 1;
        var go = new GameObject("Truck");
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 8f;
        agent.acceleration = 6f;
        agent.radius = 1.5f;
        var seat = new GameObject("Seat");
        seat.transform.SetParent(go.transform, false);
        seat.transform.localPosition = new Vector3(0f, 1.2f, -1.3f);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 3f, -1.3f);
        _truck = go.AddComponent<VechilceAutoController>();
        _truck.fpsPoint = seat;
        _truck.cameraPoint = eye;
        _truck.moveBaseOnKills.AddRange(quotas);
        for (int i = 0; i < waypoints; i++)
        {
            var p = new GameObject("Waypoint " + i);
            // Waypoints alternate between the sides of the road: 0 is at (2, 0, 20), 1 at (-2, 0,
            // 40), 2 at (2, 0, 60).
            p.transform.position = new Vector3(i % 2 == 0 ? 2f : -2f, 0f, 20f * (i + 1));
            _points.Add(p);
            _truck.wayPoints.Add(p);
        }
        // Well above the 28 kills of the longest test, so the mission target is not met on the
        // way.
        _rig.manager.noOfEnemyToKill = 100;
        _rig.manager.vehicleController = _truck;
        _rig.manager.isInVehicle = aboard;
    }

    Walker Rider => _rig.player.GetComponent<Walker>()!;

    /// <summary>
    /// The target is compared as well, since the remaining distance could otherwise belong to the
    /// stop before.
    /// </summary>
    bool AtStop(int i) => _truck.target == _points[i] && _truck.agent!.remainingDistance <= 1f;

    /// <summary>
    /// The kills are reported together and followed by one frame, in which the truck can react to
    /// them.
    /// </summary>
    void Kill(int n)
    {
        for (int i = 0; i < n; i++) _rig.manager.OnEnemyKilled("Torso");
        _rig.host.Step();
    }

    [Fact]
    public void It_waits_at_each_stop_for_its_quota_counts_kills_on_the_way_and_stays_past_the_last_quota()
    {
        // Four waypoints but two quotas, so the third waypoint has none and must hold the truck.
        Build([3, 5], 4, aboard: false);
        _rig.host.Advance(0.5f);
        Assert.Null(_truck.target);
        Assert.False(Rider.riding, "in the first second the player is not held");
        // The player still stands far to the side of the truck, so riding later on means he was
        // moved to the seat.
        Assert.True(_rig.player.transform.position.X < -30f);

        _rig.host.Advance(0.7f);
        Assert.Same(_points[0], _truck.target);
        Assert.True(Rider.riding);

        _rig.host.WaitUntil(() => AtStop(0), 600, "reaches the first stop");
        _rig.host.Advance(3f);
        // Two kills fall short of the quota of three; the third, below, moves the truck on and the
        // count restarts at zero.
        Kill(2);
        Assert.Equal(0, _truck.currentPoint);
        Assert.True(Vector3.Distance(_truck.transform.position, _points[0].transform.position) < 1.5f, "waits at the stop");

        Kill(1);
        Assert.Equal(1, _truck.currentPoint);
        Assert.Equal(0, _truck.nKilled);
        // Five kills fill the second quota before arrival, so the truck goes on from there without
        // another kill.
        Kill(5);   // on the way to the second stop
        // The message is a lambda, so its figures are read when the text is asked for and not
        // before the wait.
        _rig.host.WaitUntil(() => _truck.currentPoint == 2, 600, () => "the kills made on the way let it pass the second stop " + _truck.transform.position + " " + _truck.agent!.remainingDistance + " " + _truck.nKilled + " " + _truck.agent.hasPath);
        _rig.host.WaitUntil(() => AtStop(2), 600, "reaches the third waypoint");
        Kill(20);
        _rig.host.Advance(4f);
        Assert.Equal(2, _truck.currentPoint);
        Assert.True(Vector3.Distance(_truck.transform.position, _points[2].transform.position) < 1.5f, "no quota at the third waypoint: it stays");
    }

    [Fact]
    public void A_quota_of_zero_drives_on_at_arrival_and_past_the_last_waypoint_it_stays_at_the_last()
    {
        Build([0, 0], 2, aboard: true);
        _rig.host.WaitUntil(() => _truck.currentPoint == 1, 900);
        // With two waypoints, currentPoint 2 lies one past the last index, while the target stays
        // on the last waypoint.
        _rig.host.WaitUntil(() => _truck.currentPoint == 2, 900);
        _rig.host.Advance(2f);
        Assert.True(Vector3.Distance(_truck.transform.position, _points[1].transform.position) < 1.5f);
        Assert.Same(_points[1], _truck.target);
    }

    [Fact]
    public void The_rider_stays_in_the_seat_at_speed_and_looks_aims_and_fires_but_does_not_walk()
    {
        Build([0, 0, 0], 3, aboard: true);
        _rig.host.Advance(0.3f);
        Assert.True(Rider.riding, "seated at 0.25 s when the mission starts aboard");
        // Measured near the agent's top speed of 8, where a seat that lagged behind would show
        // most clearly.
        _rig.host.WaitUntil(() => _truck.agent!.velocity.Length() > 6f, 600, "the truck gets up to speed");

        var look = _rig.player.GetComponentInChildren<MouseLook>()!;
        var camera = look.transform;
        float yaw = look.yaw;
        // Full walking input together with a turn of the view: the first must not move the rider,
        // the second must change the yaw.
        EngineInput.SetVirtualAxis("Vertical", 1f);
        EngineInput.SetVirtualAxis("Horizontal", 1f);
        EngineInput.SetVirtualAxis("Joystick Look X", 1f);
        _rig.manager.OnZoom();
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            _rig.host.Step();
            // Keeps the largest distance from the seat over 60 frames, so a slip in a single frame
            // is caught too.
            worst = MathF.Max(worst, Vector3.Distance(_rig.player.transform.position, _truck.fpsPoint!.transform.position));
        }
        Assert.True(worst < 1e-3f, "the feet stay on the seat, off by " + worst);
        Assert.True(MathF.Abs(camera.position.Y - _truck.cameraPoint!.transform.position.Y) < 0.15f, "the eye is at the camera point");
        Assert.NotEqual(yaw, look.yaw);
        Assert.True(_rig.player.zoomed, "aiming works aboard");
        EngineInput.SetVirtualAxis("Joystick Look X", 0f);

        var gun = _rig.manager.playerWeapon!.currentWeaponBehavior!;
        int before = gun.bulletsLeft;
        _rig.manager.OnFire();
        _rig.host.Step(3);
        _rig.manager.OnFireRelease();
        _rig.host.Step();
        Assert.True(gun.bulletsLeft < before, "firing works aboard");
        // The axes are set through static calls and keep their values, so they are returned to
        // zero.
        EngineInput.SetVirtualAxis("Vertical", 0f);
        EngineInput.SetVirtualAxis("Horizontal", 0f);
    }

    [Fact]
    public void The_development_key_moves_on_only_in_development_runs()
    {
        var keys = new ScriptedInputBackend();
        EngineInput.SetBackend(keys);
        // Quotas of 50 with no kills reported leave the key as the only way to move on.
        Build([50, 50], 3, aboard: true);
        _rig.host.Advance(1.2f);
        // Holds the key for one frame and releases it for another, so the second tap counts as a
        // new press.
        void TapM()
        {
            keys.Press(KeyCode.M);
            _rig.host.Step();
            keys.Release(KeyCode.M);
            _rig.host.Step();
        }
        // This tap relies on the variable being unset; it is set only afterwards, so the running
        // truck has to notice the change.
        TapM();
        Assert.Equal(0, _truck.currentPoint);
        Environment.SetEnvironmentVariable("BRIMVALE_DEV", "1");
        TapM();
        Assert.Equal(1, _truck.currentPoint);
        Assert.Same(_points[1], _truck.target);
    }
}
