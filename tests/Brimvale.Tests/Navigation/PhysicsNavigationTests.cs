/*
 * Tests navigation against real box colliders and shipped scenes. A NavMeshSurface bakes its area
 * into NavMesh.grid, either on the first step after a test builds it or during a scene load, and
 * the tests then query that grid or send agents across it. The last test bakes shipped missions
 * twice, through the sampler's tiles and through plain physics queries, and compares the results
 * cell by cell.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;

namespace Brimvale.Tests.Navigation;

/// <summary>The walkable map baked from real colliders by the physics sampler.</summary>
[Collection("Engine")]
public class PhysicsNavigationTests
{
    /// <summary>
    /// The position is the centre of the box, so a box of height h standing on the floor needs y =
    /// h / 2.
    /// </summary>
    static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var c = go.AddComponent<Brimvale.Engine.Physics.BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void ASurfaceBakesGroundWallsAndStepsFromCollidersAndAgentsWalkAroundWalls()
    {
        var host = new HeadlessHost { dt = 0.02f };
        // Centred at -0.5 and 1 m thick, so its top lies at height 0.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Box("Wall", new Vector3(0, 1.5f, -2), new Vector3(1, 3, 16));            // z from -10 to 6
        Box("Kerb", new Vector3(-8, 0.15f, 8), new Vector3(4, 0.3f, 4));        // low enough to step onto
        Box("Ledge", new Vector3(8, 0.75f, 8), new Vector3(4, 1.5f, 4));        // too high to step onto
        Box("Zone", new Vector3(-6, 1, -6), new Vector3(3, 2, 3), trigger: true); // trigger volumes are not obstacles
        Box("Soldier part", new Vector3(6, 1, -6), new Vector3(1, 1, 1), layer: 13); // not on the surface's layers
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.min = new Vector2(-15, -15);
        surface.max = new Vector2(15, 15);
        var agent = new GameObject("Walker").AddComponent<NavMeshAgent>();
        agent.transform.position = new Vector3(-5, 0, 0);
        host.Step();

        var g = NavMesh.grid;
        Assert.NotNull(g);
        Assert.False(g!.IsWalkable(new Vector3(0, 0, 0)), "inside the wall");
        // The wall's face is at x = 0.5, so this point is in the open but only 0.2 m from it.
        Assert.False(g.IsWalkable(new Vector3(0.7f, 0, 0)), "within the agent radius of the wall");
        Assert.True(g.IsWalkable(new Vector3(-3, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(-6, 0, -6)), "trigger volume");
        Assert.True(g.IsWalkable(new Vector3(6, 0, -6)), "collider on another layer");
        Assert.Equal(0.3f, g.GroundHeight(new Vector3(-8, 0, 8)), 2);
        // The goal is on top of the ledge, 0.75 + 0.75 = 1.5 m up, so the path fails because of
        // the step and not because the goal is inside the box.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero with { X = -5 }, new Vector3(8, 1.5f, 8), new List<Vector3>()), "the ledge is out of reach");

        agent.SetDestination(new Vector3(5, 0, 0));
        // The straight line is 10 m. Round the corner at z = 6 it is at least twice the root of 5²
        // + 6², about 15.6 m.
        Assert.True(agent.remainingDistance > 14f, "the path goes round the wall's open end");
        bool crossedWall = false;
        // The condition also records where the agent is each time it is checked, since a crossing
        // would no longer show once the agent has arrived.
        host.WaitUntil(() =>
        {
            var p = agent.transform.position;
            if (MathF.Abs(p.X) < 0.5f && p.Z < 6f) crossedWall = true;
            // Losing the path ends the wait too, so the distance check below is what proves the
            // arrival.
            return !agent.hasPath;
        }, 3000);
        Assert.False(crossedWall);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 0.3f);
    }

    [Fact]
    public void ASceneSurfaceBakesAsTheSceneLoadsFromEveryColliderOfTheScene()
    {
        var source = new Brimvale.Tests.Core.CodeSceneSource();
        // The delegate builds the scene when LoadScene asks for it, not here.
        source.scenes["Yard"] = () =>
        {
            var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
            surface.min = new Vector2(-10, -10);
            surface.max = new Vector2(10, 10);
            // Placed after the surface: the map still sees them.
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(1, 3, 8));
        };
        var host = new HeadlessHost(source);
        Assert.True(host.LoadScene("Yard"));
        // Baked behind the load, before the scene's first frame.
        var g = NavMesh.grid;
        Assert.NotNull(g);
        Assert.False(g!.IsWalkable(Vector3.Zero), "inside the wall");
        Assert.True(g.IsWalkable(new Vector3(-5, 0, 0)));
        host.Step();
        // The same grid object, so the surface's first frame did not replace what the load had
        // baked.
        Assert.Same(g, NavMesh.grid); // not baked again at its start
    }

    [Fact]
    public void RepeatedDestinationsKeepThePathAndAStoppedAgentIsNotPushed()
    {
        var host = new HeadlessHost { dt = 0.02f };
        // Left at the origin, halfway along the walker's line from z = -6 to z = 6.
        var standing = new GameObject("Standing").AddComponent<NavMeshAgent>();
        var walker = new GameObject("Walker").AddComponent<NavMeshAgent>();
        walker.transform.position = new Vector3(0, 0, -6);
        host.Step();

        walker.SetDestination(new Vector3(0, 0, 6));
        var first = walker.corners[0];
        walker.SetDestination(new Vector3(0.1f, 0, 6)); // a chased target that barely moved
        // The destination keeps its old value, so a shift of 0.1 m is dropped, while the 3 m shift
        // below is taken.
        Assert.Equal(new Vector3(0, 0, 6), walker.destination);
        walker.SetDestination(new Vector3(3, 0, 6));     // it moved: replanned
        Assert.Equal(new Vector3(3, 0, 6), walker.destination);
        Assert.NotEqual(first, walker.corners[^1]);

        standing.isStopped = true;
        // No frame has run since the first order, so the walker still starts from z = -6.
        walker.SetDestination(new Vector3(0, 0, 6)); // straight through the stopped agent's spot
        // Past z = 3 the walker has left the standing agent behind, so any push would have
        // happened by then.
        host.WaitUntil(() => walker.transform.position.Z > 3f, 1000);
        Assert.True(Vector3.Distance(standing.transform.position, Vector3.Zero) < 1e-3f, "the stopped agent held its ground");
    }

    [Theory]
    [InlineData("LeveL3")]
    [InlineData("LeveL7")]
    [InlineData("Survive")]
    public void AShippedMissionBakesTheSameMapThroughTheTilesAsThroughThePhysicsQueries(string scene)
    {
        var host = new HeadlessHost(Brimvale.Game.GameBoot.Install(Brimvale.Game.GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        Assert.True(host.LoadScene(scene));
        var surface = EngineObject.FindObjectOfType<NavMeshSurface>()!;
        // Both bakes get the scene surface's own settings and layer mask, so the sampler's tiled
        // switch is the only difference between them.
        var settings = new NavBakeSettings
        {
            min = surface.min, max = surface.max, cellSize = surface.cellSize, agentRadius = surface.agentRadius,
            agentHeight = surface.agentHeight, stepHeight = surface.stepHeight, ceiling = surface.ceiling,
        };
        var tiled = NavGrid.Bake(settings, new PhysicsNavSampler(surface.layerMask));
        var plain = NavGrid.Bake(settings, new PhysicsNavSampler(surface.layerMask, tiled: false));
        int walkable = 0;
        for (int z = 0; z < plain.depth; z++)
            for (int x = 0; x < plain.width; x++)
            {
                // Heights and walkability must match exactly, without a tolerance, because the
                // tiles are meant as a faster way to the same answers.
                Assert.True(plain.IsWalkable(x, z) == tiled.IsWalkable(x, z), $"{scene} cell ({x}, {z}) walkable");
                Assert.True(plain.HeightAt(x, z) == tiled.HeightAt(x, z), $"{scene} cell ({x}, {z}) height");
                if (plain.IsWalkable(x, z)) walkable++;
            }
        // Two empty maps would also match, so more than a tenth of the cells must be walkable.
        Assert.True(walkable > plain.cellCount / 10, $"{scene}: a real map was baked ({walkable} walkable cells)");
    }
}
