namespace Brimvale.Engine.Animation;

/// <summary>A transition in a content file: <c>{"to": "Idle", "hasExitTime": true, "exitTime": 1, "duration": 0.1, "conditions": [...]}</c>. Duration in seconds (0.25 when left out).</summary>
public sealed class AnimatorTransitionData
{
    public string to { get; set; } = "";
    public bool hasExitTime { get; set; }
    public float exitTime { get; set; } = 1f;
    public float duration { get; set; } = 0.25f;
    public float offset { get; set; }
    public bool canTransitionToSelf { get; set; }
    public List<AnimatorConditionData> conditions { get; set; } = new();
}
