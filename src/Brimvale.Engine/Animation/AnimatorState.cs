using Brimvale.Engine.Core;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A state of a controller layer: a motion (a clip or a blend tree; none holds the pose for one second), a speed,
/// looping, and the transitions out of it.
/// </summary>
[Shared]
public sealed class AnimatorState
{
    public string name = "";
    public Motion? motion;
    public float speed = 1f;
    /// <summary>Whether the state loops; null follows the motion (a looping clip, or a blend tree's first clip).</summary>
    public bool? loop;
    public List<AnimatorStateTransition> transitions = new();

    internal AnimationClip[] leaves = [];
    internal bool loops;
    internal int nameHash, fullPathHash;
    internal string fullPath = "";

    public override string ToString() => "AnimatorState " + name;
}
