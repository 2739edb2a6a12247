/*
 * Loads the shipped truck mission for each test and checks it as a whole. One test compares the
 * route data with the mission target and lets the truck set off with the player seated. The other
 * parks the truck inside a death area and waits for the gunship to kill the rider. Both read the
 * mission through the static GameManager instance, which the load has to set up first.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped Convoy mission: the truck, its route and quotas, the rider, and the zones past the yard.</summary>
[Collection("Engine")]
public class LeveL3SceneTests
{
    readonly HeadlessHost _host;

    /// <summary>
    /// xUnit runs the constructor before each test, so neither test sees a mission the other has
    /// played.
    /// </summary>
    public LeveL3SceneTests() => _host = ShippedMission.Load("LeveL3");

    static GameManager M => GameManager.instance!;

    [Fact]
    public void The_player_rides_the_truck_from_the_start_and_its_quotas_add_up_to_the_target()
    {
        var truck = Assert.IsType<VechilceAutoController>(M.vehicleController);
        Assert.True(M.isInVehicle);
        Assert.Equal(M.noOfEnemyToKill, truck.moveBaseOnKills.Sum());
        Assert.True(truck.wayPoints.Count > truck.moveBaseOnKills.Count, "a last waypoint without a quota: the yard");
        Assert.Empty(truck.GetComponentsInChildren<Brimvale.Engine.Physics.Collider>());
        _host.Advance(0.3f);
        var walker = M.player!.GetComponent<Walker>()!;
        Assert.Same(truck.fpsPoint!.transform, walker.ridingSeat);
        _host.Advance(3f);
        Assert.True(truck.transform.position.Z > -8f, "the truck sets off after a second");
        Assert.True(Vector3.Distance(walker.transform.position, truck.fpsPoint.transform.position) < 1e-3f);
        Assert.Equal(2, M.restrictedAreas.Count + M.deathAreas.Count);
        Assert.False(M.restrictedAreaMsg!.activeSelf);
        Assert.False(M.deathAreaMsg!.activeSelf);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void Parked_in_the_minefield_the_rider_cannot_leave_the_gunship_comes_and_the_mission_is_lost_once()
    {
        var truck = (VechilceAutoController)M.vehicleController!;
        // Passes the truck's start at one second, so the stop below comes after it.
        _host.Advance(1.2f);
        var mine = M.deathAreas[0].transform.position;
        // Warp puts the truck there without driving a route, and isStopped then keeps it inside
        // the area.
        truck.agent!.Warp(new Vector3(mine.X, 0f, mine.Z));
        truck.agent.isStopped = true;
        _host.Step(3);
        Assert.True(M.deathAreaMsg!.activeSelf, "the death warning shows");
        Assert.False(M.restrictedAreaMsg!.activeSelf, "and covers the restricted one");
        _host.WaitUntil(() => M.isDeath, 60 * 90, "the gunship hunts the rider down");
        // Leaves time for a second gunship or a repeated death to show up before the counts are
        // checked.
        _host.Advance(3f);
        Assert.Single(EngineObject.FindObjectsOfType<HelicopterKill>());
        Assert.Equal(1, Log.Count("Player Die"));
        Assert.False(M.isLevelComplete);
    }
}
