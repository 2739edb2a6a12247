using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the whole length including both
/// rounded ends along the <see cref="direction"/> axis (0 = X, 1 = Y, 2 = Z). A height below twice the radius
/// makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    public float height
    {
        get => _height;
        set { _height = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z. Other values are logged and read as Y.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value < 0 || value > 2)
            {
                Brimvale.Engine.Core.Log.Warning("CapsuleCollider.direction must be 0, 1 or 2, got " + value + "; using 1 (Y)");
                value = 1;
            }
            _direction = value;
            PhysicsWorld.OnGeometryChanged(this);
        }
    }

    internal override void BuildShape(ColliderShape s, Vector3 lossyScale)
    {
        BuildCapsule(s, lossyScale, _radius, _height, _direction);
    }

    internal static void BuildCapsule(ColliderShape s, Vector3 lossyScale, float radius, float height, int axis)
    {
        s.kind = ShapeKind.Capsule;
        s.axis = axis;
        float along = MathF.Abs(lossyScale[axis]);
        float across = MaxAbs(lossyScale[(axis + 1) % 3], lossyScale[(axis + 2) % 3]);
        float r = MathF.Max(MathF.Abs(radius) * across, 1e-4f);
        float half = MathF.Abs(height) * along * 0.5f;
        s.radius = r;
        s.halfLength = MathF.Max(half - r, 0f);
    }
}
