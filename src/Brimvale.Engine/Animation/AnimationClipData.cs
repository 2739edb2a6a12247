/*
 * Converts clips between the form JSON fills and the live AnimationClip, in both directions. On
 * reading, AnimationClip.FromJson deserializes with the options here, then FromData leads to
 * ToClip, which makes the clip, adds tracks and events, and last fits an unset length. Bad input
 * costs as little as possible: a faulty key, track or event is logged and dropped while the rest
 * of the clip survives. On writing, FromClip uses names and number orders that the reading side
 * accepts, so a change to one side needs the same change in the other.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// The plain form of a clip that content files hold and System.Text.Json fills:
/// <c>{"name": "Fire", "length": 0.2, "wrapMode": "Once", "tracks": [...], "events": [...]}</c>.
/// The wrap mode is "Once", "Loop", "PingPong" or "ClampForever" (Once when left out). A length of 0 means
/// "until the last key or event".
/// </summary>
public sealed class AnimationClipData
{
    public string name { get; set; } = "";
    public float length { get; set; }
    public string? wrapMode { get; set; }
    public List<AnimationTrackData> tracks { get; set; } = new();
    public List<AnimationEventData> events { get; set; } = new();

    /// <summary>
    /// FromJson reads with these. Without case-insensitive names, a key written "Length" would be
    /// ignored and the length would stay 0; without the other two settings, a comment or a trailing
    /// comma would raise JsonException and cost the whole clip.
    /// </summary>
    internal static readonly JsonSerializerOptions jsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a wrap mode name; unknown names are logged and give Once.</summary>
    internal static WrapMode ParseWrap(string? text, string where)
    {
        if (string.IsNullOrEmpty(text)) return WrapMode.Once;
        // TryParse also accepts numbers, even ones that name no member, so IsDefined has to follow
        // it. Default is refused because a clip must hold a concrete mode; it is logged like an
        // unknown name.
        if (Enum.TryParse<WrapMode>(text, true, out var m) && Enum.IsDefined(m) && m != WrapMode.Default) return m;
        Log.Error(where + ": unknown wrap mode '" + text + "'; using Once");
        return WrapMode.Once;
    }

    /// <summary>
    /// Returns null only for null data; otherwise a clip comes back, even if every track and event
    /// in it was skipped.
    /// </summary>
    internal static AnimationClip? ToClip(AnimationClipData? data, string source)
    {
        if (data == null) return null;
        string where = "Animation clip '" + data.name + "'" + (source.Length > 0 ? " in " + source : "");
        var clip = new AnimationClip(data.name, data.length, ParseWrap(data.wrapMode, where));
        // Only reports: the clip's constructor has already turned a negative or non-finite length
        // into 0, which makes the fitting step at the end take over. A plain 0 is a valid request
        // for that and is not logged.
        if (data.length < 0f || !float.IsFinite(data.length)) Log.Error(where + ": length " + data.length + " is not valid; using the last key time");

        // An explicit "tracks": null in the JSON overwrites the property's initial empty list,
        // hence the fallback; events get the same below.
        var tracks = data.tracks ?? new List<AnimationTrackData>();
        for (int ti = 0; ti < tracks.Count; ti++)
        {
            var td = tracks[ti];
            if (td == null) continue;
            string tw = where + " track " + ti + " ('" + td.path + "' " + td.property + ")";
            var track = ToTrack(td, tw);
            // If two entries animate the same path and property, AddTrack keeps the later one.
            if (track != null) clip.AddTrack(track);
        }
        foreach (var ed in data.events ?? new List<AnimationEventData>())
        {
            if (ed == null) continue;
            if (string.IsNullOrEmpty(ed.function)) { Log.Error(where + ": an event at " + ed.time + " has no function name; skipped"); continue; }
            // The choice below goes string, float, int, so an event with a float 2.5 and an int 3
            // carries 2.5.
            int given = (ed.stringParameter != null ? 1 : 0) + (ed.floatParameter.HasValue ? 1 : 0) + (ed.intParameter.HasValue ? 1 : 0);
            if (given > 1) Log.Warning(where + ": event " + ed.function + " has more than one parameter; the string, else the float, is used");
            AnimationEvent ev = ed.stringParameter != null ? new AnimationEvent(ed.time, ed.function, ed.stringParameter)
                : ed.floatParameter.HasValue ? new AnimationEvent(ed.time, ed.function, ed.floatParameter.Value)
                : ed.intParameter.HasValue ? new AnimationEvent(ed.time, ed.function, ed.intParameter.Value)
                : new AnimationEvent(ed.time, ed.function);
            clip.AddEvent(ev);
        }
        // Has to come after all tracks and events are in, since it takes the latest time among
        // them: with no length, a last key at 0.4 and an event at 0.5 give 0.5.
        clip.FitLengthIfUnset();
        return clip;
    }

    /// <summary>
    /// Gives null, after logging, for an unknown property or when no key is usable; an unknown
    /// interpolation only falls back to linear.
    /// </summary>
    static AnimationTrack? ToTrack(AnimationTrackData td, string where)
    {
        TrackProperty property;
        switch ((td.property ?? "").ToLowerInvariant())
        {
            case "position": case "localposition": property = TrackProperty.Position; break;
            case "rotation": case "euler": case "localeulerangles": property = TrackProperty.Rotation; break;
            case "quaternion": case "localrotation": property = TrackProperty.Quaternion; break;
            case "scale": case "localscale": property = TrackProperty.Scale; break;
            case "active": property = TrackProperty.Active; break;
            default:
                Log.Error(where + ": unknown property; the track is skipped (use position, rotation, quaternion, scale or active)");
                return null;
        }
        var interpolation = CurveInterpolation.Linear;
        if (!string.IsNullOrEmpty(td.interpolation))
        {
            switch (td.interpolation.ToLowerInvariant())
            {
                case "linear": break;
                case "smooth": interpolation = CurveInterpolation.Smooth; break;
                case "constant": case "step": interpolation = CurveInterpolation.Constant; break;
                default: Log.Error(where + ": unknown interpolation '" + td.interpolation + "'; using linear"); break;
            }
        }
        // The exact count of numbers each key must have: a rotation key with 4 numbers is skipped,
        // not cut to 3.
        int need = property switch { TrackProperty.Quaternion => 4, TrackProperty.Active => 1, _ => 3 };
        var keys = td.keys ?? new List<AnimationKeyData>();
        var vectors = new List<(float, Vector3)>();
        var quats = new List<(float, Quaternion)>();
        var flags = new List<(float, bool)>();
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            // The null test covers both a null key entry and one without values, and must come
            // before the length is read.
            if (k?.v == null || k.v.Length != need || !float.IsFinite(k.t) || !AllFinite(k.v))
            {
                Log.Error(where + ": key " + i + " needs a time and " + need + " number(s); skipped");
                continue;
            }
            switch (property)
            {
                case TrackProperty.Quaternion:
                    var q = new Quaternion(k.v[0], k.v[1], k.v[2], k.v[3]);
                    // Drops quaternions shorter than about 0.0001, which hold no usable direction.
                    // The continue moves on to the next key, not out of the switch alone.
                    if (q.LengthSquared() < 1e-8f) { Log.Error(where + ": key " + i + " is a zero quaternion; skipped"); continue; }
                    quats.Add((k.t, q));
                    break;
                // 1 switches on; 0 and exactly 0.5 switch off.
                case TrackProperty.Active: flags.Add((k.t, k.v[0] > 0.5f)); break;
                default: vectors.Add((k.t, new Vector3(k.v[0], k.v[1], k.v[2]))); break;
            }
        }
        // The property is fixed for the track, so only one of the three lists can have filled; the
        // sum is the number of usable keys.
        if (vectors.Count + quats.Count + flags.Count == 0)
        {
            Log.Error(where + ": no usable keys; the track is skipped");
            return null;
        }
        // Interpolation reaches only the vector tracks; for quaternion and active tracks it is
        // checked above but has no effect.
        return property switch
        {
            TrackProperty.Quaternion => AnimationTrack.Quaternions(td.path ?? "", quats.ToArray()),
            TrackProperty.Active => AnimationTrack.ActiveKeys(td.path ?? "", flags.ToArray()),
            _ => AnimationTrack.FromVectors(td.path ?? "", property, interpolation, vectors.ToArray()),
        };
    }

    /// <summary>
    /// Enum names in lower case match the cases in ToTrack, so a written clip can be read back.
    /// </summary>
    internal static AnimationClipData FromClip(AnimationClip clip)
    {
        var data = new AnimationClipData { name = clip.name, length = clip.length, wrapMode = clip.wrapMode.ToString() };
        foreach (var t in clip.tracks)
        {
            var td = new AnimationTrackData
            {
                path = t.path,
                property = t.property.ToString().ToLowerInvariant(),
                interpolation = t.property == TrackProperty.Quaternion || t.property == TrackProperty.Active ? null : t.x.interpolation.ToString().ToLowerInvariant(),
            };
            if (t.property == TrackProperty.Quaternion)
            {
                for (int i = 0; i < t.quaternionKeyCount; i++)
                {
                    var (time, q) = t.GetQuaternionKey(i);
                    // X, Y, Z, W is the order in which ToTrack reads them.
                    td.keys.Add(new AnimationKeyData { t = time, v = [q.X, q.Y, q.Z, q.W] });
                }
            }
            else if (t.property == TrackProperty.Active)
            {
                // On/off keys are held in the x curve alone.
                for (int i = 0; i < t.x.length; i++) td.keys.Add(new AnimationKeyData { t = t.x[i].time, v = [t.x[i].value] });
            }
            else
            {
                // The three curves were built from the same key times.
                for (int i = 0; i < t.x.length; i++)
                {
                    float time = t.x[i].time;
                    td.keys.Add(new AnimationKeyData { t = time, v = [t.x.Evaluate(time), t.y.Evaluate(time), t.z.Evaluate(time)] });
                }
            }
            data.tracks.Add(td);
        }
        // An event has a single argument, so at most one of the three parameters is set; an
        // argument of another type leaves all three null and reads back as an event without one.
        foreach (var e in clip.events)
            data.events.Add(new AnimationEventData
            {
                time = e.time,
                function = e.functionName,
                stringParameter = e.argument as string,
                floatParameter = e.argument is float f ? f : null,
                intParameter = e.argument is int i ? i : null,
            });
        return data;
    }

    static bool AllFinite(float[] values)
    {
        foreach (float f in values)
            if (!float.IsFinite(f)) return false;
        return true;
    }
}
