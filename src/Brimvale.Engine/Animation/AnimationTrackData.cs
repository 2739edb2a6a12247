namespace Brimvale.Engine.Animation;

/// <summary>
/// One track in a content file: the child path ("" = the animated object), the property ("position",
/// "rotation" (Euler degrees), "quaternion", "scale" or "active"), the interpolation ("linear", "smooth" or
/// "constant"; linear when left out) and the keys.
/// </summary>
public sealed class AnimationTrackData
{
    public string path { get; set; } = "";
    public string property { get; set; } = "";
    public string? interpolation { get; set; }
    public List<AnimationKeyData> keys { get; set; } = new();
}
