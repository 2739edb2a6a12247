namespace Brimvale.Engine.Physics;

/// <summary>Where a <see cref="CharacterMotor"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>Blocked sideways (a wall, or a slope steeper than the slope limit).</summary>
    Sides = 1,
    /// <summary>Hit something overhead while moving up.</summary>
    Above = 2,
    /// <summary>Standing on walkable ground.</summary>
    Below = 4,
}
