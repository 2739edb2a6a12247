namespace Brimvale.Engine.Tween;

/// <summary>What a tween drives. One running tween per object and property: a new one replaces the old.</summary>
public enum TweenProperty
{
    /// <summary>Position, world or local (both count as the same property).</summary>
    Position,
    /// <summary>Local scale.</summary>
    Scale,
}
