using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// One result of a ray, sphere, capsule or line query. <see cref="distance"/> is how far the query's origin (the
/// centre of a swept sphere or capsule) travelled to the contact; <see cref="point"/> lies on the hit collider's
/// surface and <see cref="normal"/> is that surface's outward normal there.
/// </summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    internal Collider? hitCollider;

    public readonly Collider collider => hitCollider!;
    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => hitCollider == null ? null : hitCollider.attachedRigidbody;
    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own transform.</summary>
    public readonly Transform transform
    {
        get
        {
            var rb = rigidbody;
            return rb != null ? rb.transform : hitCollider!.transform;
        }
    }

    public override readonly string ToString() =>
        (hitCollider == null ? "(none)" : hitCollider.gameObject.name) + " at " + point + " n=" + normal + " d=" + distance;
}
