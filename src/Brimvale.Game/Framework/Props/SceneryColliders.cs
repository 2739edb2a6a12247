using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// Gives the drawn scenery of a level solid shapes when the level is loaded, so the player walks on the ground
/// and is stopped by walls, fences and crates without a collider being written next to every mesh. Every mesh
/// renderer under <see cref="roots"/> that has no collider of its own gets the collider of its primitive: a box
/// for a box, a sphere for a sphere, a capsule for a capsule or cylinder, and a thin box under a plane (planes
/// are solid from above only in the picture, but the ground must hold from below too). The colliders keep the
/// object's layer. Objects that already carry a collider are left as they are.
/// </summary>
public class SceneryColliders : Behaviour
{
    /// <summary>Thickness of the slab put under a plane, metres (before the object's scale).</summary>
    const float PlaneSlab = 0.2f;

    /// <summary>The scenery roots whose meshes become solid.</summary>
    public List<GameObject> roots = new();
    /// <summary>Also give colliders to meshes under inactive objects (they become solid when switched on).</summary>
    public bool includeInactive = true;

    /// <summary>How many colliders were added when the level loaded.</summary>
    public int added { get; private set; }

    public override void Awake()
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == null)
            {
                Log.Warning("SceneryColliders on '" + gameObject.name + "': roots[" + i + "] is missing; skipped");
                continue;
            }
            var meshes = root.GetComponentsInChildren<MeshRenderer>(includeInactive);
            for (int m = 0; m < meshes.Length; m++) if (AddFor(meshes[m])) added++;
        }
    }

    static bool AddFor(MeshRenderer mesh)
    {
        var go = mesh.gameObject;
        if (go.GetComponent<Collider>() != null) return false;
        switch (mesh.shape)
        {
            case PrimitiveShape.Box:
                go.AddComponent<BoxCollider>();
                return true;
            case PrimitiveShape.Sphere:
                go.AddComponent<SphereCollider>();
                return true;
            case PrimitiveShape.Capsule:
            case PrimitiveShape.Cylinder:
                go.AddComponent<CapsuleCollider>();
                return true;
            case PrimitiveShape.Plane:
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(10f, PlaneSlab, 10f);
                box.center = new Vector3(0f, -PlaneSlab * 0.5f, 0f);
                return true;
            }
            default:
                return false;
        }
    }
}
