using System.Globalization;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Tween;

/// <summary>
/// The option table of one tween, read from its keys: "x", "y", "z" (target per axis; an axis left out keeps
/// its value), "islocal" (local coordinates; default false, scales are always local), "time" (seconds, default 1),
/// "delay" (seconds before the motion starts, default 0) and "easetype" (an <see cref="EaseType"/> or its name,
/// default <see cref="EaseType.easeOutQuad"/>). Keys are matched without regard to case. A value of the wrong
/// kind, or an unknown key, is logged and left at its default.
/// </summary>
public struct TweenOptions
{
    public float? x, y, z;
    public bool isLocal;
    public float time;
    public float delay;
    public EaseType easeType;

    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.easeOutQuad;

    public static TweenOptions Defaults => new() { time = DefaultTime, easeType = DefaultEase };

    /// <summary>Reads an option table; never throws.</summary>
    public static TweenOptions From(IEnumerable<KeyValuePair<string, object?>>? table, string what)
    {
        var o = Defaults;
        if (table == null) return o;
        foreach (var pair in table)
        {
            var key = pair.Key ?? "";
            switch (key.ToLowerInvariant())
            {
                case "x": o.x = Number(pair.Value, key, what); break;
                case "y": o.y = Number(pair.Value, key, what); break;
                case "z": o.z = Number(pair.Value, key, what); break;
                case "islocal": o.isLocal = Flag(pair.Value, key, what); break;
                case "time": o.time = NonNegative(Number(pair.Value, key, what), DefaultTime, key, what); break;
                case "delay": o.delay = NonNegative(Number(pair.Value, key, what), 0f, key, what); break;
                case "easetype": o.easeType = Ease(pair.Value, what); break;
                default: Log.Warning("tween " + what + ": unknown option '" + key + "' ignored"); break;
            }
        }
        return o;
    }

    static float? Number(object? value, string key, string what)
    {
        switch (value)
        {
            case float f when float.IsFinite(f): return f;
            case double d when double.IsFinite(d): return (float)d;
            case int i: return i;
            case long l: return l;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && float.IsFinite(p): return p;
        }
        Log.Warning("tween " + what + ": option '" + key + "' needs a finite number, got '" + (value ?? "null") + "'; ignored");
        return null;
    }

    static float NonNegative(float? value, float fallback, string key, string what)
    {
        if (value == null) return fallback;
        if (value.Value < 0f)
        {
            Log.Warning("tween " + what + ": option '" + key + "' is negative (" + value.Value.ToString(CultureInfo.InvariantCulture) + "); using 0");
            return 0f;
        }
        return value.Value;
    }

    static bool Flag(object? value, string key, string what)
    {
        switch (value)
        {
            case bool b: return b;
            case string s when bool.TryParse(s, out var p): return p;
        }
        Log.Warning("tween " + what + ": option '" + key + "' needs true or false, got '" + (value ?? "null") + "'; using false");
        return false;
    }

    static EaseType Ease(object? value, string what)
    {
        switch (value)
        {
            case EaseType e when Enum.IsDefined(e): return e;
            case string s when Enum.TryParse<EaseType>(s, true, out var p) && Enum.IsDefined(p): return p;
        }
        Log.Warning("tween " + what + ": unknown easetype '" + (value ?? "null") + "'; using " + DefaultEase);
        return DefaultEase;
    }
}
