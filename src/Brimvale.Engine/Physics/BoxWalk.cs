/*
 * Finds collider shapes near a query box by descending the physics world's tree depth first. The
 * constructor pushes the root; each Next call resumes from the stack and stops at one more shape
 * or returns false. The stack array is static but its depth is per walk, so one walk must end
 * before another starts.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Jitter2.Collision;

namespace Brimvale.Engine.Physics;

/// <summary>Walks Jitter's bounding-volume tree for the leaves whose boxes overlap a box.</summary>
internal ref struct BoxWalk
{
    [KeptOnReset("a scratch stack for tree walks, grown on demand; it holds nothing between calls")]
    static int[] _nodes = new int[128];

    readonly ReadOnlySpan<DynamicTree.Node> _tree;
    readonly Vector3 _min, _max;
    int _sp;

    public BoxWalk(Vector3 min, Vector3 max)
    {
        var tree = PhysicsWorld.tree;
        _tree = tree.Nodes;
        _min = min;
        _max = max;
        _sp = 0;
        int root = tree.Root;
        if (root != DynamicTree.NullNode) Push(root);
    }

    public bool Next(out ColliderShape? shape)
    {
        var nodes = _tree;
        while (_sp > 0)
        {
            ref readonly var node = ref nodes[_nodes[--_sp]];
            // A miss drops the whole subtree, as a parent's box encloses its children's.
            if (!Overlaps(in node.ExpandedBox, _min, _max)) continue;
            if (node.IsLeaf)
            {
                // A leaf with another kind of proxy gives null and is passed over.
                shape = node.Proxy as ColliderShape;
                if (shape != null) return true;
                continue;
            }
            Push(node.Left);
            Push(node.Right);
        }
        shape = null;
        return false;
    }

    /// <summary>True when the tree box and the query box (min, max) overlap, touching included.</summary>
    internal static bool Overlaps(in TreeBox b, Vector3 min, Vector3 max) =>
        !(b.Max.X < min.X || b.Min.X > max.X || b.Max.Y < min.Y || b.Min.Y > max.Y || b.Max.Z < min.Z || b.Min.Z > max.Z);

    void Push(int node)
    {
        // Resizing keeps pending entries: the 129th push grows 128 slots to 256.
        if (_sp == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_sp++] = node;
    }
}
