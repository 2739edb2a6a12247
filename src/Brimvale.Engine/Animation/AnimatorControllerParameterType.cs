namespace Brimvale.Engine.Animation;

/// <summary>Kinds of animator parameters. A trigger is a flag that the transition it fires switches off again.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
