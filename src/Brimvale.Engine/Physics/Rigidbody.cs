using System.Numerics;
using Brimvale.Engine.Core;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Makes its object move under the simulation: gravity, forces, collisions. Colliders on the object and its
/// children (up to the next rigid body) form its shape. After every fixed step the object's transform is set
/// from the simulation; moving the transform yourself teleports the body. A kinematic body is moved by its
/// transform or by <see cref="MovePosition"/>/<see cref="MoveRotation"/> and pushes dynamic bodies without
/// being pushed. Forces added between steps are applied at the start of the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _useGravity = true, _isKinematic;
    RigidbodyConstraints _constraints;
    CollisionDetectionMode _detection;
    Vector3 _velocity, _angularVelocity;

    /// <summary>When false the body's colliders collide with nothing (queries still see them).</summary>
    public bool detectCollisions = true;

    // ---- runtime state, rebuilt on every registration
    internal JRigidBody? jbody;
    internal int generation = -1;
    /// <summary>Made with the scene for the first registration (see PhysicsWorld.Prepare); taken by it.</summary>
    internal JRigidBody? spareBody;
    internal int spareGeneration = -1;
    internal int listIndex = -1;
    internal int syncedVersion = int.MinValue;
    internal Transform? tf;
    internal readonly List<Collider> colliders = new();
    internal Vector3 preStepVelocity;
    /// <summary>Set while the body leaves the simulation, so its colliders do not rejoin it.</summary>
    internal bool leaving;
    float _dampingDt = -1f;

    // ---- forces gathered between steps
    Vector3 _force, _impulse, _torque, _angularImpulse, _velocityChange, _angularVelocityChange;
    bool _pending;
    bool _hasMovePosition, _hasMoveRotation;
    Vector3 _movePosition;
    Quaternion _moveRotation = Quaternion.Identity;
    bool _kinematicMoved;

    internal bool isRegistered => jbody != null && generation == PhysicsWorld.generation && ReferenceEquals(jbody.Tag, this);

    /// <summary>Mass in kilograms (default 1). Values of 0 or below are logged and clamped to a small positive mass.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
            {
                Log.Warning("Rigidbody.mass must be above 0, got " + value + " on '" + (gameObjectOrNull?.name ?? "?") + "'; using 0.0001");
                value = 1e-4f;
            }
            _mass = value;
            if (isRegistered) UpdateMass();
        }
    }

    /// <summary>Linear damping per second: each step velocity is divided by (1 + drag·dt).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    /// <summary>Angular damping per second, like <see cref="drag"/>. Default 0.05.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (isRegistered) jbody!.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!isRegistered) return;
            jbody!.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { jbody.Velocity = Vector3.Zero; jbody.AngularVelocity = Vector3.Zero; }
            else UpdateMass();
            jbody.SetActivationState(true);
        }
    }

    /// <summary>Axes the body may not move along or turn about (world axes).</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (isRegistered) jbody!.AllowedMotion = ToMotionAxes(value); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Continuous detection sweeps the body along its motion so fast, small bodies do not pass through thin walls.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (isRegistered) jbody!.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    public Vector3 velocity
    {
        get => isRegistered ? jbody!.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (isRegistered) { jbody!.Velocity = value; if (value != Vector3.Zero) jbody.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about the vector's direction, in world space.</summary>
    public Vector3 angularVelocity
    {
        get => isRegistered ? jbody!.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (isRegistered) { jbody!.AngularVelocity = value; if (value != Vector3.Zero) jbody.SetActivationState(true); }
        }
    }

    /// <summary>The body's position in the simulation; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => isRegistered ? jbody!.Position : transform.position;
        set
        {
            transform.position = value;
            if (isRegistered) PhysicsWorld.SyncBody(this);
        }
    }

    public Quaternion rotation
    {
        get => isRegistered ? jbody!.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (isRegistered) PhysicsWorld.SyncBody(this);
        }
    }

    /// <summary>The centre of mass in world space (the body's origin).</summary>
    public Vector3 worldCenterOfMass => position;

    // ------------------------------------------------------------------ forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        _pending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque about the world axes (Force and Impulse scale by the inverse inertia; the others do not).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.Acceleration: _angularVelocityChange += torque * Time.fixedDeltaTime; break;
            default: _angularVelocityChange += torque; break;
        }
        _pending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the push plus the turn it causes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force) || !IsFinite(worldPosition)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPosition - position, force), mode);
    }

    /// <summary>
    /// A blast at a point: the body is pushed away from the point, moved down by upwardsModifier (which lifts
    /// bodies), with the force falling linearly from full at the point to zero at the radius (measured to the
    /// body's nearest collider surface). A radius of 0 pushes with full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var com = position;
        var nearest = com;
        float best = float.MaxValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var p = colliders[i].ClosestPoint(explosionPosition);
            float d2 = Vector3.DistanceSquared(p, explosionPosition);
            if (d2 < best) { best = d2; nearest = p; }
        }
        float dist = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = Geometry.SafeNormalize(com - from, Vector3.UnitY);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    /// <summary>
    /// Moves a kinematic body to the position over the next step (it pushes what is in the way); a dynamic body
    /// is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        _movePosition = target;
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        _moveRotation = Quaternion.Normalize(target);
        _hasMoveRotation = true;
    }

    public void Sleep()
    {
        if (!isRegistered) return;
        jbody!.Velocity = Vector3.Zero;
        jbody.AngularVelocity = Vector3.Zero;
        jbody.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (isRegistered) jbody!.SetActivationState(true);
    }

    public bool IsSleeping() => isRegistered && !jbody!.IsActive;

    public override void Prepare() => PhysicsWorld.Prepare(this);
    public override void OnEnable() => PhysicsWorld.RegisterBody(this);
    public override void OnDisable() => PhysicsWorld.UnregisterBody(this);
    public override void OnDestroy() => PhysicsWorld.DropSpare(this);

    // ------------------------------------------------------------------ engine side

    /// <summary>Applies the settings kept while the body was out of the simulation.</summary>
    internal void ApplySettings()
    {
        var b = jbody!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.EnableCcd = _detection != CollisionDetectionMode.Discrete;
        b.DeactivationTime = TimeSpan.FromSeconds(0.5);
        _dampingDt = -1f;
        if (!_isKinematic)
        {
            b.Velocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
    }

    internal void UpdateMass()
    {
        if (!isRegistered) return;
        try { jbody!.SetMassInertia(_mass); }
        catch (Exception ex) { Log.Error("Rigidbody '" + gameObject.name + "': mass properties failed (" + ex.Message + "); using a unit inertia"); jbody!.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity * _mass, _mass, false); }
    }

    /// <summary>A body that leaves the simulation (switched off, pooled) stops: it comes back at rest.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal void PreStep(float dt)
    {
        var b = jbody!;
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            b.Damping = (Damp(_drag, dt), Damp(_angularDrag, dt));
        }
        _kinematicMoved = false;
        if (_hasMovePosition || _hasMoveRotation)
        {
            if (_isKinematic)
            {
                if (_hasMovePosition) b.Velocity = (_movePosition - (Vector3)b.Position) / dt;
                if (_hasMoveRotation) b.AngularVelocity = AngularVelocityTowards(b.Orientation, _moveRotation, dt);
                _kinematicMoved = true;
            }
            else
            {
                if (_hasMovePosition) b.Position = _movePosition;
                if (_hasMoveRotation) b.Orientation = _moveRotation;
                _hasMovePosition = _hasMoveRotation = false;
            }
            b.SetActivationState(true);
        }
        if (_pending)
        {
            _pending = false;
            if (!_isKinematic)
            {
                var v = (Vector3)b.Velocity + (_force * dt + _impulse) / _mass + _velocityChange;
                b.Velocity = v;
                var angularImpulse = _torque * dt + _angularImpulse;
                var w = (Vector3)b.AngularVelocity + _angularVelocityChange;
                if (angularImpulse != Vector3.Zero)
                {
                    var inv = b.Data.InverseInertiaWorld;
                    w += new Vector3(
                        inv.M11 * angularImpulse.X + inv.M12 * angularImpulse.Y + inv.M13 * angularImpulse.Z,
                        inv.M12 * angularImpulse.X + inv.M22 * angularImpulse.Y + inv.M23 * angularImpulse.Z,
                        inv.M13 * angularImpulse.X + inv.M23 * angularImpulse.Y + inv.M33 * angularImpulse.Z);
                }
                b.AngularVelocity = w;
                b.SetActivationState(true);
            }
            _force = _impulse = _torque = _angularImpulse = _velocityChange = _angularVelocityChange = Vector3.Zero;
        }
        preStepVelocity = _isKinematic && !_kinematicMoved ? Vector3.Zero : b.Velocity;
    }

    /// <summary>Writes the simulated pose to the transform (dynamic bodies that moved; kinematic ones that were moved).</summary>
    internal void PostStep()
    {
        var b = jbody!;
        if (_isKinematic)
        {
            if (!_kinematicMoved) return;
            if (_hasMovePosition) b.Position = _movePosition;
            if (_hasMoveRotation) b.Orientation = _moveRotation;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            _hasMovePosition = _hasMoveRotation = false;
        }
        else if (!b.IsActive) return;
        var t = tf!;
        t.SetPositionAndRotation(b.Position, b.Orientation);
        syncedVersion = t.version;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!ReferenceEquals(c.tf, t)) c.syncedVersion = c.tf!.version;
        }
    }

    internal void ClearPending()
    {
        _pending = false;
        _force = _impulse = _torque = _angularImpulse = _velocityChange = _angularVelocityChange = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
    }

    static float Damp(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-7f) return Vector3.Zero;
        return new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
