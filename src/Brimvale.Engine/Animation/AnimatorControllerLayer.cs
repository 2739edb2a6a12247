using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A layer of a controller: its states (the first is the default unless <see cref="defaultState"/> names one),
/// the transitions that may fire from any state, and its weight. Higher layers override lower ones on what they
/// animate, at their weight; the first layer always counts fully.
/// </summary>
[Shared]
public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public string? defaultState;
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> anyStateTransitions = new();

    internal int defaultIndex;
    internal int maxLeaves;
    internal readonly Dictionary<string, int> stateIndex = new();
}
