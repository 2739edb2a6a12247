namespace Brimvale.Engine.Animation;

/// <summary>
/// One key of a track in a content file: <c>{"t": 0.1, "v": [0, 0, -0.05]}</c>. Position, rotation (Euler degrees)
/// and scale take three numbers, quaternion four (x, y, z, w), active one (0 off, 1 on).
/// </summary>
public sealed class AnimationKeyData
{
    public float t { get; set; }
    public float[] v { get; set; } = [];
}
