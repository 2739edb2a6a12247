using System.Numerics;
using Brimvale.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The simulation's view of one collider: a sphere, capsule or box at a pose in its body's frame. The dynamics
/// read it through its support function; queries read <see cref="GetWorld"/>. It belongs to exactly one collider
/// (copies of a collider build their own), hence [Shared] so that object copies never duplicate it.
/// </summary>
[Shared]
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider owner;
    public ShapeKind kind;
    /// <summary>Box half extents, world-scaled.</summary>
    public Vector3 halfExtents;
    /// <summary>Sphere or capsule radius, world-scaled.</summary>
    public float radius;
    /// <summary>Half the length of a capsule's straight part.</summary>
    public float halfLength;
    /// <summary>Local axis of a capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int axis = 1;
    /// <summary>Pose in the body's frame.</summary>
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    bool _identityRotation = true;
    /// <summary>
    /// How far the broad-phase box reaches past the shape on every side. Zero for shapes that never moved; a
    /// static collider that moves gets a margin, so most of its moves stay inside the box it already has.
    /// </summary>
    public float proxyMargin;
    /// <summary>The placed shape as of <see cref="worldStamp"/> (compared with PhysicsWorld.poseEpoch).</summary>
    public WorldShape world;
    public int worldStamp;

    public ColliderShape(Collider owner) => this.owner = owner;

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        _identityRotation = MathF.Abs(rotation.W) > 0.9999999f;
    }

    /// <summary>The shape placed in the world by its body's current pose.</summary>
    public void GetWorld(Vector3 bodyPosition, Quaternion bodyRotation, out WorldShape w)
    {
        w = default;
        w.kind = kind;
        w.rotation = _identityRotation ? bodyRotation : Quaternion.Normalize(bodyRotation * localRotation);
        w.center = bodyPosition + Vector3.Transform(localPosition, bodyRotation);
        w.halfExtents = halfExtents;
        w.radius = radius;
        if (kind == ShapeKind.Capsule)
        {
            var a = Vector3.Zero;
            a[axis] = halfLength;
            var wa = Vector3.Transform(a, w.rotation);
            w.p0 = w.center - wa;
            w.p1 = w.center + wa;
        }
        else
        {
            w.p0 = w.p1 = w.center;
        }
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        if (!_identityRotation) d = Vector3.Transform(d, Quaternion.Conjugate(localRotation));
        Vector3 s;
        switch (kind)
        {
            case ShapeKind.Box:
                s = new Vector3(d.X >= 0f ? halfExtents.X : -halfExtents.X, d.Y >= 0f ? halfExtents.Y : -halfExtents.Y, d.Z >= 0f ? halfExtents.Z : -halfExtents.Z);
                break;
            case ShapeKind.Sphere:
                s = Geometry.SafeNormalize(d, Vector3.UnitY) * radius;
                break;
            default:
                s = Geometry.SafeNormalize(d, Vector3.UnitY) * radius;
                s[axis] += d[axis] >= 0f ? halfLength : -halfLength;
                break;
        }
        if (!_identityRotation) s = Vector3.Transform(s, localRotation);
        result = s + localPosition;
    }

    public override void GetCenter(out JVector point) => point = localPosition;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        GetWorld(position, orientation, out var w);
        Geometry.Bounds(in w, out var min, out var max);
        var m = new Vector3(proxyMargin);
        box = new JBoundingBox(min - m, max + m);
    }

    /// <summary>True when the shape placed at this body pose lies inside the broad-phase box it has now.</summary>
    public bool FitsProxy(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        GetWorld(bodyPosition, bodyRotation, out var w);
        Geometry.Bounds(in w, out var min, out var max);
        var box = WorldBoundingBox;
        return min.X >= box.Min.X && min.Y >= box.Min.Y && min.Z >= box.Min.Z
            && max.X <= box.Max.X && max.Y <= box.Max.Y && max.Z <= box.Max.Z;
    }

    /// <summary>Mass (unit density), centre and inertia about the body origin, from the exact primitive formulas.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ix, iy, iz;
        switch (kind)
        {
            case ShapeKind.Box:
            {
                var s = halfExtents * 2f;
                mass = MathF.Max(s.X * s.Y * s.Z, 1e-9f);
                ix = mass / 12f * (s.Y * s.Y + s.Z * s.Z);
                iy = mass / 12f * (s.X * s.X + s.Z * s.Z);
                iz = mass / 12f * (s.X * s.X + s.Y * s.Y);
                break;
            }
            case ShapeKind.Sphere:
                mass = MathF.Max(4f / 3f * MathF.PI * radius * radius * radius, 1e-9f);
                ix = iy = iz = 0.4f * mass * radius * radius;
                break;
            default:
            {
                float r = radius, len = halfLength * 2f;
                float mc = MathF.PI * r * r * len, ms = 4f / 3f * MathF.PI * r * r * r;
                mass = MathF.Max(mc + ms, 1e-9f);
                float along = mc * r * r * 0.5f + ms * 0.4f * r * r;
                float across = mc * (len * len / 12f + r * r / 4f) + ms * (0.4f * r * r + len * len / 4f + 3f * len * r / 8f);
                ix = iy = iz = across;
                if (axis == 0) ix = along; else if (axis == 1) iy = along; else iz = along;
                break;
            }
        }
        // Rotate the principal inertia into the body frame, then move it to the body origin.
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        // I = Σ_k i_k · a_k a_kᵀ with a_k the rotated principal axes.
        float ixx = ix * r0.X * r0.X + iy * r1.X * r1.X + iz * r2.X * r2.X;
        float iyy = ix * r0.Y * r0.Y + iy * r1.Y * r1.Y + iz * r2.Y * r2.Y;
        float izz = ix * r0.Z * r0.Z + iy * r1.Z * r1.Z + iz * r2.Z * r2.Z;
        float ixy = ix * r0.X * r0.Y + iy * r1.X * r1.Y + iz * r2.X * r2.Y;
        float ixz = ix * r0.X * r0.Z + iy * r1.X * r1.Z + iz * r2.X * r2.Z;
        float iyz = ix * r0.Y * r0.Z + iy * r1.Y * r1.Z + iz * r2.Y * r2.Z;
        var c = localPosition;
        float c2 = c.LengthSquared();
        ixx += mass * (c2 - c.X * c.X);
        iyy += mass * (c2 - c.Y * c.Y);
        izz += mass * (c2 - c.Z * c.Z);
        ixy -= mass * c.X * c.Y;
        ixz -= mass * c.X * c.Z;
        iyz -= mass * c.Y * c.Z;
        inertia = new JSymmetricMatrix(ixx, ixy, ixz, iyy, iyz, izz);
        com = c;
    }
}
