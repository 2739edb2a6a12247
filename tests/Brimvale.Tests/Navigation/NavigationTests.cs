/*
 * Tests path finding and agent movement on grids baked from a made-up world, so no colliders are
 * involved. BoxWorld answers the two questions the bake asks, how high the ground is and whether
 * something blocks it, from plain lists that a test fills before it calls NavMesh.Bake. Two tests
 * query the returned grid directly; the third lets agents walk on the one NavMesh keeps.
 */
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
        /// <summary>
        /// The corners are flat, so their Y holds the world's Z.
        /// </summary>
        public readonly List<(Vector2 min, Vector2 max, float top)> platforms = new();

        /// <summary>
        /// The highest platform over the point wins, and the floor at 0 applies elsewhere. There
        /// are no holes, so it returns true everywhere, and fromY plays no part.
        /// </summary>
        public bool SampleGround(float x, float z, float fromY, out float groundY)
        {
            groundY = 0f;
            foreach (var p in platforms)
                if (x >= p.min.X && x <= p.max.X && z >= p.min.Y && z <= p.max.Y) groundY = MathF.Max(groundY, p.top);
            return true;
        }

        /// <summary>
        /// Blocks when the span from groundY up to groundY + height overlaps a wall's height. Both
        /// comparisons are strict, so a wall whose top is exactly at ground level does not block
        /// someone standing on it.
        /// </summary>
        public bool IsBlocked(float x, float groundY, float z, float height)
        {
            foreach (var (min, max) in walls)
                if (x >= min.X && x <= max.X && z >= min.Z && z <= max.Z && groundY + height > min.Y && groundY < max.Y) return true;
            return false;
        }
    }

    /// <summary>
    /// A half of 10 gives a 20 m square, which is 40 cells of 0.5 m along each side.
    /// </summary>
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
        // Each leg, the one from the start included, must be clear, so straightening may not cut
        // through the wall.
        foreach (var c in corners) { Assert.True(grid.LineOfSight(prev, c)); prev = c; }

        // The list still holds the previous path, so the single corner below also shows that
        // FindPath replaces its contents.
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
        // The goal was given at height 0; the corner carries the kerb's height instead.
        Assert.Equal(0.3f, corners[^1].Y, 3);

        // False means the goal was not reached, yet the corners still lead part of the way.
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

        // Both agents want the same spot and cannot both stand on it, so the second is allowed to
        // stop farther away.
        host.WaitUntil(() => a.remainingDistance < 0.6f && b.remainingDistance < 1.2f, 2000);
        // Two more seconds at 0.02 s a frame, in which agents drawn to one goal could still slide
        // into each other.
        host.Step(100);
        float apart = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(apart > 0.5f, $"agents stacked: {apart}");
        Assert.True(Walkable(a.transform.position), "agents stay on walkable ground");
    }

    static bool Walkable(Vector3 p) => NavMesh.grid!.IsWalkable(p);
}
