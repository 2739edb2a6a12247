using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Game.Progress;

/// <summary>
/// The player's saved progress, read and written straight through the preference store: coins, missions,
/// guns and ammunition, grenades, health boxes, the auto-shoot setting, the rental flags and a few one-time
/// markers. Holds no state of its own apart from <see cref="canAutoShoot"/>.
/// Flags are the texts "true" and "false"; only the exact text "true" counts as set ("CanRentGun" is the one
/// inverse flag). Per-item keys are a prefix followed by the item's decimal number.
/// </summary>
public static class GameData
{
    /// <summary>Hit points one health box restores.</summary>
    public const int HEALTHBOXVALUE = 50;
    /// <summary>Weapon number of the grenade stock.</summary>
    public const int GRENATEINDEX = 19;

    /// <summary>
    /// Whether the auto-shoot driver may act. Not stored: true when the program starts, and set to the stored
    /// "AutoShoot" setting by the settings page when it is created or its switch is pressed, and by the mission
    /// manager when a mission starts (so the fire buttons it shows and the driver always agree).
    /// </summary>
    public static bool canAutoShoot = true;

    // A fresh world (a test, a restart of the simulation) is a fresh program start for this flag.
    internal static void OnWorldReset() => canAutoShoot = true;

    const string True = "true";
    const string False = "false";

    /// <summary>Balance on a fresh installation.</summary>
    const int StartingCoins = 500;
    /// <summary>Health boxes and grenades on a fresh installation.</summary>
    const int StartingHealthBoxes = 2;
    const int StartingGrenades = 2;
    /// <summary>The starting gun.</summary>
    const int StartingWeapon = 2;
    /// <summary>Missions below this number are always open.</summary>
    const int FirstLockedMission = 2;
    /// <summary>The unlock-all operation covers the mission numbers 0 to 19.</summary>
    const int MissionCount = 20;
    const int FirstGun = 2, LastGun = 18;
    /// <summary>Rounds that the unlock-all operation gives every gun.</summary>
    const int UnlockAllAmmo = 999;

    static bool IsTrue(string key) => Prefs.GetString(key, "") == True;

    static string Key(string prefix, int number) => prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int GetCoins() => Prefs.GetInt("Coins", StartingCoins);

    /// <summary>Stores the balance as given; spending callers check the balance first.</summary>
    public static void SetCoins(int coins) => Prefs.SetInt("Coins", coins);

    /// <summary>Mission last chosen in the menu (the one being played).</summary>
    public static int GetLevel() => Prefs.GetInt("Level", 1);

    public static void SetLevel(int lvl) => Prefs.SetInt("Level", lvl);

    public static bool IsLevelUnlock(int lvl) => lvl < FirstLockedMission || IsTrue(Key("IsLevelUnlock", lvl));

    public static void UnlockLevel(int lvl) => Prefs.SetString(Key("IsLevelUnlock", lvl), True);

    public static void UnlockAllLevels()
    {
        for (int lvl = 0; lvl < MissionCount; lvl++) UnlockLevel(lvl);
    }

    /// <summary>Weapon number carried when the player last left a mission.</summary>
    public static int GetCurrentGunIndex() => Prefs.GetInt("CurrentGunIndex", StartingWeapon);

    public static void SetcurrentWeaponIndex(int gunIndex) => Prefs.SetInt("CurrentGunIndex", gunIndex);

    /// <summary>
    /// The grenade slot is always available; otherwise an owned gun, or the rented gun while a rental runs
    /// (a stale rented-gun flag never grants a gun once the rental is over).
    /// </summary>
    public static bool IsWeaponUnlock(int weaponNo)
    {
        if (weaponNo == GRENATEINDEX) return true;
        if (IsTrue(Key("WeaponAvailable", weaponNo))) return true;
        return IsRented() && IsTrue(Key("IsRentedWeapon", weaponNo));
    }

