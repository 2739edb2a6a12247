namespace Brimvale.Engine.Animation;

/// <summary>
/// An event in a content file: <c>{"time": 0.05, "function": "Shoot"}</c>, optionally with one of
/// "stringParameter", "floatParameter" or "intParameter".
/// </summary>
public sealed class AnimationEventData
{
    public float time { get; set; }
    public string function { get; set; } = "";
    public string? stringParameter { get; set; }
    public float? floatParameter { get; set; }
    public int? intParameter { get; set; }
}
