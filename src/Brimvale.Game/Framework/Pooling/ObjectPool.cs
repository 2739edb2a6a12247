using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Framework;

/// <summary>
/// A fixed set of copies of one template, made up front and handed out over and over. Parked copies stay active
/// but hidden and still (kinematic), far below the level and apart from each other, so taking one costs no new objects. When all
/// are in use the one taken longest ago is recycled, so a pool never grows after it is warm.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Where parked copies wait: far below any level, spread so they never touch.</summary>
    static readonly Vector3 ParkingOrigin = new(0f, -5000f, 0f);

    readonly PooledObject[] _items;
    readonly Transform? _container;
    int _next;

    public string name { get; }
    public int count => _items.Length;
    /// <summary>The object the copies are kept under (null: scene roots).</summary>
    public Transform? container => _container;

    /// <summary>
    /// Makes <paramref name="size"/> copies of <paramref name="template"/> under <paramref name="container"/>
    /// (at least one). A null template gives an empty pool whose takes return null.
    /// </summary>
    public ObjectPool(string name, GameObject? template, int size, Transform? container)
    {
        this.name = name;
        _container = container;
        if (template == null)
        {
            _items = [];
            return;
        }
        size = Math.Max(1, size);
        _items = new PooledObject[size];
        for (int i = 0; i < size; i++) _items[i] = Adopt(EngineObject.Instantiate(template, container), i);
    }

    /// <summary>Makes <paramref name="size"/> objects with <paramref name="make"/> (given the copy's number) and keeps them under <paramref name="container"/>.</summary>
    public ObjectPool(string name, Func<int, GameObject> make, int size, Transform? container)
    {
        this.name = name;
        _container = container;
        size = Math.Max(1, size);
        _items = new PooledObject[size];
        for (int i = 0; i < size; i++)
        {
            var go = make(i);
            if (go.transform.parent != container) go.transform.SetParent(container, false);
            _items[i] = Adopt(go, i);
        }
    }

    PooledObject Adopt(GameObject copy, int i)
    {
        copy.name = name + " " + i;
        if (!copy.activeSelf) copy.SetActive(true);
        var item = copy.GetComponent<PooledObject>() ?? copy.AddComponent<PooledObject>();
        item.pool = this;
        item.slot = i;
        item.renderers = copy.GetComponentsInChildren<Renderer>(true);
        item.lights = copy.GetComponentsInChildren<Light>(true);
        item.lightWasOn = new bool[item.lights.Length];
        for (int l = 0; l < item.lights.Length; l++) item.lightWasOn[l] = item.lights[l].enabled;
        item.hooks = copy.GetComponentsInChildren<IPoolable>(true);
        item.body = copy.GetComponent<Rigidbody>();
        item.bodyKinematic = item.body != null && item.body.isKinematic;
        item.baseScale = copy.transform.localScale;
        item.inUse = true;
        Park(item);
        return item;
    }

    /// <summary>
    /// Hands out a copy placed at the pose: the next free one, else the one in use the longest. Null for an empty pool.
    /// </summary>
    public GameObject? Take(Vector3 position, Quaternion rotation)
    {
        if (_items.Length == 0) return null;
        PooledObject? pick = null;
        for (int n = 0; n < _items.Length; n++)
        {
            var candidate = _items[(_next + n) % _items.Length];
            if (candidate == null) continue;
            if (!candidate.inUse) { pick = candidate; break; }
            if (pick == null || candidate.takenAt < pick.takenAt) pick = candidate;
        }
        if (pick == null) return null;
        _next = (pick.slot + 1) % _items.Length;
        if (pick.inUse) Return(pick);

        var t = pick.transform;
        t.position = position;
        t.rotation = rotation;
        pick.inUse = true;
        pick.takenAt = Time.time;
        pick.ClearTimer();
        pick.enabled = true;
        for (int i = 0; i < pick.renderers.Length; i++) if (pick.renderers[i] != null) pick.renderers[i].enabled = true;
        for (int i = 0; i < pick.lights.Length; i++) if (pick.lights[i] != null) pick.lights[i].enabled = pick.lightWasOn[i];
        var body = pick.body;
        if (body != null)
        {
            body.isKinematic = pick.bodyKinematic;
            if (!pick.bodyKinematic)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
        }
        for (int i = 0; i < pick.hooks.Length; i++) pick.hooks[i].OnTakenFromPool();
        return pick.gameObject;
    }

    /// <summary>Parks a copy of this pool again (no effect on one already parked or from another pool).</summary>
    public void Return(PooledObject item)
    {
        if (item == null || item.pool != this || !item.inUse) return;
        for (int i = 0; i < item.hooks.Length; i++) item.hooks[i].OnReturnedToPool();
        Park(item);
    }

    void Park(PooledObject item)
    {
        item.inUse = false;
        item.ClearTimer();
        item.enabled = false;
        for (int i = 0; i < item.renderers.Length; i++) if (item.renderers[i] != null) item.renderers[i].enabled = false;
        for (int i = 0; i < item.lights.Length; i++) if (item.lights[i] != null) item.lights[i].enabled = false;
        var body = item.body;
        // A parked body is made kinematic where nothing is; it stays in the collision world, since taking a
        // body out and putting it back costs the physics new bookkeeping every time.
        if (body != null) body.isKinematic = true;
        var t = item.transform;
        // A use may have hung the copy under something else (a shell under the gun) or resized it.
        if (t.parent != _container) t.SetParent(_container, false);
        t.localScale = item.baseScale;
        t.position = ParkingOrigin + new Vector3(item.slot * 3f, 0f, 0f);
        t.rotation = Quaternion.Identity;
    }

    /// <summary>Copies currently handed out.</summary>
    public int inUseCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _items.Length; i++) if (_items[i] != null && _items[i].inUse) n++;
            return n;
        }
    }
}
