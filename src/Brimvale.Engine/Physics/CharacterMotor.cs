using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// An upright capsule moved by code (the walker), blocked by the world instead of pushed by it. It is itself a
/// collider: static for the simulation, so rigid bodies bounce off it, shots hit it and triggers report it.
/// <see cref="Move"/> sweeps the capsule: up by the step offset (when grounded), along the ground sliding along
/// what it meets, then down again, keeping <see cref="skinWidth"/> of space to every surface so that later
/// sweeps never start inside one. Any distance per call is safe: the sweeps are continuous. It collides with
/// non-trigger colliders on <see cref="collisionMask"/> whose layers collide with its own, except colliders of
/// its own object tree and ignored pairs.
/// </summary>
public sealed class CharacterMotor : Collider
{
    const int MaxSlides = 4;
    const int MaxDepenetration = 4;

    float _radius = 0.5f, _height = 2f;

    /// <summary>Steepest slope, in degrees, that counts as ground (and can be walked up).</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest ledge the motor climbs onto by walking (only while grounded).</summary>
    public float stepOffset = 0.3f;
    /// <summary>Space kept between the capsule and surfaces; contacts within it still count (grounded, walls).</summary>
    public float skinWidth = 0.02f;
    /// <summary>Moves shorter than this are skipped (0 = none).</summary>
    public float minMoveDistance;
    /// <summary>Layers that block the motor (further limited by the layer collision matrix of its own layer).</summary>
    public LayerMask collisionMask = Physics.AllLayers;

    readonly List<Collider> _overlaps = new();

    public float radius
    {
        get => _radius;
        set { _radius = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    /// <summary>Whole height including both rounded ends (at least twice the radius).</summary>
    public float height
    {
        get => _height;
        set { _height = value; PhysicsWorld.OnGeometryChanged(this); }
    }

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>Actual displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    internal override Rigidbody? FindRigidbody() => null;
    internal override Quaternion ShapeRotation(Transform t) => Quaternion.Identity;
    internal override void BuildShape(ColliderShape s, Vector3 lossyScale) => CapsuleCollider.BuildCapsule(s, lossyScale, _radius, _height, 1);

    /// <summary>
    /// Moves by the displacement (world units), blocked and deflected by colliders. Returns where it touched.
    /// A motor that is not in the simulation (disabled or inactive) does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isRegistered || !IsFinite(motion))
        {
            if (!IsFinite(motion)) Log.Warning("CharacterMotor.Move on '" + gameObject.name + "': motion is not a finite vector; ignored");
            return CollisionFlags.None;
        }
        if (minMoveDistance > 0f && motion.LengthSquared() < minMoveDistance * minMoveDistance) return collisionFlags;

        PhysicsWorld.SyncBeforeQuery();
        var t = transform;
        var start = t.position;
        var pos = start;
        int mask = collisionMask.value & Physics.GetLayerCollisionMask(gameObject.layer);
        bool wasGrounded = isGrounded;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);

        Depenetrate(ref pos, mask);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        float step = wasGrounded && horizontal.LengthSquared() > 1e-12f ? MathF.Max(stepOffset, 0f) : 0f;
        var basePos = pos;
        var flags = Passes(ref pos, horizontal, up, down, step, mask, cosSlope, out bool stepFailed);
        if (stepFailed)
        {
            // The step did not end on walkable ground (a steep slope, a ledge): walk without stepping.
            pos = basePos;
            flags = Passes(ref pos, horizontal, up, down, 0f, mask, cosSlope, out _);
        }

        t.position = pos;
        PhysicsWorld.SyncStatic(this);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Up by the upward motion plus the step height, along sliding on what blocks the way, then down by the step
    /// and the downward motion (probing the skin below so standing counts as grounded). stepFailed tells that a
    /// step was taken but did not end on walkable ground.
    /// </summary>
    CollisionFlags Passes(ref Vector3 pos, Vector3 horizontal, float up, float down, float step, int mask, float cosSlope, out bool stepFailed)
    {
        var flags = CollisionFlags.None;
        stepFailed = false;
        Ends(pos, out var foot, out _, out float r);
        // Contacts higher above the feet than this are obstacles even when their normal looks walkable (the
        // rounded bottom meeting a ledge's edge); slopes touch lower than r·(1 − cos slopeLimit).
        float feet = foot.Y - r;
        float climbable = MathF.Max(step, r * (1f - cosSlope)) + 0.01f;

        float stepDone = 0f;
        if (up + step > 0f)
        {
            float moved = SweepMove(ref pos, Vector3.UnitY, up + step, mask, out bool hit, out _);
            if (hit && up > 0f && moved < up) flags |= CollisionFlags.Above;
            stepDone = MathF.Max(0f, moved - up);
        }

        var remaining = horizontal;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            float moved = SweepMove(ref pos, dir, len, mask, out bool hit, out var info);
            if (!hit) break;
            var left = dir * (len - moved);
            var n = info.normal;
            if (n.Y >= cosSlope && info.point.Y - feet <= climbable)
            {
                // A walkable slope: follow its surface, which climbs it.
                remaining = left - Vector3.Dot(left, n) * n;
            }
            else
            {
                flags |= CollisionFlags.Sides;
                var nh = new Vector3(n.X, 0f, n.Z);
                float nl = nh.Length();
                if (nl < 1e-6f) break;
                nh /= nl;
                remaining = left - Vector3.Dot(left, nh) * nh;
                remaining.Y = 0f;
            }
            if (Vector3.Dot(remaining, horizontal) <= 0f) break; // never turn back against the input
        }

        float drop = stepDone + down;
        bool landed = false;
        if (drop > 0f || up <= 0f)
        {
            float moved = SweepMove(ref pos, -Vector3.UnitY, drop, mask, out bool hit, out var info);
            if (hit)
            {
                if (info.point.Y - feet > climbable) flags |= CollisionFlags.Sides; // perched on something too high
                else if (info.normal.Y >= cosSlope || StandsOnEdge(in info, mask, cosSlope)) { flags |= CollisionFlags.Below; landed = true; }
                else
                {
                    flags |= CollisionFlags.Sides;
                    // A steep slope under the motor: slide down along it for the rest of the drop.
                    var left = -Vector3.UnitY * (drop - moved);
                    var slide = left - Vector3.Dot(left, info.normal) * info.normal;
                    float sl = slide.Length();
                    if (sl > 1e-6f)
                    {
                        SweepMove(ref pos, slide / sl, sl, mask, out bool hit2, out var info2);
                        if (hit2 && info2.normal.Y >= cosSlope) { flags |= CollisionFlags.Below; landed = true; }
                    }
                }
            }
        }
        stepFailed = stepDone > 1e-5f && !landed;
        return flags;
    }

