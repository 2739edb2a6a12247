/*
 * Loads the shipped checkpoint mission, checks that vehicles and guards together make up the kill
 * target, then shoots one jeep until it blows up and counts the kills.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped Checkpoint mission: its destructible jeeps and trucks count toward the target.</summary>
[Collection("Engine")]
public class LeveL9SceneTests
{
    [Fact]
    public void Each_wrecked_vehicle_counts_one_kill_and_its_blast_reaches_the_guards_beside_it()
    {
        var host = ShippedMission.Load("LeveL9");
        var m = GameManager.instance!;
        var vehicles = EngineObject.FindObjectsOfType<VehicleDamageController>();
        Assert.Equal(4, vehicles.Length);
        Assert.Equal(m.noOfEnemyToKill, vehicles.Length + EngineObject.FindObjectsOfType<Brimvale.Game.Enemies.JAI>().Length);
        var jeep = vehicles.First(v => v.gameObject.name == "Jeep 1");
        var hull = jeep.GetComponentsInChildren<Brimvale.Game.Enemies.JBodyParts>()[0];
        // Twelve hits of 34 send 408 points of damage within a single frame.
        for (int i = 0; i < 12; i++) hull.SendDamageInformation(34f, jeep.transform.position);
        host.Step();
        Assert.True(jeep.isDestroyed);
        // One for the jeep and at least one for a guard; the blast may reach more.
        Assert.True(m.totalEnemyKilled >= 2, "the jeep and the guard in its nest, got " + m.totalEnemyKilled);
        Assert.Equal(1, Log.Count("Vehicle destroyed: Jeep 1"));
    }
}
