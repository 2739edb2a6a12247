using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Tween;

/// <summary>
/// Moves and scales objects toward a target over time, in scaled game time (a time scale of 0 holds every tween,
/// delays included). Each tween waits its delay, then takes its start value from the object as it is at that
/// moment and eases to the target; at the end the target is set exactly. Starting a tween on an object and
/// property that already has one replaces the running one. Tweens keep running while their object is switched
/// off (so a piece that is switched on later arrives on time) and end when the object is destroyed.
/// Stepped once per frame by the tweens module, before any component update; the steady state allocates nothing.
/// </summary>
public static class Tween
{
    static readonly List<TweenState> _active = new();
    static readonly Stack<TweenState> _pool = new();

    /// <summary>Number of tweens waiting or running.</summary>
    public static int activeCount => _active.Count;

    /// <summary>Moves the object to ("x", "y", "z"), in local coordinates when "islocal" is true.</summary>
    public static void MoveTo(GameObject? target, IEnumerable<KeyValuePair<string, object?>>? options) =>
        Start(target, TweenProperty.Position, TweenOptions.From(options, "MoveTo"));

    /// <summary>Scales the object to ("x", "y", "z") of its local scale.</summary>
    public static void ScaleTo(GameObject? target, IEnumerable<KeyValuePair<string, object?>>? options) =>
        Start(target, TweenProperty.Scale, TweenOptions.From(options, "ScaleTo"));

    public static void MoveTo(GameObject? target, TweenOptions options) => Start(target, TweenProperty.Position, options);

    public static void ScaleTo(GameObject? target, TweenOptions options) => Start(target, TweenProperty.Scale, options);

    /// <summary>Builds an option table from key, value pairs: Options("x", 0, "time", 0.5f).</summary>
    public static Dictionary<string, object?> Options(params object?[] keysAndValues)
    {
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (keysAndValues == null) return table;
        if (keysAndValues.Length % 2 != 0) Log.Warning("tween options: odd number of entries; the last key has no value and is ignored");
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is string key) table[key] = keysAndValues[i + 1];
            else Log.Warning("tween options: entry " + i + " is not a key text; ignored");
        }
        return table;
    }

    /// <summary>True while the object has a tween waiting or running (of that property, when given).</summary>
    public static bool IsTweening(GameObject? target, TweenProperty? property = null)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (ReferenceEquals(s.target, target) && (property == null || s.property == property)) return true;
        }
        return false;
    }

    /// <summary>Stops the object's tweens where they are.</summary>
    public static void Stop(GameObject? target)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_active[i].target, target)) RemoveAt(i);
    }

    /// <summary>Drops every tween (a world reset does this too).</summary>
    public static void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    static void Start(GameObject? target, TweenProperty property, TweenOptions options)
    {
        if (target == null)
        {
            Log.Warning("tween " + property + ": no target object; nothing to do");
            return;
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (ReferenceEquals(s.target, target) && s.property == property) RemoveAt(i);
        }
        var state = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        state.target = target;
        state.property = property;
        state.options = options;
        state.elapsed = 0f;
        state.started = false;
        _active.Add(state);
    }

    static void RemoveAt(int index)
    {
        var s = _active[index];
        int last = _active.Count - 1;
        _active[index] = _active[last];
        _active.RemoveAt(last);
        s.target = null;
        _pool.Push(s);
    }

    /// <summary>Advances every tween by this frame's scaled time.</summary>
    internal static void Step()
    {
        float dt = Time.deltaTime;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count) continue;
            var s = _active[i];
            if (s.target == null) { RemoveAt(i); continue; }
            s.elapsed += dt;
            if (s.elapsed < s.options.delay) continue;
            var tf = s.target.transform;
            if (!s.started)
            {
                s.started = true;
                s.from = Read(tf, s.property, s.options.isLocal);
                s.to = new Vector3(s.options.x ?? s.from.X, s.options.y ?? s.from.Y, s.options.z ?? s.from.Z);
            }
            float run = s.elapsed - s.options.delay;
            float t = s.options.time <= 0f ? 1f : MathF.Min(1f, run / s.options.time);
            float k = Easing.Evaluate(s.options.easeType, t);
            Write(tf, s.property, s.options.isLocal, t >= 1f ? s.to : s.from + (s.to - s.from) * k);
            if (t >= 1f) RemoveAt(i);
        }
    }

    static Vector3 Read(Transform tf, TweenProperty property, bool local) => property switch
    {
        TweenProperty.Scale => tf.localScale,
        _ => local ? tf.localPosition : tf.position,
    };

    static void Write(Transform tf, TweenProperty property, bool local, Vector3 v)
    {
        if (property == TweenProperty.Scale) tf.localScale = v;
        else if (local) tf.localPosition = v;
        else tf.position = v;
    }
}
