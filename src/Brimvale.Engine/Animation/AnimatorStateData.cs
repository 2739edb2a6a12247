namespace Brimvale.Engine.Animation;

/// <summary>A state in a content file: a name, a clip name or a blend tree (or neither), speed, loop (left out: follow the clip) and its transitions.</summary>
public sealed class AnimatorStateData
{
    public string name { get; set; } = "";
    public string? clip { get; set; }
    public BlendTreeData? blendTree { get; set; }
    public float speed { get; set; } = 1f;
    public bool? loop { get; set; }
    public List<AnimatorTransitionData> transitions { get; set; } = new();
}