    public static void UnlockWeapon(int weaponNo) => Prefs.SetString(Key("WeaponAvailable", weaponNo), True);

    public static void LockWeapon(int weaponNo) => Prefs.SetString(Key("WeaponAvailable", weaponNo), False);

    public static void UnlockAllGuns()
    {
        for (int w = FirstGun; w <= LastGun; w++)
        {
            UnlockWeapon(w);
            SetAmmo(w, UnlockAllAmmo);
        }
    }

    /// <summary>Spare rounds of a gun; absent reads 0 (also for the grenade slot: use <see cref="GetGranade"/> there).</summary>
    public static int GetAmmo(int weaponNo) => Prefs.GetInt(Key("Ammo", weaponNo), 0);

    public static void SetAmmo(int weaponNo, int amount) => Prefs.SetInt(Key("Ammo", weaponNo), amount);

    /// <summary>Grenades in stock; a fresh installation has 2.</summary>
    public static int GetGranade() => Prefs.GetInt(Key("Ammo", GRENATEINDEX), StartingGrenades);

    public static void SetGranade(int val) => Prefs.SetInt(Key("Ammo", GRENATEINDEX), val);

    public static int GetHealthBox() => Prefs.GetInt("HealthBox", StartingHealthBoxes);

    public static void SetHealthBox(int val) => Prefs.SetInt("HealthBox", val);

    /// <summary>Runs the grenade initialisation once per installation (called at every menu start).</summary>
    public static void SetCommonData()
    {
        if (Prefs.GetInt("CommonData", 0) > 0) return;
        Prefs.SetInt("CommonData", 1);
        SetGranade(StartingGrenades);
    }

    /// <summary>The stored auto-shoot setting. The argument does not change the answer.</summary>
    public static bool IsAutoShoot(bool forceCheck) => IsTrue("AutoShoot");

    /// <summary>Stores "true" or "false" as the auto-shoot setting.</summary>
    public static void SetAutoShootTo(string val) => Prefs.SetString("AutoShoot", val);

    public static bool IsControlHelpShowned() => IsTrue("IsControlHelpShowned");

    public static void SetIsControlHelpShowned(string val) => Prefs.SetString("IsControlHelpShowned", val);

    /// <summary>The next rental is free: true unless the flag holds exactly "false" (so also when it is absent).</summary>
    public static bool CanRentGun() => Prefs.GetString("CanRentGun", "") != False;

    public static void SetRentGun(string val) => Prefs.SetString("CanRentGun", val);

    public static bool IsRented() => IsTrue("IsRented");

    public static void SetIsRented(string val) => Prefs.SetString("IsRented", val);

    public static void SetRentedWeapon(int weaponNo, string val) => Prefs.SetString(Key("IsRentedWeapon", weaponNo), val);

    /// <summary>Clears the rented-gun flag of every weapon number 2 to 19, present or not.</summary>
    public static void ResetRentedWeapon()
    {
        for (int w = FirstGun; w <= GRENATEINDEX; w++) SetRentedWeapon(w, False);
    }

    /// <summary>"Game" while the menu is entered from a mission's result page; empty otherwise.</summary>
    public static string ComeFrom() => Prefs.GetString("ComeFrom", "");

    public static void SetComeFrom(string val) => Prefs.SetString("ComeFrom", val);

    /// <summary>One flag for every mission number: the argument is not part of the key.</summary>
    public static bool IsLevelBonusRecieve(int lvl) => IsTrue("IsLevelBonusRecieve");

    public static void SetLevelBonuseRecieve(int lvl) => Prefs.SetString("IsLevelBonusRecieve", True);

    /// <summary>
    /// The second mission bonus (the AK-47) has its own flag, so that collecting the first bonus does not mark the
    /// second one collected too.
    /// </summary>
    public static bool IsLevelBonus2Recieve() => IsTrue("IsLevelBonus2Recieve");

    public static void SetLevelBonus2Recieve() => Prefs.SetString("IsLevelBonus2Recieve", True);
}
