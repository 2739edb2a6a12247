using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Framework;
using Brimvale.Game.Vehicles;

namespace Brimvale.Game.Mission;

/// <summary>
/// Where a ride in ends and the mission goes on on foot. When the mission's ridden road vehicle comes within
/// <see cref="radius"/> of this object, the vehicle stays there for good and the player gets off at
/// <see cref="getOff"/> (this object's own position when empty), walking from then on. Once only; a scene without
/// a ridden vehicle, or whose player is not riding, leaves it idle.
/// </summary>
public sealed class RideEnd : Behaviour
{
    /// <summary>Distance, metres, from this object at which the vehicle has arrived.</summary>
    public float radius = 4f;
    /// <summary>Where the player stands after getting off.</summary>
    public GameObject? getOff;

    /// <summary>True once the player has got off here.</summary>
    public bool over { get; private set; }

    /// <summary>The place the mission goes on from on foot.</summary>
    public Vector3 getOffPosition => getOff != null ? getOff.transform.position : transform.position;

    public override void Update()
    {
        if (over) return;
        var gm = GameManager.instance;
        if (gm == null || gm.vehicleController is not VechilceAutoController vehicle) return;
        var walker = gm.walker != null ? gm.walker : gm.player != null ? gm.player.GetComponent<Walker>() : null;
        if (walker == null || !walker.riding) return;
        var d = vehicle.transform.position - transform.position;
        if (d.X * d.X + d.Z * d.Z > radius * radius) return;

        over = true;
        vehicle.target = null; // parked for good: it no longer drives or seats anyone
        walker.StopRiding();
        walker.Teleport(getOffPosition);
        Log.Info("Ride over at " + gameObject.name + "; on foot");
    }
}
