using System.Numerics;
using Brimvale.Engine.Core;
using Jitter2.Collision;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Walks Jitter's bounding-volume tree for a ray: nearer boxes first, skipping boxes that start beyond the best
/// hit so far, so a shot stops searching soon after its first hit. Node boxes can be grown by a half size for
/// sphere and capsule sweeps. Walks do not nest (queries never call queries while walking); the stack is shared.
/// </summary>
internal ref struct RayWalk
{
    [KeptOnReset("a scratch stack for tree walks, grown on demand; it holds nothing between calls")]
    static int[] _nodes = new int[128];
    [KeptOnReset("a scratch buffer for tree walks, grown on demand; it holds nothing between calls")]
    static float[] _enter = new float[128];

    readonly ReadOnlySpan<DynamicTree.Node> _tree;
    readonly Vector3 _origin, _invDir, _grow;
    int _sp;

    public RayWalk(Vector3 origin, Vector3 direction, Vector3 grow)
    {
        var tree = PhysicsWorld.tree;
        _tree = tree.Nodes;
        _origin = origin;
        _invDir = new Vector3(Inv(direction.X), Inv(direction.Y), Inv(direction.Z));
        _grow = grow;
        _sp = 0;
        int root = tree.Root;
        if (root != DynamicTree.NullNode) Push(root, 0f);
    }

    /// <summary>The next leaf whose box the ray enters before maxT.</summary>
    public bool Next(float maxT, out ColliderShape? shape)
    {
        var nodes = _tree;
        var stack = _nodes;
        var enter = _enter;
        while (_sp > 0)
        {
            _sp--;
            if (enter[_sp] > maxT) continue;
            ref readonly var node = ref nodes[stack[_sp]];
            if (node.IsLeaf)
            {
                shape = node.Proxy as ColliderShape;
                if (shape != null) return true;
                continue;
            }
            int left = node.Left, right = node.Right;
            bool hl = Enter(in nodes[left].ExpandedBox, maxT, out float tl);
            bool hr = Enter(in nodes[right].ExpandedBox, maxT, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { Push(right, tr); Push(left, tl); }
                else { Push(left, tl); Push(right, tr); }
            }
            else if (hl) Push(left, tl);
            else if (hr) Push(right, tr);
        }
        shape = null;
        return false;
    }

    void Push(int node, float t)
    {
        if (_sp == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
            Array.Resize(ref _enter, _enter.Length * 2);
        }
        _nodes[_sp] = node;
        _enter[_sp] = t;
        _sp++;
    }

    internal static float Inv(float x) => MathF.Abs(x) < 1e-12f ? (x >= 0f ? 1e30f : -1e30f) : 1f / x;

    readonly bool Enter(in TreeBox box, float maxT, out float t) => Enters(in box, _origin, _invDir, _grow, maxT, out t);

    /// <summary>
    /// Slab test of a box grown by <paramref name="grow"/> for a ray given by its origin and inverted direction
    /// (<see cref="Inv"/> per axis); the entry distance is 0 when the origin is inside.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool Enters(in TreeBox box, Vector3 origin, Vector3 invDir, Vector3 grow, float maxT, out float t)
    {
        float x1 = (box.Min.X - grow.X - origin.X) * invDir.X, x2 = (box.Max.X + grow.X - origin.X) * invDir.X;
        float y1 = (box.Min.Y - grow.Y - origin.Y) * invDir.Y, y2 = (box.Max.Y + grow.Y - origin.Y) * invDir.Y;
        float z1 = (box.Min.Z - grow.Z - origin.Z) * invDir.Z, z2 = (box.Max.Z + grow.Z - origin.Z) * invDir.Z;
        float tmin = x1 < x2 ? x1 : x2, tmax = x1 < x2 ? x2 : x1;
        float a = y1 < y2 ? y1 : y2, b = y1 < y2 ? y2 : y1;
        if (a > tmin) tmin = a;
        if (b < tmax) tmax = b;
        a = z1 < z2 ? z1 : z2;
        b = z1 < z2 ? z2 : z1;
        if (a > tmin) tmin = a;
        if (b < tmax) tmax = b;
        t = tmin > 0f ? tmin : 0f;
        return tmax >= t && t <= maxT;
    }
}
