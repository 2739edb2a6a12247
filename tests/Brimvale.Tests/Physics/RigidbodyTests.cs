/*
 * Exercises rigid bodies through the engine's public surface: falling, forces, teleports, collider
 * ownership, pooling, sleep and bad input. Each test first constructs a HeadlessHost, then builds
 * a scene, mostly with the PhysicsScene helpers, and reads transforms, velocities, ray hits or the
 * log. Time passes only through host steps of 0.02 s, so expected values follow from the number of
 * steps. Gravity, the physics world and the log are reached through static members, not through
 * the host.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Tests.Physics;

/// <summary>
/// Classes that share this xUnit collection do not run in parallel with one another, which matters
/// because they use the same static engine state.
/// </summary>
[Collection("Engine")]
public class RigidbodyTests
{
    [Fact]
    public void A_dropped_sphere_falls_bounces_and_comes_to_rest_on_the_floor()
    {
        var host = new HeadlessHost();
        Floor();
        var ball = Sphere("Ball", new Vector3(0, 3, 0), 0.25f);
        ball.material = new PhysicsMaterial { bounciness = 0.5f };
        var rb = Body(ball);

        // Ten steps are 0.2 s, in which free fall covers about 9.81 × 0.2² / 2 = 0.2 m, so the
        // ball should be near y 2.8.
        Steps(host, 10);
        Assert.True(ball.transform.position.Y < 2.9f, "it falls and the transform follows the body");
        // Free fall for 0.2 s, give or take the first step (gravity starts acting one step after a body appears).
        Assert.InRange(rb.velocity.Y, -9.81f * 0.2f - 0.01f, -9.81f * 0.18f + 0.01f);

        // The bounce and the deepest point are passing moments, so they are sampled after every
        // step; the 400 steps (8 s) also give the ball time to settle.
        bool bounced = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 400; i++)
        {
            host.Step(0.02f);
            lowest = MathF.Min(lowest, ball.transform.position.Y);
            if (rb.velocity.Y > 1f) bounced = true;
        }
        Assert.True(bounced, "a bouncy ball comes back up");
        Assert.True(lowest > 0.15f, "it never sinks far into the floor (lowest centre " + lowest + ")");
        // With the floor's top at y 0, a resting ball has its centre one radius up, at 0.25; the
        // range leaves 2 cm for sinking in and 1 cm above.
        Assert.InRange(ball.transform.position.Y, 0.23f, 0.26f);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping(), "a body at rest goes to sleep");
    }

    [Fact]
    public void A_fast_small_body_with_continuous_detection_does_not_pass_through_a_thin_wall()
    {
        var host = new HeadlessHost();
        // Without gravity the pellet flies straight along Z. Checked only at step ends it would be
        // at 9.6 and then 11.2, on either side of a wall that spans 9.95 to 10.05, so the test
        // depends on the path between steps being swept.
        P.gravity = Vector3.Zero;
        Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.1f));
        var pellet = Sphere("Pellet", Vector3.Zero, 0.05f);
        var rb = Body(pellet, 0.1f);
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.velocity = new Vector3(0, 0, 80); // 1.6 m per step against a 0.1 m wall
        Steps(host, 20);
        Assert.True(pellet.transform.position.Z < 10f, "pellet ended at z " + pellet.transform.position.Z);
    }

    [Theory]
    // mode, vector, mass → velocity change after one step (no gravity)
    [InlineData(ForceMode.Impulse, 4f, 2f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 2f, 4f)]
    [InlineData(ForceMode.Force, 50f, 2f, 0.5f)]        // 50 N × 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 50f, 2f, 1f)]   // 50 m/s² × 0.02 s
    public void AddForce_changes_velocity_by_its_mode(ForceMode mode, float amount, float mass, float expectedDv)
    {
        var host = new HeadlessHost();
        var box = Box("Crate", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(box, mass);
        rb.useGravity = false;
        // Drag would slow the body during the steps, and the checks below allow only 0.001 of
        // difference.
        rb.drag = 0f;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X); // applied at the next step
        host.Step(0.02f);
        Assert.InRange(rb.velocity.X, expectedDv - 1e-3f, expectedDv + 1e-3f);
        // A force kept for a second step would show here: the Force case would rise from 0.5 to
        // about 1.
        host.Step(0.02f);
        Assert.InRange(rb.velocity.X, expectedDv - 1e-3f, expectedDv + 1e-3f); // once only
    }

    [Fact]
    public void Force_at_an_off_centre_point_spins_the_body_unless_rotation_is_frozen()
    {
        var host = new HeadlessHost();
        var a = Body(Box("A", new Vector3(0, 5, 0), Vector3.One));
        var b = Body(Box("B", new Vector3(5, 5, 0), Vector3.One));
        a.useGravity = b.useGravity = false;
        b.constraints = RigidbodyConstraints.FreezeRotation;
        // The points are in world space: both lie 0.5 to the +X side of their box's centre, so the
        // two bodies get the same push and differ only in the constraint.
        a.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        b.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(5.5f, 5, 0), ForceMode.Impulse);
        host.Step(0.02f);
        // τ = r × J = (0.5,0,0) × (0,0,1) = (0,-0.5,0); I = m(1+1)/12 = 1/6 → ω = -3 rad/s about Y.
        Assert.InRange(a.angularVelocity.Y, -3.05f, -2.95f);
        // The off-centre point takes nothing from the linear part: an impulse of 1 on a mass of 1
        // gives 1 m/s, for the spinning and the frozen body alike.
        Assert.InRange(a.velocity.Z, 0.99f, 1.01f);
        Assert.Equal(Vector3.Zero, b.angularVelocity);
        Assert.InRange(b.velocity.Z, 0.99f, 1.01f);
    }

    [Fact]
    public void Explosions_push_away_from_the_blast_and_fade_with_distance()
    {
        var host = new HeadlessHost();
        P.gravity = Vector3.Zero;
        var near = Body(Sphere("Near", new Vector3(2, 0, 0), 0.5f));
        var far = Body(Sphere("Far", new Vector3(-4, 0, 0), 0.5f));
        var outside = Body(Sphere("Outside", new Vector3(0, 0, 9), 0.5f));
        foreach (var rb in new[] { near, far, outside })
            rb.AddExplosionForce(100f, Vector3.Zero, 6f, 0f, ForceMode.Impulse);
        // The bodies have mass 1, so the impulse reads directly as velocity. Near gets 100 × (1 -
        // 1.5 / 6) = 75; Outside has its surface at 8.5, beyond the radius of 6, and gets nothing.
        host.Step(0.02f);
        // Distance is measured to the surface: 1.5 → 75 % of the force, 3.5 → 41.7 %.
        Assert.InRange(near.velocity.X, 74.9f, 75.1f);
        Assert.InRange(far.velocity.X, -41.8f, -41.5f);
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Fact]
    public void Moving_a_body_by_its_transform_teleports_it_and_kinematic_bodies_follow_MovePosition()
    {
        var host = new HeadlessHost();
        Floor();
        var crate = Body(Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        Steps(host, 30);
        crate.transform.position = new Vector3(5, 3, 0);
        // No step runs between the move and this ray, so the query itself has to see the new
        // position.
        Assert.True(P.Raycast(new Vector3(5, 10, 0), Vector3.down, out var hit));
        Assert.Same(crate, hit.rigidbody);
        Assert.Same(crate.transform, hit.transform);
        // Two seconds are ample for the 2.5 m drop; X staying near 5 shows that the simulation did
        // not pull the crate back to its old place.
        Steps(host, 100);
        Assert.InRange(crate.transform.position.X, 4.95f, 5.05f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.52f);

        var lift = Body(Box("Lift", new Vector3(-5, 1, 0), new Vector3(2, 0.2f, 2)));
        lift.isKinematic = true;
        // The lift's top is at 1 + 0.1 = 1.1 and the rider's underside at 1.6 - 0.5 = 1.1, so they
        // start in contact.
        var rider = Body(Box("Rider", new Vector3(-5, 1.6f, 0), Vector3.One));
        Steps(host, 20);
        // Fifty moves of 0.02 m raise the lift from 1 to 2; a rider that keeps up ends near 2.6,
        // well over the 2.4 asked for.
        for (int i = 0; i < 50; i++)
        {
            lift.MovePosition(lift.position + new Vector3(0, 0.02f, 0));
            host.Step(0.02f);
        }
        Assert.InRange(lift.transform.position.Y, 1.99f, 2.01f);
        Assert.True(rider.transform.position.Y > 2.4f, "the kinematic lift carried the crate up (y " + rider.transform.position.Y + ")");
    }

    [Fact]
    public void Colliders_join_the_rigid_body_above_them_in_either_order_and_leave_with_it()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Prop");
        root.transform.position = new Vector3(0, 10, 0);
        // One collider is added before the body and one after it, on a child, so both orders of
        // attachment are covered.
        var early = root.AddComponent<BoxCollider>();
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Handle");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(2, 0, 0);
        var late = child.AddComponent<SphereCollider>();
        Assert.Same(rb, early.attachedRigidbody);
        Assert.Same(rb, late.attachedRigidbody);

        Steps(host, 10);
        float y = root.transform.position.Y;
        Assert.True(y < 10f);
        Assert.InRange(child.transform.position.Y, y - 0.01f, y + 0.01f);
        // At x = 2 the ray passes beside the root's box and can meet only the child's sphere,
        // which must report the parent's body.
        Assert.True(P.Raycast(new Vector3(2, 20, 0), Vector3.down, out var hit));
        Assert.Same(late, hit.collider);
        Assert.Same(rb, hit.rigidbody);

        // Disabling the body detaches the colliders but leaves them in the world, so the same ray
        // still hits, now without a rigid body.
        rb.enabled = false;
        Assert.Null(early.attachedRigidbody);
        Steps(host, 10);
        Assert.Equal(y, root.transform.position.Y); // static again: nothing moves it
        Assert.True(P.Raycast(new Vector3(2, 20, 0), Vector3.down, out hit));
        Assert.Same(late, hit.collider);
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void Pooled_objects_switched_off_and_on_or_destroyed_leave_nothing_behind()
    {
        var host = new HeadlessHost();
        Floor();
        var grenade = new GameObject("Grenade");
        grenade.transform.position = new Vector3(0, 3, 0);
        var collider = grenade.AddComponent<SphereCollider>(); // listed before its rigid body, as in prefabs
        collider.radius = 0.1f;
        var rb = grenade.AddComponent<Rigidbody>();
        // Only a baseline: the later checks compare against this count, whatever else the world
        // keeps in it.
        int bodies = PhysicsWorld.jitter.RigidBodies.Count;
        for (int i = 0; i < 5; i++)
        {
            grenade.SetActive(false);
            // The move happens while the object is inactive, so switching it on has to pick up the
            // new position.
            grenade.transform.position = new Vector3(0, 3, 0);
            grenade.SetActive(true);
            Assert.Same(rb, collider.attachedRigidbody);
            Assert.Equal(Vector3.Zero, rb.velocity); // comes back at rest
            Steps(host, 10);
            // Speed left over from the previous round, about 2 m/s, would add some 0.4 m to the
            // fall and miss this range.
            Assert.InRange(grenade.transform.position.Y, 2.7f, 2.9f); // 0.2 s of falling from rest
        }
        Assert.Equal(bodies, PhysicsWorld.jitter.RigidBodies.Count);
        // The floor and the grenade; a collider registered again on each activation would raise
        // the count.
        Assert.Equal(2, PhysicsWorld.colliders.Count);
        EngineObject.DestroyImmediate(grenade);
        Steps(host, 2);
        Assert.Equal(bodies - 1, PhysicsWorld.jitter.RigidBodies.Count);
        Assert.Single(PhysicsWorld.colliders);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void Sleep_and_WakeUp_control_a_body_at_rest()
    {
        var host = new HeadlessHost();
        var rb = Body(Sphere("Ball", new Vector3(0, 5, 0), 0.5f));
        rb.Sleep();
        Steps(host, 10);
        Assert.True(rb.IsSleeping());
        // Exact equality holds because a sleeping body is not moved at all, even in mid-air under
        // gravity.
        Assert.Equal(5f, rb.transform.position.Y);
        rb.WakeUp();
        Steps(host, 10);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y < 5f);
    }

    [Fact]
    public void Bad_values_are_logged_and_clamped()
    {
        // The host is needed only for the engine set-up it does; no step is run in this test.
        _ = new HeadlessHost();
        var rb = Body(Box("Crate", Vector3.Zero, Vector3.One));
        rb.mass = 0f;
        Assert.True(rb.mass > 0f);
        Assert.True(Log.Contains("Rigidbody.mass must be above 0", LogLevel.Warning));
        // Nothing is asserted about the NaN force itself; the call only has to return without
        // throwing.
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, float.NaN));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f));
        // The crate surrounds the origin, so an empty result comes from the negative radius and
        // not from an empty place.
        Assert.Empty(P.OverlapSphere(Vector3.Zero, -1f));
        P.IgnoreLayerCollision(0, 40);
        Assert.True(Log.Contains("layers must be 0..31", LogLevel.Error));
    }
}
