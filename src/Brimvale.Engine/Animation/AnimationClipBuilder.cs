using System.Numerics;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Fluent construction of a clip in code. Tracks use the interpolation last chosen with <see cref="Linear"/>,
/// <see cref="Smooth"/> or <see cref="Stepped"/> (linear at first). Converts to the clip implicitly, or call <see cref="Done"/>.
/// Without a length the clip lasts until its last key or event.
/// </summary>
public sealed class AnimationClipBuilder
{
    readonly AnimationClip _clip;
    CurveInterpolation _interpolation = CurveInterpolation.Linear;

    internal AnimationClipBuilder(string name, float length) => _clip = new AnimationClip(name, length);

    public AnimationClipBuilder Wrap(WrapMode mode) { _clip.wrapMode = mode == WrapMode.Default ? WrapMode.Once : mode; return this; }
    public AnimationClipBuilder Loop() => Wrap(WrapMode.Loop);

    public AnimationClipBuilder Linear() { _interpolation = CurveInterpolation.Linear; return this; }
    public AnimationClipBuilder Smooth() { _interpolation = CurveInterpolation.Smooth; return this; }
    public AnimationClipBuilder Stepped() { _interpolation = CurveInterpolation.Constant; return this; }

    /// <summary>Local position keys of the transform at the path ("" = the animated object).</summary>
    public AnimationClipBuilder Position(string path, params (float time, Vector3 value)[] keys)
    {
        _clip.AddTrack(AnimationTrack.FromVectors(path, TrackProperty.Position, _interpolation, keys));
        return this;
    }

    /// <summary>Local rotation keys as Euler angles in degrees (x, y, z).</summary>
    public AnimationClipBuilder Rotation(string path, params (float time, Vector3 euler)[] keys)
    {
        _clip.AddTrack(AnimationTrack.FromVectors(path, TrackProperty.Rotation, _interpolation, keys));
        return this;
    }

    /// <summary>Local rotation keys as quaternions, slerped.</summary>
    public AnimationClipBuilder Rotation(string path, params (float time, Quaternion rotation)[] keys)
    {
        _clip.AddTrack(AnimationTrack.Quaternions(path, keys));
        return this;
    }

    public AnimationClipBuilder Scale(string path, params (float time, Vector3 value)[] keys)
    {
        _clip.AddTrack(AnimationTrack.FromVectors(path, TrackProperty.Scale, _interpolation, keys));
        return this;
    }

    /// <summary>Switches the object at the path on or off from each key's time.</summary>
    public AnimationClipBuilder Active(string path, params (float time, bool active)[] keys)
    {
        _clip.AddTrack(AnimationTrack.ActiveKeys(path, keys));
        return this;
    }

    public AnimationClipBuilder Track(AnimationTrack track) { _clip.AddTrack(track); return this; }

    public AnimationClipBuilder Event(float time, string functionName) { _clip.AddEvent(new AnimationEvent(time, functionName)); return this; }
    public AnimationClipBuilder Event(float time, string functionName, string argument) { _clip.AddEvent(new AnimationEvent(time, functionName, argument)); return this; }
    public AnimationClipBuilder Event(float time, string functionName, float argument) { _clip.AddEvent(new AnimationEvent(time, functionName, argument)); return this; }
    public AnimationClipBuilder Event(float time, string functionName, int argument) { _clip.AddEvent(new AnimationEvent(time, functionName, argument)); return this; }

    public AnimationClip Done()
    {
        _clip.FitLengthIfUnset();
        return _clip;
    }

    public static implicit operator AnimationClip(AnimationClipBuilder b) => b.Done();
}
