/*
 * Checks the physics queries (rays, line, sphere and capsule casts, overlaps and checks) against
 * distances, points and normals worked out by hand, and against testing colliders one by one. A
 * scene test creates a HeadlessHost, which also empties the world left by an earlier test, then
 * places colliders with the PhysicsScene helpers and asks the static Physics class. Many tests
 * need no simulation step, because queries pick up moved transforms by themselves while automatic
 * sync is on. MixedScene serves the shape tests and LayeredScene the filter tests; the allocation
 * test loads both together.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Tests.Physics;

/// <summary>
/// Some tests change static settings such as queriesHitTriggers and autoSyncTransforms, so they
/// must not run beside other tests that use the engine; xUnit runs one collection's tests in
/// sequence.
/// </summary>
[Collection("Engine")]
public class PhysicsQueryTests
{
    /// <summary>
    /// One millimetre for distances and points; normals are compared with the same number.
    /// </summary>
    const float Tol = 1e-3f;

    /// <summary>
    /// Measures the length of the difference, so the tolerance limits the whole vector and not its
    /// components one at a time.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, string what, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, what + ": expected " + expected + ", got " + actual);

    /// <summary>Two boxes, a sphere and two capsules (one upright, one along X).</summary>
    static void MixedScene()
    {
        // The shapes are placed so that a ray can single one out. BoxNear fills z 4 to 6 up to
        // height 1, while BoxFar is 2 high, so a ray at height 1.5 passes over the first and meets
        // the second at z 11.5.
        Box("BoxNear", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        Box("BoxFar", new Vector3(0, 0, 12), new Vector3(4, 4, 1));
        Sphere("Sphere", new Vector3(5, 0, 8), 1f);
        Capsule("CapsuleY", new Vector3(-5, 0, 8), 0.5f, 3f);
        Capsule("CapsuleX", new Vector3(0, 5, 8), 0.5f, 4f, direction: 0);
    }

    /// <summary>
    /// Curved hits follow from Pythagoras: 0.6 off the axis of the unit sphere leaves a depth of
    /// 0.8, so the ray stops at 8 - 0.8 = 7.2. CapsuleY is 3 high with radius 0.5, so its upper cap
    /// is centred at height 1; at 1.3 the depth is 0.4, giving 7.6. Directions of length 2 and 3
    /// still report metres, a box the ray starts in is passed over, and a zero direction hits
    /// nothing.
    /// </summary>
    [Theory]
    // origin, direction, max distance → nearest collider, point, normal, distance
    [InlineData(0, 0, 0, 0, 0, 1, float.PositiveInfinity, "BoxNear", 0, 0, 4, 0, 0, -1, 4)]
    [InlineData(0, 1.5f, 0, 0, 0, 1, float.PositiveInfinity, "BoxFar", 0, 1.5f, 11.5f, 0, 0, -1, 11.5f)]
    [InlineData(5, 0, 0, 0, 0, 1, float.PositiveInfinity, "Sphere", 5, 0, 7, 0, 0, -1, 7)]
    [InlineData(5, 0.6f, 0, 0, 0, 1, float.PositiveInfinity, "Sphere", 5, 0.6f, 7.2f, 0, 0.6f, -0.8f, 7.2f)]
    [InlineData(-5, 0, 0, 0, 0, 1, float.PositiveInfinity, "CapsuleY", -5, 0, 7.5f, 0, 0, -1, 7.5f)]
    [InlineData(-5, 1.3f, 0, 0, 0, 2, float.PositiveInfinity, "CapsuleY", -5, 1.3f, 7.6f, 0, 0.6f, -0.8f, 7.6f)]
    [InlineData(0, 5, 0, 0, 0, 1, float.PositiveInfinity, "CapsuleX", 0, 5, 7.5f, 0, 0, -1, 7.5f)]
    [InlineData(-10, 0, 8, 1, 0, 0, float.PositiveInfinity, "CapsuleY", -5.5f, 0, 8, -1, 0, 0, 4.5f)]
    [InlineData(10, 0, 8, -3, 0, 0, float.PositiveInfinity, "Sphere", 6, 0, 8, 1, 0, 0, 4)]
    [InlineData(0, 10, 5, 0, -1, 0, float.PositiveInfinity, "BoxNear", 0, 1, 5, 0, 1, 0, 9)]
    [InlineData(0, 0, 5, 0, 0, 1, float.PositiveInfinity, "BoxFar", 0, 0, 11.5f, 0, 0, -1, 6.5f)] // starts inside BoxNear
    [InlineData(0, 0, 0, 0, 0, 1, 3.99f, null, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0, 100f, null, 0, 0, 0, 0, 0, 0, 0)] // zero direction
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance(
        float ox, float oy, float oz, float dx, float dy, float dz, float max, string? expected,
        float px, float py, float pz, float nx, float ny, float nz, float dist)
    {
        _ = new HeadlessHost();
        MixedScene();
        bool hit = P.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, max);
        if (expected == null)
        {
            // The message is built even when the assertion passes, so the collider's name is read
            // only after a hit.
            Assert.False(hit, "unexpected hit on " + (hit ? h.collider.name : ""));
            return;
        }
        Assert.True(hit, "expected a hit on " + expected);
        Assert.Equal(expected, h.collider.name);
        AssertNear(new Vector3(px, py, pz), h.point, "point");
        AssertNear(new Vector3(nx, ny, nz), h.normal, "normal");
        Assert.InRange(h.distance, dist - Tol, dist + Tol);
        Assert.Same(h.collider.transform, h.transform);
        // MixedScene adds no bodies, so there is none to report.
        Assert.Null(h.rigidbody);
    }

    [Fact]
    public void A_small_sphere_far_away_is_hit_exactly_and_grazing_rays_split_at_its_radius()
    {
        _ = new HeadlessHost();
        Sphere("Head", new Vector3(0, 0, 50), 0.1f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.InRange(h.distance, 49.9f - 1e-3f, 49.9f + 1e-3f);
        // One millimetre either side of the 0.1 radius, at 50 m, so a small loss of precision
        // would flip one of the two answers.
        Assert.True(P.Raycast(new Vector3(0.099f, 0, 0), Vector3.UnitZ, out _));
        Assert.False(P.Raycast(new Vector3(0.101f, 0, 0), Vector3.UnitZ, out _));
        // An aimed shot from the shooter's position: a direction toward a point 9.5 cm off centre.
        Assert.True(P.Raycast(Vector3.Zero, new Vector3(0.095f, 0, 50), out _));
        // The direction is not normalised. Over 50 m the sideways part is almost exactly the miss
        // distance, here 10.5 cm against a radius of 10.
        Assert.False(P.Raycast(Vector3.Zero, new Vector3(0.105f, 0, 50), out _));
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_hit_on_their_real_faces()
    {
        _ = new HeadlessHost();
        var rotated = Box("Rotated", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        rotated.transform.rotation = Quaternion.Euler(0, 45, 0);
        var scaled = Box("Scaled", new Vector3(10, 0, 5), Vector3.One);
        scaled.transform.localScale = new Vector3(2, 2, 2);
        scaled.center = new Vector3(0, 0, 0.25f); // 0.5 m in world after scaling

        Assert.True(P.Raycast(new Vector3(0.5f, 0, 0), Vector3.UnitZ, out var h));
        Assert.Equal("Rotated", h.collider.name);
        // Turned by 45 degrees, the box points an edge at the ray's start, half a diagonal (1.414)
        // before its centre. The face recedes 1 m per metre sideways, so at x 0.5 the hit is at 5
        // - 1.414 + 0.5 = 4.086.
        Assert.InRange(h.distance, 5 - MathF.Sqrt(2) + 0.5f - Tol, 5 - MathF.Sqrt(2) + 0.5f + Tol);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), h.normal, "rotated face normal");

        Assert.True(P.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out h));
        Assert.Equal("Scaled", h.collider.name);
        // The scale doubles both size and offset: the centre lies at 5.5 and the half size is 1,
        // so the front face is at 4.5.
        Assert.InRange(h.distance, 4.5f - Tol, 4.5f + Tol);
    }

    /// <summary>Along +Z from the origin: an Ignore Raycast box, a trigger, layer 1, layer 13, layer 11.</summary>
    static void LayeredScene()
    {
        // The objects stand in one line, so a ray reaches a deeper one only if the filter removes
        // everything before it; the name of the hit shows which filters applied.
        Box("IgnoreRay", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), layer: 2);
        Sphere("Trigger", new Vector3(0, 0, 2), 0.5f, trigger: true);
        Box("Breakable", new Vector3(0, 0, 4), Vector3.One, layer: 1);
        Box("Hitbox", new Vector3(0, 0, 6), Vector3.One, layer: 13);
        Box("Player", new Vector3(0, 0, 8), Vector3.One, layer: 11);
    }

    /// <summary>
    /// The sum of bits 0, 10, 11, 13 and 20: 1 + 1024 + 2048 + 8192 + 1048576. It must be a
    /// constant to be used in the attributes below.
    /// </summary>
    public const int EnemyShotMask = 1059841;

    /// <summary>
    /// Ignore and Collide override the global trigger setting, and UseGlobal follows it. The
    /// default layers leave out layer 2, which is why the ray passes IgnoreRay until AllLayers is
    /// given. The shot mask lacks layer 1, so with triggers ignored it goes past Breakable to
    /// Hitbox. An empty mask hits nothing.
    /// </summary>
    [Theory]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Breakable")]
    [InlineData(EnemyShotMask, QueryTriggerInteraction.Ignore, true, "Hitbox")]
    [InlineData(EnemyShotMask, QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "Breakable")]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "Trigger")]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Ignore, true, "IgnoreRay")]
    [InlineData(1 << 11, QueryTriggerInteraction.Ignore, true, "Player")]
    [InlineData(0, QueryTriggerInteraction.Collide, true, null)]
    public void Layer_masks_and_trigger_options_filter_hits(int mask, QueryTriggerInteraction triggers, bool globalHitsTriggers, string? expected)
    {
        _ = new HeadlessHost();
        LayeredScene();
        // Set after the host is created, so that setting up the new world cannot replace the value
        // under test.
        P.queriesHitTriggers = globalHitsTriggers;
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected, hit ? h.collider.name : null);
    }

    [Fact]
    public void The_enemy_shot_mask_is_layers_0_10_11_13_and_20()
    {
        Assert.Equal(EnemyShotMask, LayerMask.GetMask("Default", "Vehicle", "Player", "Hitbox", "PlayerCollider"));
        Assert.Equal(1, LayerMask.NameToLayer("Breakable"));
        // Two names lead to layer 1, so a lookup by name cannot be assumed to be one to one.
        Assert.Equal(1, LayerMask.NameToLayer("TransparentFX"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // There are 32 bits in a mask, so 40 is out of range; the answer is an empty string and
        // not an exception.
        Assert.Equal("", LayerMask.LayerToName(40));
        LayerMask m = EnemyShotMask;
        // Contains takes a layer index, not a mask.
        Assert.True(m.Contains(20) && m.Contains(13) && !m.Contains(1) && !m.Contains(2));
    }

    [Fact]
    public void RaycastAll_and_NonAlloc_sort_by_distance_and_keep_the_nearest_when_full()
    {
        _ = new HeadlessHost();
        LayeredScene();
        var all = P.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "IgnoreRay", "Trigger", "Breakable", "Hitbox", "Player" }, all.Select(h => h.collider.name).ToArray());
        // Front faces along the ray, such as 1 - 0.1 = 0.9 and 2 - 0.5 = 1.5. Rounding to three
        // decimals allows an exact comparison.
        Assert.Equal(new[] { 0.9f, 1.5f, 3.5f, 5.5f, 7.5f }, all.Select(h => MathF.Round(h.distance, 3)).ToArray());

        var buffer = new RaycastHit[2];
        // The mask and the ignored trigger leave Hitbox and Player, which fill both slots with the
        // nearer one first.
        int n = P.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, 100f, EnemyShotMask, QueryTriggerInteraction.Ignore);
        Assert.Equal(2, n);
        Assert.Equal("Hitbox", buffer[0].collider.name);
        Assert.Equal("Player", buffer[1].collider.name);
        // The nearest front face is 0.9 away, so a ray of 0.5 returns a count of zero; the count
        // is what tells a caller which slots to read.
        Assert.Equal(0, P.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), buffer, 0.5f));
    }

    /// <summary>
    /// The distance is how far the centre travels, not how far away the contact is. For the sphere
    /// at x 1.2 the radii add to 1.5, and sqrt(1.5² - 1.2²) = 0.9, so the centre stops at 9.1. The
    /// normal is then (1.2, 0, -0.9) / 1.5 = (0.8, 0, -0.6). For the box at x 1.3 the edge is 0.3
    /// to the side, so a radius of 0.5 leaves 0.4, and the centre stops at 9 - 0.4 = 8.6.
    /// </summary>
    [Theory]
    // target kind, cast origin x, radius → distance travelled, contact point, normal
    [InlineData("sphere", 0f, 0.5f, 8.5f, 0, 0, 9, 0, 0, -1)]
    [InlineData("sphere", 1.2f, 0.5f, 9.1f, 0.8f, 0, 9.4f, 0.8f, 0, -0.6f)] // a ray from here misses
    [InlineData("box", 1.3f, 0.5f, 8.6f, 1, 0, 9, 0.6f, 0, -0.8f)]           // catches the box's vertical edge
    [InlineData("box", 0f, 0.5f, 8.5f, 0, 0, 9, 0, 0, -1)]
    [InlineData("capsule", 0f, 0.25f, 9.25f, 0, 0, 9.5f, 0, 0, -1)]
    public void SphereCast_reports_travel_distance_and_the_surface_point(string kind, float x, float radius, float dist, float px, float py, float pz, float nx, float ny, float nz)
    {
        _ = new HeadlessHost();
        var target = new Vector3(0, 0, 10);
        if (kind == "sphere") Sphere("T", target, 1f);
        else if (kind == "box") Box("T", target, new Vector3(2, 2, 2));
        else Capsule("T", target, 0.5f, 3f);
        Assert.True(P.SphereCast(new Vector3(x, 0, 0), radius, Vector3.UnitZ, out var h, 50f));
        Assert.InRange(h.distance, dist - Tol, dist + Tol);
        AssertNear(new Vector3(px, py, pz), h.point, "point");
        AssertNear(new Vector3(nx, ny, nz), h.normal, "normal");
        // The same cast made 1 cm shorter must miss, since the limit applies to the centre's
        // travel. In the first row the contact lies at z 9, yet a limit of 8.5 is enough to reach
        // it.
        Assert.False(P.SphereCast(new Vector3(x, 0, 0), radius, Vector3.UnitZ, out _, dist - 0.01f));
    }

    [Fact]
    public void SphereCast_ignores_colliders_it_starts_in()
    {
        _ = new HeadlessHost();
        Box("Start", Vector3.Zero, Vector3.One);
        Box("Next", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(P.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var h));
        Assert.Equal("Next", h.collider.name);
        // The face is at 4.5, and the sphere touches it 0.3 earlier.
        Assert.InRange(h.distance, 4.2f - Tol, 4.2f + Tol);
        // The cast leaves out the box around its start, but the check at the same spot finds it,
        // so the two cannot replace one another.
        Assert.True(P.CheckSphere(Vector3.Zero, 0.3f));
    }

    [Fact]
    public void CapsuleCast_finds_faces_edges_and_crossing_capsules()
    {
        _ = new HeadlessHost();
        Box("Wall", new Vector3(0, 0.5f, 10), new Vector3(2, 2, 2));
        // The two points are the centres of the capsule's end spheres, so it reaches 0.5 beyond
        // both. It stops at 9 - 0.5 = 8.5.
        Assert.True(P.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, Vector3.UnitZ, out var h, 20f));
        Assert.InRange(h.distance, 8.5f - Tol, 8.5f + Tol);
        AssertNear(-Vector3.UnitZ, h.normal, "face normal");

        // A new host clears the previous target, so the cases cannot block one another.
        _ = new HeadlessHost();
        Capsule("Post", new Vector3(0, 0, 5), 0.25f, 2f);
        Assert.True(P.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f, Vector3.UnitZ, out h, 20f));
        // The capsules cross at right angles and touch where their axes are closest: 5 - 0.25 -
        // 0.25 = 4.5. The reported point lies on the post's surface, at z 4.75.
        Assert.InRange(h.distance, 4.5f - Tol, 4.5f + Tol);
        AssertNear(new Vector3(0, 0, 4.75f), h.point, "crossing point");

        _ = new HeadlessHost();
        var diamond = Box("Diamond", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        diamond.transform.rotation = Quaternion.Euler(0, 45, 0);
        Assert.True(P.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out h, 20f));
        // The box's leading edge is parallel to the capsule, so the contact is a line: the edge at
        // 5 - 1.414 less the radius of 0.5, about 3.086.
        Assert.InRange(h.distance, 5 - MathF.Sqrt(2) - 0.5f - Tol, 5 - MathF.Sqrt(2) - 0.5f + Tol);

        _ = new HeadlessHost();
        Sphere("Ball", new Vector3(5, 1, 0), 1f);
        // The ball is level with the middle of the segment, so the capsule's side meets it and not
        // a rounded end: 5 - 1 - 0.5 = 3.5.
        Assert.True(P.CapsuleCast(Vector3.Zero, new Vector3(0, 2, 0), 0.5f, Vector3.UnitX, out h, 20f));
        Assert.InRange(h.distance, 3.5f - Tol, 3.5f + Tol);
        AssertNear(new Vector3(4, 1, 0), h.point, "ball point");
    }

    [Fact]
    public void Linecast_hits_only_within_the_segment()
    {
        _ = new HeadlessHost();
        MixedScene();
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(0, 0, 3.9f)));
        // The segment ends inside BoxNear, and the hit is still reported at the face it entered
        // by.
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 4.5f), out var h));
        Assert.Equal("BoxNear", h.collider.name);
        Assert.InRange(h.distance, 4 - Tol, 4 + Tol);
        // From the far side BoxFar comes first, so the order of the end points decides which
        // collider is returned.
        Assert.True(P.Linecast(new Vector3(0, 0, 20), new Vector3(0, 0, 0), out h));
        Assert.Equal("BoxFar", h.collider.name);
    }

    [Fact]
    public void OverlapSphere_finds_what_touches_the_sphere()
    {
        _ = new HeadlessHost();
        Box("BoxIn", new Vector3(1.4f, 0, 0), Vector3.One);
        Sphere("SphereIn", new Vector3(0, 1.9f, 0), 1f);
        // Its nearest surface is at z 2.1, more than a metre outside the query sphere.
        Capsule("CapsuleOut", new Vector3(0, 0, 2.6f), 0.5f, 2f, direction: 0);
        Sphere("TriggerIn", new Vector3(0, -1.2f, 0), 0.5f, trigger: true);
        Box("CornerIn", new Vector3(-1.2f, -1.2f, 0), Vector3.One);   // nearest point 0.99 away
        Box("CornerOut", new Vector3(-1.22f, 1.22f, 0), Vector3.One); // nearest point 1.018 away

        // Sorted by name, so the test does not depend on the order in which the query returns
        // colliders.
        string Names(Collider[] cs) => string.Join(",", cs.Select(c => c.name).OrderBy(s => s));
        Assert.Equal("BoxIn,CornerIn,SphereIn,TriggerIn", Names(P.OverlapSphere(Vector3.Zero, 1f)));
        Assert.Equal("BoxIn,CornerIn,SphereIn", Names(P.OverlapSphere(Vector3.Zero, 1f, P.AllLayers, QueryTriggerInteraction.Ignore)));
        var buffer = new Collider[2];
        // Four colliders match, but the result is the number written and not the number found, so
        // a full buffer may mean that there were more.
        Assert.Equal(2, P.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.False(P.CheckSphere(new Vector3(50, 0, 0), 1f));
        Assert.True(P.CheckCapsule(new Vector3(0, 0, 1.5f), new Vector3(0, 0, 5f), 0.1f)); // through the capsule
        Assert.False(P.CheckCapsule(new Vector3(3, 3, 3), new Vector3(4, 4, 4), 0.2f));
        // The query box lies wholly inside BoxIn without crossing its surface, and that counts as
        // an overlap.
        Assert.Equal("BoxIn", Names(P.OverlapBox(new Vector3(1.4f, 0, 0), new Vector3(0.1f, 0.1f, 0.1f))));
    }

    [Fact]
    public void Static_colliders_follow_their_transform_and_children_follow_parents()
    {
        _ = new HeadlessHost();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var child = Sphere("Head", Vector3.Zero, 0.2f);
        // Passing false keeps the local values, so the head's position is then set relative to the
        // wall.
        child.transform.SetParent(wall.transform, false);
        child.transform.localPosition = new Vector3(0, 2, 0);

        wall.transform.position = new Vector3(0, 0, 8);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.InRange(h.distance, 7.5f - Tol, 7.5f + Tol);
        // Just the parent was moved. The head must follow to z 8, where its radius of 0.2 puts the
        // hit at 7.8.
        Assert.True(P.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out h));
        Assert.Equal("Head", h.collider.name);
        Assert.InRange(h.distance, 7.8f - Tol, 7.8f + Tol);

        // Without automatic sync the old place stays until a sync or a step.
        P.autoSyncTransforms = false;
        wall.transform.position = new Vector3(0, 0, 3);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        // The wall already stands at z 3, but the query still answers from the old placement, 8 -
        // 0.5.
        Assert.InRange(h.distance, 7.5f - Tol, 7.5f + Tol);
        P.SyncTransforms();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.InRange(h.distance, 2.5f - Tol, 2.5f + Tol);
    }

    [Fact]
    public void Only_enabled_colliders_in_live_scenes_take_part()
    {
        _ = new HeadlessHost();
        var template = World.CreateTemplateObject("Crate");
        template.transform.position = new Vector3(0, 0, 3);
        template.AddComponent<BoxCollider>();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ), "a prefab template is not in the world");

        var copy = EngineObject.Instantiate(template);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The hit must be the copy's own collider, not the template's, although both have the same
        // position.
        Assert.Same(copy.GetComponent<BoxCollider>(), h.collider);

        var second = EngineObject.Instantiate(copy, new Vector3(0, 0, 6), Quaternion.Identity);
        // The first copy stands in front of the second, so the ray can reach the second only if
        // the disabled one is really out of the query.
        copy.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Same(second.GetComponent<BoxCollider>(), h.collider);

        second.SetActive(false);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Its object stayed active all along, so enabling the component is enough to bring it back
        // at z 3.
        copy.GetComponent<BoxCollider>()!.enabled = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.InRange(h.distance, 2.5f - Tol, 2.5f + Tol);

        _ = new HeadlessHost();
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ), "a world reset empties the physics world");
    }

    [Fact]
    public void Raycast_through_the_tree_agrees_with_testing_every_collider_after_moves_and_steps()
    {
        var host = new HeadlessHost();
        // A fixed seed gives the same scene and the same rays in each run, so a failure can be
        // repeated.
        var rng = new System.Random(5);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var all = new List<Collider>();
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(R(-15, 15), R(0, 6), R(-15, 15));
            Collider c = (i % 3) switch
            {
                0 => Box("B" + i, p, new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3))),
                1 => Sphere("S" + i, p, R(0.1f, 1.5f)),
                _ => Capsule("C" + i, p, R(0.1f, 0.8f), R(0.5f, 4), direction: i % 2),
            };
            c.transform.rotation = Quaternion.Euler(R(0, 360), R(0, 360), R(0, 360));
            // One collider in five gets a body, so the tree holds falling shapes as well as static
            // ones.
            if (i % 5 == 0) Body(c);
            all.Add(c);
        }
        Floor(-1f);
        // The floor has to be in the list too, or a ray that hits it would look like an error in
        // the world query.
        all.Add(EngineObject.FindObjectsOfType<BoxCollider>().First(b => b.name == "Floor"));

        for (int round = 0; round < 3; round++)
        {
            for (int k = 0; k < 300; k++)
            {
                // Origins reach beyond the area of the shapes, so rays start both outside and
                // among them.
                var o = new Vector3(R(-20, 20), R(-0.5f, 8), R(-20, 20));
                var d = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
                var ray = new Ray(o, d);
                Collider? expected = null;
                float best = float.MaxValue;
                foreach (var c in all)
                    if (c.Raycast(ray, out var ch, 100f) && ch.distance < best) { best = ch.distance; expected = c; }
                bool hit = P.Raycast(ray, out var h, 100f);
                Assert.Equal(expected != null, hit);
                if (hit)
                {
                    // Distances are compared and not colliders, since two shapes may be hit at
                    // almost the same distance and either may win.
                    Assert.InRange(h.distance, best - 1e-4f, best + 1e-4f);
                    // The nearest hit alone would not show that the tree had missed a collider
                    // further along; comparing the counts does.
                    int count = P.RaycastAll(ray, 100f).Length;
                    Assert.Equal(all.Count(c => c.Raycast(ray, out _, 100f)), count);
                }
            }
            // Move static colliders by their transforms and let the bodies fall, then ask again.
            foreach (var c in all)
                if (c.attachedRigidbody == null && c.name != "Floor") c.transform.position += new Vector3(R(-3, 3), R(-1, 1), R(-3, 3));
            // The steps let the bodies fall, so the next round tests a tree changed by both the
            // simulation and the transforms.
            Steps(host, 20);
            foreach (var c in all) // the placement queries use is where the transform (and the simulation) has it
                Assert.True(Vector3.Distance(c.bounds.center, c.transform.position) < 1e-3f, c.name + " is out of place");
        }
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        _ = new HeadlessHost();
        MixedScene();
        LayeredScene();
        // Created once outside the measured function, as a caller that wants no allocations must
        // do with its own buffers.
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        void Run()
        {
            for (int i = 0; i < 200; i++)
            {
                // The start shifts over x -3 to 3, so the rays vary between hits and misses
                // instead of repeating one path.
                P.Raycast(new Vector3(i % 7 - 3, 0, 0), Vector3.UnitZ, out _, 100f, EnemyShotMask);
                P.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 100f);
                P.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 50f);
                P.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, out _, 50f);
                P.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 2f, found);
                P.CheckCapsule(Vector3.Zero, new Vector3(0, 0, 5), 0.5f);
            }
        }
        // The first run takes the one-time costs, such as compiling methods and growing internal
        // buffers, so that they do not count against the queries.
        Run();
        Assert.Equal(0, Allocations.SteadyState(Run));
    }
}
