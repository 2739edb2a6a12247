using System.Numerics;

namespace Brimvale.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to a parent, with the world values derived and cached.
/// Axes: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal List<Transform> children = new();

    bool _dirty = true, _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity, _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped whenever this transform or a parent moves; renderers and physics read it to skip work.</summary>
    public int version
    {
        get
        {
            if (!_looked) Looked();
            return _version;
        }
    }

    int _version;
    /// <summary>
    /// Whether this transform's version, or that of one below it, may have been read since it was last bumped. A
    /// transform that is stale and unlooked-at has every transform below it stale and unlooked-at too, so marking it
    /// again changes nothing anyone could see: an animated skeleton, posed bone by bone, is then marked once per
    /// bone instead of once per bone and every bone below it.
    /// </summary>
    bool _looked = true;

    void Looked()
    {
        for (var t = this; t != null && !t._looked; t = t._parent) t._looked = true;
    }

    /// <summary>
    /// The static colliders on this transform, kept by physics: the first one apart (most transforms carry one,
    /// and syncing a crowd's hit volumes then reads no list), any others after it in order of registration.
    /// Moving the transform puts it on <see cref="movedWithStatics"/>.
    /// </summary>
    internal Physics.Collider? staticCollider;
    internal List<Physics.Collider>? moreStaticColliders;
    /// <summary>True while the transform is on <see cref="movedWithStatics"/>.</summary>
    internal bool staticsMoved;
    /// <summary>
    /// Transforms carrying static colliders that moved since physics last brought those colliders up to date, so a
    /// query looks at what moved instead of at every static collider. Physics empties it (and on a world reset).
    /// </summary>
    internal static readonly List<Transform> movedWithStatics = new();

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = SafeNormalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = SafeNormalize(value);
            _localRotation = _parent == null ? q : SafeNormalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    // Setting a pose that may not have changed. Code that sets a pose every frame (animation, navigation agents,
    // soldiers turning to their target) goes through these: a value that is already there, bit for bit, marks
    // nothing as moved, so physics and renderers skip what did not move. The plain setters always count as a move
    // (a rigid body's transform set to where it already is still wakes the body).

    public void SetLocalPositionIfChanged(Vector3 value)
    {
        if (Same(value, _localPosition)) return;
        _localPosition = value;
        MarkDirty();
    }

    public void SetLocalRotationIfChanged(Quaternion value)
    {
        var q = SafeNormalize(value);
        if (Same(q, _localRotation)) return;
        _localRotation = q;
        MarkDirty();
    }

    public void SetLocalScaleIfChanged(Vector3 value)
    {
        if (Same(value, _localScale)) return;
        _localScale = value;
        MarkDirty();
    }

    public void SetPositionIfChanged(Vector3 value)
    {
        var local = _parent == null ? value : _parent.InverseTransformPoint(value);
        if (Same(local, _localPosition)) return;
        _localPosition = local;
        MarkDirty();
    }

    public void SetRotationIfChanged(Quaternion value)
    {
        var q = SafeNormalize(value);
        var local = _parent == null ? q : SafeNormalize(Quaternion.Inverse(_parent.rotation) * q);
        if (Same(local, _localRotation)) return;
        _localRotation = local;
        MarkDirty();
    }

    static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = SafeNormalize(r);
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 euler, Space space = Space.Self)
    {
        var q = Quaternion.Euler(euler);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.AngleAxis(degrees, space == Space.Self ? TransformDirection(axis) : axis);
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p != null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("cannot parent a transform to its own child");
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        var oldScene = root.gameObject.sceneRef ?? World.sceneForNewObjects;
        if (_parent == null) go.sceneRef?.RemoveRoot(go);
        else _parent.children.Remove(this);
        _parent = newParent;
        if (newParent == null)
        {
            go.sceneRef = oldScene;
            oldScene.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            go.sceneRef = null; // the root's scene is the scene of the whole tree
        }

        if (worldPositionStays)
        {
            _localRotation = newParent == null ? worldRot : SafeNormalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            var ps = newParent == null ? Vector3.One : newParent.lossyScale;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        bool isActive = go.activeInHierarchy;
        if (wasActive != isActive) World.OnHierarchyActiveChanged(go, isActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        // Walks the path's names in place (animation binds its tracks through here when a state first plays).
        Transform? t = this;
        int start = 0;
        while (true)
        {
            if (t == null) return null;
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name is { } n && part.SequenceEqual(n)) { next = c; break; }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
    }

    /// <summary>First descendant (depth first) with that name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Copies local pose and tree place into a replacement transform (used when the transform type changes).</summary>
    internal virtual void CopyTo(Transform other)
    {
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other._parent = _parent;
        if (_parent != null)
        {
            int i = _parent.children.IndexOf(this);
            _parent.children[i] = other;
        }
        foreach (var c in children) { c._parent = other; other.children.Add(c); }
        children.Clear();
        other.MarkDirty();
    }

    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        _localPosition = p;
        _localRotation = SafeNormalize(r);
        _localScale = s;
        MarkDirty();
    }

    internal void SetParentRaw(Transform? p)
    {
        _parent = p;
        p?.children.Add(this);
        MarkDirty();
    }

    /// <summary>Gives a fresh clone its own (empty) place in the tree.</summary>
    internal void ClearTreeRaw()
    {
        _parent = null;
        children = new List<Transform>();
        _dirty = true;
        _inverseDirty = true;
        _looked = true;
    }

    void MarkDirty()
    {
        // Every descendant moves with this transform, so each gets a stale cache and a new version
        // (physics and renderers compare versions to know what moved).
        if (staticCollider is not null && !staticsMoved)
        {
            staticsMoved = true;
            movedWithStatics.Add(this);
        }
        if (_dirty && !_looked) return;
        _dirty = true;
        _inverseDirty = true;
        _version++;
        _looked = false;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Scale, rotation and translation written straight into one matrix: the same numbers as multiplying the
        // three matrices out, without two full matrix products for every transform that moved.
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        var p = _localPosition;
        var local = new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = SafeNormalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }

    static Quaternion SafeNormalize(Quaternion q)
    {
        float l = q.Length();
        if (l < 1e-8f || float.IsNaN(l)) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
