using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Where the agents of <see cref="NavMesh.agents"/> stand, hashed into square cells on the ground plane, so an
/// agent keeping clear of the others looks at the few near it instead of at every agent: a crowd costs in
/// proportion to its size. Built from the agents' positions at the first look of a frame (and again whenever an
/// agent is switched on or off, which renumbers the list); an agent that moves itself updates its entry at once,
/// so later looks in the same frame see it where it is. Anything else that carries an agent within a frame is
/// covered by <see cref="Slack"/>. Candidates come back in list order, the order the push is summed in.
/// </summary>
internal static class NavMeshAgentGrid
{
    const float CellSize = 2f;
    /// <summary>How far an agent may be carried within a frame by something other than itself and still be found.</summary>
    const float Slack = 1f;
    const int Buckets = 256;

    [KeptOnReset("cell lists are rebuilt from the agent list at the first look of every frame and after any agent change")]
    static int[] _head = NewHeads();
    [KeptOnReset("per-agent entries, grown on demand and rebuilt with the cell lists")]
    static int[] _next = new int[64], _bucket = new int[64];
    [KeptOnReset("a scratch buffer for one look's candidates, grown on demand; it holds nothing between looks")]
    static int[] _found = new int[64];
    [KeptOnReset("the frame the cell lists were built in; a new frame or an agent change rebuilds them")]
    static int _builtFrame = -1;
    [KeptOnReset("only compared with the count of agent changes at the last build; it never needs to restart")]
    static int _changes, _builtChanges = -1;
    [KeptOnReset("the widest agent of the last build, rebuilt with the cell lists")]
    static float _maxRadius;

    static int[] NewHeads()
    {
        var h = new int[Buckets];
        Array.Fill(h, -1);
        return h;
    }

    /// <summary>An agent was switched on or off: list places changed, so the next look rebuilds.</summary>
    internal static void AgentsChanged() => _changes++;

    /// <summary>The agent now stands here (its own move); its entry follows if the cell lists are current.</summary>
    internal static void Moved(NavMeshAgent agent, Vector3 position)
    {
        int index = agent.gridIndex;
        var all = NavMesh.agents;
        if (!Current() || index < 0 || index >= all.Count || !ReferenceEquals(all[index], agent)) return;
        int b = BucketOf(position);
        int old = _bucket[index];
        if (b == old) return;
        Unlink(index, old);
        Link(index, b);
    }

    /// <summary>
    /// List places of the agents that may stand within <paramref name="reach"/> plus the widest agent's radius of
    /// the point, ascending, without duplicates (the caller tests each exactly).
    /// </summary>
    internal static int Near(Vector3 p, float reach, out int[] found)
    {
        if (!Current()) Build();
        float r = reach + _maxRadius + Slack;
        int x0 = Cell(p.X - r), x1 = Cell(p.X + r), z0 = Cell(p.Z - r), z1 = Cell(p.Z + r);
        int n = 0;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
                for (int i = _head[Hash(cx, cz)]; i >= 0; i = _next[i])
                    Add(ref n, i);
        SortUnique(ref n);
        found = _found;
        return n;
    }

    static bool Current() => _builtFrame == Time.frameCount && _builtChanges == _changes;

    static void Build()
    {
        var all = NavMesh.agents;
        if (_next.Length < all.Count)
        {
            int size = Math.Max(all.Count, _next.Length * 2);
            _next = new int[size];
            _bucket = new int[size];
        }
        Array.Fill(_head, -1);
        _maxRadius = 0f;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            a.gridIndex = i;
            Link(i, BucketOf(a.transform.position));
            if (a.radius > _maxRadius) _maxRadius = a.radius;
        }
        _builtFrame = Time.frameCount;
        _builtChanges = _changes;
    }

    static void Link(int index, int bucket)
    {
        _bucket[index] = bucket;
        _next[index] = _head[bucket];
        _head[bucket] = index;
    }

    static void Unlink(int index, int bucket)
    {
        if (_head[bucket] == index) { _head[bucket] = _next[index]; return; }
        for (int i = _head[bucket]; i >= 0; i = _next[i])
            if (_next[i] == index) { _next[i] = _next[index]; return; }
    }

    static void Add(ref int n, int index)
    {
        if (n == _found.Length) Array.Resize(ref _found, n * 2);
        _found[n++] = index;
    }

    /// <summary>Sorts the candidates and drops repeats (cells far apart can share a bucket).</summary>
    static void SortUnique(ref int n)
    {
        var a = _found;
        for (int i = 1; i < n; i++)
        {
            int v = a[i], j = i - 1;
            while (j >= 0 && a[j] > v) { a[j + 1] = a[j]; j--; }
            a[j + 1] = v;
        }
        int m = 0;
        for (int i = 0; i < n; i++)
            if (m == 0 || a[m - 1] != a[i]) a[m++] = a[i];
        n = m;
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    static int BucketOf(Vector3 p) => Hash(Cell(p.X), Cell(p.Z));

    /// <summary>Mixes both cell numbers into the bucket's bits, so cells in a row or on a lattice spread out.</summary>
    static int Hash(int cx, int cz)
    {
        uint h = (uint)cx * 0x9E3779B1u + (uint)cz * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & (Buckets - 1));
    }
}
