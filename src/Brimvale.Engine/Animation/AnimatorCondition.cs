using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>One test on a parameter; a transition fires only when all its conditions hold.</summary>
[Shared]
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter = "";
    public float threshold;

    /// <summary>Index of the parameter in the controller, set when the controller is prepared (-1: unknown).</summary>
    internal int parameterIndex = -1;

    public AnimatorCondition() { }

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }

    /// <summary>The trigger is set (and the transition that fires consumes it).</summary>
    public static AnimatorCondition Trigger(string parameter) => new(AnimatorConditionMode.If, parameter);
    public static AnimatorCondition If(string parameter) => new(AnimatorConditionMode.If, parameter);
    public static AnimatorCondition IfNot(string parameter) => new(AnimatorConditionMode.IfNot, parameter);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(AnimatorConditionMode.Greater, parameter, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(AnimatorConditionMode.Less, parameter, threshold);
    public static AnimatorCondition IntEquals(string parameter, int value) => new(AnimatorConditionMode.Equals, parameter, value);
    public static AnimatorCondition IntNotEqual(string parameter, int value) => new(AnimatorConditionMode.NotEqual, parameter, value);

    public override string ToString() => parameter + " " + mode + " " + threshold;
}
