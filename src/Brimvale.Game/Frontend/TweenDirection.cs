namespace Brimvale.Game.Frontend;

/// <summary>The side of the screen to which a sliding piece leaves.</summary>
public enum TweenDirection
{
    left,
    right,
    up,
    down,
}
