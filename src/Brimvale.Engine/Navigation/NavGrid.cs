using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// A baked walkable map: a grid of cells, each with a ground height and a walkable flag already shrunk by the
/// agent radius. Paths are searched with A* over its eight neighbours and pulled straight where the line of
/// sight allows. Searches reuse their buffers, so finding a path allocates nothing but the corners it returns.
/// </summary>
public sealed class NavGrid
{
    public readonly float originX, originZ, cellSize, stepHeight;
    public readonly int width, depth;
    readonly float[] _height;
    readonly bool[] _walkable;

    // Search buffers, sized once.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _visitStamp;
    readonly bool[] _closed;
    readonly int[] _heap;
    readonly float[] _heapKey;
    int _heapCount, _stamp;
    readonly List<int> _cellPath;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight)
    {
        this.originX = originX; this.originZ = originZ; this.cellSize = cellSize;
        this.width = Math.Max(1, width); this.depth = Math.Max(1, depth);
        this.stepHeight = stepHeight;
        int n = this.width * this.depth;
        _height = new float[n];
        _walkable = new bool[n];
        _g = new float[n];
        _parent = new int[n];
        _visitStamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapKey = new float[n];
        _cellPath = new List<int>(n); // no path is longer than the grid, so finding one never grows it
    }

    public int cellCount => width * depth;

    /// <summary>Bakes the grid from the sampler: ground per cell, blocked cells, then erosion by the agent radius.</summary>
    public static NavGrid Bake(NavBakeSettings s, INavSampler sampler)
    {
        int w = Math.Max(1, (int)MathF.Ceiling((s.max.X - s.min.X) / s.cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((s.max.Y - s.min.Y) / s.cellSize));
        var grid = new NavGrid(s.min.X, s.min.Y, s.cellSize, w, d, s.stepHeight);
        var open = new bool[w * d];
        sampler.BeginBake(s);
        // Every cell is sampled on its own, so rows can be sampled side by side when the sampler allows it.
        void SampleRow(int z)
        {
            for (int x = 0; x < w; x++)
            {
                var c = grid.CellCenter(x, z);
                int i = z * w + x;
                if (sampler.SampleGround(c.X, c.Y, s.ceiling, out float gy) && !sampler.IsBlocked(c.X, gy, c.Y, s.agentHeight))
                {
                    grid._height[i] = gy;
                    open[i] = true;
                }
            }
        }
        if (sampler.concurrent && d > 1) Parallel.For(0, d, SampleRow);
        else
            for (int z = 0; z < d; z++) SampleRow(z);
        // Keep the agent's body clear of obstacles: a cell is walkable only when every cell within the radius is
        // open. Each cell reads only the sampled rows, so the rows are shrunk side by side.
        int r = (int)MathF.Ceiling(s.agentRadius / s.cellSize - 0.25f);
        void ErodeRow(int z)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!open[i]) continue;
                bool ok = true;
                for (int dz = -r; dz <= r && ok; dz++)
                    for (int dx = -r; dx <= r && ok; dx++)
                    {
                        if (dx * dx + dz * dz > r * r + r) continue;
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= w || nz >= d) { ok = false; break; }
                        int j = nz * w + nx;
                        if (!open[j] || MathF.Abs(grid._height[j] - grid._height[i]) > s.stepHeight * (1 + MathF.Max(MathF.Abs(dx), MathF.Abs(dz)))) ok = false;
                    }
                grid._walkable[i] = ok;
            }
        }
        if (d > 1) Parallel.For(0, d, ErodeRow);
        else ErodeRow(0);
        return grid;
    }

    /// <summary>Marks a cell by hand (tests and designer overrides).</summary>
    public void SetCell(int x, int z, bool walkable, float height = 0f)
    {
        if (!InBounds(x, z)) return;
        _walkable[z * width + x] = walkable;
        _height[z * width + x] = height;
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * width + x];
    public float HeightAt(int x, int z) => _height[Math.Clamp(z, 0, depth - 1) * width + Math.Clamp(x, 0, width - 1)];

    public Vector2 CellCenter(int x, int z) => new(originX + (x + 0.5f) * cellSize, originZ + (z + 0.5f) * cellSize);

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - originX) / cellSize);
        z = (int)MathF.Floor((p.Z - originZ) / cellSize);
    }

    public Vector3 WorldOf(int x, int z)
    {
        var c = CellCenter(x, z);
        return new Vector3(c.X, HeightAt(x, z), c.Y);
    }

    /// <summary>Ground height under a world point (bilinear over the cell centres is not needed at this cell size).</summary>
    public float GroundHeight(Vector3 p)
    {
        CellOf(p, out int x, out int z);
        return HeightAt(x, z);
    }

    public bool IsWalkable(Vector3 p)
    {
        CellOf(p, out int x, out int z);
        return IsWalkable(x, z);
    }

    /// <summary>The walkable cell nearest to a point within a search radius (in cells), or false.</summary>
    public bool Nearest(Vector3 p, int maxRing, out int bx, out int bz)
    {
        CellOf(p, out int cx, out int cz);
        bx = bz = -1;
        if (IsWalkable(cx, cz)) { bx = cx; bz = cz; return true; }
        float best = float.MaxValue;
        for (int ring = 1; ring <= maxRing; ring++)
        {
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d2 = (c.X - p.X) * (c.X - p.X) + (c.Y - p.Z) * (c.Y - p.Z);
                    if (d2 < best) { best = d2; bx = x; bz = z; }
                }
            if (bx >= 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Finds a path and writes its corners (start excluded, end included) into the list. When the goal cannot
    /// be reached, the path leads to the reachable cell nearest to it and the result is false (a partial path).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!Nearest(from, 6, out int sx, out int sz)) return false;
        bool goalOk = Nearest(to, 6, out int gx, out int gz);
        if (!goalOk) { CellOf(to, out gx, out gz); gx = Math.Clamp(gx, 0, width - 1); gz = Math.Clamp(gz, 0, depth - 1); }
        int start = sz * width + sx, goal = gz * width + gx;

        _stamp++;
        _heapCount = 0;
        Visit(start, 0f, -1);
        Push(start, Heuristic(start, goal));
        int bestCell = start;
        float bestH = Heuristic(start, goal);
        bool reached = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (_closed[cur]) continue;
            _closed[cur] = true;
            if (cur == goal) { reached = true; break; }
            float h = Heuristic(cur, goal);
            if (h < bestH) { bestH = h; bestCell = cur; }
            int cx = cur % width, cz = cur / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    // No corner cutting: a diagonal needs both side cells open.
                    if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                    int n = nz * width + nx;
                    if (MathF.Abs(_height[n] - _height[cur]) > stepHeight) continue;
                    if (_visitStamp[n] == _stamp && _closed[n]) continue;
                    float step = (dx != 0 && dz != 0 ? 1.41421356f : 1f) * cellSize;
                    float g = _g[cur] + step;
                    if (_visitStamp[n] != _stamp || g < _g[n])
                    {
                        Visit(n, g, cur);
                        Push(n, g + Heuristic(n, goal));
                    }
                }
        }
        int end = reached ? goal : bestCell;
        _cellPath.Clear();
        for (int c = end; c != -1; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();

        // Pull the path straight: from each kept corner, skip ahead while the line of sight holds.
        int anchor = 0;
        Vector3 anchorPos = WorldOf(_cellPath[0] % width, _cellPath[0] / width);
        anchorPos = new Vector3(from.X, anchorPos.Y, from.Z);
        while (anchor < _cellPath.Count - 1)
        {
            int next = anchor + 1;
            for (int k = _cellPath.Count - 1; k > anchor + 1; k--)
            {
                var p = WorldOf(_cellPath[k] % width, _cellPath[k] / width);
                if (LineOfSight(anchorPos, p)) { next = k; break; }
            }
            anchorPos = WorldOf(_cellPath[next] % width, _cellPath[next] / width);
            corners.Add(anchorPos);
            anchor = next;
        }
        if (reached && goalOk)
        {
            var exact = new Vector3(to.X, GroundHeight(to), to.Z);
            if (corners.Count == 0 || IsWalkable(to)) { if (corners.Count > 0) corners[^1] = exact; else corners.Add(exact); }
        }
        return reached && goalOk;
    }

    void Visit(int cell, float g, int parent)
    {
        _visitStamp[cell] = _stamp;
        _g[cell] = g;
        _parent[cell] = parent;
        _closed[cell] = false;
    }

    float Heuristic(int a, int b)
    {
        int ax = a % width, az = a / width, bx = b % width, bz = b / width;
        int dx = Math.Abs(ax - bx), dz = Math.Abs(az - bz);
        return (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz)) * cellSize;
    }

    void Push(int cell, float key)
    {
        int i = _heapCount++;
        if (i >= _heap.Length) { _heapCount--; return; } // cannot happen: each cell is pushed at most once per improvement, bounded by the arrays
        _heap[i] = cell; _heapKey[i] = key;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= _heapKey[i]) break;
            (_heap[p], _heap[i]) = (_heap[i], _heap[p]);
            (_heapKey[p], _heapKey[i]) = (_heapKey[i], _heapKey[p]);
            i = p;
        }
    }

    int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount]; _heapKey[0] = _heapKey[_heapCount];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < _heapCount && _heapKey[l] < _heapKey[m]) m = l;
                if (r < _heapCount && _heapKey[r] < _heapKey[m]) m = r;
                if (m == i) break;
                (_heap[m], _heap[i]) = (_heap[i], _heap[m]);
                (_heapKey[m], _heapKey[i]) = (_heapKey[i], _heapKey[m]);
                i = m;
            }
        }
        return top;
    }

    /// <summary>True when a straight walk between two points stays on walkable cells within the step height.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float dist = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(dist / (cellSize * 0.35f)));
        CellOf(a, out int px, out int pz);
        float prevH = HeightAt(px, pz);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = new Vector3(a.X + (b.X - a.X) * t, 0, a.Z + (b.Z - a.Z) * t);
            CellOf(p, out int x, out int z);
            if (!IsWalkable(x, z)) return false;
            float h = HeightAt(x, z);
            if (MathF.Abs(h - prevH) > stepHeight) return false;
            prevH = h;
        }
        return true;
    }
}
