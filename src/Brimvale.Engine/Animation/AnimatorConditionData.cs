namespace Brimvale.Engine.Animation;

/// <summary>A condition in a content file: <c>{"parameter": "Speed", "mode": "Greater", "threshold": 0.1}</c> (mode If, IfNot, Greater, Less, Equals or NotEqual; a trigger uses If).</summary>
public sealed class AnimatorConditionData
{
    public string parameter { get; set; } = "";
    public string mode { get; set; } = "If";
    public float threshold { get; set; }
}
