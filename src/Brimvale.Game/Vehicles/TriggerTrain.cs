using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// A stop volume along the track: when the riding player reaches it, the mission manager ramps the train slider
/// down and the volume switches itself off, so each stop works once. Anything else passing through is ignored.
/// </summary>
public sealed class TriggerTrain : PlayerVolume
{
    protected override void OnPlayerEnter()
    {
        if (GameManager.instance != null) GameManager.instance.StopTrain();
        gameObject.SetActive(false);
    }
}
