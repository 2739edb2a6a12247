using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Bakes the walkable map from the scene's colliders: a ray straight down finds the ground under each cell and
/// a thin capsule standing on it finds obstacles. Trigger volumes are neither ground nor obstacles. Things
/// lower than <see cref="ClearanceStart"/> are not obstacles: they raise the ground instead, and the step
/// height then decides whether an agent walks over them. A bake asks once per cell, so the sampler files the
/// colliders of the baked area by tiles first (<see cref="ShapeTiles"/>: the same answers as the physics queries,
/// without walking the whole tree each time). The tiles hold the colliders as they stood at <see cref="BeginBake"/>,
/// so a sampler serves one bake (<see cref="Factory"/> makes one per bake).
/// </summary>
public sealed class PhysicsNavSampler : INavSampler
{
    /// <summary>The sampler every surface bakes from unless <see cref="NavMesh.samplerFactory"/> names another.</summary>
    public static readonly Func<int, INavSampler> Factory = mask => new PhysicsNavSampler(mask);

    /// <summary>Height above the ground where the obstacle test starts (just under a typical step).</summary>
    public const float ClearanceStart = 0.35f;
    /// <summary>Radius of the obstacle probe; the agent's own radius is applied by eroding the grid.</summary>
    const float ProbeRadius = 0.05f;

    /// <summary>Tiles of this many cells a side: a few shapes each on a typical level.</summary>
    const int CellsPerTile = 8;

    readonly int _mask;
    readonly bool _tiled;
    ShapeTiles? _tiles;

    /// <param name="tiled">False asks the physics queries directly for every sample (the reference the tiles answer as).</param>
    public PhysicsNavSampler(int layerMask, bool tiled = true)
    {
        _mask = layerMask;
        _tiled = tiled;
    }

    public void BeginBake(NavBakeSettings s)
    {
        if (_tiled) _tiles = new ShapeTiles(s.min, s.max, s.cellSize * CellsPerTile, 4f * ProbeRadius, _mask);
    }

    /// <summary>The tiles answer from several threads at once (nothing else queries the physics during a bake).</summary>
    public bool concurrent => _tiles != null;

    public bool SampleGround(float x, float z, float fromY, out float groundY)
    {
        groundY = 0f;
        var origin = new Vector3(x, fromY, z);
        bool found = _tiles != null
            ? _tiles.RaycastDown(origin, fromY + 1000f, out var hit)
            : Physics.Physics.Raycast(origin, new Vector3(0f, -1f, 0f), out hit, fromY + 1000f, _mask, QueryTriggerInteraction.Ignore);
        if (!found) return false;
        // Walls and steep slopes are not ground.
        if (hit.normal.Y < 0.5f) return false;
        groundY = hit.point.Y;
        return true;
    }

    public bool IsBlocked(float x, float groundY, float z, float height)
    {
        float bottom = groundY + ClearanceStart + ProbeRadius;
        float top = groundY + MathF.Max(height, ClearanceStart + 2f * ProbeRadius) - ProbeRadius;
        if (top < bottom) top = bottom;
        var p0 = new Vector3(x, bottom, z);
        var p1 = new Vector3(x, top, z);
        return _tiles != null
            ? _tiles.CheckCapsule(p0, p1, ProbeRadius)
            : Physics.Physics.CheckCapsule(p0, p1, ProbeRadius, _mask, QueryTriggerInteraction.Ignore);
    }
}
