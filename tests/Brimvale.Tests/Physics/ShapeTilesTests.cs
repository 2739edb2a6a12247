using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Physics;

/// <summary>The tile index gives every answer the tree queries give, over a field of awkward shapes.</summary>
[Collection("Engine")]
public class ShapeTilesTests
{
    const int Mask = 1 | (1 << 1);

    [Fact]
    public void DownwardRaysAndSmallCapsulesAnswerAsTheTreeQueries()
    {
        var host = new HeadlessHost();
        Floor();
        // A row of crates pushed into each other with their tops level: rays where two overlap hit both at the
        // same distance, and which one the answer names is the tree's choice.
        for (int i = 0; i < 8; i++) Box("Crate " + i, new Vector3(-3f + 0.6f * i, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var ramp = Box("Ramp", new Vector3(-3f, 0.4f, 2f), new Vector3(3f, 0.2f, 2f));
        ramp.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0.2f);
        Sphere("Boulder", new Vector3(-4f, 0.8f, -3f), 0.8f);
        Capsule("Log", new Vector3(4f, 0.4f, -4f), 0.4f, 3f, direction: 0);
        Box("Shelf", new Vector3(0f, 2.5f, -6f), new Vector3(2f, 0.1f, 2f));            // something to walk under
        Box("Zone", new Vector3(-6f, 1f, 6f), new Vector3(3f, 2f, 3f), trigger: true); // not seen
        Box("Other layer", new Vector3(6f, 1f, 6f), new Vector3(2f, 2f, 2f), layer: 13);
        var moved = Box("Moved", new Vector3(0f, 0.5f, 4f), new Vector3(1f, 1f, 1f));
        host.Step();
        moved.transform.position = new Vector3(-1f, 0.7f, 5f); // moved since its last sync

        // The area leaves the field's east side out: queries there go to the tree itself.
        var tiles = new ShapeTiles(new Vector2(-10f, -10f), new Vector2(5f, 10f), 2f, 0.2f, Mask);
        int hits = 0, ties = 0, blocked = 0;
        for (float z = -9.75f; z < 10f; z += 0.25f)
            for (float x = -9.75f; x < 10f; x += 0.25f)
            {
                var origin = new Vector3(x, 6f, z);
                bool expected = Brimvale.Engine.Physics.Physics.Raycast(origin, Vector3.UnitY * -1f, out var want, 1006f, Mask, QueryTriggerInteraction.Ignore);
                Assert.Equal(expected, tiles.RaycastDown(origin, 1006f, out var got));
                if (expected)
                {
                    hits++;
                    Assert.True(want.point == got.point && want.normal == got.normal && want.distance == got.distance, $"ray at ({x}, {z}): {got} instead of {want}");
                    Assert.Same(want.collider, got.collider);
                    int under = 0;
                    for (int i = 0; i < 8; i++) if (MathF.Abs(x + 3f - 0.6f * i) < 0.49f && MathF.Abs(z) < 0.49f) under++;
                    if (under > 1) ties++;
                }
                foreach (var (bottom, top, radius) in new[] { (0.4f, 1.75f, 0.05f), (0.1f, 3f, 0.05f), (0.4f, 1.75f, 0.6f) }) // the last too wide for a tile's reach
                {
                    var p0 = new Vector3(x, bottom, z);
                    var p1 = new Vector3(x, top, z);
                    bool want2 = Brimvale.Engine.Physics.Physics.CheckCapsule(p0, p1, radius, Mask, QueryTriggerInteraction.Ignore);
                    Assert.True(want2 == tiles.CheckCapsule(p0, p1, radius), $"capsule at ({x}, {z}) r {radius}: expected {want2}");
                    if (want2) blocked++;
                }
            }
        Assert.True(hits > 6000 && ties > 0 && blocked > 1000, $"the field was covered: {hits} hits, {ties} where two crates overlap, {blocked} blocked");
    }
}
