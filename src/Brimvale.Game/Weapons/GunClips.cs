namespace Brimvale.Game.Weapons;

/// <summary>
/// Shape of a gun's mesh clips, as the gun table gives it. "Fire" pushes the model back by <see cref="kick"/>
/// metres and tips the muzzle up by <see cref="climb"/> degrees, then settles over <see cref="fireLength"/>
/// seconds. "Ready" brings the model up from below, "Reload" dips and tilts it (a magazine change, or one shell
/// pushed in for a shell-by-shell gun), "Neutral" holds the resting pose. The ready and reload clips last as long
/// as the weapon's ready and reload times at their animation speeds.
/// </summary>
public sealed class GunClips
{
    public float kick { get; set; } = 0.03f;
    public float climb { get; set; } = 6f;
    public float fireLength { get; set; } = 0.16f;
    /// <summary>How far the model tilts over during a reload, degrees of roll.</summary>
    public float reloadRoll { get; set; } = 28f;
}
