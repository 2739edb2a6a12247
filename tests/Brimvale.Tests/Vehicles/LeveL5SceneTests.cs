/*
 * Loads the shipped train mission, checks that its stops and quotas fit together, then lets the
 * train run to its first station. The speed gauge is the test's only measure of motion: above 10
 * means running and zero means standing.
 */
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Vehicles;

namespace Brimvale.Tests.Vehicles;

/// <summary>The shipped Night Train mission: the train, its speed gauge, the stations' stop volumes and quotas, the rider.</summary>
[Collection("Engine")]
public class LeveL5SceneTests
{
    [Fact]
    public void The_player_rides_the_flatcar_and_the_train_runs_from_the_start_to_the_first_station()
    {
        var host = ShippedMission.Load("LeveL5");
        var m = GameManager.instance!;
        var train = Assert.IsType<TrainAutoController>(m.vehicleController);
        Assert.True(m.isInVehicle);
        Assert.NotNull(m.trainSlider);
        Assert.True(m.trainSlider!.maxValue > 10f && m.trainSlider.minValue == 0f, "the ramps can end");
        Assert.False(m.trainSlider.interactable, "the gauge only shows the speed");
        var stops = EngineObject.FindObjectsOfType<TriggerTrain>();
        // Each station needs a stop volume and a quota, so the two counts have to match.
        Assert.Equal(train.moveBaseOnKills.Count, stops.Length);
        Assert.Equal(m.noOfEnemyToKill, train.moveBaseOnKills.Sum());

        host.Advance(3f);
        // Checked before the wait for zero, which a train that never started would meet at once.
        Assert.True(m.trainSlider.value > 10f, "the mission starts the train");
        var walker = m.player!.GetComponent<Walker>()!;
        Assert.Same(train.fpsPoint!.transform, walker.ridingSeat);
        host.WaitUntil(() => m.trainSlider.value == 0f, 60 * 30, "the first station stops it");
        // No kill has been reported, so the train has stopped without moving on to the next point.
        Assert.Equal(0, train.currentPoint);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }
}
