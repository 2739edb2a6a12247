using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// The train the player rides. It runs while the mission manager's train slider is up and stops where a stop volume
/// (<see cref="TriggerTrain"/>) ramps the slider down; its body follows the slider (<see cref="TrainMotion"/>). At
/// each stop it waits until <see cref="moveBaseOnKills"/> of that stop have been killed, kills made on the way
/// counting, then starts again. Once the quotas are used up kills no longer restart it. It holds the player in
/// its seat every frame.
/// </summary>
public class TrainAutoController : VehicleAI
{
    /// <summary>Slider value at or below which the train counts as stopped.</summary>
    const float StoppedBelow = 0.5f;

    /// <summary>Kills needed at stop i before leaving it.</summary>
    public List<int> moveBaseOnKills = new();
    /// <summary>Kills counted toward the current stop.</summary>
    public int nKilled;
    /// <summary>Index of the stop the train runs to or waits at.</summary>
    public int currentPoint;

    // The slider starts at rest, and the run from the start is not a stop.
    bool _wasStopped = true;

    public override void Update()
    {
        CheckDevelopmentAdvance();
        SeatRider();

        // A quota met while the train was still rolling is honoured when it comes to rest at the next stop;
        // otherwise it would wait there for kills that were already made.
        bool stopped = Stopped();
        if (stopped && !_wasStopped) LeaveWhenQuotaMet();
        _wasStopped = stopped;
    }

    public override void OnEnemyKilled()
    {
        nKilled++;
        Log.Info("Called Killed");
        if (Stopped()) LeaveWhenQuotaMet();
    }

    /// <summary>Starts the train toward the next stop.</summary>
    public override void MoveToNextPoint()
    {
        currentPoint++;
        Log.Info("Move To Next");
        if (GameManager.instance != null) GameManager.instance.StartTrain();
    }

    bool Stopped()
    {
        var gm = GameManager.instance;
        return gm != null && gm.trainSlider != null && gm.trainSlider.value <= StoppedBelow;
    }

    void LeaveWhenQuotaMet()
    {
        if (currentPoint >= moveBaseOnKills.Count || nKilled < moveBaseOnKills[currentPoint]) return;
        nKilled = 0;
        MoveToNextPoint();
    }
}
