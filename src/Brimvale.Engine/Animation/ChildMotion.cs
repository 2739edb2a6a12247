using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>A motion of a blend tree and the parameter value at which it plays alone.</summary>
[Shared]
public sealed class ChildMotion
{
    public float threshold;
    public Motion? motion;

    public ChildMotion() { }

    public ChildMotion(float threshold, Motion? motion)
    {
        this.threshold = threshold;
        this.motion = motion;
    }
}
