namespace Brimvale.Engine.Animation;

/// <summary>A parameter in a content file: <c>{"name": "Speed", "type": "Float", "defaultFloat": 0}</c> (type Float, Int, Bool or Trigger).</summary>
public sealed class AnimatorParameterData
{
    public string name { get; set; } = "";
    public string type { get; set; } = "";
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
}
