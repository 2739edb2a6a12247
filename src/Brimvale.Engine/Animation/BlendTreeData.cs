namespace Brimvale.Engine.Animation;

/// <summary>A 1D blend tree in a content file: <c>{"parameter": "Speed", "children": [{"threshold": 0, "clip": "Idle"}, ...]}</c>.</summary>
public sealed class BlendTreeData
{
    public string parameter { get; set; } = "";
    public List<BlendChildData> children { get; set; } = new();
}
