namespace Brimvale.Game.Framework;

/// <summary>What a collider struck by a blast or an arrow belongs to (see <see cref="DamageRouting"/>).</summary>
public enum DamageTarget
{
    /// <summary>Nothing that takes damage.</summary>
    None,
    /// <summary>A hit volume of a soldier or a vehicle.</summary>
    BodyPart,
    /// <summary>A character of the framework's own (through its hit locations or its body).</summary>
    Character,
    /// <summary>The player's own body.</summary>
    Player,
    /// <summary>A prop of the level with a one-number "ApplyDamage" (breakables, barrels, mines, falling props).</summary>
    Prop,
}
