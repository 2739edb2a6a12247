namespace Brimvale.Game.Enemies;

/// <summary>
/// The way a soldier is walking, read by the animation driver. The behaviour itself sets only
/// <see cref="none"/> and <see cref="front"/>; the others come from the neighbour links of hiding points.
/// </summary>
public enum AnimationDirection
{
    none,
    left,
    right,
    front,
    back,
    leftback,
    leftfront,
    rightfront,
    rightback,
}
