using System.Numerics;
using Brimvale.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Physics"/>: one Jitter world, the registries of colliders and rigid bodies,
/// the fixed step (sync moved transforms → forces → Jitter step → write transforms back → contacts), and the
/// contact and trigger bookkeeping. Everything runs on the main thread; Jitter is stepped single-threaded.
/// The physics module of <see cref="Modules"/> steps it after every FixedUpdate and empties it at a world reset.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>Contacts that the solver keeps while they are this far apart still count as touching.</summary>
    const float ContactSlop = 0.01f;

    /// <summary>Rejects pairs the game does not want to collide before Jitter tests them.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return false;
            var ca = sa.owner;
            var cb = sb.owner;
            if (ca.isTrigger || cb.isTrigger) return false;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            if (ba == null || bb == null) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            var ra = ca.attached;
            var rb = cb.attached;
            if ((ra is not null && !ra.detectCollisions) || (rb is not null && !rb.detectCollisions)) return false;
            if (!LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            return !IsIgnored(ca, cb);
        }
    }

    /// <summary>
    /// Keeps pairs of two static colliders out of the broad phase's pair set. They never collide, yet every hit
    /// volume that animation carries out of its box would add pairs with its neighbours and the ground, and each
    /// step would walk them only for <see cref="PairFilter"/> to turn them down.
    /// </summary>
    static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        !(a is ColliderShape { RigidBody.Tag: Collider } && b is ColliderShape { RigidBody.Tag: Collider })
        && JWorld.DefaultDynamicTreeFilter(a, b);

    enum EventKind : byte { Enter, Stay, Exit }

    struct PendingEvent
    {
        public EventKind kind;
        public ContactPair pair;
    }

    /// <summary>Two colliders in contact (or overlapping, for triggers), lower registration number first.</summary>
    sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public int serialA, serialB;
        public int stamp;
        public bool trigger;
        /// <summary>Removed by an ignore call; its pending events are skipped and it is not recycled.</summary>
        public bool dropped;
        public readonly Collision forA = new(), forB = new();
    }

    // Hook bits per component type.
    const int HookTriggerEnter = 1, HookTriggerStay = 2, HookTriggerExit = 4, HookCollisionEnter = 8, HookCollisionStay = 16, HookCollisionExit = 32;

    static readonly JWorld _world;
    static readonly List<Collider> _colliders = new();
    static readonly List<Collider> _statics = new();
    /// <summary>
    /// The registered triggers, kept apart so the contact pass does not walk every collider to find the few
    /// triggers; put in registration-list order before use, the order that pass has always used.
    /// </summary>
    static readonly List<Collider> _triggers = new();
    static bool _triggersInOrder = true;
    static readonly List<Rigidbody> _bodies = new();
    // Sized for a fight's contacts up front (see PairPoolStart), so they do not grow in one.
    static readonly Dictionary<long, ContactPair> _collisionPairs = new(PairPoolStart);
    static readonly Dictionary<long, ContactPair> _triggerPairs = new(PairPoolStart);
    static readonly Stack<ContactPair> _pairPool = new(PairPoolStart);
    static readonly List<PendingEvent> _events = new(PairPoolStart);
    static readonly List<long> _removeKeys = new(PairPoolStart);
    static readonly List<ContactPair> _released = new(PairPoolStart);
    static readonly List<Collider> _scratchColliders = new();
    static readonly List<Collider> _scratchBelow = new();
    static readonly Dictionary<Type, int> _hooksByType = new();
    static readonly uint[] _layerCollides = new uint[32];
    [KeptOnReset("registration numbers keep counting across resets, so no collider of an earlier world shares one")]
    static int _serialCounter;
    [KeptOnReset("step stamps keep counting across resets, so a stamp of an earlier world never matches")]
    static int _stepStamp;
    static int _ignoredPairs;
    static int _bodiesSyncedFrame = -1;

    /// <summary>Bumped by every world reset; registrations from an older generation are void.</summary>
    internal static int generation;
    internal static bool queriesHitTriggers = true;
    internal static bool autoSyncTransforms = true;
    /// <summary>Changes whenever a body or shape may have moved; shapes cache their world placement against it.</summary>
    [KeptOnReset("pose epochs keep counting across resets, so a placement cached in an earlier world never matches")]
    internal static int poseEpoch = 1;

    /// <summary>
    /// Contact records made up front: a fight's contacts come and go by the hundred (shells, grenades, bodies),
    /// and records that already exist keep a mission's frames from allocating them. More are made if needed.
    /// </summary>
    const int PairPoolStart = 256;

    static PhysicsWorld()
    {
        for (int i = 0; i < PairPoolStart; i++) _pairPool.Push(new ContactPair());
        // Jitter's regular solver orders contacts differently from run to run even when stepped on one thread;
        // its repeatable order keeps a seeded run the same every time.
        _world = new JWorld { BroadPhaseFilter = new PairFilter(), AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        _world.DynamicTree.Filter = TreePairFilter;
        ResetState();
        // The queries' buffers are made with the physics, not at the first shot of a fight.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PhysicsQueries).TypeHandle);
    }

    internal static JWorld jitter => _world;
    internal static DynamicTree tree => _world.DynamicTree;

    internal static void Reset()
    {
        _world.Clear();
        foreach (var p in _collisionPairs.Values) _pairPool.Push(p);
        foreach (var p in _triggerPairs.Values) _pairPool.Push(p);
        _collisionPairs.Clear();
        _triggerPairs.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _triggersInOrder = true;
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i].tf is { } t)
            {
                t.staticCollider = null;
                t.moreStaticColliders = null;
            }
        _statics.Clear();
        _bodies.Clear();
        _events.Clear();
        _released.Clear();
        ResetState();
        generation++;
        _spares = 0;
        _spareRigidbodies = 0;
        _toWarm.Clear();
        _staticsToWarm.Clear();
        _warmingStatics.Clear();
        _staticsWarmed = 0;
        _warmed.Clear();
        _warming.Clear();
        _contactPartners.Clear();
        _movingPartners.Clear();
        _pileMade = false;
        _bodiesSyncedFrame = -1;
        ForgetMovedStatics();
    }

    static void ResetState()
    {
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        _ignoredPairs = 0;
        queriesHitTriggers = true;
        autoSyncTransforms = true;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
    }

    // ------------------------------------------------------------------ settings

    internal static Vector3 gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    internal static bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    internal static void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        else { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        if (!collide) DropContactsBetweenLayers(a, b);
    }

    /// <summary>The layers a collider on this layer collides with.</summary>
    internal static int CollisionMaskOf(int layer) => (int)_layerCollides[layer & 31];

    internal static bool IsIgnored(Collider a, Collider b)
    {
        if (_ignoredPairs == 0) return false;
        var list = a.ignored;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], b)) return true;
        return false;
    }

    internal static void SetIgnored(Collider a, Collider b, bool ignore)
    {
        bool now = IsIgnoredPair(a, b);
        if (ignore == now) return;
        if (ignore)
        {
            (a.ignored ??= new List<Collider>(2)).Add(b);
            (b.ignored ??= new List<Collider>(2)).Add(a);
            _ignoredPairs++;
            RemoveArbiter(a, b);
            DropPair(a, b);
        }
        else
        {
            a.ignored!.Remove(b);
            b.ignored!.Remove(a);
            _ignoredPairs--;
            if (a.body is { } ba) ba.SetActivationState(true);
            if (b.body is { } bb) bb.SetActivationState(true);
        }
    }

    /// <summary>Gives each collider of the group that ignores nothing yet a list with room for the rest of the group.</summary>
    internal static void MakeRoomToIgnore(IReadOnlyList<Collider> group)
    {
        for (int i = 0; i < group.Count; i++)
            if (group[i] is { } c && c.ignored == null && group.Count > 1) c.ignored = new List<Collider>(group.Count - 1);
    }

    internal static void MakeRoomToIgnore(Collider c, int others)
    {
        if (others <= 0) return;
        if (c.ignored == null) c.ignored = new List<Collider>(others);
        else c.ignored.EnsureCapacity(c.ignored.Count + others);
    }

    internal static bool IsIgnoredPair(Collider a, Collider b)
    {
        var list = a.ignored;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], b)) return true;
        return false;
    }

    static void RemoveArbiter(Collider a, Collider b)
    {
        if (!a.isRegistered || !b.isRegistered) return;
        ulong ia = a.shape!.ShapeId, ib = b.shape!.ShapeId;
        if (_world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arb) && arb != null) _world.Remove(arb);
    }

    static void DropPair(Collider a, Collider b)
    {
        if (a.serial == 0 || b.serial == 0) return;
        // The pair may still have an event waiting in this step's dispatch: mark it instead of recycling it.
        long key = Key(a.serial, b.serial);
        if (_collisionPairs.Remove(key, out var p)) p.dropped = true;
        if (_triggerPairs.Remove(key, out var q)) q.dropped = true;
    }

    static void DropContactsBetweenLayers(int la, int lb)
    {
        // Existing contacts between the two layers end at the next step: Jitter drops an arbiter the filter
        // rejects only once the shapes separate, so remove them here.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isRegistered) continue;
            foreach (var arb in rb.jbody!.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                var c1 = OwnerOf(arb.Body1, cd.Key.Key1) ?? OwnerOf(arb.Body1, cd.Key.Key2);
                var c2 = OwnerOf(arb.Body2, cd.Key.Key2) ?? OwnerOf(arb.Body2, cd.Key.Key1);
                if (c1 == null || c2 == null) continue;
                int l1 = c1.gameObject.layer, l2 = c2.gameObject.layer;
                if ((l1 == la && l2 == lb) || (l1 == lb && l2 == la)) _scratchArbiters.Add(arb);
            }
        }
        for (int i = 0; i < _scratchArbiters.Count; i++) _world.Remove(_scratchArbiters[i]);
        _scratchArbiters.Clear();
    }

    static readonly List<Arbiter> _scratchArbiters = new();

    // ------------------------------------------------------------------ registration

    internal static void Register(Collider c)
    {
        if (c.isRegistered || !c.isActiveAndEnabled) return;
        var rb = c.FindRigidbody();
        // An object coming alive enables its components in order; a collider listed before its rigid body
        // brings the body in first instead of becoming static and moving over a moment later.
        if (rb != null && !rb.isRegistered && rb.isActiveAndEnabled) RegisterBody(rb);
        if (c.isRegistered) return;
        c.generation = generation;
        c.serial = ++_serialCounter;
        c.shape = TakeSpareShape(c) ?? new ColliderShape(c);
        c.staticBody = null;
        c.attached = null;
        c.tf = c.transform;
        bool ok = rb != null && rb.isRegistered ? Attach(c, rb) : MakeStatic(c);
        if (!ok)
        {
            c.serial = 0;
            c.shape = null;
            return;
        }
        c.listIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.isTrigger)
        {
            _triggers.Add(c);
            _triggersInOrder = false;
        }
    }

    // ------------------------------------------------------------------ records made with the scene

    /// <summary>
    /// Makes, while the scene loads, what a collider takes when it first joins the simulation: its shape and,
    /// when no rigid body carries it, the static body it stands on (kept in the world without a shape, so it
    /// touches nothing). An object switched on in play then joins without new storage.
    /// </summary>
    internal static void Prepare(Collider c)
    {
        if (c.isRegistered || HasSpare(c)) return;
        DropSpare(c);
        c.spareGeneration = generation;
        c.spareShape = new ColliderShape(c);
        // The registries get room for it too.
        _spares++;
        _colliders.EnsureCapacity(_colliders.Count + _spares);
        if (c.isTrigger) _triggers.EnsureCapacity(_triggers.Count + _spares);
        if (c.FindRigidbody() != null) return;
        c.spareBody = NewSpareBody(c);
        if (!c.isTrigger) _staticsToWarm.Add(c);
        _statics.EnsureCapacity(_statics.Count + _spares);
        // The first static collider of a transform needs no room; one more on the same object does.
        var t = c.transform;
        int onObject = 0;
        var comps = c.gameObject.allComponents;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider) onObject++;
        if (onObject > 1)
        {
            var more = t.moreStaticColliders ??= new List<Collider>(onObject - 1);
            more.EnsureCapacity(onObject - 1);
        }
    }

    /// <summary>Colliders prepared and not yet registered (what the registries must have room for).</summary>
    static int _spares;
    /// <summary>Rigid bodies prepared and not yet registered.</summary>
    static int _spareRigidbodies;

    /// <summary>The same for a rigid body: its Jitter body, made at rest and static until it is taken.</summary>
    internal static void Prepare(Rigidbody rb)
    {
        if (rb.isRegistered || (rb.spareGeneration == generation && rb.spareBody != null && ReferenceEquals(rb.spareBody.Tag, rb))) return;
        DropSpare(rb);
        rb.spareGeneration = generation;
        rb.spareBody = NewSpareBody(rb);
        _toWarm.Add(rb);
        // The registry of rigid bodies gets room for it too.
        _spareRigidbodies++;
        _bodies.EnsureCapacity(_bodies.Count + _spareRigidbodies);
        // Its colliders join it when it registers (the shapes they take are theirs either way): room for them.
        rb.GetComponentsInChildren(_scratchBelow, true);
        rb.colliders.EnsureCapacity(_scratchBelow.Count);
        _scratchBelow.Clear();
    }

    static JRigidBody NewSpareBody(object owner)
    {
        var b = owner is Rigidbody && _warmed.Count > 0 ? _warmed.Dequeue() : _world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Tag = owner;
        return b;
    }

    // A copy made by Instantiate carries its original's spares (the fields are copied): only its own count.
    static bool HasSpare(Collider c) =>
        c.spareGeneration == generation && c.spareShape != null && ReferenceEquals(c.spareShape.owner, c)
        && (c.spareBody == null || ReferenceEquals(c.spareBody.Tag, c));

    static ColliderShape? TakeSpareShape(Collider c)
    {
        var s = c.spareShape;
        c.spareShape = null;
        if (s != null && _spares > 0) _spares--;
        return s != null && c.spareGeneration == generation && ReferenceEquals(s.owner, c) ? s : null;
    }

    static JRigidBody? TakeSpareBody(Collider c)
    {
        var b = c.spareBody;
        c.spareBody = null;
        return b != null && c.spareGeneration == generation && ReferenceEquals(b.Tag, c) ? b : null;
    }

    /// <summary>A spare body that will not be taken (its owner is destroyed, or became a part of a rigid body) leaves the world.</summary>
    internal static void DropSpare(Collider c)
    {
        var b = c.spareBody;
        c.spareBody = null;
        if (b != null && c.spareGeneration == generation && ReferenceEquals(b.Tag, c)) _world.Remove(b);
    }

    internal static void DropSpare(Rigidbody rb)
    {
        var b = rb.spareBody;
        rb.spareBody = null;
        if (b != null && rb.spareGeneration == generation && ReferenceEquals(b.Tag, rb)) _world.Remove(b);
    }

    static bool MakeStatic(Collider c)
    {
        var b = TakeSpareBody(c) ?? _world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Tag = c;
        var t = c.tf!;
        c.BuildShape(c.shape!, t.lossyScale);
        c.shape!.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        b.Position = t.TransformPoint(c.center);
        b.Orientation = c.ShapeRotation(t);
        try { b.AddShape(c.shape, MassInertiaUpdateMode.Preserve); }
        catch (Exception ex)
        {
            Log.Error("Collider on '" + c.gameObject.name + "' could not be added to physics: " + ex.Message);
            _world.Remove(b);
            return false;
        }
        ApplyMaterial(b, c.material);
        c.staticBody = b;
        c.syncedVersion = t.version;
        c.staticIndex = _statics.Count;
        _statics.Add(c);
        if (t.staticCollider is null) t.staticCollider = c;
        else (t.moreStaticColliders ??= new List<Collider>(1)).Add(c);
        return true;
    }

    static bool Attach(Collider c, Rigidbody rb)
    {
        DropSpare(c); // made for standing alone; this collider moves with a rigid body now
        c.attached = rb;
        PlaceOnBody(c, rb);
        try { rb.jbody!.AddShape(c.shape!, MassInertiaUpdateMode.Preserve); }
        catch (Exception ex)
        {
            Log.Error("Collider on '" + c.gameObject.name + "' could not be added to its rigid body: " + ex.Message);
            c.attached = null;
            return false;
        }
        rb.colliders.Add(c);
        if (rb.colliders.Count == 1) ApplyMaterial(rb.jbody!, c.material);
        rb.UpdateMass();
        c.syncedVersion = c.tf!.version;
        return true;
    }

    /// <summary>Sets a collider's size and its pose in its rigid body's frame from the transforms.</summary>
    static void PlaceOnBody(Collider c, Rigidbody rb)
    {
        var t = c.tf!;
        var rt = rb.tf!;
        c.BuildShape(c.shape!, t.lossyScale);
        var inv = Quaternion.Conjugate(rt.rotation);
        var localPos = Vector3.Transform(t.TransformPoint(c.center) - rt.position, inv);
        var localRot = ReferenceEquals(t, rt) ? Quaternion.Identity : Quaternion.Normalize(inv * t.rotation);
        c.shape!.SetLocalPose(localPos, localRot);
    }

    internal static void Unregister(Collider c)
    {
        if (!c.isRegistered) return;
        var rb = c.attached;
        if (rb is not null)
        {
            if (rb.isRegistered)
            {
                try { rb.jbody!.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve); } catch (ArgumentException) { }
                rb.colliders.Remove(c);
                rb.UpdateMass();
                rb.jbody!.SetActivationState(true);
            }
        }
        else if (c.staticBody != null)
        {
            _world.Remove(c.staticBody);
            LeaveTransform(c.tf!, c);
            int i = c.staticIndex;
            int last = _statics.Count - 1;
            if (i >= 0 && i <= last && ReferenceEquals(_statics[i], c))
            {
                _statics[i] = _statics[last];
                _statics[i].staticIndex = i;
                _statics.RemoveAt(last);
            }
        }
        int li = c.listIndex;
        int lastCollider = _colliders.Count - 1;
        if (li >= 0 && li <= lastCollider && ReferenceEquals(_colliders[li], c))
        {
            _colliders[li] = _colliders[lastCollider];
            _colliders[li].listIndex = li;
            _colliders.RemoveAt(lastCollider);
            if (_triggers.Count > 0)
            {
                // The trigger flag may already be the new one (it re-registers), so look whatever it says.
                _triggers.Remove(c);
                _triggersInOrder = false;
            }
        }
        c.serial = 0;
        c.shape = null;
        c.staticBody = null;
        c.attached = null;
        c.listIndex = c.staticIndex = -1;
    }

    /// <summary>A destroyed collider leaves every ignore list.</summary>
    internal static void Forget(Collider c)
    {
        DropSpare(c);
        var list = c.ignored;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].ignored?.Remove(c);
            _ignoredPairs--;
        }
        list.Clear();
    }

    internal static void RegisterBody(Rigidbody rb)
    {
        if (rb.isRegistered || !rb.isActiveAndEnabled) return;
        var spare = rb.spareBody;
        rb.spareBody = null;
        bool fresh = spare == null || rb.spareGeneration != generation || !ReferenceEquals(spare.Tag, rb);
        if (!fresh && _spareRigidbodies > 0) _spareRigidbodies--;
        var b = fresh ? _world.CreateRigidBody() : spare!;
        b.Tag = rb;
        rb.jbody = b;
        rb.generation = generation;
        rb.colliders.Clear();
        rb.tf = rb.transform;
        b.Position = rb.tf.position;
        b.Orientation = rb.tf.rotation;
        rb.ApplySettings();
        if (!fresh) b.SetActivationState(true); // a new body starts awake; the spare was static until now
        rb.UpdateMass();
        rb.listIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.syncedVersion = rb.tf.version;

        // Colliders already registered below this body (added before it) move onto it.
        var found = _scratchBelow;
        rb.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.isRegistered || ReferenceEquals(c.attached, rb) || !ReferenceEquals(c.FindRigidbody(), rb)) continue;
            Unregister(c);
            Register(c);
        }
        found.Clear();
    }

    internal static void UnregisterBody(Rigidbody rb)
    {
        if (!rb.isRegistered) return;
        rb.leaving = true;
        rb.ForgetMotion();
        rb.ClearPending();
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.colliders);
        for (int i = 0; i < _scratchColliders.Count; i++) Unregister(_scratchColliders[i]);
        _world.Remove(rb.jbody!);
        int li = rb.listIndex, last = _bodies.Count - 1;
        if (li >= 0 && li <= last && ReferenceEquals(_bodies[li], rb))
        {
            _bodies[li] = _bodies[last];
            _bodies[li].listIndex = li;
            _bodies.RemoveAt(last);
        }
        rb.jbody = null;
        rb.listIndex = -1;
        rb.colliders.Clear();
        // The colliders stay in the world as static ones (or join a rigid body further up), unless their object
        // is being destroyed with the body (they would leave again a moment later).
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.isActiveAndEnabled && !c.gameObject.beingDestroyed) Register(c);
        }
        _scratchColliders.Clear();
        rb.leaving = false;
    }

    internal static void OnGeometryChanged(Collider c)
    {
        if (!c.isRegistered) return;
        var rb = c.attached;
        if (rb is not null)
        {
            PlaceOnBody(c, rb);
            RefreshShape(c.shape!);
            rb.UpdateMass();
            poseEpoch++;
        }
        else SyncStatic(c);
    }

    internal static void OnTriggerFlagChanged(Collider c)
    {
        if (!c.isRegistered) return;
        Unregister(c);
        Register(c);
    }

    internal static void OnMaterialChanged(Collider c)
    {
        if (!c.isRegistered) return;
        var rb = c.attached;
        if (rb is not null) { if (rb.colliders.Count > 0 && ReferenceEquals(rb.colliders[0], c)) ApplyMaterial(rb.jbody!, c.material); }
        else if (c.staticBody != null) ApplyMaterial(c.staticBody, c.material);
    }

    static void ApplyMaterial(JRigidBody b, PhysicsMaterial? m)
    {
        b.Friction = m == null ? 0.6f : MathF.Max(0f, m.dynamicFriction);
        b.Restitution = m == null ? 0f : Math.Clamp(m.bounciness, 0f, 1f);
    }

    static void RefreshShape(ColliderShape s)
    {
        s.UpdateWorldBoundingBox(0f);
        if (s.RigidBody != null) _world.DynamicTree.Update(s);
    }

    // ------------------------------------------------------------------ transform sync

    /// <summary>Brings every moved collider and body to its transform (teleports).</summary>
    internal static void SyncTransforms()
    {
        SyncStatics();
        SyncBodies();
    }

    /// <summary>Brings the static colliders whose transforms moved since the last sync to their transforms.</summary>
    static void SyncStatics()
    {
        var moved = Transform.movedWithStatics;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.staticsMoved = false;
            var first = t.staticCollider;
            if (first is not null && first.isRegistered && t.version != first.syncedVersion) SyncStatic(first);
            var more = t.moreStaticColliders;
            if (more == null) continue;
            for (int k = 0; k < more.Count; k++)
            {
                var c = more[k];
                if (c.isRegistered && t.version != c.syncedVersion) SyncStatic(c);
            }
        }
        moved.Clear();
    }

    /// <summary>Takes a static collider off its transform; the next one in registration order becomes the first.</summary>
    static void LeaveTransform(Transform t, Collider c)
    {
        var more = t.moreStaticColliders; // the list stays for the next registration
        if (ReferenceEquals(t.staticCollider, c))
        {
            if (more != null && more.Count > 0)
            {
                t.staticCollider = more[0];
                more.RemoveAt(0);
            }
            else t.staticCollider = null;
        }
        else more?.Remove(c);
    }

    static void ForgetMovedStatics()
    {
        var moved = Transform.movedWithStatics;
        for (int i = 0; i < moved.Count; i++) moved[i].staticsMoved = false;
        moved.Clear();
    }

    static void SyncBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.tf!;
            if (t.version != rb.syncedVersion) { SyncBody(rb); continue; }
            var list = rb.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (!ReferenceEquals(c.tf, t) && c.tf!.version != c.syncedVersion)
                {
                    PlaceOnBody(c, rb);
                    RefreshShape(c.shape!);
                    c.syncedVersion = c.tf.version;
                    rb.jbody!.SetActivationState(true);
                    poseEpoch++;
                }
            }
        }
        _bodiesSyncedFrame = Time.frameCount;
    }

    /// <summary>
    /// Moves a static collider's body to its transform now. While nothing touches the body only the pose is
    /// written (queries and contacts read the pose), and a shape that left its broad-phase box is put back in the
    /// tree with <see cref="MovingStaticMargin"/>. A body something touches is moved through Jitter, which also
    /// re-inserts the shape and wakes what touched it.
    /// </summary>
    internal static void SyncStatic(Collider c)
    {
        var b = c.staticBody;
        if (b == null) return;
        var t = c.tf!;
        var s = c.shape!;
        c.BuildShape(s, t.lossyScale);
        var pos = t.TransformPoint(c.center);
        var rot = c.ShapeRotation(t);
        bool untouched = b.Contacts.Count == 0 && b.Connections.Count == 0;
        if (untouched)
        {
            // Nothing rests on it to wake: only the pose is written, and the shape moves in the tree once (and
            // only when it left its box) instead of once for the position and again for the rotation.
            ref var data = ref b.Data;
            data.Position = pos;
            data.Orientation = rot;
            if (!s.FitsProxy(pos, rot))
            {
                s.proxyMargin = MovingStaticMargin;
                RefreshShape(s);
            }
        }
        else
        {
            s.proxyMargin = MovingStaticMargin;
            bool moved = false;
            if ((Vector3)b.Position != pos) { b.Position = pos; moved = true; }
            if ((Quaternion)b.Orientation != rot) { b.Orientation = rot; moved = true; }
            if (!moved) RefreshShape(s); // a size change: Jitter's pose setters did not refresh the box
        }
        c.syncedVersion = t.version;
        poseEpoch++;
    }

    /// <summary>
    /// Broad-phase margin of a static collider once it has moved (hit volumes carried by animation, the walker's
    /// capsule): a walking soldier's volumes leave a box this much larger only every few frames.
    /// </summary>
    const float MovingStaticMargin = 0.2f;

    /// <summary>Teleports a rigid body (and re-places its colliders) to its transform now.</summary>
    internal static void SyncBody(Rigidbody rb)
    {
        var b = rb.jbody!;
        var t = rb.tf!;
        b.Position = t.position;
        b.Orientation = t.rotation;
        var list = rb.colliders;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            PlaceOnBody(c, rb);
            RefreshShape(c.shape!);
            c.syncedVersion = c.tf!.version;
        }
        rb.syncedVersion = t.version;
        b.SetActivationState(true);
        poseEpoch++;
    }

    /// <summary>
    /// Static colliders (hit volumes moved by animation, the walker's capsule) are checked before every query;
    /// rigid bodies, which the simulation moves, before the first query of a frame and after each step.
    /// </summary>
    internal static void SyncBeforeQuery()
    {
        if (!autoSyncTransforms) return;
        SyncStatics();
        if (_bodiesSyncedFrame != Time.frameCount) SyncBodies();
    }

    // ------------------------------------------------------------------ warming the simulation's own storage

    /// <summary>Boxes of the warm-up pile per side, and their size and spacing (overlapping their neighbours).</summary>
    const int WarmSide = 16;
    const float WarmBox = 0.5f, WarmSpacing = 0.45f;
    /// <summary>Far below any level, where the warm-up pile touches nothing of a scene.</summary>
    static readonly Vector3 WarmPlace = new(0f, -20000f, 0f);
    static readonly List<JRigidBody> _warmBodies = new(WarmSide * WarmSide + 1);
    /// <summary>Rigid bodies prepared since the last warm-up: their own bodies join the pile for it.</summary>
    static readonly List<Rigidbody> _toWarm = new();
    static readonly List<(JRigidBody body, RigidBodyShape shape)> _borrowed = new();

    /// <summary>True once this world's warm-up pile was stepped: the simulation's own storage is made and stays.</summary>
    static bool _pileMade;

    /// <summary>
    /// Spare bodies for rigid bodies prepared after the warm-up (the pooled shells, arrows and grenades made as
    /// the player's weapons wake), made during it with room in their own contact sets and in their lists of the
    /// moving bodies they touch: each has held <see cref="ContactRoom"/> contacts with moving bodies that touch
    /// nothing, taken out again last-made first, which leaves a set that fills in the same order as a new one (so
    /// contacts are reported in the same order). A shell's first landing, or two shells meeting, then allocate
    /// nothing. Taken oldest first by <see cref="NewSpareBody"/>; a new
    /// body is made once none is left.
    /// </summary>
    static readonly Queue<JRigidBody> _warmed = new(WarmedBodies);
    const int WarmedBodies = 128, ContactRoom = 4;
    static readonly List<JRigidBody> _warming = new(WarmedBodies);
    static readonly List<JRigidBody> _contactPartners = new(FloorContactRoom);
    static readonly List<JRigidBody> _movingPartners = new(ContactRoom);
    static readonly List<Arbiter> _warmingContacts = new(FloorContactRoom);

    /// <summary>
    /// Colliders that stand alone, prepared (their static bodies made, not yet taken) or already in the world
    /// (the level's scenery, given its colliders as the scene loads) since the last warm-up: the warm-up gives
    /// their own bodies' contact sets room the same way, in place, so the first shell to land on a crate, a wall or
    /// the ground allocates nothing. Room grows with a box's top face, as spent shells gather on floors (see
    /// <see cref="ContactRoomOf"/>), up to <see cref="FloorContactRoom"/>.
    /// </summary>
    static readonly List<Collider> _staticsToWarm = new();
    static readonly List<JRigidBody> _warmingStatics = new();
    /// <summary>How many of the registered static colliders have had their contact sets warmed.</summary>
    static int _staticsWarmed;
    const int FloorContactRoom = 8;
    const float AreaPerContact = 0.25f;

    /// <summary>
    /// Gives the contact sets room, with contacts that the next step adds to them: the bodies that top the warmed
    /// ones up, and the static bodies of the colliders prepared since the last warm-up.
    /// </summary>
    static void StartWarmingContactSets()
    {
        for (int i = 0; i < FloorContactRoom; i++)
        {
            var partner = _world.CreateRigidBody();
            partner.MotionType = MotionType.Static;
            _contactPartners.Add(partner);
        }
        // The bodies for rigid bodies touch moving partners, so their lists of the moving bodies they touch get
        // room too (two spent shells meeting); for this one step they move themselves, shapeless and far away.
        for (int i = 0; i < ContactRoom; i++)
        {
            var partner = _world.CreateRigidBody();
            partner.Position = WarmPlace;
            _movingPartners.Add(partner);
        }
        // Contact keys no shape ever has: shapes are numbered up from the bottom.
        ulong key = ulong.MaxValue;
        for (int i = _warmed.Count; i < WarmedBodies; i++)
        {
            var b = _world.CreateRigidBody();
            b.Position = WarmPlace;
            for (int k = 0; k < ContactRoom; k++)
            {
                _world.GetOrCreateArbiter(key - 1, key, b, _movingPartners[k], out _);
                key -= 2;
            }
            _warming.Add(b);
        }
        for (int i = 0; i < _staticsToWarm.Count; i++)
        {
            var c = _staticsToWarm[i];
            var b = c.spareBody;
            if (b == null || !ReferenceEquals(b.Tag, c) || c.spareGeneration != generation) continue;
            AddWarmingContacts(b, ContactRoomOf(c), ref key);
            _warmingStatics.Add(b);
        }
        _staticsToWarm.Clear();
        for (int i = _staticsWarmed; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.staticBody is not { } b || c.isTrigger) continue;
            AddWarmingContacts(b, ContactRoomOf(c), ref key);
            _warmingStatics.Add(b);
        }
        _staticsWarmed = _statics.Count;
    }

    static void AddWarmingContacts(JRigidBody b, int count, ref ulong key)
    {
        for (int k = 0; k < count; k++)
        {
            _world.GetOrCreateArbiter(key - 1, key, b, _contactPartners[k], out _);
            key -= 2;
        }
    }

    /// <summary>Contacts a static collider's set has room for: one per <see cref="AreaPerContact"/> of a box's top face, at least one.</summary>
    static int ContactRoomOf(Collider c)
    {
        if (c is not BoxCollider box) return 1;
        var size = box.size * c.transform.lossyScale;
        float top = MathF.Abs(size.X * size.Z);
        return top >= FloorContactRoom * AreaPerContact ? FloorContactRoom : Math.Max(1, (int)(top / AreaPerContact));
    }

    /// <summary>After the step that put the contacts in their sets: takes them out again, the last place first.</summary>
    static void FinishWarmingContactSets()
    {
        for (int i = 0; i < _warming.Count; i++)
        {
            var b = _warming[i];
            EmptyContactSet(b);
            // Kept as a new spare body is: at rest, static, where a new body starts.
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
            b.Position = JVector.Zero;
            b.Orientation = JQuaternion.Identity;
            _warmed.Enqueue(b);
        }
        _warming.Clear();
        for (int i = 0; i < _warmingStatics.Count; i++) EmptyContactSet(_warmingStatics[i]);
        _warmingStatics.Clear();
    }

    static void EmptyContactSet(JRigidBody b)
    {
        foreach (var a in b.Contacts) _warmingContacts.Add(a);
        for (int k = _warmingContacts.Count - 1; k >= 0; k--) _world.Remove(_warmingContacts[k]);
        _warmingContacts.Clear();
    }

    static void DropWarmingPartners()
    {
        // Bodies still warming (the step failed) go with them; static ones keep what the step left.
        for (int i = 0; i < _warming.Count; i++) _world.Remove(_warming[i]);
        _warming.Clear();
        _warmingStatics.Clear();
        _staticsToWarm.Clear();
        for (int i = 0; i < _contactPartners.Count; i++) _world.Remove(_contactPartners[i]);
        _contactPartners.Clear();
        for (int i = 0; i < _movingPartners.Count; i++) _world.Remove(_movingPartners[i]);
        _movingPartners.Clear();
    }

    /// <summary>
    /// While a scene loads, before anything in it has joined the simulation: a pile of touching boxes far below
    /// the level is stepped twice and removed, so the simulation's own contact records, tables and islands are
    /// made now for as many touching pairs as a fight has, not the first time bodies pile up in play (pieces of a
    /// broken crate on the floor). That storage outlives the pile, so later loads of the same world lay only as
    /// much of it as the scene's own prepared rigid bodies need to lie on (and nothing when it has none).
    /// Skipped while rigid bodies take part (a step would move them).
    /// </summary>
    internal static void WarmStorage()
    {
        if (_bodies.Count > 0) { _toWarm.Clear(); _staticsToWarm.Clear(); return; }
        int spares = 0;
        for (int i = 0; i < _toWarm.Count; i++)
            if (Warmable(_toWarm[i])) spares++;
        if (_pileMade && spares == 0) { _toWarm.Clear(); _staticsToWarm.Clear(); return; }
        // The first pile is whole; later ones only the rows under the scene's bodies and one more.
        int rows = _pileMade ? Math.Min(WarmSide, (spares + WarmSide - 1) / WarmSide + 1) : WarmSide;
        var filter = _world.BroadPhaseFilter;
        _world.BroadPhaseFilter = null; // the pile is not the game's: every pair of it touches
        try
        {
            var ground = _world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShape(new BoxShape(WarmSide * WarmSpacing + 2f, 1f, WarmSide * WarmSpacing + 2f));
            ground.Position = WarmPlace;
            _warmBodies.Add(ground);
            for (int x = 0; x < WarmSide; x++)
                for (int z = 0; z < rows; z++)
                {
                    var b = _world.CreateRigidBody();
                    b.AddShape(new BoxShape(WarmBox));
                    b.Position = WarmPlace + new Vector3((x - WarmSide / 2) * WarmSpacing, 0.5f + WarmBox * 0.45f, (z - WarmSide / 2) * WarmSpacing);
                    _warmBodies.Add(b);
                }
            // The prepared rigid bodies' own bodies lie on the pile too (as loose boxes), so their first contacts
            // in play find their own contact sets made.
            int n = 0;
            for (int i = 0; i < _toWarm.Count; i++)
            {
                if (!Warmable(_toWarm[i])) continue;
                var b = _toWarm[i].spareBody!;
                var shape = new BoxShape(WarmBox);
                b.MotionType = MotionType.Dynamic;
                b.AddShape(shape);
                b.Position = WarmPlace + new Vector3((n % WarmSide - WarmSide / 2) * WarmSpacing, 0.5f + WarmBox * 1.4f, (n / WarmSide % WarmSide - WarmSide / 2) * WarmSpacing);
                _borrowed.Add((b, shape));
                n++;
            }
            StartWarmingContactSets();
            _world.Step(0.02f, false);
            FinishWarmingContactSets();
            _world.Step(0.02f, false);
            _pileMade = true;
        }
        catch (Exception ex) { Log.Warning("physics: warming its storage failed: " + ex.Message); }
        finally
        {
            // The spares go back as they were: static, shapeless, at rest.
            for (int i = 0; i < _borrowed.Count; i++)
            {
                var (b, shape) = _borrowed[i];
                b.RemoveShape(shape);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                b.MotionType = MotionType.Static;
            }
            _borrowed.Clear();
            DropWarmingPartners();
            _toWarm.Clear();
            for (int i = 0; i < _warmBodies.Count; i++) _world.Remove(_warmBodies[i]);
            _warmBodies.Clear();
            _world.BroadPhaseFilter = filter;
        }
    }

    /// <summary>A prepared rigid body whose spare body is still its own, in this world.</summary>
    static bool Warmable(Rigidbody rb)
    {
        var b = rb.spareBody;
        return b != null && ReferenceEquals(b.Tag, rb) && rb.spareGeneration == generation;
    }

    // ------------------------------------------------------------------ the step

    internal static void Step(float dt)
    {
        _stepStamp++;
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
        try { _world.Step(dt, false); }
        catch (Exception ex) { Log.Error("physics step failed: " + ex.Message); }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        poseEpoch++;
        _bodiesSyncedFrame = -1; // transforms may move again before the next query
        GatherCollisions();
        GatherTriggers();
        Dispatch();
    }

    static long Key(int s1, int s2) => s1 < s2 ? ((long)s1 << 32) | (uint)s2 : ((long)s2 << 32) | (uint)s1;

    static Collider? OwnerOf(JRigidBody body, ulong shapeId)
    {
        if (body.Tag is Collider c) return c.shape != null && c.shape.ShapeId == shapeId ? c : null;
        if (body.Tag is Rigidbody rb)
        {
            var list = rb.colliders;
            for (int i = 0; i < list.Count; i++)
                if (list[i].shape is { } s && s.ShapeId == shapeId) return list[i];
        }
        return null;
    }

    static ContactPair GetPair(Dictionary<long, ContactPair> table, Collider x, Collider y, bool trigger, out bool created)
    {
        long key = Key(x.serial, y.serial);
        if (table.TryGetValue(key, out var p))
        {
            created = false;
            return p;
        }
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        bool xFirst = x.serial < y.serial;
        p.a = xFirst ? x : y;
        p.b = xFirst ? y : x;
        p.serialA = p.a.serial;
        p.serialB = p.b.serial;
        p.trigger = trigger;
        p.stamp = 0;
        p.dropped = false;
        p.forA.self = p.a; p.forA.other = p.b;
        p.forB.self = p.b; p.forB.other = p.a;
        table.Add(key, p);
        created = true;
        return p;
    }

    static void GatherCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.isKinematic) continue;
            var jb = rb.jbody!;
            foreach (var arb in jb.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                // Bits 0-3: contacts valid now; bits 4-7: contacts the solver used this step (a bounce can
                // break its contact within the step that resolved it).
                uint valid = cd.UsageMask & 0xFu;
                uint solved = (cd.UsageMask >> 4) & 0xFu;
                if ((valid | solved) == 0) continue;
                var b1 = arb.Body1;
                var b2 = arb.Body2;
                var c1 = OwnerOf(b1, cd.Key.Key1) ?? OwnerOf(b1, cd.Key.Key2);
                var c2 = OwnerOf(b2, cd.Key.Key2) ?? OwnerOf(b2, cd.Key.Key1);
                if (c1 == null || c2 == null || ReferenceEquals(c1, c2)) continue;

                // Count only contacts that touch (Jitter keeps slightly separated ones for stability) or that
                // pushed this step.
                Vector3 p1 = b1.Position, p2 = b2.Position;
                bool touching = false;
                uint used = 0;
                for (int k = 0; k < 4; k++)
                {
                    uint bit = 1u << k;
                    if (((valid | solved) & bit) == 0) continue;
                    ref var ct = ref ContactAt(ref cd, k);
                    float pen = Vector3.Dot(p1 + (Vector3)ct.RelativePosition1 - (p2 + (Vector3)ct.RelativePosition2), ct.Normal);
                    if (((valid & bit) != 0 && pen >= -ContactSlop) || ((solved & bit) != 0 && ct.Impulse > 0f)) { touching = true; used |= bit; }
                }
                if (!touching) continue;
                valid = used;

                var pair = GetPair(_collisionPairs, c1, c2, false, out bool created);
                if (pair.stamp == _stepStamp) continue;
                bool awake = b1.IsActive || b2.IsActive;
                pair.stamp = _stepStamp;
                FillCollision(pair, c1, b1, b2, ref cd, valid, created);
                if (created) _events.Add(new PendingEvent { kind = EventKind.Enter, pair = pair });
                else if (awake) _events.Add(new PendingEvent { kind = EventKind.Stay, pair = pair });
            }
        }
        _removeKeys.Clear();
        foreach (var kv in _collisionPairs)
        {
            var p = kv.Value;
            if (p.stamp == _stepStamp) continue;
            _removeKeys.Add(kv.Key);
            if (PairStillRegistered(p))
            {
                p.forA.count = p.forB.count = 0;
                p.forA.impulse = p.forB.impulse = Vector3.Zero;
                _events.Add(new PendingEvent { kind = EventKind.Exit, pair = p });
            }
            _released.Add(p);
        }
        for (int i = 0; i < _removeKeys.Count; i++) _collisionPairs.Remove(_removeKeys[i]);
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static void FillCollision(ContactPair pair, Collider c1, JRigidBody b1, JRigidBody b2, ref ContactData cd, uint valid, bool entering)
    {
        bool c1IsA = ReferenceEquals(c1, pair.a);
        var view1 = c1IsA ? pair.forA : pair.forB; // as seen from body 1's collider
        var view2 = c1IsA ? pair.forB : pair.forA;
        Vector3 pos1 = b1.Position, pos2 = b2.Position;
        int n = 0;
        float totalImpulse = 0f;
        Vector3 normalSum = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((valid & (1u << k)) == 0) continue;
            ref var ct = ref ContactAt(ref cd, k);
            Vector3 q1 = pos1 + (Vector3)ct.RelativePosition1;
            Vector3 q2 = pos2 + (Vector3)ct.RelativePosition2;
            Vector3 normal = ct.Normal; // from body 1 toward body 2
            float pen = Vector3.Dot(q1 - q2, normal);
            var mid = (q1 + q2) * 0.5f;
            view1.points[n] = new ContactPoint { point = mid, normal = -normal, separation = -pen, self = view1.self, other = view1.other };
            view2.points[n] = new ContactPoint { point = mid, normal = normal, separation = -pen, self = view2.self, other = view2.other };
            totalImpulse += ct.Impulse;
            normalSum += normal;
            n++;
        }
        view1.count = view2.count = n;
        var nAvg = Geometry.SafeNormalize(normalSum, Vector3.UnitY);
        view1.impulse = -nAvg * totalImpulse;
        view2.impulse = nAvg * totalImpulse;
        Vector3 v1 = VelocityOf(view1.self!, entering), v2 = VelocityOf(view2.self!, entering);
        view1.relativeVelocity = v2 - v1;
        view2.relativeVelocity = v1 - v2;
    }

    static Vector3 VelocityOf(Collider c, bool beforeStep)
    {
        var rb = c.attached;
        if (rb is null || !rb.isRegistered) return Vector3.Zero;
        return beforeStep ? rb.preStepVelocity : rb.jbody!.Velocity;
    }

    static bool PairStillRegistered(ContactPair p) =>
        p.a.serial == p.serialA && p.b.serial == p.serialB && p.a.isRegistered && p.b.isRegistered;

    static void GatherTriggers()
    {
        if (!_triggersInOrder) PutTriggersInOrder();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.isTrigger || !t.TryGetWorldShape(out var ws)) continue;
            int tLayer = t.gameObject.layer;
            Geometry.Bounds(in ws, out var min, out var max);
            var walk = new BoxWalk(min, max);
            while (walk.Next(out var cs))
            {
                var o = cs!.owner;
                if (ReferenceEquals(o, t) || !o.isRegistered) continue;
                if (ReferenceEquals(o.body, t.body)) continue;
                if (!LayersCollide(tLayer, o.gameObject.layer) || IsIgnored(t, o)) continue;
                if (_triggerPairs.TryGetValue(Key(t.serial, o.serial), out var existing) && existing.stamp == _stepStamp) continue;
                if (!o.TryGetWorldShape(out var os) || !Geometry.Overlap(in ws, in os)) continue;
                var pair = GetPair(_triggerPairs, t, o, true, out bool created);
                pair.stamp = _stepStamp;
                _events.Add(new PendingEvent { kind = created ? EventKind.Enter : EventKind.Stay, pair = pair });
            }
        }
        _removeKeys.Clear();
        foreach (var kv in _triggerPairs)
        {
            var p = kv.Value;
            if (p.stamp == _stepStamp) continue;
            _removeKeys.Add(kv.Key);
            if (PairStillRegistered(p)) _events.Add(new PendingEvent { kind = EventKind.Exit, pair = p });
            _released.Add(p);
        }
        for (int i = 0; i < _removeKeys.Count; i++) _triggerPairs.Remove(_removeKeys[i]);
    }

    static void PutTriggersInOrder()
    {
        for (int i = 1; i < _triggers.Count; i++)
        {
            var x = _triggers[i];
            int j = i - 1;
            while (j >= 0 && _triggers[j].listIndex > x.listIndex) { _triggers[j + 1] = _triggers[j]; j--; }
            _triggers[j + 1] = x;
        }
        _triggersInOrder = true;
    }

    // ------------------------------------------------------------------ contact events

    static void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var p = e.pair;
            // A hook earlier in this pass may have removed one side or ignored the pair.
            if (p.dropped || p.a.destroyed || p.b.destroyed) continue;
            if (e.kind != EventKind.Exit && !PairStillRegistered(p)) continue;
            if (p.trigger)
            {
                int bit = e.kind == EventKind.Enter ? HookTriggerEnter : e.kind == EventKind.Stay ? HookTriggerStay : HookTriggerExit;
                SendTrigger(p.a, p.b, bit);
                if (p.dropped || p.a.destroyed || p.b.destroyed) continue;
                SendTrigger(p.b, p.a, bit);
            }
            else
            {
                int bit = e.kind == EventKind.Enter ? HookCollisionEnter : e.kind == EventKind.Stay ? HookCollisionStay : HookCollisionExit;
                SendCollision(p.a, p.forA, bit);
                if (p.dropped || p.a.destroyed || p.b.destroyed) continue;
                SendCollision(p.b, p.forB, bit);
            }
        }
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
            if (!_released[i].dropped) _pairPool.Push(_released[i]);
        _released.Clear();
    }

    static void SendTrigger(Collider self, Collider other, int bit)
    {
        var go = self.gameObject;
        SendTo(go, bit, other, null);
        var rb = self.attached;
        if (rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, bit, other, null);
    }

    static void SendCollision(Collider self, Collision info, int bit)
    {
        var go = self.gameObject;
        SendTo(go, bit, null, info);
        var rb = self.attached;
        if (rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, bit, null, info);
    }

    /// <summary>
    /// Calls the hook on every component of the object that overrides it, disabled components included (so a
    /// script can switch itself on from a contact), as long as the object is active.
    /// </summary>
    static void SendTo(GameObject go, int bit, Collider? other, Collision? info)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.allComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed || (comp.contactHooks & bit) == 0) continue;
            try
            {
                switch (bit)
                {
                    case HookTriggerEnter: comp.OnTriggerEnter(other!); break;
                    case HookTriggerStay: comp.OnTriggerStay(other!); break;
                    case HookTriggerExit: comp.OnTriggerExit(other!); break;
                    case HookCollisionEnter: comp.OnCollisionEnter(info!); break;
                    case HookCollisionStay: comp.OnCollisionStay(info!); break;
                    default: comp.OnCollisionExit(info!); break;
                }
            }
            catch (Exception ex)
            {
                HookExceptions.Report(comp.GetType().Name + " contact hook", ex, go.name);
            }
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }

    /// <summary>
    /// Which contact hooks a component type has, found when its first component is attached (World.Know), so a
    /// first contact in a fight reflects over nothing.
    /// </summary>
    internal static int HooksOf(Type t)
    {
        if (_hooksByType.TryGetValue(t, out int h)) return h;
        h = 0;
        if (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider))) h |= HookTriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider))) h |= HookTriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider))) h |= HookTriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision))) h |= HookCollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision))) h |= HookCollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision))) h |= HookCollisionExit;
        _hooksByType[t] = h;
        return h;
    }

    static bool Overrides(Type t, string method, Type arg) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, new[] { arg })?.DeclaringType != typeof(Component);

    // ------------------------------------------------------------------ registries for queries

    internal static IReadOnlyList<Collider> colliders => _colliders;
    internal static int stepStamp => _stepStamp;
}
