using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="destinationState"/>. It fires when all conditions hold
/// and, with <see cref="hasExitTime"/>, once the source state's normalized time reaches <see cref="exitTime"/>
/// (for a looping source below 1: each time a loop passes that point). It then cross-fades over
/// <see cref="duration"/> seconds, the destination starting at <see cref="offset"/> (normalized).
/// A transition with neither conditions nor exit time never fires.
/// </summary>
[Shared]
public sealed class AnimatorStateTransition
{
    public string destinationState = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds (0: switch at once).</summary>
    public float duration = 0.25f;
    public float offset;
    /// <summary>For any-state transitions: may fire while the destination is already the current state.</summary>
    public bool canTransitionToSelf;

    internal int destinationIndex = -1;
    internal bool usable;

    public override string ToString() => "-> " + destinationState;
}
