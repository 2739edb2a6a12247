using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;
using P = Brimvale.Engine.Physics.Physics;

namespace Brimvale.Tests.Physics;

/// <summary>
/// Static colliders moved by their transforms a little at a time (hit volumes carried by animation, the walker's
/// capsule): queries and the simulation see them where the transforms are, whether a move stays inside the
/// broad-phase box the shape has or leaves it.
/// </summary>
[Collection("Engine")]
public class MovingStaticTests
{
    [Theory]
    [InlineData(0.01f)] // every move stays inside the box the shape was given
    [InlineData(0.15f)] // moves leave it every other frame or so
    public void Queries_agree_with_testing_every_collider_while_statics_drift(float stepSize)
    {
        var host = new HeadlessHost();
        var rng = new System.Random(11);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var all = new List<Collider>();
        var drift = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(R(-8, 8), R(0, 4), R(-8, 8));
            Collider c = (i % 3) switch
            {
                0 => Box("B" + i, p, new Vector3(R(0.2f, 1.5f), R(0.2f, 1.5f), R(0.2f, 1.5f))),
                1 => Sphere("S" + i, p, R(0.1f, 0.8f)),
                _ => Capsule("C" + i, p, R(0.1f, 0.5f), R(0.5f, 2), direction: i % 2),
            };
            all.Add(c);
            drift.Add(Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))) * stepSize);
        }
        var found = new Collider[64];
        int pairsBefore = PhysicsWorld.tree.HashSetInfo.Item2; // a world reset may leave stale ones, pruned over steps
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < all.Count; i++)
            {
                var t = all[i].transform;
                t.position += drift[i];
                t.rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.05f * (i % 4), 0.03f * frame, 0f);
            }
            for (int k = 0; k < 40; k++)
            {
                var ray = new Ray(new Vector3(R(-10, 10), R(-0.5f, 5), R(-10, 10)), Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))));
                // The world query first: it brings moved colliders up to date; the one-by-one tests read them as they are.
                bool hit = P.Raycast(ray, out var h, 30f);
                Collider? expected = null;
                float best = float.MaxValue;
                foreach (var c in all)
                    if (c.Raycast(ray, out var ch, 30f) && ch.distance < best) { best = ch.distance; expected = c; }
                Assert.Equal(expected != null, hit);
                if (expected != null) Assert.InRange(h.distance, best - 1e-4f, best + 1e-4f);

                var centre = new Vector3(R(-8, 8), R(0, 4), R(-8, 8));
                int n = P.OverlapSphereNonAlloc(centre, 1f, found);
                int want = all.Count(c => Vector3.Distance(c.ClosestPoint(centre), centre) <= 1f);
                Assert.True(want == n, "frame " + frame + ": the overlap finds " + n + " colliders, testing each finds " + want);
            }
            host.Step(0.02f);
        }
        // Statics never collide with each other, so drifting through one another they add the broad phase no pairs
        // for every step to look at.
        int pairsAfter = PhysicsWorld.tree.HashSetInfo.Item2;
        Assert.True(pairsAfter <= pairsBefore, "drifting statics added broad-phase pairs: " + pairsBefore + " before, " + pairsAfter + " after");
    }

    [Fact]
    public void A_ball_resting_on_a_static_platform_follows_it_down_and_falls_when_it_slides_away()
    {
        var host = new HeadlessHost();
        var platform = Box("Platform", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        platform.transform.position += new Vector3(0, 0.001f, 0); // it has moved once: it has its margin
        var ball = Sphere("Ball", new Vector3(0, 1.4f, 0), 0.25f);
        var rb = Body(ball);
        Steps(host, 150);
        Assert.True(rb.IsSleeping(), "the ball comes to rest on the platform");
        Assert.InRange(ball.transform.position.Y, 1.33f, 1.37f);

        // Lowered 1 cm a frame: each move stays inside the platform's box, but the ball resting on it wakes and follows.
        for (int i = 0; i < 50; i++)
        {
            platform.transform.position += new Vector3(0, -0.01f, 0);
            host.Step(0.02f);
            float top = platform.transform.position.Y + 0.1f;
            Assert.True(ball.transform.position.Y - 0.25f < top + 0.02f, "frame " + i + ": the ball keeps to the platform (" + ball.transform.position.Y + " over a top at " + top + ")");
        }
        Assert.InRange(ball.transform.position.Y, 0.83f, 0.87f);

        // Slid away 5 cm a frame: the ball loses its support and falls.
        for (int i = 0; i < 60; i++)
        {
            platform.transform.position += new Vector3(0.05f, 0, 0);
            host.Step(0.02f);
        }
        Assert.True(ball.transform.position.Y < 0.2f, "the ball falls once the platform is gone (y " + ball.transform.position.Y + ")");
    }

    [Fact]
    public void Several_statics_on_one_object_all_follow_it_as_they_are_switched_off_and_on()
    {
        _ = new HeadlessHost();
        var go = new GameObject("Rack");
        var parts = new Collider[3];
        for (int i = 0; i < 3; i++)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 0.5f, 0.5f);
            box.center = new Vector3(i * 2f, 0, 0);
            parts[i] = box;
        }

        void Found(string what, params bool[] expected)
        {
            var at = go.transform.position;
            for (int i = 0; i < 3; i++)
            {
                var from = at + new Vector3(i * 2f, 0, -5);
                bool hit = P.Raycast(from, Vector3.UnitZ, out var h, 10f);
                Assert.True(hit == expected[i] && (!hit || ReferenceEquals(h.collider, parts[i])),
                    what + ": part " + i + (expected[i] ? " should be hit where the rack is" : " should not be there"));
            }
        }

        go.transform.position = new Vector3(0, 0, 10);
        Found("all three", true, true, true);
        parts[0].enabled = false; // the first one leaves: the others still follow
        go.transform.position = new Vector3(3, 1, 10);
        Found("first off", false, true, true);
        parts[1].enabled = false;
        go.transform.position = new Vector3(-3, 2, 12);
        Found("first two off", false, false, true);
        parts[0].enabled = true;
        parts[1].enabled = true;
        go.transform.position = new Vector3(1, -1, 9);
        Found("all back", true, true, true);
    }

    [Fact]
    public void Statics_moved_through_a_parent_or_after_being_switched_off_and_on_are_found_where_they_are()
    {
        _ = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var arm = new GameObject("Arm").transform;
        arm.SetParent(root, false);
        var hand = Sphere("Hand", Vector3.Zero, 0.3f);
        hand.transform.SetParent(arm, false);
        var post = Box("Post", new Vector3(0, 0, 6), Vector3.One);

        void Hits(Collider expected, Vector3 from, string what)
        {
            Assert.True(P.Raycast(from, Vector3.UnitZ, out var h, 50f), what + ": nothing hit");
            Assert.Same(expected, h.collider);
        }

        for (int i = 1; i <= 3; i++)
        {
            root.position = new Vector3(i * 2f, 0, 3);
            Hits(hand, new Vector3(i * 2f, 0, 0), "the hand moved by its grandparent, step " + i);
        }
        post.enabled = false;
        post.transform.position = new Vector3(5, 0, 6);
        post.enabled = true;
        Hits(post, new Vector3(5, 0, 0), "the post moved while switched off");
        post.transform.position = new Vector3(-5, 0, 6);
        Hits(post, new Vector3(-5, 0, 0), "the post moved after it came back");
        Assert.False(P.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, 50f), "nothing is left at the post's old place");
    }
}
