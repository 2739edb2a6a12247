using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>, scaled by the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    internal override void BuildShape(ColliderShape s, Vector3 lossyScale)
    {
        s.kind = ShapeKind.Sphere;
        float scale = MathF.Max(MaxAbs(lossyScale.X, lossyScale.Y), MathF.Abs(lossyScale.Z));
        s.radius = MathF.Max(MathF.Abs(_radius) * scale, 1e-4f);
    }
}
