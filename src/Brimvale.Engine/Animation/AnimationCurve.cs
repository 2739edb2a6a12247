using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A float that changes over time, given by keys. Used by clip tracks and by game code for tuning curves.
/// Evaluate does no allocation. Keys are kept sorted by time; two keys at the same time keep the later one.
/// Outside the key range the curve wraps: Once and ClampForever hold the end values, Loop repeats, PingPong
/// mirrors. An empty curve evaluates to 0, a single key to its value.
/// </summary>
public class AnimationCurve
{
    Keyframe[] _keys = [];

    public CurveInterpolation interpolation = CurveInterpolation.Linear;
    public WrapMode preWrapMode = WrapMode.ClampForever;
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => SetKeys(keys);

    /// <summary>A copy of the keys, sorted by time. Setting sorts a copy of the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => SetKeys(value);
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first and of the last key (0 for an empty curve).</summary>
    public float startTime => _keys.Length == 0 ? 0f : _keys[0].time;
    public float endTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    void SetKeys(Keyframe[]? keys)
    {
        var list = new List<Keyframe>(keys?.Length ?? 0);
        if (keys != null)
            foreach (var k in keys)
            {
                if (!float.IsFinite(k.time) || !float.IsFinite(k.value))
                {
                    Log.Warning("AnimationCurve: skipped a key with a time or value that is not a number");
                    continue;
                }
                list.Add(k);
            }
        list.Sort(static (a, b) => a.time.CompareTo(b.time));
        // Same time twice: the later key wins.
        for (int i = list.Count - 1; i > 0; i--)
            if (list[i].time == list[i - 1].time) list.RemoveAt(i - 1);
        _keys = list.ToArray();
    }

    /// <summary>Adds a key (replacing one at the same time); returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys.Length + 1);
        foreach (var k in _keys) if (k.time != key.time) list.Add(k);
        list.Add(key);
        SetKeys(list.ToArray());
        for (int i = 0; i < _keys.Length; i++) if (_keys[i].time == key.time) return i;
        return -1;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _keys.Length) return;
        var list = new List<Keyframe>(_keys);
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>
    /// Gives every key the Catmull-Rom slope (through its neighbours; end keys take the slope of their one
    /// segment) and switches the curve to smooth interpolation.
    /// </summary>
    public void SmoothTangents()
    {
        interpolation = CurveInterpolation.Smooth;
        int n = _keys.Length;
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            int a = i == 0 ? 0 : i - 1, b = i == n - 1 ? n - 1 : i + 1;
            float dt = _keys[b].time - _keys[a].time;
            float slope = dt > 0f ? (_keys[b].value - _keys[a].value) / dt : 0f;
            _keys[i].inTangent = _keys[i].outTangent = slope;
        }
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(time)) return k[0].value;
        float start = k[0].time, end = k[n - 1].time, span = end - start;
        if (span <= 0f) return k[n - 1].value;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[n - 1].value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        float u = (time - a.time) / dt;
        switch (interpolation)
        {
            case CurveInterpolation.Constant:
                return a.value;
            case CurveInterpolation.Smooth:
            {
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
                return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
            }
            default:
                return a.value + (b.value - a.value) * u;
        }
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        float local = time - start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Mathf.Repeat(local, span);
            case WrapMode.PingPong:
                return start + Mathf.PingPong(local, span);
            default:
                return local < 0f ? start : start + span;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A constant value over [t0, t1].</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Eases in and out between (t0, v0) and (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1)) { interpolation = CurveInterpolation.Smooth };

    /// <summary>A smooth (Catmull-Rom) curve through the keys.</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] keys)
    {
        var c = new AnimationCurve(ToKeys(keys));
        c.SmoothTangents();
        return c;
    }

    /// <summary>A linear curve through the keys.</summary>
    public static AnimationCurve Lines(params (float time, float value)[] keys) => new(ToKeys(keys));

    static Keyframe[] ToKeys((float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].value);
        return k;
    }
}
