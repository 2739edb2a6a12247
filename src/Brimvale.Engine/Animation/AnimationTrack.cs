using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// The keys of one property of one transform in a clip. The transform is found by <see cref="path"/> below the
/// animated object: "" is the object itself, "Arm/Hand" a grandchild. Position, Rotation (Euler degrees) and
/// Scale use three curves; Quaternion uses rotation keys slerped between; Active uses the x curve, stepped.
/// Part of a clip, so shared like it.
/// </summary>
[Shared]
public sealed class AnimationTrack
{
    public readonly string path;
    public readonly TrackProperty property;
    public readonly AnimationCurve x, y, z;
    float[] _quatTimes = [];
    Quaternion[] _quatValues = [];

    AnimationTrack(string path, TrackProperty property, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        this.path = path ?? "";
        this.property = property;
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>A position, Euler rotation or scale track from three curves.</summary>
    public static AnimationTrack FromCurves(string path, TrackProperty property, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        if (property is TrackProperty.Quaternion or TrackProperty.Active)
            throw new ArgumentException("use Quaternions or ActiveKeys for " + property);
        return new AnimationTrack(path, property, x, y, z);
    }

    /// <summary>A position, Euler rotation or scale track through vector keys.</summary>
    public static AnimationTrack FromVectors(string path, TrackProperty property, CurveInterpolation interpolation, params (float time, Vector3 value)[] keys)
    {
        var kx = new Keyframe[keys.Length];
        var ky = new Keyframe[keys.Length];
        var kz = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            kx[i] = new Keyframe(keys[i].time, keys[i].value.X);
            ky[i] = new Keyframe(keys[i].time, keys[i].value.Y);
            kz[i] = new Keyframe(keys[i].time, keys[i].value.Z);
        }
        var cx = new AnimationCurve(kx) { interpolation = interpolation };
        var cy = new AnimationCurve(ky) { interpolation = interpolation };
        var cz = new AnimationCurve(kz) { interpolation = interpolation };
        if (interpolation == CurveInterpolation.Smooth) { cx.SmoothTangents(); cy.SmoothTangents(); cz.SmoothTangents(); }
        return FromCurves(path, property, cx, cy, cz);
    }

    /// <summary>A rotation track through quaternion keys (sorted by time; slerped between neighbours).</summary>
    public static AnimationTrack Quaternions(string path, params (float time, Quaternion value)[] keys)
    {
        var sorted = new List<(float time, Quaternion value)>();
        foreach (var k in keys)
            if (float.IsFinite(k.time)) sorted.Add((k.time, Quaternion.Normalize(k.value)));
        sorted.Sort(static (a, b) => a.time.CompareTo(b.time));
        var empty = new AnimationCurve();
        var t = new AnimationTrack(path, TrackProperty.Quaternion, empty, empty, empty)
        {
            _quatTimes = new float[sorted.Count],
            _quatValues = new Quaternion[sorted.Count],
        };
        for (int i = 0; i < sorted.Count; i++) { t._quatTimes[i] = sorted[i].time; t._quatValues[i] = sorted[i].value; }
        return t;
    }

    /// <summary>An on/off track: each key switches the object on or off from its time until the next key.</summary>
    public static AnimationTrack ActiveKeys(string path, params (float time, bool active)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].active ? 1f : 0f);
        var c = new AnimationCurve(k) { interpolation = CurveInterpolation.Constant };
        var empty = new AnimationCurve();
        return new AnimationTrack(path, TrackProperty.Active, c, empty, empty);
    }

    /// <summary>Time of the last key.</summary>
    public float endTime => property == TrackProperty.Quaternion
        ? (_quatTimes.Length == 0 ? 0f : _quatTimes[^1])
        : MathF.Max(x.endTime, MathF.Max(y.endTime, z.endTime));

    public int quaternionKeyCount => _quatTimes.Length;
    public (float time, Quaternion value) GetQuaternionKey(int i) => (_quatTimes[i], _quatValues[i]);

    /// <summary>Position, scale or Euler angles at a clip time.</summary>
    public Vector3 EvaluateVector(float time) => new(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time));

    /// <summary>The local rotation at a clip time (for Rotation and Quaternion tracks).</summary>
    public Quaternion EvaluateRotation(float time)
    {
        if (property == TrackProperty.Rotation)
            return Quaternion.Euler(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time));
        var times = _quatTimes;
        int n = times.Length;
        if (n == 0) return Quaternion.Identity;
        if (time <= times[0]) return _quatValues[0];
        if (time >= times[n - 1]) return _quatValues[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float u = span > 0f ? (time - times[lo]) / span : 1f;
        return Quaternion.Slerp(_quatValues[lo], _quatValues[hi], u);
    }

    /// <summary>Whether an Active track has the object on at a clip time.</summary>
    public bool EvaluateActive(float time) => x.Evaluate(time) > 0.5f;

    /// <summary>True when the track drives a rotation.</summary>
    internal bool isRotation => property is TrackProperty.Rotation or TrackProperty.Quaternion;
}
