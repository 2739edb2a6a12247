using System.Text.Json;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Weapons;

/// <summary>
/// One weapon of the line-up in the gun table (content/tables/guns.json): its slot, its name, how it is held,
/// its model, sound, clips and shell, and its tuning (values of <see cref="WeaponBehavior"/> fields by name).
/// </summary>
public sealed class GunEntry
{
    public int weaponNumber { get; set; }
    public string name { get; set; } = "";
    /// <summary>
    /// "pistol", "revolver", "smg", "rifle", "shotgun", "sniper", "lmg", "crossbow", "knife" or "grenade": picks the sprint pose,
    /// the reload sounds and the camera reload clip family.
    /// </summary>
    public string kind { get; set; } = "rifle";
    /// <summary>Where the model sits below the weapon object (right, up, forward), metres.</summary>
    public float[] hold { get; set; } = [0.12f, -0.15f, 0.3f];
    /// <summary>Muzzle point in the model's frame.</summary>
    public float[] muzzle { get; set; } = [0f, 0.03f, 0.4f];
    /// <summary>Shell ejection port in the model's frame; empty for guns that keep their cases.</summary>
    public float[]? eject { get; set; }
    /// <summary>Where the firing hand holds the gun, in the model's frame; empty: no hands are drawn.</summary>
    public float[]? grip { get; set; }
    /// <summary>Where the other hand holds the gun (a handguard, a pump); empty for one-handed guns.</summary>
    public float[]? fore { get; set; }
    /// <summary>Shell pool: "pistol", "rifle", "shotgun" or "" for none.</summary>
    public string shell { get; set; } = "";
    /// <summary>Colour of the muzzle flash, "#rrggbb".</summary>
    public string flashColor { get; set; } = "#ffd27a";
    /// <summary>Size of the muzzle flash, metres across.</summary>
    public float flashSize { get; set; } = 0.16f;
    public ReportRecipe sound { get; set; } = new();
    public GunClips clips { get; set; } = new();
    public List<GunPart> parts { get; set; } = new();
    /// <summary>Field values of the weapon component, by field name.</summary>
    public JsonElement tuning { get; set; }
}
