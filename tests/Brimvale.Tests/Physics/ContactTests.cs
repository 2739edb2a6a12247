/*
 * Runs small headless physics scenes and checks which trigger and collision calls components
 * receive, and how ignored pairs, disabled colliders and changes made inside a hook affect them. A
 * test creates a HeadlessHost first, builds colliders with the PhysicsScene helpers, attaches a
 * recording component and then steps the host, which is when contacts are found and reported. Most
 * assertions compare the whole recorded list, so a missing, extra or misplaced call fails the
 * test. The recorder must be attached before the step that starts the contact, because it holds
 * just the calls sent to it.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Tests.Physics;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These tests need that, because
/// Physics, PhysicsWorld and Log are static and shared by the whole process.
/// </summary>
[Collection("Engine")]
public class ContactTests
{
    /// <summary>Writes every contact call it receives as "kind:other".</summary>
    sealed class ContactLog : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Trigger and collision stays share this count, so a ball lying on a floor inside a
        /// trigger gains two per step.
        /// </summary>
        public int stays;
        public Collision? lastEnter;
        /// <summary>
        /// Vectors are copied while the hook runs, so the assertions see the values from the moment
        /// of impact whatever later happens to the Collision object.
        /// </summary>
        public Vector3 enterRelativeVelocity, enterNormal;
        public override void OnTriggerEnter(Collider other) => calls.Add("TriggerEnter:" + other.name);
        public override void OnTriggerStay(Collider other) => stays++;
        public override void OnTriggerExit(Collider other) => calls.Add("TriggerExit:" + other.name);
        public override void OnCollisionEnter(Collision c)
        {
            calls.Add("CollisionEnter:" + c.collider.name);
            lastEnter = c;
            enterRelativeVelocity = c.relativeVelocity;
            // With no contact point the normal becomes zero. Its dot product with the up axis is
            // 0, so the checks against 0.99 and -0.99 would both fail.
            enterNormal = c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero;
        }
        public override void OnCollisionStay(Collision c) => stays++;
        public override void OnCollisionExit(Collision c) => calls.Add("CollisionExit:" + c.collider.name);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_is_reported_once_on_entry_and_once_on_exit_on_both_sides()
    {
        var host = new HeadlessHost();
        // The zone spans heights 4.5 to 5.5. With its radius of 0.25 the ball overlaps it while
        // its centre is between 5.75 and 4.25, so a start at 8 is clear of it.
        var zone = Box("Zone", new Vector3(0, 5, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Sphere("Ball", new Vector3(0, 8, 0), 0.25f);
        ball.tag = "Player";
        var rb = Body(ball);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        Steps(host, 100); // falls well past the zone
        Assert.Equal(new[] { "TriggerEnter:Ball", "TriggerExit:Ball" }, zoneLog.calls);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, ballLog.calls);
        Assert.True(zoneLog.stays > 0);
        Assert.True(ball.transform.position.Y < 3f);
        // Free fall from 8 to below 3 gives more than 9 m/s, so a speed under 5 would mean that
        // the zone had pushed back.
        Assert.True(rb.velocity.Y < -5f, "a trigger does not slow the body");
    }

    [Fact]
    public void A_capsule_moved_by_its_transform_or_by_a_motor_enters_and_leaves_triggers()
    {
        var host = new HeadlessHost();
        var zone = Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var walker = Capsule("Walker", new Vector3(0, 1, 0), 0.4f, 1.8f);
        var motorObject = new GameObject("Motor");
        motorObject.transform.position = new Vector3(3, 1, 0);
        // The test adds no collider to this object, yet the zone is expected to report "Motor", so
        // the motor component has to take part in trigger contacts by itself.
        var motor = motorObject.AddComponent<CharacterMotor>();
        var motorZone = Box("MotorZone", new Vector3(3, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var motorZoneLog = motorZone.gameObject.AddComponent<ContactLog>();
        var carried = Capsule("Carried", new Vector3(-3, 1, 0), 0.4f, 1.8f);
        var kinematic = Body(carried);
        kinematic.isKinematic = true;
        var carriedZone = Box("CarriedZone", new Vector3(-3, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var carriedZoneLog = carriedZone.gameObject.AddComponent<ContactLog>();

        // Sixty moves of 0.2 m cover 12 m, through zones lying between z 4 and 6. A move is far
        // shorter than a zone is deep, so no mover can jump across one between two steps.
        for (int i = 0; i < 60; i++)
        {
            walker.transform.position += new Vector3(0, 0, 0.2f);
            motor.Move(new Vector3(0, 0, 0.2f));
            // The kinematic body is moved by request, and the target is built from its current
            // position, so the distances add up only if the step carries each request out. The
            // check for z near 12 proves that.
            kinematic.MovePosition(kinematic.position + new Vector3(0, 0, 0.2f));
            host.Step(0.02f);
        }
        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerExit:Walker" }, zoneLog.calls);
        Assert.Equal(new[] { "TriggerEnter:Motor", "TriggerExit:Motor" }, motorZoneLog.calls);
        Assert.Equal(new[] { "TriggerEnter:Carried", "TriggerExit:Carried" }, carriedZoneLog.calls);
        Assert.InRange(carried.transform.position.Z, 11.9f, 12.1f);
    }

    [Fact]
    public void A_collision_reports_enter_with_the_impact_velocity_and_contact_normal_then_exit()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var ball = Sphere("Ball", new Vector3(0, 1.5f, 0), 0.25f);
        Body(ball);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        Steps(host, 40);

        // The exact list also rules out a bounce, which would add an exit and a second enter.
        Assert.Equal(new[] { "CollisionEnter:Floor" }, ballLog.calls);
        Assert.Equal(new[] { "CollisionEnter:Ball" }, floorLog.calls);
        // Fell 1.25 m: about 4.95 m/s. Seen from the ball the floor comes up at it; the normal points up.
        Assert.InRange(ballLog.enterRelativeVelocity.Y, 4.5f, 5.3f);
        Assert.True(Vector3.Dot(ballLog.enterNormal, Vector3.UnitY) > 0.99f);
        // Both sides get the same contact with opposite normals: up for the ball, down for the
        // floor.
        Assert.True(Vector3.Dot(floorLog.enterNormal, Vector3.UnitY) < -0.99f);
        Assert.True(ballLog.stays > 0);

        // VelocityChange ignores mass, so the ball leaves at 8 m/s and would need about 1.6 s to
        // come back down.
        ball.attachedRigidbody!.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        Steps(host, 10);
        Assert.Equal(new[] { "CollisionEnter:Floor", "CollisionExit:Floor" }, ballLog.calls);
    }

    [Fact]
    public void Ignored_pairs_and_layers_produce_no_contacts_but_queries_still_see_them()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        var floorLog = floor.gameObject.AddComponent<ContactLog>();
        var ghost = Sphere("Ghost", new Vector3(0, 2, 0), 0.25f);
        Body(ghost);
        var ghostLog = ghost.gameObject.AddComponent<ContactLog>();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 0.5f, 2), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // The pairs are ignored before the first step, so no contact has begun that would have to
        // be ended.
        P.IgnoreCollision(ghost, floor);
        P.IgnoreCollision(ghost, zone);
        // The arguments are swapped on purpose: a pair has no order. The layer check below does
        // the same with 0 and 9.
        Assert.True(P.GetIgnoreCollision(floor, ghost));

        var stone = Sphere("Stone", new Vector3(5, 2, 0), 0.25f, layer: 9);
        Body(stone);
        P.IgnoreLayerCollision(9, 0);
        Assert.True(P.GetIgnoreLayerCollision(0, 9));

        Steps(host, 60);
        Assert.Empty(ghostLog.calls);
        Assert.Empty(zoneLog.calls);
        // The floor's log covers both bodies: the ghost is kept out by its pair and the stone by
        // its layer.
        Assert.Empty(floorLog.calls);
        Assert.True(ghost.transform.position.Y < -2f, "the ghost fell through the floor it ignores");
        Assert.True(stone.transform.position.Y < -2f, "layer 9 does not collide with layer 0");
        // The ghost is already below -2, so the first thing under the ray is the zone, whose top
        // is at 1.25. Its ignored pair with the ghost does not hide it from the query.
        Assert.True(P.Raycast(new Vector3(0, 5, 0), Vector3.down, out var hit));
        Assert.Equal("Zone", hit.collider.name);

        // Restoring the pair makes the next body stop on the floor again.
        P.IgnoreCollision(ghost, floor, false);
        ghost.transform.position = new Vector3(0, 2, 0);
        // The speed gained in the long fall has to be cleared, or the ghost would hit the floor
        // far faster than from a drop of 2 m.
        ghost.attachedRigidbody!.velocity = Vector3.Zero;
        Steps(host, 60);
        Assert.InRange(ghost.transform.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_group_ignores_itself_pair_by_pair_and_nothing_outside()
    {
        var host = new HeadlessHost();
        var parts = new[] { Box("A", Vector3.Zero, Vector3.One), Box("B", Vector3.Zero, Vector3.One), Box("C", Vector3.Zero, Vector3.One) };
        var outsider = Box("D", Vector3.Zero, Vector3.One);
        P.IgnoreCollisionsWithin(parts);
        P.IgnoreCollisionsWithin(parts); // again: no change
        foreach (var a in parts)
        {
            // A collider paired with itself must read as not ignored, although it was in the group
            // twice over.
            foreach (var b in parts) Assert.Equal(!ReferenceEquals(a, b), P.GetIgnoreCollision(a, b));
            Assert.False(P.GetIgnoreCollision(a, outsider));
        }
        // Restoring A and B must leave A and C ignored, which shows that the group call stores
        // separate pairs.
        P.IgnoreCollision(parts[0], parts[1], false);
        Assert.False(P.GetIgnoreCollision(parts[1], parts[0]));
        Assert.True(P.GetIgnoreCollision(parts[0], parts[2]));
        // The boxes all lie in one place, so this step runs the simulation over ignored and
        // unignored overlaps; it just has to finish without throwing.
        host.Step();
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_ends_the_pair_silently_and_enabling_it_enters_again()
    {
        var host = new HeadlessHost();
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var visitor = Sphere("Visitor", Vector3.Zero, 0.5f);
        Steps(host, 3);
        visitor.enabled = false;
        Steps(host, 3);
        visitor.enabled = true;
        Steps(host, 3);
        visitor.gameObject.SetActive(false);
        Steps(host, 3);
        // Two enters and no exit: neither disabling the collider nor deactivating its object is
        // reported, while enabling it again counts as a fresh entry.
        Assert.Equal(new[] { "TriggerEnter:Visitor", "TriggerEnter:Visitor" }, zoneLog.calls);
    }

    /// <summary>Writes "zone:kind" for every trigger call into one list shared by several zones.</summary>
    sealed class SharedTriggerLog : Component
    {
        /// <summary>
        /// Must be assigned before the first step that can report a contact, since the hooks append
        /// to it without a null check.
        /// </summary>
        public List<string> into = null!;
        public override void OnTriggerEnter(Collider other) => into.Add(gameObject.name + ":enter");
        public override void OnTriggerExit(Collider other) => into.Add(gameObject.name + ":exit");
    }

    [Fact]
    public void Triggers_switched_off_and_on_or_made_solid_and_back_report_in_registration_order()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var zones = new List<BoxCollider>();
        BoxCollider Zone(string name, bool trigger = true)
        {
            // Apart from each other, so only the visitor enters them.
            var z = Box(name, new Vector3(zones.Count * 3f, 0, 10), new Vector3(2, 2, 2), trigger: trigger);
            z.gameObject.AddComponent<SharedTriggerLog>().into = log;
            zones.Add(z);
            return z;
        }
        for (int i = 0; i < 5; i++) Zone("Z" + i);
        var solid = Zone("Solid", trigger: false);
        // It starts with its near side at z -18, well short of the zones at z 9.
        var visitor = Sphere("Visitor", new Vector3(9, 0, -30), 12f); // big enough to reach into every zone at once
        Steps(host, 2);
        // Churn the registration list: switched off (its place is taken), solid and back, new trigger, on again.
        zones[1].enabled = false;
        zones[3].isTrigger = false;
        // This step lets the world see zone 1 off and zone 3 solid before both are changed back.
        Steps(host, 1);
        zones[3].isTrigger = true;
        solid.isTrigger = true;
        zones[1].enabled = true;
        Zone("Late");
        Steps(host, 1);

        visitor.transform.position = new Vector3(9, 0, 10);
        Steps(host, 1);
        var expected = new List<string>();
        // The expected order is read from the live collider list, so the test holds whatever place
        // a returning collider is given.
        foreach (var c in PhysicsWorld.colliders)
            if (c.isTrigger && zones.Contains(c)) expected.Add(c.name + ":enter");
        // Z0 to Z4, the formerly solid zone and the late one.
        Assert.Equal(7, expected.Count);
        Assert.Equal(expected, log);

        log.Clear();
        zones[2].isTrigger = false; // made solid while the visitor is inside: that pair ends without a call
        visitor.transform.position = new Vector3(9, 0, -30);
        Steps(host, 1);
        Assert.Equal(6, log.Count);
        Assert.DoesNotContain("Z2:exit", log);
        Assert.All(log, e => Assert.EndsWith(":exit", e));
    }

    [Fact]
    public void Steady_contacts_and_overlaps_allocate_nothing_per_step()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        floor.gameObject.AddComponent<ContactLog>();
        var zone = Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(30, 1, 30), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = Sphere("Ball", new Vector3(-5, 0.25f, 0), 0.25f);
        var rb = Body(ball);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        void Roll(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                rb.AddForce(new Vector3(1f, 0, 0)); // keeps it rolling, so it never sleeps
                host.Step(0.02f);
            }
        }
        // The warm-up must contain the enter calls, because the recorder builds a string for each
        // of them, while its stay hooks just count.
        Roll(50);
        int staysBefore = ballLog.stays;
        long allocated = Allocations.SteadyState(() => Roll(100));
        // One run of 100 steps gives at least 200 stays, one from the floor and one from the zone
        // per step.
        Assert.True(ballLog.stays - staysBefore >= 200, "the floor and the zone report every step");
        Assert.False(rb.IsSleeping());
        Assert.Equal(0, allocated);
        Assert.Contains("TriggerEnter:Ball", zoneLog.calls);
    }

    [Fact]
    public void A_hook_may_ignore_the_pair_it_is_told_about()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        var ball = Sphere("Ball", new Vector3(0, 1, 0), 0.25f);
        Body(ball);
        var ignorer = ball.gameObject.AddComponent<Ignorer>();
        var other = Sphere("Other", new Vector3(3, 1, 0), 0.25f);
        Body(other);
        var otherLog = other.gameObject.AddComponent<ContactLog>();
        Steps(host, 80);
        Assert.Equal(1, ignorer.enters);
        Assert.True(ball.transform.position.Y < -1f, "after ignoring the floor the ball falls through");
        // The second ball is the control: it still lands, so the ignore made in the hook applies
        // to one pair and not to the floor as a whole.
        Assert.Equal(new[] { "CollisionEnter:Floor" }, otherLog.calls);
    }

    sealed class Ignorer : Component
    {
        public int enters;
        public override void OnCollisionEnter(Collision c)
        {
            enters++;
            // Runs while contacts are being reported, so the world must accept a change to its
            // ignored pairs at that point.
            P.IgnoreCollision(c.thisCollider, c.collider);
        }
    }

    /// <summary>Destroys the other object from its hook.</summary>
    sealed class Breaker : Component
    {
        public int hits;
        public override void OnCollisionEnter(Collision c)
        {
            hits++;
            // The object is gone before the hook returns, so the call still due to its own side of
            // the contact must be dropped.
            EngineObject.DestroyImmediate(c.gameObject);
        }
    }

    [Fact]
    public void A_hook_that_destroys_the_other_object_is_safe()
    {
        var host = new HeadlessHost();
        var floor = Floor();
        var breaker = floor.gameObject.AddComponent<Breaker>();
        var a = Sphere("A", new Vector3(0, 1, 0), 0.25f);
        Body(a);
        var aLog = a.gameObject.AddComponent<ContactLog>();
        Steps(host, 60);
        Assert.Equal(1, breaker.hits);
        // The variable still refers to the C# object; the comparison is true because the engine
        // treats a destroyed object as equal to null.
        Assert.True(a == null);
        Assert.Empty(aLog.calls);
        Assert.DoesNotContain(Log.entries, e => e.level == LogLevel.Error);
    }
}
