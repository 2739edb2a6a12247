using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>A box of <see cref="size"/> (local units, scaled by the transform) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    internal override void BuildShape(ColliderShape s, Vector3 lossyScale)
    {
        s.kind = ShapeKind.Box;
        var h = Vector3.Abs(_size * lossyScale) * 0.5f;
        // A flat box (a floor plane of size y 0) still needs a little thickness for the solver.
        s.halfExtents = Vector3.Max(h, new Vector3(1e-4f));
    }
}