    /// <summary>
    /// The rounded bottom resting on the edge of a ledge touches it with a steep normal; what counts is the face
    /// behind the edge. A short ray down just past the contact reads that face.
    /// </summary>
    bool StandsOnEdge(in RaycastHit contact, int mask, float cosSlope)
    {
        var away = new Vector3(-contact.normal.X, 0f, -contact.normal.Z);
        float l = away.Length();
        if (l < 1e-4f) return false;
        const float Inset = 0.02f, Lift = 0.05f; // just past the edge, from just above it
        var from = contact.point + away / l * Inset + Vector3.UnitY * Lift;
        return PhysicsQueries.Raycast(from, -Vector3.UnitY, out var face, Lift * 2f, mask, QueryTriggerInteraction.Ignore, this, tf)
               && face.normal.Y >= cosSlope;
    }

    /// <summary>Moves to the position without collisions (teleport) and syncs the capsule.</summary>
    public void Teleport(Vector3 position)
    {
        transform.position = position;
        if (isRegistered) PhysicsWorld.SyncStatic(this);
    }

    /// <summary>Capsule end-sphere centres for the motor standing at pos.</summary>
    void Ends(Vector3 pos, out Vector3 p1, out Vector3 p2, out float r)
    {
        var s = shape!;
        var t = tf!;
        var c = pos + (t.TransformPoint(center) - t.position);
        p1 = c - Vector3.UnitY * s.halfLength;
        p2 = c + Vector3.UnitY * s.halfLength;
        r = s.radius;
    }

    /// <summary>
    /// Sweeps the capsule from pos along dir for up to len, stopping skinWidth short of a surface met within
    /// len + skinWidth. Returns the distance moved.
    /// </summary>
    float SweepMove(ref Vector3 pos, Vector3 dir, float len, int mask, out bool hit, out RaycastHit info)
    {
        Ends(pos, out var p1, out var p2, out float r);
        float skin = MathF.Max(skinWidth, 1e-4f);
        hit = PhysicsQueries.CapsuleCast(p1, p2, r, dir, out info, len + skin, mask, QueryTriggerInteraction.Ignore, this, tf);
        float moved = hit ? Math.Clamp(info.distance - skin, 0f, len) : len;
        pos += dir * moved;
        return moved;
    }

    /// <summary>Pushes the capsule out of colliders it overlaps (a body moved into it, or it was placed inside).</summary>
    void Depenetrate(ref Vector3 pos, int mask)
    {
        for (int iter = 0; iter < MaxDepenetration; iter++)
        {
            Ends(pos, out var p1, out var p2, out float r);
            PhysicsQueries.Penetrations(p1, p2, r, mask, this, tf!, _overlaps);
            if (_overlaps.Count == 0) return;
            bool moved = false;
            for (int i = 0; i < _overlaps.Count; i++)
            {
                if (!_overlaps[i].TryGetWorldShape(out var w)) continue;
                Ends(pos, out p1, out p2, out r);
                if (!Geometry.Penetration(in w, p1, p2, r, out var n, out float depth)) continue;
                pos += n * (depth + MathF.Max(skinWidth, 1e-4f) * 0.5f);
                moved = true;
            }
            _overlaps.Clear();
            if (!moved) return;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
