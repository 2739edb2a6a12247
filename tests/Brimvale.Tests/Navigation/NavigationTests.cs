using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Navigation;

namespace Brimvale.Tests.Navigation;

[Collection("Engine")]
public class NavigationTests
{
    /// <summary>A flat floor at height 0 with box obstacles, and optional raised platforms.</summary>
    sealed class BoxWorld : INavSampler
    {
        public readonly List<(Vector3 min, Vector3 max)> walls = new();
        public readonly List<(Vector2 min, Vector2 max, float top)> platforms = new();

        public bool SampleGround(float x, float z, float fromY, out float groundY)
        {
            groundY = 0f;
            foreach (var p in platforms)
                if (x >= p.min.X && x <= p.max.X && z >= p.min.Y && z <= p.max.Y) groundY = MathF.Max(groundY, p.top);
            return true;
        }

        public bool IsBlocked(float x, float groundY, float z, float height)
        {
            foreach (var (min, max) in walls)
                if (x >= min.X && x <= max.X && z >= min.Z && z <= max.Z && groundY + height > min.Y && groundY < max.Y) return true;
            return false;
        }
    }

    static NavBakeSettings Area(float half) => new() { min = new Vector2(-half, -half), max = new Vector2(half, half), cellSize = 0.5f, agentRadius = 0.4f };

    [Fact]
    public void PathsGoAroundWallsAndAreStraightenedInTheOpen()
    {
        new HeadlessHost();
        var world = new BoxWorld();
        world.walls.Add((new Vector3(-1, 0, -8), new Vector3(1, 3, 6))); // a wall across the direct line, open at its north end
        var grid = NavMesh.Bake(Area(10), world)!;
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), corners));
        Assert.Equal(new Vector3(5, 0, 0), corners[^1]);
        Assert.True(corners.Count >= 2, "the path turns around the wall");
        Assert.Contains(corners, c => c.Z > 6f); // passes the open end
        var prev = new Vector3(-5, 0, 0);
        foreach (var c in corners) { Assert.True(grid.LineOfSight(prev, c)); prev = c; }

        Assert.True(grid.FindPath(new Vector3(-5, 0, -9), new Vector3(-5, 0, 9), corners));
        Assert.Single(corners); // open ground: one straight run
    }

    [Fact]
    public void StepHeightDecidesWhatIsReachableAndUnreachableGoalsGivePartialPaths()
    {
        new HeadlessHost();
        var world = new BoxWorld();
        world.platforms.Add((new Vector2(2, -10), new Vector2(10, 10), 1.5f)); // a ledge too high to step onto
        world.platforms.Add((new Vector2(-10, -10), new Vector2(-2, 10), 0.3f)); // a kerb
        var grid = NavMesh.Bake(Area(10), world)!;
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(Vector3.Zero, new Vector3(-6, 0, 0), corners));
        Assert.Equal(0.3f, corners[^1].Y, 3);

        Assert.False(grid.FindPath(Vector3.Zero, new Vector3(6, 0, 0), corners));
        Assert.NotEmpty(corners);
        Assert.True(corners[^1].X < 2f, "a partial path ends on the reachable side");
    }

    [Fact]
    public void AgentsWalkToTheirDestinationAndDoNotStack()
    {
        var host = new HeadlessHost { dt = 0.02f };
        var world = new BoxWorld();
        world.walls.Add((new Vector3(-1, 0, -8), new Vector3(1, 3, 6)));
        NavMesh.Bake(Area(10), world);

        var a = new GameObject("a").AddComponent<NavMeshAgent>();
        var b = new GameObject("b").AddComponent<NavMeshAgent>();
        a.transform.position = new Vector3(-5, 0, 0);
        b.transform.position = new Vector3(-5, 0, 1);
        host.Step();
        a.SetDestination(new Vector3(5, 0, 0));
        b.SetDestination(new Vector3(5, 0, 0));
        float start = a.remainingDistance;
        Assert.True(start > 10f); // longer than the straight line because of the wall
        host.Step(30);
        Assert.True(a.remainingDistance < start);

        a.isStopped = true;
        var held = a.transform.position;
        host.Step(20);
        Assert.True(Vector3.Distance(held, a.transform.position) < 0.3f);
        a.isStopped = false;

        Assert.True(host.RunUntil(() => a.remainingDistance < 0.6f && b.remainingDistance < 1.2f, 2000));
        host.Step(100);
        float apart = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(apart > 0.5f, $"agents stacked: {apart}");
        Assert.True(grid(a.transform.position), "agents stay on walkable ground");
    }

    static bool grid(Vector3 p) => NavMesh.grid!.IsWalkable(p);
}

/// <summary>The walkable map baked from real colliders by the physics sampler.</summary>
[Collection("Engine")]
public class PhysicsNavigationTests
{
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
        Assert.False(g.IsWalkable(new Vector3(0.7f, 0, 0)), "within the agent radius of the wall");
        Assert.True(g.IsWalkable(new Vector3(-3, 0, 0)));
        Assert.True(g.IsWalkable(new Vector3(-6, 0, -6)), "trigger volume");
        Assert.True(g.IsWalkable(new Vector3(6, 0, -6)), "collider on another layer");
        Assert.Equal(0.3f, g.GroundHeight(new Vector3(-8, 0, 8)), 2);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero with { X = -5 }, new Vector3(8, 1.5f, 8), new List<Vector3>()), "the ledge is out of reach");

        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(agent.remainingDistance > 14f, "the path goes round the wall's open end");
        bool crossedWall = false;
        Assert.True(host.RunUntil(() =>
        {
            var p = agent.transform.position;
            if (MathF.Abs(p.X) < 0.5f && p.Z < 6f) crossedWall = true;
            return !agent.hasPath;
        }, 3000));
        Assert.False(crossedWall);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(5, 0, 0)) < 0.3f);
    }

    [Fact]
    public void RepeatedDestinationsKeepThePathAndAStoppedAgentIsNotPushed()
    {
        var host = new HeadlessHost { dt = 0.02f };
        var standing = new GameObject("Standing").AddComponent<NavMeshAgent>();
        var walker = new GameObject("Walker").AddComponent<NavMeshAgent>();
        walker.transform.position = new Vector3(0, 0, -6);
        host.Step();

        walker.SetDestination(new Vector3(0, 0, 6));
        var first = walker.corners[0];
        walker.SetDestination(new Vector3(0.1f, 0, 6)); // a chased target that barely moved
        Assert.Equal(new Vector3(0, 0, 6), walker.destination);
        walker.SetDestination(new Vector3(3, 0, 6));     // it moved: replanned
        Assert.Equal(new Vector3(3, 0, 6), walker.destination);
        Assert.NotEqual(first, walker.corners[^1]);

        standing.isStopped = true;
        walker.SetDestination(new Vector3(0, 0, 6)); // straight through the stopped agent's spot
        Assert.True(host.RunUntil(() => walker.transform.position.Z > 3f, 1000));
        Assert.True(Vector3.Distance(standing.transform.position, Vector3.Zero) < 1e-3f, "the stopped agent held its ground");
    }
}
