using System.Numerics;
using Jitter2.Collision;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The colliders on a layer mask (triggers left out) as they stand now, filed by square tiles of an area seen from
/// above, for tens of thousands of small queries in one go (baking the walkable map): a straight-down ray or a
/// small overlap looks only at the few shapes filed under its own tile instead of walking the whole tree.
/// Each answer is the one <see cref="PhysicsQueries"/> gives: the same shapes pass the same box test in front of
/// the same exact shape test. Where the tree's visiting order could decide (two shapes hit at exactly the same
/// distance) and for queries outside the area or wider than a tile's reach, the tree query itself answers.
/// A snapshot: made when needed and dropped after, it does not follow colliders that move or change later.
/// Its own answers only read it, so several threads may ask at once while nothing moves in the physics; the tree
/// queries it passes on are taken one at a time.
/// </summary>
internal sealed class ShapeTiles
{
    static readonly Vector3 Down = new(0f, -1f, 0f);

    readonly int _mask;
    readonly float _minX, _minZ, _tile, _queryReach;
    readonly int _columns, _rows;
    readonly WorldShape[] _shapes;
    readonly TreeBox[] _boxes;
    readonly Collider[] _colliders;
    /// <summary>Tile t holds the shapes _filed[_firstOf[t]] up to (not including) _filed[_firstOf[t + 1]].</summary>
    readonly int[] _firstOf;
    readonly int[] _filed;
    /// <summary>The tree queries share scratch buffers: one thread at a time.</summary>
    readonly object _treeGate = new();

