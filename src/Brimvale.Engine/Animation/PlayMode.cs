namespace Brimvale.Engine.Animation;

/// <summary>Which other clips Play and CrossFade stop: those of the same layer, or all of them.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}
