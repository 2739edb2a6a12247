/*
 * Loads the shipped helicopter mission and compares its quotas, flight points and waves before any
 * time passes. Two seconds later it checks the player's seat, height and ammunition.
 */
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped Sky Patrol mission: the door gunner's seat, the flight points and the waves they wake.</summary>
[Collection("Engine")]
public class LeveL8SceneTests
{
    [Fact]
    public void The_player_sits_at_the_door_with_the_first_wave_out_and_each_later_wave_waiting_for_its_point()
    {
        var host = ShippedMission.Load("LeveL8");
        var m = GameManager.instance!;
        var heli = Assert.IsType<HelicopterV>(m.vehicleController);
        Assert.Equal(m.noOfEnemyToKill, heli.moveBaseOnKills.Sum());
        Assert.Equal(heli.targetList.Count, heli.waveObj.Count);
        Assert.True(heli.waveObj[0]!.activeSelf);
        // The first wave is skipped because it is out from the start; the others wait for their
        // points.
        Assert.All(heli.waveObj.Skip(1), w => Assert.False(w!.activeSelf));
        host.Advance(2f);
        var walker = m.player!.GetComponent<Walker>()!;
        Assert.Same(heli.fpsPoint!.transform, walker.ridingSeat);
        Assert.True(walker.transform.position.Y > 20f, "the door is high over the town");
        Assert.True(m.playerWeapon!.currentWeaponBehavior!.ammo > 100, "the cabin's ammunition crate filled the gun");
        // No kill has been made, so the helicopter has no point to fly to yet.
        Assert.Null(heli.target);
    }
}
