namespace Brimvale.Engine.Animation;

/// <summary>Which clock a player runs on: scaled game time (held by a time scale of 0), or unscaled time for pieces that must move on pause pages.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
