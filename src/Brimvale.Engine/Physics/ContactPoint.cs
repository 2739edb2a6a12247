using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>
/// One point of a contact between two colliders. <see cref="normal"/> points from the other collider toward
/// this one (up for a ball resting on the ground, seen from the ball). <see cref="separation"/> is negative
/// while the shapes overlap.
/// </summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    internal Collider? self, other;

    public readonly Collider thisCollider => self!;
    public readonly Collider otherCollider => other!;
}
