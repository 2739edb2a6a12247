/*
 * Checks the transform tree (path lookup, world poses, version counters, setters that skip
 * unchanged values), then the rotation and number helpers and the seeded random source. A version
 * tells a reader that a transform or something above it has moved, and moves made with no read
 * between them may count once. So the place of each version or position read matters here, and
 * adding one can change what a test proves. Transforms are made after a HeadlessHost, which is
 * constructed but not kept.
 */
using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void FindFollowsThePathNameByNameAndMakesNothing()
    {
        new HeadlessHost();
        var root = new GameObject("root").transform;
        var arm = new GameObject("Arm").transform;
        var hand = new GameObject("Hand").transform;
        var blank = new GameObject("").transform;
        arm.SetParent(root, false);
        hand.SetParent(arm, false);
        blank.SetParent(root, false);
        Assert.Same(hand, root.Find("Arm/Hand"));
        Assert.Same(arm, root.Find("Arm"));
        // An empty path looks for a child with an empty name; it does not mean root itself.
        Assert.Same(blank, root.Find(""));
        Assert.Null(root.Find("Arm/Hand/Finger"));
        Assert.Null(root.Find("Arm/Han"));
        // The empty middle name is looked up under Arm, which has no such child; the blank one
        // hangs under root.
        Assert.Null(root.Find("Arm//Hand"));
        Assert.Null(root.Find("arm/Hand"));
        // The same path was looked up above, so one-time costs of the first call are already paid,
        // and the counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.Find("Arm/Hand");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AVersionReadBeforeAnyLaterMoveAboveItAlwaysChanges()
    {
        new HeadlessHost();
        var root = new GameObject("root").transform;
        var hip = new GameObject("hip").transform;
        var hand = new GameObject("hand").transform;
        hip.SetParent(root, false);
        hand.SetParent(hip, false);
        hand.localPosition = new Vector3(0, 1, 0);

        // Moves that nobody looks at in between mark the tree once...
        int seen = hand.version;
        root.localPosition = new Vector3(5, 0, 0);
        root.localRotation = Quaternion.Euler(0, 90, 0);
        hip.localPosition = new Vector3(0, 0, 1);
        Assert.Equal(seen + 1, hand.version);
        // Hip's (0, 0, 1) turned 90 degrees about Y is (1, 0, 0); adding root's (5, 0, 0) and
        // hand's (0, 1, 0) gives (6, 1, 0).
        Near(new Vector3(6, 1, 0), hand.position);

        // ...but a move after a look is seen again, however deep the look was and however stale the levels between.
        var foot = new GameObject("foot").transform;
        foot.SetParent(hip, false);
        root.localPosition = new Vector3(8, 0, 0);
        int footSeen = foot.version;
        // Only foot has been read since the move to 8, and that read alone must be enough for this
        // move to change its version.
        root.localPosition = new Vector3(9, 0, 0);
        Assert.NotEqual(footSeen, foot.version);
        seen = hand.version;
        // Reading root alone must not hide the next move of hip from hand.
        _ = root.position;
        hip.localPosition = new Vector3(0, 0, 3);
        Assert.NotEqual(seen, hand.version);
        // Root's 9 plus hip's 3, turned from Z to X, make 12.
        Near(new Vector3(12, 1, 0), hand.position);
    }

    [Fact]
    public void WorldPoseComesThroughTheParentChain()
    {
        new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0); // turn right: forward becomes +X
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);

        // (0, 0, 1) scaled by 2 and turned right is (2, 0, 0), and the parent stands at 10.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.right, child.forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position) / 1f * 1f);
        Near(new Vector3(0, 0, -1), child.right); // right of a body facing +X is -Z
        Near(child.position, parent.TransformPoint(child.localPosition));

        child.SetParent(null); // keeps the world pose
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.right, child.forward);
    }

    [Fact]
    public void MovingAParentChangesTheVersionOfEveryDescendant()
    {
        new HeadlessHost();
        var root = new GameObject("root").transform;
        var child = new GameObject("child").transform;
        var grandchild = new GameObject("grandchild").transform;
        child.SetParent(root, false);
        grandchild.SetParent(child, false);
        root.position = new Vector3(1, 0, 0);
        int before = grandchild.version;
        root.position = new Vector3(2, 0, 0); // the child's cache is still stale from the first move
        Assert.NotEqual(before, grandchild.version);
        Assert.Equal(2f, grandchild.position.X, 4);
    }

    /// <summary>
    /// The "if changed" setters store exactly what the plain setters store, and mark the transform (and what is
    /// below it) as moved only when that differs bit for bit from what is there: -0 against 0 counts as a change.
    /// </summary>
    [Fact]
    public void SettingAPoseIfChangedStoresWhatTheSetterStoresAndMarksOnlyARealChange()
    {
        new HeadlessHost();
        var parent = new GameObject("parent").transform;
        // A turned and unevenly scaled parent makes the world setters do real conversion to local
        // values; t and plain share it, so equal calls must store equal local poses.
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Quaternion.Euler(10, 70, -20);
        parent.localScale = new Vector3(1, 2, 1);
        var t = new GameObject("t").transform;
        t.SetParent(parent, false);
        var below = new GameObject("below").transform;
        below.SetParent(t, false);
        var plain = new GameObject("plain").transform;
        plain.SetParent(parent, false);

        // The cases build on one another: both transforms keep what earlier cases set, so they
        // stay comparable. A new case needs a value unlike the one in place by then, or the first
        // check in the loop fails.
        var cases = new (string what, Action<Transform> plainSet, Action<Transform> ifChanged)[]
        {
            ("world position", x => x.position = new Vector3(4, -1, 2), x => x.SetPositionIfChanged(new Vector3(4, -1, 2))),
            ("world rotation", x => x.rotation = Quaternion.Euler(5, 100, 30), x => x.SetRotationIfChanged(Quaternion.Euler(5, 100, 30))),
            ("local position", x => x.localPosition = new Vector3(0.5f, 0, -2), x => x.SetLocalPositionIfChanged(new Vector3(0.5f, 0, -2))),
            ("local rotation", x => x.localRotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), x => x.SetLocalRotationIfChanged(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f))),
            ("local scale", x => x.localScale = new Vector3(2, 2, 3), x => x.SetLocalScaleIfChanged(new Vector3(2, 2, 3))),
        };
        foreach (var (what, plainSet, ifChanged) in cases)
        {
            plainSet(plain);
            int before = below.version;
            ifChanged(t);
            Assert.True(below.version != before, what + ": a new value marks what is below as moved");
            // These comparisons have no tolerance, so both setters must arrive at identical
            // numbers.
            Assert.Equal(plain.localPosition, t.localPosition);
            Assert.Equal(plain.localRotation, t.localRotation);
            Assert.Equal(plain.localScale, t.localScale);
            before = below.version;
            ifChanged(t);
            Assert.True(below.version == before, what + ": the same value again marks nothing");
        }

        t.localPosition = new Vector3(0f, 1f, 0f);
        int v = below.version;
        // -0f == 0f is true for floats, so a comparison by value would miss this change.
        t.SetLocalPositionIfChanged(new Vector3(-0f, 1f, 0f));
        Assert.True(below.version != v, "-0 is not the same bits as 0");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(-20, 200, 10)]
    [InlineData(80, -90, 45)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // Rotations are compared, not angles, because several triples describe one rotation: (-20,
        // 200, 10) equals (340, 200, 10).
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{q.eulerAngles}");
    }

    [Fact]
    public void LookRotationAndTurningHelpers()
    {
        var dir = Vector3.Normalize(new Vector3(1, 1, 1));
        var q = Quaternion.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.forward, q));
        // Aiming forward along dir leaves the roll open; a positive dot product rules out an
        // upside-down result.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.up, q), Vector3.up) > 0f);

        var from = Quaternion.identity;
        var to = Quaternion.Euler(0, 90, 0);
        Assert.Equal(30f, Quaternion.Angle(from, Quaternion.RotateTowards(from, to, 30f)), 2);
        Assert.Equal(45f, Quaternion.Angle(from, Quaternion.Slerp(from, to, 0.5f)), 2);
        // From 10 to 350 is 340 degrees one way and 20 the other; the shorter way wins, with its
        // sign.
        Assert.Equal(-20f, Mathf.DeltaAngle(10f, 350f), 3);
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 3);
        float v = 0f;
        float x = 0f;
        // 200 steps of 0.02 s are 4 s, over 13 times the smoothing time of 0.3 s, so x has
        // settled. The velocity in v must carry over from call to call.
        for (int i = 0; i < 200; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, x, 2);
        for (float px = 0; px < 10; px += 0.37f)
        {
            float n = Mathf.PerlinNoise(px, px * 0.5f);
            Assert.InRange(n, -0.1f, 1.1f);
        }
    }

    [Fact]
    public void SeededRandomRepeatsAndRespectsBounds()
    {
        Brimvale.Engine.Core.Random.InitState(7);
        var a = Enumerable.Range(0, 20).Select(_ => Brimvale.Engine.Core.Random.Range(0, 3)).ToArray();
        Brimvale.Engine.Core.Random.InitState(7);
        var b = Enumerable.Range(0, 20).Select(_ => Brimvale.Engine.Core.Random.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        // For integers the upper bound is left out, so Range(0, 3) gives 0 to 2; the float form
        // below is allowed to reach either end.
        Assert.All(a, i => Assert.InRange(i, 0, 2));
        for (int i = 0; i < 1000; i++) Assert.InRange(Brimvale.Engine.Core.Random.Range(2.4f, 2.8f), 2.4f, 2.8f);
        // An empty integer range gives its lower bound rather than failing.
        Assert.Equal(5, Brimvale.Engine.Core.Random.Range(5, 5));
    }
}
