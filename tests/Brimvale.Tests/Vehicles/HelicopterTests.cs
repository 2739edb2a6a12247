/*
 * Exercises flying vehicles and their helpers on a small mission rig. Two tests spawn the shipped
 * gunship, one timing its bursts and the other shooting it down through a body part. Another
 * builds a riding helicopter from code and moves it from point to point by reporting kills to the
 * mission manager, and the last measures how far position noise carries an object. Time passes
 * only when a test steps or advances the rig's host, so events reported between two steps fall in
 * the same frame.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Vehicles;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped hunting helicopter, vehicle destruction, the riding helicopter's points and the position noise.</summary>
[Collection("Engine")]
public class HelicopterTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a fresh rig.
    /// </summary>
    readonly MissionRig _rig = new();

    /// <summary>
    /// Spawns the gunship facing -z, which is back toward the origin from the positive z where the
    /// tests place it.
    /// </summary>
    HelicopterKill Gunship(Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load("HelicopterKill")!, at, Quaternion.LookRotation(new Vector3(0f, 0f, -1f)));
        return go.GetComponent<HelicopterKill>()!;
    }

    [Fact]
    public void The_gunship_fires_bursts_of_ten_with_a_three_second_pause_and_hurts_the_player_below_it_at_any_height()
    {
        _rig.MoveTo(0f);
        var heli = Gunship(new Vector3(0f, 40f, 2f));   // nearly overhead and high: the firing range is measured level
        var shots = new List<float>();
        float last = -1f;
        for (int i = 0; i < 60 * 8; i++)
        {
            _rig.host.Step();
            // A changed lastShootTime stands for a shot; it is read once a frame, so at most one
            // shot is counted per frame.
            if (heli.lastShootTime != last) { last = heli.lastShootTime; shots.Add(last); }
        }
        Assert.True(shots.Count >= 20, "two bursts or more in 8 s, got " + shots.Count);
        for (int i = 1; i < 10; i++) Assert.True(shots[i] - shots[i - 1] < 0.1f, "shots within a burst are quick");
        // Shots 0 to 9 form the first burst, so the gap between 9 and 10 is the pause; the range
        // leaves room for frame steps of 1/60 s.
        Assert.InRange(shots[10] - shots[9], 2.95f, 3.2f);
        Assert.True(_rig.player.hitPoints < 100f, "its shots reach the player");
    }

    [Fact]
    public void A_vehicle_blows_apart_once_however_many_hits_arrive_in_one_frame_and_reports_one_kill()
    {
        _rig.MoveTo(0f);
        var heli = Gunship(new Vector3(0f, 6f, 60f));
        _rig.host.Step();
        var vehicle = heli.GetComponent<VehicleDamageController>()!;
        var rotor = heli.fan!;
        var cabin = heli.transform.Find("Cabin")!.GetComponent<Brimvale.Game.Enemies.JBodyParts>()!;
        cabin.SendDamageInformation(250f, Vector3.Zero);
        Assert.False(vehicle.isDestroyed);
        // The next two hits arrive with no frame between them, and together they must still count
        // as one kill.
        cabin.SendDamageInformation(250f, Vector3.Zero);
        cabin.SendDamageInformation(250f, Vector3.Zero);
        Assert.True(vehicle.isDestroyed);
        Assert.Equal(1, _rig.manager.totalEnemyKilled);
        Assert.Equal(0, _rig.manager.headShots);
        Assert.False(heli.enabled, "its flight and fire stop");
        // The rotor comes off as a separate piece: it loses its parent and gets a body of its own,
        // besides the one added to the hull.
        Assert.Null(rotor.transform.parent);
        Assert.NotNull(rotor.GetComponent<Rigidbody>());
        Assert.NotNull(heli.GetComponent<Rigidbody>());
        float y = heli.transform.position.Y;
        _rig.host.Advance(1f);
        Assert.True(heli.transform.position.Y < y - 2f, "the wreck falls");
        // A hit on the wreck must leave the kill count where it was.
        cabin.SendDamageInformation(250f, Vector3.Zero);
        Assert.Equal(1, _rig.manager.totalEnemyKilled);
    }

    [Fact]
    public void The_riding_helicopter_moves_on_three_seconds_after_each_quota_switching_the_next_wave_on_and_quick_kills_make_one_move()
    {
        // Far above the three kills reported here, so the mission target is not met during the
        // test.
        _rig.manager.noOfEnemyToKill = 100;
        var go = new GameObject("Chopper");
        go.transform.position = new Vector3(0f, 20f, 0f);
        var heli = go.AddComponent<HelicopterV>();
        heli.forwardSpeed = 10f;
        // Point 0 is the starting place, so three quotas of one kill cover the moves to the other
        // three points.
        heli.moveBaseOnKills.AddRange([1, 1, 1]);
        _rig.manager.vehicleController = heli;
        var waves = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var p = new GameObject("Point " + i);
            p.transform.position = new Vector3(0f, 20f, 40f * i);
            heli.targetList.Add(p);
            var wave = new GameObject("Wave " + i);
            wave.SetActive(i == 0);
            waves.Add(wave);
            heli.waveObj.Add(wave);
        }
        _rig.host.Advance(2f);
        Assert.Equal(new Vector3(0f, 20f, 0f), go.transform.position);

        // The first kill meets the quota and starts the three-second delay: at 2.9 s the point is
        // still 0, at 3.1 s it is 1.
        _rig.manager.OnEnemyKilled("Torso");
        _rig.manager.OnEnemyKilled("Torso");   // a second quick kill while the move is on its way
        _rig.host.Advance(2.9f);
        Assert.Equal(0, heli.currentPoint);
        _rig.host.Advance(0.2f);
        Assert.Equal(1, heli.currentPoint);
        Assert.True(waves[1].activeSelf);
        Assert.False(waves[2].activeSelf);
        // At 10 units a second the 40 units between points take about four seconds.
        _rig.host.Advance(4f);
        Assert.Equal(1, heli.currentPoint);
        Assert.True(Vector3.Distance(go.transform.position, heli.targetList[1]!.transform.position) <= 5.5f, "it stops short of the point");
        Assert.Equal(1, heli.nKilled);   // the second kill counts toward the next stop
        // The kill carried over has not started a move by itself; this one does, and 3.2 s covers
        // the delay.
        _rig.manager.OnEnemyKilled("Torso");
        _rig.host.Advance(3.2f);
        Assert.Equal(2, heli.currentPoint);
        Assert.True(waves[2].activeSelf);
    }

    [Fact]
    public void Position_noise_wobbles_around_where_it_was_enabled_and_master_zero_holds_it_still()
    {
        var go = new GameObject("Hover");
        go.transform.position = new Vector3(5f, 10f, 5f);
        var noise = go.AddComponent<PositionNoise>();
        noise.power = new Vector3(2f, 2f, 2f);
        noise.speed = 3f;
        float far = 0f;
        for (int i = 0; i < 120; i++)
        {
            _rig.host.Step();
            far = MathF.Max(far, Vector3.Distance(go.transform.position, new Vector3(5f, 10f, 5f)));
        }
        // The lower bound shows that the object moves at all, the upper one that it stays near its
        // starting place.
        Assert.InRange(far, 0.05f, 1.8f);
        noise.master = 0f;
        // Read before another step, so this is the last wobbled position: zero freezes the object
        // there and does not return it to the centre.
        var held = go.transform.position;
        _rig.host.Step(30);
        Assert.Equal(held, go.transform.position);
        noise.master = 1f;
        _rig.host.Step(30);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(5f, 10f, 5f)) < 1.8f, "back around the remembered place");
    }
}
