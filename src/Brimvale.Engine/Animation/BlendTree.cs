using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A 1D blend: the float parameter <see cref="blendParameter"/> picks between the children by their thresholds;
/// between two neighbours both play, weighted linearly; below the first or above the last threshold that child
/// plays alone. Children may be blend trees themselves (e.g. "Direction" over a "Speed" blend). All children run
/// in step (the same normalized time).
/// </summary>
[Shared]
public sealed class BlendTree : Motion
{
    public string blendParameter = "";
    public List<ChildMotion> children = new();

    internal int parameterIndex = -1;
    internal float[] sortedThresholds = [];
    internal Motion?[] sortedMotions = [];

    public static BlendTree On(string parameter, params (float threshold, Motion motion)[] children)
    {
        var t = new BlendTree { blendParameter = parameter, name = "Blend " + parameter };
        foreach (var (threshold, motion) in children) t.children.Add(new ChildMotion(threshold, motion));
        return t;
    }
}
