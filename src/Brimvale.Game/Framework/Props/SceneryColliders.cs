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

    bool _made;

    /// <summary>
    /// The colliders are made while the level loads, with the rest of the scene's prepared storage, so the
    /// physics warm-up gives the ground and the walls room for the contacts of a fight (spent shells gathering).
    /// </summary>
    public override void Prepare() => MakeColliders();

    /// <summary>Scenery put together in code, without a scene load: the colliders are made as it wakes.</summary>
    public override void Awake() => MakeColliders();

    void MakeColliders()
    {
        if (_made) return;
        _made = true;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == null)
            {
                Log.Warning("SceneryColliders on '" + gameObject.name + "': roots[" + i + "] is missing; skipped");
                continue;
            }
            var meshes = root.GetComponentsInChildren<MeshRenderer>(includeInactive);
            for (int m = 0; m < meshes.Length; m++)
            {
                var collider = AddFor(meshes[m]);
                if (collider == null) continue;
                added++;
            }
        }
    }

    static Collider? AddFor(MeshRenderer mesh)
    {
        var go = mesh.gameObject;
        if (go.GetComponent<Collider>() != null) return null;
        switch (mesh.shape)
        {
            case PrimitiveShape.Box:
                return go.AddComponent<BoxCollider>();
            case PrimitiveShape.Sphere:
                return go.AddComponent<SphereCollider>();
            case PrimitiveShape.Capsule:
            case PrimitiveShape.Cylinder:
                return go.AddComponent<CapsuleCollider>();
            case PrimitiveShape.Plane:
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(10f, PlaneSlab, 10f);
                box.center = new Vector3(0f, -PlaneSlab * 0.5f, 0f);
                return box;
            }
            default:
                return null;
        }
    }
}
