/*
 * Tests how CharacterMotor moves a capsule through box colliders: landing, stopping, sliding,
 * stepping, climbing slopes and being pushed out of overlaps. Most tests lay a floor, place boxes,
 * create a motor with its feet at a given point and drive it with Walk, which adds gravity and
 * steps the host after each move. The expected positions follow from the box faces and the 0.5 m
 * radius, with a few centimetres of slack for the gap the motor keeps.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Physics;

[Collection("Engine")]
public class CharacterMotorTests
{
    const float Dt = 0.02f;

    /// <summary>A 2 m tall, 0.5 m radius motor whose pivot is at its feet.</summary>
    static CharacterMotor Motor(Vector3 feet, float stepOffset = 0.4f)
    {
        var go = new GameObject("Walker") { layer = 11 };
        go.transform.position = feet;
        var m = go.AddComponent<CharacterMotor>();
        // The capsule is 2 m tall, so a centre 1 m up puts the pivot at the feet and
        // transform.position.Y reads as foot height.
        m.center = new Vector3(0, 1, 0);
        m.stepOffset = stepOffset;
        return m;
    }

    /// <summary>Walks at the given horizontal speed under gravity for a number of frames, like the walker does.</summary>
    static CollisionFlags Walk(HeadlessHost host, CharacterMotor m, Vector3 speed, int frames)
    {
        float vy = 0f;
        var flags = CollisionFlags.None;
        for (int i = 0; i < frames; i++)
        {
            // On the ground a steady 1 m/s downward presses the motor 0.02 m into the floor each
            // frame, so contact is found again; in the air the fall speed builds up.
            vy = m.isGrounded ? -1f : vy - 9.81f * Dt;
            // The flags of all frames are joined, so a brief contact still shows in the result;
            // m.collisionFlags tells about the last move only.
            flags |= m.Move(speed * Dt + new Vector3(0, vy * Dt, 0));
            host.Step(Dt);
        }
        return flags;
    }

    [Fact]
    public void Falls_and_lands_on_the_ground()
    {
        var host = new HeadlessHost();
        Floor();
        var m = Motor(new Vector3(0, 3, 0));
        Assert.False(m.isGrounded);
        // A 3 m fall takes about 0.78 s, or 39 frames, so 60 leave time to land.
        var flags = Walk(host, m, Vector3.Zero, 60);
        Assert.True(m.isGrounded);
        Assert.True((flags & CollisionFlags.Below) != 0);
        Assert.InRange(m.transform.position.Y, 0f, 0.03f);
        Walk(host, m, Vector3.Zero, 10);
        Assert.True(m.isGrounded, "standing still keeps it grounded");
        Assert.InRange(m.transform.position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Walks_into_a_wall_and_stops_at_it()
    {
        var host = new HeadlessHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 1)); // face at z = 2.5
        var m = Motor(new Vector3(0, 0.01f, 0));
        var flags = Walk(host, m, new Vector3(0, 0, 5), 60);
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True((m.collisionFlags & CollisionFlags.Sides) != 0, "still pressing against the wall");
        // The face at 2.5 less the radius of 0.5 gives 2.0, though the walk asks for 6 m.
        Assert.InRange(m.transform.position.Z, 1.95f, 2.0f);
        Assert.True(m.isGrounded);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var host = new HeadlessHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 1)); // face at z = 1.5
        var m = Motor(new Vector3(0, 0.01f, 0));
        Walk(host, m, new Vector3(5, 0, 5), 30); // 3 m along x asked
        // The wall stops z at 1.5 - 0.5 = 1.0, while x must keep nearly the whole 3 m.
        Assert.InRange(m.transform.position.Z, 0.95f, 1.0f);
        Assert.InRange(m.transform.position.X, 2.9f, 3.01f);
    }

    [Theory]
    [InlineData(0.3f, 0.4f, true)]
    [InlineData(0.5f, 0.4f, false)]
    [InlineData(0.3f, 0f, false)]
    public void Climbs_steps_up_to_its_step_offset(float stepHeight, float stepOffset, bool climbs)
    {
        var host = new HeadlessHost();
        Floor();
        Box("Step", new Vector3(0, stepHeight / 2, 4), new Vector3(4, stepHeight, 4)); // from z = 2 on
        var m = Motor(new Vector3(0, 0.01f, 0), stepOffset);
        // These five frames cover 0.3 m, enough to settle on the floor well before the step at z =
        // 2.
        Walk(host, m, new Vector3(0, 0, 3), 5);
        Assert.True(m.isGrounded);
        Walk(host, m, new Vector3(0, 0, 3), 60);
        // The bottom sphere's centre is 0.5 m up. It meets a 0.3 m edge at a horizontal distance
        // of √(0.5² - 0.2²), about 0.46 m, so z stops near 1.54; a 0.5 m edge stops it at 1.5.
        if (climbs)
        {
            Assert.True(m.transform.position.Z > 3f, "walked onto the step (z " + m.transform.position.Z + ")");
            Assert.InRange(m.transform.position.Y, stepHeight, stepHeight + 0.03f);
            Assert.True(m.isGrounded);
        }
        else
        {
            // Blocked where the rounded bottom meets the step's edge.
            Assert.InRange(m.transform.position.Z, 1.3f, 1.56f);
            Assert.InRange(m.transform.position.Y, 0f, 0.03f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_slope_limit(float degrees, bool climbs)
    {
        var host = new HeadlessHost();
        Floor();
        // A long ramp rising toward +z from z = 2.
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(4, 0.2f, 10));
        float a = degrees * Mathf.Deg2Rad;
        ramp.transform.forward = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        // Moves the centre half the length up the slope and half the thickness below the surface,
        // so the top face starts exactly at height 0 and z = 2. At 30 degrees the centre lands at
        // y = 2.41 and z = 6.38.
        ramp.transform.position = new Vector3(0, MathF.Sin(a) * 5 - MathF.Cos(a) * 0.1f, 2 + MathF.Cos(a) * 5 + MathF.Sin(a) * 0.1f);
        var m = Motor(new Vector3(0, 0.01f, 0));
        Walk(host, m, new Vector3(0, 0, 3), 60);
        if (climbs) Assert.True(m.transform.position.Y > 1f, "climbed to y " + m.transform.position.Y);
        else Assert.True(m.transform.position.Y < 0.6f, "stayed low at y " + m.transform.position.Y);
    }

    [Fact]
    public void Does_not_tunnel_through_a_thin_wall_at_running_speed_or_in_one_long_move()
    {
        var host = new HeadlessHost();
        Floor();
        Box("Thin", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.05f));
        var m = Motor(new Vector3(0, 0.01f, 0));
        Walk(host, m, new Vector3(0, 0, 10), 50); // 0.2 m per 0.02 s step
        // The near face is at 3 - 0.025 = 2.975, and less the radius that is 2.475.
        Assert.InRange(m.transform.position.Z, 2.4f, 2.475f);

        m.Teleport(new Vector3(2, 0.01f, -10));
        // One move that would end at z = 20, so testing only the end position would miss the wall.
        m.Move(new Vector3(0, 0, 30));
        Assert.InRange(m.transform.position.Z, 2.4f, 2.475f);
        Assert.True((m.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Is_pushed_out_of_a_collider_that_appears_inside_it_and_ignores_its_own_children()
    {
        var host = new HeadlessHost();
        Floor();
        var m = Motor(new Vector3(0, 0.01f, 0));
        // The box lies inside the capsule near its top; if it counted as an obstacle, the motor
        // would be pushed away by its own child.
        var hitbox = Box("Hitbox", Vector3.zero, new Vector3(0.3f, 0.3f, 0.3f), layer: 13);
        hitbox.transform.SetParent(m.transform, false);
        hitbox.transform.localPosition = new Vector3(0, 1.7f, 0);
        Box("Crate", new Vector3(0.6f, 1, 0), Vector3.One); // overlaps the capsule by 0.4 m
        // A move of zero length must still resolve the overlap.
        m.Move(Vector3.Zero);
        Assert.InRange(m.transform.position.X, -0.43f, -0.4f); // the capsule's side now touches the crate's face at x = 0.1
        Walk(host, m, Vector3.Zero, 5);
        Assert.True(m.isGrounded);
        Assert.InRange(m.transform.position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Moving_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 1));
        var m = Motor(new Vector3(0, 0.01f, 0));
        // The warm-up reaches both floor and wall, so buffers needed for those contacts exist
        // before the measurement.
        Walk(host, m, new Vector3(1, 0, 5), 20);
        // The moves press down and toward the wall, and the host is not stepped, so only the
        // motor's own work is measured.
        Assert.Equal(0, Allocations.SteadyState(() => { for (int i = 0; i < 200; i++) m.Move(new Vector3(0.05f, -0.02f, 0.1f)); }));
    }
}
