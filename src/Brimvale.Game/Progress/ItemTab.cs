namespace Brimvale.Game.Progress;

/// <summary>
/// The tabs of the gun page, one numbering for every lookup (which list is browsed, which model, name and price
/// are shown): guns, melee items and ammunition items.
/// </summary>
public static class ItemTab
{
    public const int Gun = 1, Melle = 2, Ammo = 3;
}
