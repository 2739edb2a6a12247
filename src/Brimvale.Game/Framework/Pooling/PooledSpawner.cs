using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Framework;

/// <summary>
/// The pooled-object spawner of the player's weapons: numbered pools (shells, projectiles) filled when the
/// spawner wakes, so that nothing is made while the player fires. Pool numbers are the indexes weapons name in
/// their shell and projectile pool fields; index 0 is never a pool (a weapon's 0 means "none"), so
/// <see cref="pools"/>[i] is pool number i + 1. The copies live under a "Pooled Objects" root of the scene.
/// </summary>
public sealed class PooledSpawner : Behaviour
{
    /// <summary>Pool number i + 1 is entry i.</summary>
    public List<PoolDefinition> pools = new();

    ObjectPool[] _pools = [];
    GameObject? _container;
    readonly HashSet<int> _warnedIndexes = new();

    public override void Awake()
    {
        _container = new GameObject("Pooled Objects");
        _pools = new ObjectPool[pools.Count];
        for (int i = 0; i < pools.Count; i++)
        {
            var def = pools[i];
            string label = def == null || def.name.Length == 0 ? "Pool " + (i + 1) : def.name;
            if (def?.prefab == null) Log.Warning("PooledSpawner: pool " + (i + 1) + " (" + label + ") has no prefab; it spawns nothing");
            _pools[i] = new ObjectPool(label, def?.prefab, def?.size ?? 0, _container.transform);
        }
    }

    public override void OnDestroy()
    {
        if (_container != null) Destroy(_container);
    }

    /// <summary>
    /// The copies ignore the player's capsule once handed out (a shell while it flies, a projectile for good): room
    /// for that is made now on each copy's colliders and on the capsule, so the first shots make no storage for it.
    /// </summary>
    public void PrepareToIgnore(Collider playerCollider)
    {
        if (_container == null) return;
        var colliders = _container.GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++) Physics.PrepareToIgnore(colliders[i], 1);
        Physics.PrepareToIgnore(playerCollider, colliders.Length);
    }

    /// <summary>The pool of that number, or null.</summary>
    public ObjectPool? GetPool(int poolIndex) => poolIndex >= 1 && poolIndex <= _pools.Length ? _pools[poolIndex - 1] : null;

    /// <summary>
    /// Hands out an object of pool <paramref name="poolIndex"/> at the pose; null (logged once per index) for a pool
    /// that does not exist or has no template.
    /// </summary>
    public GameObject? SpawnPooledObject(int poolIndex, Vector3 position, Quaternion rotation)
    {
        var pool = GetPool(poolIndex);
        var go = pool?.Take(position, rotation);
        if (go == null && _warnedIndexes.Add(poolIndex))
            Log.Warning("PooledSpawner: no pool " + poolIndex + " to spawn from (" + _pools.Length + " pools)");
        return go;
    }

    /// <summary>Sends a pooled object back to its pool now, or destroys an object that belongs to no pool.</summary>
    public static void Release(GameObject go)
    {
        var item = go.GetComponent<PooledObject>();
        if (item != null) item.ReturnNow();
        else EngineObject.Destroy(go);
    }

    /// <summary>Sends a pooled object back to its pool now (objects of no pool are left alone).</summary>
    public static void Recycle(GameObject? go)
    {
        if (go == null) return;
        var item = go.GetComponent<PooledObject>();
        if (item != null) item.ReturnNow();
    }
}
