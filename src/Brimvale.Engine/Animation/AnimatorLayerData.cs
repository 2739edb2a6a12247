namespace Brimvale.Engine.Animation;

/// <summary>A layer in a content file: name, weight, default state (the first when left out), states and any-state transitions.</summary>
public sealed class AnimatorLayerData
{
    public string name { get; set; } = "Base Layer";
    public float weight { get; set; } = 1f;
    public string? defaultState { get; set; }
    public List<AnimatorStateData> states { get; set; } = new();
    public List<AnimatorTransitionData> anyStateTransitions { get; set; } = new();
}
