namespace Brimvale.Engine.Animation;

/// <summary>
/// Tests of a transition condition. If / IfNot: a bool is true / false, or a trigger is set / not set.
/// Greater / Less: a float or int is above / below the threshold. Equals / NotEqual: an int is / is not the threshold.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
