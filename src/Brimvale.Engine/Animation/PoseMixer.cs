using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Blends clip samples into the transforms below one animated object. Each (transform, property) pair a clip
/// animates becomes a binding, found once by path; a clip's tracks are mapped to binding indices once.
/// Per frame: for each layer, low to high, the playing clips add their weighted samples; a layer whose weights
/// sum to at least 1 replaces what lower layers gave, a lighter layer blends over it (the lowest layer blends
/// over the rest pose, the pose the object had when it was first bound). Properties no clip touched this
/// frame are left alone. No allocation per frame.
/// </summary>
internal sealed class PoseMixer
{
    sealed class Binding
    {
        public Transform target = null!;
        public TrackProperty kind;
        public Vector3 restV;
        public Quaternion restQ;
        public bool restActive;
        public Vector3 accV;
        public Quaternion accQ;
        public float accF, accW;
        public Vector3 outV;
        public Quaternion outQ;
        public float outF;
        public bool touched;
    }

    readonly Transform _root;
    readonly string _owner;
    readonly List<Binding> _bindings = new();
    readonly List<string> _paths = new();
    readonly List<Transform?> _pathTargets = new();
    readonly HashSet<string> _warnedPaths = new();

    /// <summary>
    /// A clip's samples at the time they were last taken, per map the mixer made: a clip held at one time (a held
    /// pose, a finished one-shot clip) is sampled once, not every frame. Clips do not change once bound.
    /// </summary>
    sealed class Samples(int tracks)
    {
        public float time = float.NaN;
        public readonly Quaternion[] rotation = new Quaternion[tracks];
        public readonly Vector3[] vector = new Vector3[tracks];
        public readonly bool[] active = new bool[tracks];
    }

    readonly Dictionary<int[], Samples> _samples = new(ReferenceEqualityComparer.Instance);

    public PoseMixer(Transform root, string owner = "Animation")
    {
        _root = root;
        _owner = owner;
    }

    public int bindingCount => _bindings.Count;
    /// <summary>The object whose transforms this mixer drives.</summary>
    public Transform root => _root;

    Transform? Resolve(string path)
    {
        int i = _paths.IndexOf(path);
        if (i >= 0) return _pathTargets[i];
        Transform? t = path.Length == 0 ? _root : _root.Find(path);
        _paths.Add(path);
        _pathTargets.Add(t);
        return t;
    }

    static TrackProperty BindingKind(TrackProperty p) => p == TrackProperty.Quaternion ? TrackProperty.Rotation : p;

    /// <summary>For each track of the clip, the index of its binding, or -1 when the path leads nowhere (logged once per path).</summary>
    public int[] Map(AnimationClip clip)
    {
        var tracks = clip.tracks;
        var map = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(track.path);
            if (target == null)
            {
                map[i] = -1;
                if (_warnedPaths.Add(track.path))
                    Log.Warning(_owner + " on '" + _root.gameObject.name + "': clip '" + clip.name + "' animates '" + track.path + "', which is not below it; that track is ignored");
                continue;
            }
            var kind = BindingKind(track.property);
            int found = -1;
            for (int b = 0; b < _bindings.Count; b++)
                if (ReferenceEquals(_bindings[b].target, target) && _bindings[b].kind == kind) { found = b; break; }
            if (found < 0)
            {
                found = _bindings.Count;
                _bindings.Add(new Binding
                {
                    target = target,
                    kind = kind,
                    restV = kind == TrackProperty.Scale ? target.localScale : target.localPosition,
                    restQ = target.localRotation,
                    restActive = target.gameObject.activeSelf,
                });
            }
            map[i] = found;
        }
        _samples[map] = new Samples(tracks.Count);
        return map;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].touched = false;
    }

    public void BeginLayer()
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            b.accV = Vector3.Zero;
            b.accQ = default;
            b.accF = 0f;
            b.accW = 0f;
        }
    }

    /// <summary>Adds the clip's sample at a clip time (already wrapped into 0..length) with a weight.</summary>
    public void Accumulate(AnimationClip clip, int[] map, float time, float weight)
    {
        if (weight <= 0f) return;
        var tracks = clip.tracks;
        int n = Math.Min(tracks.Count, map.Length);
        _samples.TryGetValue(map, out var kept);
        if (kept != null && kept.rotation.Length < n) kept = null;
        // Sampled again only at a new time (NaN, never equal, samples every time).
        bool sample = kept == null || kept.time != time;
        if (kept != null) kept.time = time;
        for (int i = 0; i < n; i++)
        {
            int bi = map[i];
            if (bi < 0) continue;
            var b = _bindings[bi];
            var track = tracks[i];
            switch (b.kind)
            {
                case TrackProperty.Rotation:
                {
                    var q = sample ? track.EvaluateRotation(time) : kept!.rotation[i];
                    if (kept != null) kept.rotation[i] = q;
                    if (b.accW > 0f && Quaternion.Dot(b.accQ, q) < 0f) q = Quaternion.Negate(q);
                    b.accQ += q * weight;
                    break;
                }
                case TrackProperty.Active:
                {
                    bool on = sample ? track.EvaluateActive(time) : kept!.active[i];
                    if (kept != null) kept.active[i] = on;
                    if (on) b.accF += weight;
                    break;
                }
                default:
                {
                    var v = sample ? track.EvaluateVector(time) : kept!.vector[i];
                    if (kept != null) kept.vector[i] = v;
                    b.accV += v * weight;
                    break;
                }
            }
            b.accW += weight;
        }
    }

    /// <summary>Folds the layer's samples over what lower layers gave, at the layer's weight.</summary>
    public void EndLayer(float layerWeight)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.accW <= 0f) continue;
            float w = MathF.Min(1f, b.accW) * Math.Clamp(layerWeight, 0f, 1f);
            if (w <= 0f) continue;
            float inv = 1f / b.accW;
            switch (b.kind)
            {
                case TrackProperty.Rotation:
                {
                    var avg = b.accQ.LengthSquared() > 1e-12f ? Quaternion.Normalize(b.accQ) : (b.touched ? b.outQ : b.restQ);
                    var baseQ = b.touched ? b.outQ : b.restQ;
                    b.outQ = w >= 1f ? avg : Quaternion.Slerp(baseQ, avg, w);
                    break;
                }
                case TrackProperty.Active:
                {
                    float baseF = b.touched ? b.outF : (b.restActive ? 1f : 0f);
                    b.outF = baseF + (b.accF * inv - baseF) * w;
                    break;
                }
                default:
                {
                    var baseV = b.touched ? b.outV : b.restV;
                    b.outV = Vector3.Lerp(baseV, b.accV * inv, w);
                    break;
                }
            }
            b.touched = true;
        }
    }

    /// <summary>
    /// Writes every property that some clip drove this frame and that changed (bit for bit, see
    /// <see cref="Transform.SetLocalRotationIfChanged"/>): most bones hold still between frames (held keys, a body
    /// at rest), and a write would mark them and everything below them as moved for physics and drawing to bring
    /// up to date again.
    /// </summary>
    public void Apply()
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (!b.touched || b.target == null) continue;
            var t = b.target;
            switch (b.kind)
            {
                case TrackProperty.Position: t.SetLocalPositionIfChanged(b.outV); break;
                case TrackProperty.Scale: t.SetLocalScaleIfChanged(b.outV); break;
                case TrackProperty.Rotation: t.SetLocalRotationIfChanged(b.outQ); break;
                case TrackProperty.Active:
                    bool on = b.outF > 0.5f;
                    if (b.target.gameObject.activeSelf != on) b.target.gameObject.SetActive(on);
                    break;
            }
        }
    }
}
