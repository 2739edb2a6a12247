using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// Bookkeeping that <see cref="ObjectPool"/> adds to each object it makes: which pool it belongs to, whether it is
/// in use, when it goes back by itself, and the parts that are switched when it is parked (renderers, lights, its
/// rigid body, its <see cref="IPoolable"/> hooks). A parked object stays active and in the collision world, hidden,
/// its body kinematic, far below the level, so handing it out again makes nothing new. Enabled only while in use,
/// so only used objects get updates.
/// </summary>
public sealed class PooledObject : Behaviour
{
    internal ObjectPool? pool;
    internal int slot;
    internal Renderer[] renderers = [];
    internal Light[] lights = [];
    internal bool[] lightWasOn = [];
    internal IPoolable[] hooks = [];
    internal Rigidbody? body;
    internal bool bodyKinematic;
    internal System.Numerics.Vector3 baseScale = System.Numerics.Vector3.One;
    float _returnAt = float.PositiveInfinity;

    /// <summary>The object is handed out (not parked).</summary>
    public bool inUse { get; internal set; }

    /// <summary>Game time at which the object last left its pool.</summary>
    public float takenAt { get; internal set; }

    /// <summary>Sends the object back to its pool after <paramref name="seconds"/> of game time (replacing an earlier time).</summary>
    public void ReturnAfter(float seconds) => _returnAt = Time.time + Math.Max(0f, seconds);

    /// <summary>Sends the object back to its pool now.</summary>
    public void ReturnNow()
    {
        if (pool != null && inUse) pool.Return(this);
    }

    internal void ClearTimer() => _returnAt = float.PositiveInfinity;

    public override void Update()
    {
        if (inUse && Time.time >= _returnAt) ReturnNow();
    }
}
