using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// The walkable map of the running scene. A scene with a <see cref="NavMeshSurface"/> bakes it as its load ends,
/// from the sampler the physics module provides (its static colliders); agents path over it.
/// </summary>
public static class NavMesh
{
    /// <summary>The map agents use; null until a scene bakes one (agents then move in straight lines).</summary>
    public static NavGrid? grid { get; set; }

    /// <summary>Makes the sampler a surface bakes from; null uses <see cref="PhysicsNavSampler"/> (ground and obstacles from colliders).</summary>
    [KeptOnReset("a choice of the program or tool that installs another sampler, not of one simulation")]
    public static Func<int, INavSampler>? samplerFactory { get; set; }

    static readonly List<NavMeshAgent> _agents = new();
    internal static List<NavMeshAgent> agents => _agents;
    // Agents prepared since the last reset: the list keeps room for all of them beside those walking now.
    static int _prepared;

    internal static void MakeRoomForOneMore() => _agents.EnsureCapacity(_agents.Count + ++_prepared);

    internal static void Reset()
    {
        grid = null;
        _agents.Clear();
        _prepared = 0;
    }

    public static NavGrid? Bake(NavBakeSettings settings, INavSampler sampler)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        grid = NavGrid.Bake(settings, sampler);
        int walkable = 0;
        for (int z = 0; z < grid.depth; z++)
            for (int x = 0; x < grid.width; x++)
                if (grid.IsWalkable(x, z)) walkable++;
        Log.Info("Navigation baked: " + grid.width + "x" + grid.depth + " cells, " + walkable + " walkable, " + sw.ElapsedMilliseconds + " ms");
        return grid;
    }

    /// <summary>The nearest point on the map within the distance, or false.</summary>
    public static bool SamplePosition(Vector3 p, out Vector3 hit, float maxDistance)
    {
        hit = p;
        var g = grid;
        if (g == null) return false;
        if (!g.Nearest(p, Math.Max(1, (int)MathF.Ceiling(maxDistance / g.cellSize)), out int x, out int z)) return false;
        hit = g.WorldOf(x, z);
        if (g.IsWalkable(p)) hit = new Vector3(p.X, g.GroundHeight(p), p.Z);
        return Vector3.Distance(hit, p) <= maxDistance + g.cellSize;
    }

    /// <summary>Corners of a path between two points (true when it reaches the end).</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = grid;
        if (g == null) { corners.Add(to); return true; }
        return g.FindPath(from, to, corners);
    }
}
