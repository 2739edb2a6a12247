namespace Brimvale.Game.Enemies;

/// <summary>One neighbour of a hiding point: the point and the walking direction used to get there.</summary>
public sealed class PointDetail
{
    public AnimationDirection direction;
    public HiddingPoint? point;
}
