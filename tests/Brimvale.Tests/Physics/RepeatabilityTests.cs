using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using static Brimvale.Tests.Physics.PhysicsScene;

namespace Brimvale.Tests.Physics;

[Collection("Engine")]
public class RepeatabilityTests
{
    /// <summary>
    /// Parts thrown out of a wreck on top of each other (as a destroyed vehicle's are) push apart in the same way
    /// every time the same scene is stepped: contacts are solved in a repeatable order.
    /// </summary>
    [Fact]
    public void Overlapping_bodies_push_apart_the_same_way_every_run()
    {
        var first = PileEndState();
        for (int run = 0; run < 3; run++) Assert.Equal(first, PileEndState());
    }

    static string PileEndState()
    {
        var host = new HeadlessHost();
        Floor();
        var parts = new List<Rigidbody>();
        for (int k = 0; k < 8; k++)
        {
            var box = Box("Part " + k, new Vector3(k * 0.3f, 0.3f + k * 0.2f, k * 0.17f), new Vector3(1f + k * 0.1f, 0.5f, 0.8f));
            parts.Add(Body(box, 1f + k * 0.25f));
        }
        Steps(host, 120);
        return string.Join("\n", parts.Select(p => p.transform.position.ToString("R", null) + " " + p.transform.rotation.ToString()));
    }
}
