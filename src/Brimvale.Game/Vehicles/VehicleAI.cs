using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// Base of the vehicles the player rides (the road vehicle, the train): where the rider sits and looks from, and
/// the two steps the mission drives. The mission manager holds the scene's one ridden vehicle in its
/// <c>vehicleController</c>, reports every enemy kill to <see cref="OnEnemyKilled"/> and seats the player when
/// the mission starts aboard. Both steps do nothing here.
/// </summary>
public class VehicleAI : Behaviour
{
    /// <summary>Where the rider's eye is (its height above <see cref="fpsPoint"/> is the eye height while riding).</summary>
    public GameObject? cameraPoint;
    /// <summary>Where the rider's feet are held while riding.</summary>
    public GameObject? fpsPoint;

    Walker? _rider;

    /// <summary>Leaves the current stop.</summary>
    public virtual void MoveToNextPoint() { }

    /// <summary>One enemy was killed (soldiers, vehicles, helicopters alike).</summary>
    public virtual void OnEnemyKilled() { }

    /// <summary>
    /// Holds the mission's player at <see cref="fpsPoint"/> through the riding state of its walker, the eye at
    /// <see cref="cameraPoint"/>. Called every frame while the vehicle carries the player; cheap when already seated.
    /// Without a seat, a mission manager or a player it does nothing.
    /// </summary>
    public void SeatRider()
    {
        if (fpsPoint == null) return;
        if (_rider == null)
        {
            var gm = GameManager.instance;
            if (gm == null) return;
            _rider = gm.walker != null ? gm.walker : gm.player != null ? gm.player.GetComponent<Walker>() : null;
            if (_rider == null) return;
        }
        _rider.Ride(fpsPoint.transform, cameraPoint != null ? cameraPoint.transform : null);
    }

    /// <summary>Development key M: on to the next point, in development runs only (BRIMVALE_DEV=1 or the editor).</summary>
    protected void CheckDevelopmentAdvance()
    {
        if (DevMissionKeys.Allowed && EngineInput.GetKeyDown(KeyCode.M)) MoveToNextPoint();
    }
}
