using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Framework;

/// <summary>
/// A spent case thrown out of a gun's ejection port. The weapon hands it the shooter's objects and bodies, then
/// calls <see cref="InitializeShell"/>: the case leaves the gun for the world (keeping its pose), never touches
/// the shooter's own body, spins, and goes back to its pool after its lifetime.
/// </summary>
public sealed class ShellEjection : Behaviour, IPoolable
{
    /// <summary>Fastest spin given to a case, radians per second.</summary>
    const float MaxSpin = 25f;

    public GameObject? playerObj;
    public GameObject? weaponObj;
    public Rigidbody? playerRigidbody;
    public Rigidbody? shellRigidbody;
    public Component? playerController;
    public Component? weaponBehavior;
    public bool deadzoneAiming;
    public int poolIndex;

    Collider? _ownCollider;
    Collider? _ignoredCollider;

    public override void Awake()
    {
        if (shellRigidbody == null) shellRigidbody = GetComponent<Rigidbody>();
        _ownCollider = GetComponentInChildren<Collider>(true);
    }

    /// <summary>
    /// Sets the case going: back into world space (it was hung under the gun to take its pose), ignoring the
    /// player's capsule, with a spin of <paramref name="rotateUp"/> and <paramref name="rotateSide"/> (fractions of
    /// the fastest spin), and back to the pool after <paramref name="lifetime"/> seconds.
    /// </summary>
    public void InitializeShell(Collider? playerCollider, float lifetime, float rotateUp, float rotateSide)
    {
        var item = GetComponent<PooledObject>();
        var container = item != null && item.pool != null ? item.pool.container : null;
        transform.SetParent(container, true);
        if (_ownCollider != null && playerCollider != null && playerCollider != _ownCollider)
        {
            Physics.IgnoreCollision(_ownCollider, playerCollider, true);
            _ignoredCollider = playerCollider;
        }
        if (shellRigidbody != null)
        {
            shellRigidbody.angularVelocity = transform.TransformDirection(new Vector3(
                Engine.Core.Random.Range(-1f, 1f) * rotateUp, Engine.Core.Random.Range(0.5f, 1f) * rotateSide, Engine.Core.Random.Range(-0.5f, 0.5f))) * MaxSpin;
        }
        if (item != null) item.ReturnAfter(lifetime);
    }

    public void OnTakenFromPool() { }

    public void OnReturnedToPool()
    {
        if (_ignoredCollider != null && _ownCollider != null && _ignoredCollider != null)
            Physics.IgnoreCollision(_ownCollider, _ignoredCollider, false);
        _ignoredCollider = null;
    }
}
