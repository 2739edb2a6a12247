namespace Brimvale.Game.Enemies;

/// <summary>How a soldier behaves; set per soldier in the scene.</summary>
public enum AIStyle
{
    /// <summary>Holds a cover position and moves between linked hiding points when the player approaches.</summary>
    hiddingPoint,
    /// <summary>Chases the player once alert and fires from a preferred distance.</summary>
    justFollow,
    /// <summary>Stands where it is, turns toward the player and fires once alert.</summary>
    justUpDown,
    /// <summary>Walks to its reach point, then behaves as <see cref="justUpDown"/>.</summary>
    reachAndShoot,
}
