namespace Brimvale.Game.Frontend;

/// <summary>How one piece of a page enters and leaves.</summary>
public enum TweenType
{
    /// <summary>Slides in to its place from off screen and out to the side of <see cref="TweenDirection"/>.</summary>
    moveTo,
    /// <summary>Grows from nothing and shrinks back.</summary>
    scaleTo,
    /// <summary>Switches the boolean "In" of the piece's animation state machine.</summary>
    animator,
}
