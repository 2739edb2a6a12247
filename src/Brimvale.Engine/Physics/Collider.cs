using System.Numerics;
using Brimvale.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brimvale.Engine.Physics;

/// <summary>
/// A shape that takes part in physics: it blocks rigid bodies and character motors, answers queries, and (as a
/// trigger) reports what enters and leaves it. A collider belongs to the nearest <see cref="Rigidbody"/> on its
/// object or a parent; without one it is static and follows its transform when the transform is moved.
/// It registers when enabled on an active object of a live scene and unregisters when disabled or destroyed.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;
    bool _isTrigger;
    PhysicsMaterial? _material;

    // ---- runtime state, rebuilt on every registration (copies of a collider never share it)
    internal ColliderShape? shape;
    /// <summary>The collider's own static body when it has no rigid body.</summary>
    internal JRigidBody? staticBody;
    internal Rigidbody? attached;
    /// <summary>Registration number, unique for the world's lifetime; 0 when not registered.</summary>
    internal int serial;
    internal int generation = -1;
    internal int listIndex = -1;
    internal int staticIndex = -1;
    /// <summary>The transform, cached at registration.</summary>
    internal Transform? tf;
    internal int syncedVersion = int.MinValue;
    /// <summary>Made with the scene for the first registration (see PhysicsWorld.Prepare); taken by it.</summary>
    internal ColliderShape? spareShape;
    internal JRigidBody? spareBody;
    internal int spareGeneration = -1;
    /// <summary>Colliders this one ignores (kept across disable and enable, dropped on destroy).</summary>
    internal List<Collider>? ignored;

    /// <summary>Local offset of the shape's centre from the transform.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    /// <summary>A trigger blocks nothing; it reports OnTriggerEnter/Stay/Exit instead of collisions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Surface friction and bounciness; null uses friction 0.6 and no bounce.</summary>
    public PhysicsMaterial? material
    {
        get => _material;
        set { _material = value; PhysicsWorld.OnMaterialChanged(this); }
    }

    /// <summary>Same as <see cref="material"/> (designer data may use either name).</summary>
    public PhysicsMaterial? sharedMaterial { get => material; set => material = value; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => isRegistered ? attached : FindRigidbody();

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    internal bool isRegistered
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => serial != 0 && generation == PhysicsWorld.generation && shape != null && ReferenceEquals(shape.owner, this);
    }

    /// <summary>The Jitter body carrying this collider's shape.</summary>
    internal JRigidBody? body => attached != null ? attached.jbody : staticBody;

    /// <summary>World axis-aligned bounds of the shape (zero-size at the transform when not registered).</summary>
    public Bounds bounds
    {
        get
        {
            if (!TryGetWorldShape(out var w)) return new Bounds(transform.position, Vector3.Zero);
            Geometry.Bounds(in w, out var min, out var max);
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The point of the collider nearest to the position (the position itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!TryGetWorldShape(out var w)) return transform.position;
        return Geometry.ClosestPoint(in w, position);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (triggers included, layers ignored).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f) || !TryGetWorldShape(out var w)) return false;
        if (!Geometry.Ray(in w, ray.origin, ray.direction, maxDistance, out float t, out var n, out var p)) return false;
        hitInfo = new RaycastHit { point = p, normal = n, distance = t, hitCollider = this };
        return true;
    }

    public override void Prepare() => PhysicsWorld.Prepare(this);
    public override void OnEnable() => PhysicsWorld.Register(this);
    public override void OnDisable() => PhysicsWorld.Unregister(this);
    public override void OnDestroy() => PhysicsWorld.Forget(this);

    /// <summary>The rigid body this collider would join: the nearest enabled one on this object or a parent.</summary>
    internal virtual Rigidbody? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.enabled && !rb.leaving) return rb;
        }
        return null;
    }

    /// <summary>World rotation of the shape when the collider is static (the transform's rotation).</summary>
    internal virtual Quaternion ShapeRotation(Transform t) => t.rotation;

    /// <summary>Writes the shape's kind and world-scaled size for the given world scale.</summary>
    internal abstract void BuildShape(ColliderShape s, Vector3 lossyScale);

    /// <summary>The shape placed where the simulation currently has it.</summary>
    internal bool TryGetWorldShape(out WorldShape w)
    {
        var s = shape;
        var b = body;
        if (!isRegistered || b == null) { w = default; return false; }
        int epoch = PhysicsWorld.poseEpoch;
        if (s!.worldStamp != epoch)
        {
            s.GetWorld(b.Position, b.Orientation, out s.world);
            s.worldStamp = epoch;
        }
        w = s.world;
        return true;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