    /// <summary>
    /// Files every accepted shape under each tile of [min, max] (x, z) its tree box comes within
    /// <paramref name="reach"/> of; overlap queries reaching up to half of that from their centre are answered here.
    /// </summary>
    public ShapeTiles(Vector2 min, Vector2 max, float tileSize, float reach, int mask)
    {
        _mask = mask;
        _minX = min.X;
        _minZ = min.Y;
        _tile = tileSize;
        _queryReach = reach * 0.5f;
        _columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / tileSize) + 1);
        _rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / tileSize) + 1);

        PhysicsWorld.SyncBeforeQuery();
        var shapes = new List<WorldShape>();
        var boxes = new List<TreeBox>();
        var colliders = new List<Collider>();
        var nodes = PhysicsWorld.tree.Nodes;
        var walk = new BoxWalk(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        while (walk.Next(out var s))
        {
            var c = s!.owner;
            if (!PhysicsQueries.Accept(c, mask, false, null) || !c.TryGetWorldShape(out var w)) continue;
            shapes.Add(w);
            boxes.Add(nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox);
            colliders.Add(c);
        }
        _shapes = shapes.ToArray();
        _boxes = boxes.ToArray();
        _colliders = colliders.ToArray();

        // Two passes over the same tile ranges: count per tile, then file.
        _firstOf = new int[_columns * _rows + 1];
        for (int i = 0; i < _boxes.Length; i++)
            if (TileRange(i, reach, out int x0, out int z0, out int x1, out int z1))
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) _firstOf[z * _columns + x + 1]++;
        for (int t = 0; t < _columns * _rows; t++) _firstOf[t + 1] += _firstOf[t];
        _filed = new int[_firstOf[^1]];
        var next = new int[_columns * _rows];
        Array.Copy(_firstOf, next, next.Length);
        for (int i = 0; i < _boxes.Length; i++)
            if (TileRange(i, reach, out int x0, out int z0, out int x1, out int z1))
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++) _filed[next[z * _columns + x]++] = i;
        // Highest first in every tile: a ray from above meets them in that order, so the first hit bounds the rest.
        var byTop = Comparer<int>.Create((a, b) => _boxes[b].Max.Y.CompareTo(_boxes[a].Max.Y) is var c && c != 0 ? c : a.CompareTo(b));
        for (int t = 0; t < _columns * _rows; t++) Array.Sort(_filed, _firstOf[t], _firstOf[t + 1] - _firstOf[t], byTop);
    }

    /// <summary>The tiles shape i's tree box, grown by the reach, covers; false when it misses the area.</summary>
    bool TileRange(int i, float reach, out int x0, out int z0, out int x1, out int z1)
    {
        ref readonly var b = ref _boxes[i];
        x0 = TileIndex(b.Min.X - reach, _minX);
        x1 = TileIndex(b.Max.X + reach, _minX);
        z0 = TileIndex(b.Min.Z - reach, _minZ);
        z1 = TileIndex(b.Max.Z + reach, _minZ);
        if (x1 < 0 || z1 < 0 || x0 >= _columns || z0 >= _rows) return false;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, _columns - 1);
        z1 = Math.Min(z1, _rows - 1);
        return true;
    }

    int TileIndex(float v, float origin)
    {
        float f = MathF.Floor((v - origin) / _tile);
        // Far outside (or not a number): clamp to one past either end, which the callers treat as outside.
        if (!(f >= -1f)) return -1;
        return f > _columns + _rows ? _columns + _rows : (int)f;
    }

    bool TileOf(float x, float z, out int tile)
    {
        int tx = TileIndex(x, _minX), tz = TileIndex(z, _minZ);
        tile = tz * _columns + tx;
        return tx >= 0 && tz >= 0 && tx < _columns && tz < _rows;
    }

    /// <summary>As <see cref="PhysicsQueries.Raycast"/> straight down from the origin, triggers ignored.</summary>
    public bool RaycastDown(Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !TileOf(origin.X, origin.Z, out int tile)) return TreeRaycastDown(origin, maxDistance, out hit);
        var invDir = new Vector3(RayWalk.Inv(Down.X), RayWalk.Inv(Down.Y), RayWalk.Inv(Down.Z));
        float best = maxDistance;
        bool found = false, tie = false;
        int winner = -1;
        for (int k = _firstOf[tile], end = _firstOf[tile + 1]; k < end; k++)
        {
            int i = _filed[k];
            // As the tree walk does: a box entered beyond the best hit so far holds nothing nearer.
            if (!RayWalk.Enters(in _boxes[i], origin, invDir, Vector3.Zero, best, out _)) continue;
            if (!Geometry.Ray(in _shapes[i], origin, Down, maxDistance, out float t, out var n, out var p)) continue;
            if (found && t > best) continue;
            if (found && t == best) { tie = true; continue; }
            best = t;
            found = true;
            tie = false;
            winner = i;
            hit = new RaycastHit { point = p, normal = n, distance = t };
        }
        // Equal distances: the tree's order picks the collider, so the tree answers.
        if (tie) return TreeRaycastDown(origin, maxDistance, out hit);
        if (found) hit.hitCollider = _colliders[winner];
        return found;
    }

    /// <summary>As <see cref="PhysicsQueries.CheckCapsule"/>, triggers ignored.</summary>
    public bool CheckCapsule(Vector3 p0, Vector3 p1, float radius)
    {
        var min = Vector3.Min(p0, p1) - new Vector3(radius);
        var max = Vector3.Max(p0, p1) + new Vector3(radius);
        float cx = p0.X, cz = p0.Z;
        bool within = min.X >= cx - _queryReach && max.X <= cx + _queryReach && min.Z >= cz - _queryReach && max.Z <= cz + _queryReach;
        if (!(radius >= 0f) || !within || !TileOf(cx, cz, out int tile))
            lock (_treeGate) return PhysicsQueries.CheckCapsule(p0, p1, radius, _mask, QueryTriggerInteraction.Ignore);
        for (int k = _firstOf[tile], end = _firstOf[tile + 1]; k < end; k++)
        {
            int i = _filed[k];
            if (BoxWalk.Overlaps(in _boxes[i], min, max) && Geometry.OverlapCapsule(in _shapes[i], p0, p1, radius)) return true;
        }
        return false;
    }

    bool TreeRaycastDown(Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        lock (_treeGate) return PhysicsQueries.Raycast(origin, Down, out hit, maxDistance, _mask, QueryTriggerInteraction.Ignore);
    }
}
