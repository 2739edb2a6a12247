/*
 * Pins down how GameData maps game progress to preference keys, including defaults, encodings and
 * the ranges covered by bulk operations. The constructor puts an empty memory store behind the
 * static Prefs facade, so each test starts as a new player. Tests write through one side and read
 * through the other: GameData setters are checked against raw Prefs keys, and raw Prefs values
 * against GameData getters. Key names and the "true" and "false" texts are therefore part of what
 * is tested, since existing saves depend on them.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Progress;

namespace Brimvale.Tests.Progress;

using Prefs = Brimvale.Engine.Prefs.Prefs;

[Collection("Engine")]
public class GameDataTests
{
    /// <summary>
    /// Both steps reset static state left by earlier tests: the host restores
    /// GameData.canAutoShoot, and Prefs.Use swaps in the empty store.
    /// </summary>
    public GameDataTests()
    {
        new HeadlessHost();
        Prefs.Use(new MemoryPrefsStore());
    }

    [Fact]
    public void FreshStoreReportsTheStartingProgress()
    {
        Assert.Equal(500, GameData.GetCoins());
        Assert.Equal(1, GameData.GetLevel());
        Assert.Equal(2, GameData.GetCurrentGunIndex());
        Assert.Equal(2, GameData.GetHealthBox());
        Assert.Equal(2, GameData.GetGranade());
        Assert.Equal(0, GameData.GetAmmo(19)); // the grenade default lives in GetGranade only
        Assert.Equal(0, GameData.GetAmmo(7));
        Assert.True(GameData.IsLevelUnlock(0));
        Assert.True(GameData.IsLevelUnlock(1));
        Assert.False(GameData.IsLevelUnlock(2));
        Assert.True(GameData.IsWeaponUnlock(19));
        Assert.False(GameData.IsWeaponUnlock(2)); // the starting gun is granted by the callers
        // The argument does not act as a default: true still gives false while the key is absent,
        // and a later test gets true when passing false.
        Assert.False(GameData.IsAutoShoot(true));
        Assert.True(GameData.canAutoShoot);
        Assert.False(GameData.IsControlHelpShowned());
        // The one flag here whose absence means true, since only a stored "false" withdraws the
        // offer.
        Assert.True(GameData.CanRentGun());
        Assert.False(GameData.IsRented());
        Assert.Equal("", GameData.ComeFrom());
        Assert.False(GameData.IsLevelBonusRecieve(4));
        // Reading never writes: the store stays empty.
        Assert.False(Prefs.HasKey("Coins") || Prefs.HasKey("Ammo19") || Prefs.HasKey("HealthBox"));
    }

    [Fact]
    public void ValuesGoToTheirKeysWithTheirEncoding()
    {
        GameData.SetCoins(-40); // no clamping
        GameData.SetLevel(3);
        GameData.UnlockLevel(3);
        GameData.SetcurrentWeaponIndex(7);
        GameData.UnlockWeapon(7);
        GameData.LockWeapon(8);
        GameData.SetAmmo(7, 120);
        // Grenades have no key of their own; they are stored as the ammo of weapon 19, so
        // GetAmmo(19) reads the same number.
        GameData.SetGranade(5);
        GameData.SetHealthBox(4);
        GameData.SetAutoShootTo("true");
        GameData.SetIsControlHelpShowned("true");
        GameData.SetRentGun("false");
        GameData.SetIsRented("true");
        GameData.SetRentedWeapon(6, "true");
        GameData.SetComeFrom("Game");
        // The mission number is not part of the key, so a bonus received for mission 4 counts for
        // all the others too.
        GameData.SetLevelBonuseRecieve(4);

        // Read through Prefs and not GameData, because a key renamed in both setter and getter
        // would still pass a round trip while old saves lost the value.
        Assert.Equal(-40, Prefs.GetInt("Coins"));
        Assert.Equal(3, Prefs.GetInt("Level"));
        Assert.Equal("true", Prefs.GetString("IsLevelUnlock3"));
        Assert.Equal(7, Prefs.GetInt("CurrentGunIndex"));
        Assert.Equal("true", Prefs.GetString("WeaponAvailable7"));
        Assert.Equal("false", Prefs.GetString("WeaponAvailable8"));
        Assert.Equal(120, Prefs.GetInt("Ammo7"));
        Assert.Equal(5, Prefs.GetInt("Ammo19"));
        Assert.Equal(5, GameData.GetAmmo(19));
        Assert.Equal(4, Prefs.GetInt("HealthBox"));
        Assert.Equal("true", Prefs.GetString("AutoShoot"));
        Assert.Equal("true", Prefs.GetString("IsControlHelpShowned"));
        Assert.Equal("false", Prefs.GetString("CanRentGun"));
        Assert.Equal("true", Prefs.GetString("IsRented"));
        Assert.Equal("true", Prefs.GetString("IsRentedWeapon6"));
        Assert.Equal("Game", Prefs.GetString("ComeFrom"));
        Assert.Equal("true", Prefs.GetString("IsLevelBonusRecieve"));

        Assert.Equal(-40, GameData.GetCoins());
        Assert.True(GameData.IsLevelUnlock(3));
        Assert.True(GameData.IsWeaponUnlock(7));
        Assert.False(GameData.IsWeaponUnlock(8));
        Assert.True(GameData.IsAutoShoot(false));
        Assert.True(GameData.IsControlHelpShowned());
        Assert.False(GameData.CanRentGun());
        Assert.True(GameData.IsLevelBonusRecieve(1)); // one flag for every mission number
        Assert.True(GameData.IsLevelBonusRecieve(99));
    }

    [Theory]
    [InlineData(null, false, true)]    // absent
    [InlineData("true", true, true)]
    [InlineData("True", false, true)]  // case matters for ordinary flags
    [InlineData("TRUE", false, true)]
    [InlineData("yes", false, true)]
    [InlineData("", false, true)]
    [InlineData("false", false, false)] // only the exact "false" uses up the free rental
    [InlineData("False", false, true)]
    public void OnlyExactTrueSetsAFlagAndOnlyExactFalseClearsTheRentalOffer(string? text, bool flagSet, bool canRent)
    {
        // Null leaves the keys unwritten, which tests absence; the empty string is a stored value
        // and is a case of its own.
        if (text != null)
            foreach (var key in new[] { "IsLevelUnlock5", "WeaponAvailable9", "AutoShoot", "IsControlHelpShowned", "IsRented", "IsLevelBonusRecieve", "CanRentGun" })
                Prefs.SetString(key, text);

        Assert.Equal(flagSet, GameData.IsLevelUnlock(5));
        Assert.Equal(flagSet, GameData.IsWeaponUnlock(9));
        Assert.Equal(flagSet, GameData.IsAutoShoot(true));
        Assert.Equal(flagSet, GameData.IsControlHelpShowned());
        Assert.Equal(flagSet, GameData.IsRented());
        Assert.Equal(flagSet, GameData.IsLevelBonusRecieve(0));
        Assert.Equal(canRent, GameData.CanRentGun());
    }

    [Fact]
    public void RentedGunCountsOnlyWhileARentalRuns()
    {
        Prefs.SetString("IsRentedWeapon7", "true");
        Prefs.SetString("IsRented", "false");
        // The weapon's own rental flag is set, but without a running rental it has no effect.
        Assert.False(GameData.IsWeaponUnlock(7));
        Prefs.SetString("IsRented", "true");
        Assert.True(GameData.IsWeaponUnlock(7));
        Assert.False(GameData.IsWeaponUnlock(8));

        GameData.ResetRentedWeapon();
        // IsRented is still "true" from above, so it is the cleared weapon flag that locks the gun
        // again.
        Assert.False(GameData.IsWeaponUnlock(7));
        // The reset writes "false" for weapons 2 to 19 instead of deleting the keys. The two
        // checks after the loop fix both ends of that range.
        for (int w = 2; w <= 19; w++) Assert.Equal("false", Prefs.GetString("IsRentedWeapon" + w));
        Assert.False(Prefs.HasKey("IsRentedWeapon1"));
        Assert.False(Prefs.HasKey("IsRentedWeapon20"));
    }

    [Fact]
    public void UnlockAllCoversMissions0To19AndGuns2To18()
    {
        GameData.UnlockAllLevels();
        for (int m = 0; m < 20; m++) Assert.Equal("true", Prefs.GetString("IsLevelUnlock" + m));
        // Mission 20 is the first one past the range, so widening the loop in UnlockAllLevels by
        // one would fail here.
        Assert.False(GameData.IsLevelUnlock(20));

        GameData.UnlockAllGuns();
        for (int w = 2; w <= 18; w++)
        {
            Assert.True(GameData.IsWeaponUnlock(w));
            Assert.Equal(999, GameData.GetAmmo(w));
        }
        // Slot 19 holds the grenades, so unlocking the guns must not store 999 there. Weapon 1
        // gets no key either.
        Assert.False(Prefs.HasKey("WeaponAvailable19"));
        Assert.False(Prefs.HasKey("Ammo19"));
        Assert.False(Prefs.HasKey("WeaponAvailable1"));
    }

    [Fact]
    public void GrenadeInitialisationRunsOncePerInstallation()
    {
        GameData.SetCommonData();
        Assert.Equal(1, Prefs.GetInt("CommonData"));
        Assert.Equal(2, Prefs.GetInt("Ammo19"));

        GameData.SetGranade(0);
        GameData.SetCommonData();
        // The player has used up the grenades, and with the marker at 1 a second call must not
        // hand out two new ones.
        Assert.Equal(0, GameData.GetGranade());

        // A marker left at 0 or below means the initialisation has not run.
        Prefs.SetInt("CommonData", -3);
        // The count is still 0 from the step above, so reading 2 afterwards shows that the
        // initialisation really ran again, and the marker goes from -3 back to 1.
        GameData.SetCommonData();
        Assert.Equal(2, GameData.GetGranade());
        Assert.Equal(1, Prefs.GetInt("CommonData"));
    }

    [Fact]
    public void AutoShootFlagInMemoryIsTrueAtEveryFreshStart()
    {
        // This field is static and not stored in Prefs, so without the reset by a new host a false
        // would carry over into the next start within the same process.
        GameData.canAutoShoot = false;
        new HeadlessHost();
        Assert.True(GameData.canAutoShoot);
    }
}
