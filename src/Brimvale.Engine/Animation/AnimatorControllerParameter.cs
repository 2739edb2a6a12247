using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>A named parameter of a controller with its starting value.</summary>
[Shared]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);

    public override string ToString() => type + " " + name;
}
