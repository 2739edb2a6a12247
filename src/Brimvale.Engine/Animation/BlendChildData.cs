namespace Brimvale.Engine.Animation;

/// <summary>A blend-tree child in a content file: a threshold and either a clip name or a nested blend tree.</summary>
public sealed class BlendChildData
{
    public float threshold { get; set; }
    public string? clip { get; set; }
    public BlendTreeData? blendTree { get; set; }
}
