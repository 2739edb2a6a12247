using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A shared animation asset: keyframe tracks on transforms below the animated object (by path), and named events
/// at set times. Several players may use one clip at once; nothing in it changes while it plays.
/// Build in code with <see cref="Build"/>, or from a content file with <see cref="FromData"/> / <see cref="FromJson"/>.
/// </summary>
[Shared]
public sealed class AnimationClip : Motion
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    /// <summary>Seconds from start to end.</summary>
    public float length;
    public WrapMode wrapMode = WrapMode.Once;

    public AnimationClip() { }

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name ?? "";
        this.length = length > 0f && float.IsFinite(length) ? length : 0f;
        this.wrapMode = wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Adds a track; a track for the same path and property replaces the earlier one (Euler and quaternion rotation count as the same).</summary>
    public void AddTrack(AnimationTrack track)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.path == track.path && (t.property == track.property || (t.isRotation && track.isRotation)))
            {
                Log.Warning("AnimationClip '" + name + "': a second " + track.property + " track for '" + track.path + "' replaces the first");
                _tracks[i] = track;
                return;
            }
        }
        _tracks.Add(track);
    }

    /// <summary>Adds an event; events outside 0..length are moved to the nearest end.</summary>
    public void AddEvent(AnimationEvent ev)
    {
        if (string.IsNullOrEmpty(ev.functionName))
        {
            Log.Warning("AnimationClip '" + name + "': skipped an event without a method name");
            return;
        }
        if (ev.time < 0f || (length > 0f && ev.time > length))
        {
            float t = Math.Clamp(ev.time, 0f, length);
            Log.Warning("AnimationClip '" + name + "': event " + ev.functionName + " at " + ev.time + " is outside the clip; moved to " + t);
            ev = new AnimationEvent(t, ev.functionName, ev.argument);
        }
        int at = _events.Count;
        while (at > 0 && _events[at - 1].time > ev.time) at--;
        _events.Insert(at, ev);
    }

    /// <summary>When no length was given: the time of the last key or event.</summary>
    internal void FitLengthIfUnset()
    {
        if (length > 0f) return;
        float end = 0f;
        foreach (var t in _tracks) end = MathF.Max(end, t.endTime);
        foreach (var e in _events) end = MathF.Max(end, e.time);
        length = end;
    }

    /// <summary>Poses the object as this clip would at that time, without a player (an editing and test aid).</summary>
    public void SampleAnimation(GameObject target, float time)
    {
        if (target == null) return;
        var mixer = new PoseMixer(target.transform);
        var map = mixer.Map(this);
        mixer.BeginFrame();
        mixer.BeginLayer();
        mixer.Accumulate(this, map, Math.Clamp(time, 0f, length), 1f);
        mixer.EndLayer(1f);
        mixer.Apply();
    }

    /// <summary>Starts a clip in code: <c>AnimationClip.Build("Fire", 0.2f).Position("Slide", ...).Event(0.05f, "Shoot")</c>.</summary>
    public static AnimationClipBuilder Build(string name, float length = 0f) => new(name, length);

    /// <summary>A clip from its content-file form; bad entries are logged and skipped. Null only for null data.</summary>
    public static AnimationClip? FromData(AnimationClipData? data, string source = "") => AnimationClipData.ToClip(data, source);

    /// <summary>A clip from a JSON text in the <see cref="AnimationClipData"/> form; null (logged) when the text is not valid.</summary>
    public static AnimationClip? FromJson(string json, string source = "")
    {
        AnimationClipData? data;
        try { data = JsonSerializer.Deserialize<AnimationClipData>(json, AnimationClipData.jsonOptions); }
        catch (JsonException ex)
        {
            Log.Error("Animation clip " + (source.Length > 0 ? source : "text") + " is not valid: " + ex.Message);
            return null;
        }
        if (data == null) { Log.Error("Animation clip " + (source.Length > 0 ? source : "text") + " is empty"); return null; }
        return FromData(data, source);
    }

    /// <summary>The content-file form of this clip.</summary>
    public AnimationClipData ToData() => AnimationClipData.FromClip(this);

    public override string ToString() => "AnimationClip " + name;
}
