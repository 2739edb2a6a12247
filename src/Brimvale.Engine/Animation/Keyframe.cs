namespace Brimvale.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes used by smooth interpolation.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at this key (value units per second).</summary>
    public float inTangent;
    /// <summary>Slope leaving this key.</summary>
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => "(" + time + ", " + value + ")";
}
