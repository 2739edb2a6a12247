namespace Brimvale.Game.Progress;

/// <summary>One gun's row of the gun details: its shown name, three attachment lines and its ammunition pack.</summary>
public struct WeaponDetail
{
    public string gunName;
    public string scope;
    public string silencer;
    public string thumgrip;
    /// <summary>Rounds in one ammunition pack, and the rounds a newly bought gun comes with.</summary>
    public int defaultAmmo;
}
