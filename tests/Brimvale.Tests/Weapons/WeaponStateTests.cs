using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class WeaponStateTests
{
    [Theory]
    // clip, toReload, left, stored ammo, max, melee → left, toReload, ammo after start-up
    [InlineData(30, 50, 10, 100, 999, false, 10, 30, 100)]   // reload step cut to the magazine: a magazine reload
    [InlineData(30, 1, 40, 100, 999, false, 30, 1, 100)]     // an overfull magazine is cut to its size
    [InlineData(30, 30, -3, 100, 999, false, 0, 30, 100)]
    [InlineData(30, 30, 3, 1200, 999, false, 3, 30, 999)]    // reserve above the maximum is cut and stored
    [InlineData(30, 30, 3, -5, 999, false, 3, 30, 0)]        // a negative reserve is raised to 0
    [InlineData(8, 1, 3, 20, 999, true, 8, 1, 20)]           // a melee weapon always starts full
    public void StartUpClampsMagazineReloadStepAndReserve(int clip, int toReload, int left, int stored, int max, bool melee,
        int wantLeft, int wantToReload, int wantAmmo)
    {
        var rig = new WeaponRig();
        GameData.SetAmmo(7, stored);
        var w = rig.AddWeapon(7, w =>
        {
            w.bulletsPerClip = clip;
            w.bulletsToReload = toReload;
            w.bulletsLeft = left;
            w.maxAmmo = max;
            if (melee) w.meleeSwingDelay = 0.3f;
        });
        rig.Equip(w);

        Assert.Equal(wantLeft, w.bulletsLeft);
        Assert.Equal(wantToReload, w.bulletsToReload);
        Assert.Equal(wantAmmo, w.ammo);
        Assert.Equal(wantAmmo, Brimvale.Engine.Prefs.Prefs.GetInt("Ammo7"));
        Assert.Equal(-1f, w.shootStartTime);
    }

    [Fact]
    public void ReserveIsTheStoredValueAfterEveryWriteDeleteAndStoreChange()
    {
        var rig = new WeaponRig();
        var w = rig.AddWeapon(5);
        Assert.Equal(0, w.ammo);              // no key: no reserve
        GameData.SetAmmo(5, 42);
        Assert.Equal(42, w.ammo);
        w.ammo = 17;
        Assert.Equal(17, Brimvale.Engine.Prefs.Prefs.GetInt("Ammo5"));
        Brimvale.Engine.Prefs.Prefs.DeleteKey("Ammo5");
        Assert.Equal(0, w.ammo);              // a read kept from before the delete is not reused
        GameData.SetAmmo(5, 8);
        Assert.Equal(8, w.ammo);
        Brimvale.Engine.Prefs.Prefs.DeleteAll();
        Assert.Equal(0, w.ammo);
        var other = new Brimvale.Engine.Prefs.MemoryPrefsStore();
        other.SetInt("Ammo5", 3);
        Brimvale.Engine.Prefs.Prefs.Use(other);
        Assert.Equal(3, w.ammo);              // another store: read afresh
        w.weaponNumber = 6;                   // the key follows the weapon number
        Assert.Equal(0, w.ammo);
    }

    [Fact]
    public void OnlyTheExactTextTrueUnlocks()
    {
        var rig = new WeaponRig();
        var w = rig.AddWeapon(9);
        w.SetHaveWeapon("true");
        Assert.True(w.haveWeapon);
        w.SetHaveWeapon("True");
        Assert.False(w.haveWeapon);
        Assert.Equal("false", Brimvale.Engine.Prefs.Prefs.GetString("WeaponAvailable9"));
        Assert.True(rig.AddWeapon(19).haveWeapon);   // the grenade stock is always carried
    }

    [Fact]
    public void ActivationInTheFirstTwoSecondsPlaysNoReadySequence()
    {
        var rig = new WeaponRig();
        var a = rig.AddWeapon(2, w => w.readyTime = 0.6f);
        var b = rig.AddWeapon(3, w => w.readyTime = 0.6f);
        rig.Equip(a);
        rig.Advance(1f);
        rig.weapons.SelectWeapon(3);
        Assert.Equal(0f, b.startTime);
        Assert.Equal(0f, b.readyTimeAmt);

        rig.Advance(1.5f);
        rig.weapons.SelectWeapon(2);
        Assert.Equal(Time.time, a.startTime);
        Assert.Equal(0.6f, a.readyTimeAmt);
        Assert.True(a.weaponMesh!.GetComponent<Brimvale.Engine.Animation.Animation>()!.IsPlaying("Ready"));
    }

    [Fact]
    public void ScopeOverlayShowsAQuarterSecondIntoAimingAndAnEarlyEndCancelsIt()
    {
        var rig = new WeaponRig();
        var on = new GameObject("ScopeOn");
        var off = new GameObject("ScopeOff");
        on.SetActive(false);
        var w = rig.AddWeapon(10, w =>
        {
            w.useDifferentScope = true;
            w.zoomScopeOn = on;
            w.zoomScopeOff = off;
        });
        rig.Equip(w);

        w.EnableDifferentScope();
        rig.Advance(0.1f);
        w.DisableDiffenentScope();
        rig.Advance(0.3f);
        Assert.False(on.activeSelf);
        Assert.True(off.activeSelf);

        w.EnableDifferentScope();
        rig.Advance(0.27f);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        // Without a scope of its own the weapon leaves the overlay objects alone.
        w.useDifferentScope = false;
        w.DisableDiffenentScope();
        Assert.True(on.activeSelf);
        w.EnableDifferentScope();
        rig.Advance(0.3f);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
    }
}
