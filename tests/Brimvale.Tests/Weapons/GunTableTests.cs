/*
 * Checks the gun table from its JSON text to finished weapons, and the memory of the carried gun
 * across missions. GunTableTests builds each shipped entry with WeaponBuilder, then feeds Parse
 * and ApplyTuning bad input, which must be logged and skipped without an exception.
 * CarriedGunTests loads a real mission, switches guns, restarts, and reads the saved index and the
 * equipped weapon again.
 */
using System.Text.Json;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;
using AnimationPlayer = Brimvale.Engine.Animation.Animation;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class GunTableTests
{
    [Fact]
    public void TheShippedLineUpBuildsEveryWeaponWithItsClipsSoundAndTuning()
    {
        var rig = new WeaponRig();
        // Messages from setting up the rig are dropped, so the check after the loop covers only
        // the building of weapons.
        Log.Clear();
        var entries = GunTable.entries;
        // Numbers 2 to 19, without gaps and in ascending order.
        Assert.Equal(Enumerable.Range(2, 18), entries.Select(e => e.weaponNumber));
        var reports = new HashSet<Brimvale.Engine.Audio.AudioClip>();
        foreach (var e in entries)
        {
            var w = WeaponBuilder.Build(e, rig.weapons.transform);
            var clips = w.weaponMesh!.GetComponent<AnimationPlayer>()!;
            foreach (var name in new[] { "Fire", "Ready", "Reload", "Neutral" }) Assert.NotNull(clips[name]);
            Assert.NotNull(w.GetComponent<AnimationPlayer>()!["RifleSprinting"]);
            Assert.NotNull(w.muzzleFlash);
            // The grenade has a Pull clip and fires on release; it skips the checks below for a
            // report, hit mask, damage and clip size.
            if (e.weaponNumber == GameData.GRENATEINDEX)
            {
                Assert.True(w.fireOnRelease);
                Assert.NotNull(clips["Pull"]);
                continue;
            }
            // Add returns false for a clip already in the set, so two weapons sharing one report
            // fail here.
            Assert.True(reports.Add(w.fireSnd!), "weapon " + e.weaponNumber + " has a report of its own");
            Assert.True(w.bulletMask != 0 && w.damage > 0 && w.bulletsPerClip > 0, "weapon " + e.weaponNumber + " is tuned");
        }
        Assert.DoesNotContain(Log.entries, l => l.level != LogLevel.Info);

        // The line-up the content brief asks for.
        WeaponBehavior W(int n) => rig.weapons.transform.Find("Weapon" + n)!.GetComponent<WeaponBehavior>()!;
        Assert.True(W(2).semiAuto && W(2).PistolSprintAnim);
        Assert.True(W(6).fireModeSelectable && W(6).burstAndAuto);
        Assert.True(W(8).projectileCount == 8 && W(8).isShellByShell);
        Assert.True(W(9).silentShots);
        Assert.True(W(10).useDifferentScope && W(14).useDifferentScope);
        Assert.True(W(12).burstFire && W(12).burstShots == 3);
        var bow = W(17);
        // The bow holds one arrow, is drawn and let go, and takes its projectile from the arrow
        // pool.
        Assert.True(bow.fireOnRelease && bow.pullProjectileForce && bow.bulletsPerClip == 1 && bow.projectilePoolIndex == ProjectileBuilder.ArrowPool);
        Assert.True(W(18).meleeSwingDelay > 0f);
    }

    [Fact]
    public void BadEntriesAndTuningAreLoggedAndLeftOut()
    {
        new HeadlessHost();
        Log.Clear();
        var list = GunTable.Parse("""
            { "guns": [
              { "weaponNumber": 1, "name": "Too low" },
              { "weaponNumber": 4, "name": "First", "tuning": { "damage": 12, "dammage": 3, "fireRate": "fast" } },
              { "weaponNumber": 4, "name": "Second" },
              { "weaponNumber": 3, "name": "Third" }
            ] }
            """, "test table");
        // Number 1 is out of range and the second 4 is a duplicate, so the first 4 wins. The
        // result is sorted by number although 4 comes before 3 in the text.
        Assert.Equal(new[] { 3, 4 }, list.Select(e => e.weaponNumber));
        Assert.Equal("First", list[1].name);
        Assert.True(Log.Contains("outside 2..19", LogLevel.Error));
        Assert.True(Log.Contains("appears twice", LogLevel.Warning));

        var w = new GameObject("w").AddComponent<WeaponBehavior>();
        GunTable.ApplyTuning(w, list[1]);
        // The good field is applied even though the two others in the same tuning block are
        // rejected.
        Assert.Equal(12, w.damage);
        Assert.Equal(0.097f, w.fireRate);   // the bad value is skipped, the default kept
        Assert.True(Log.Contains("no settable field 'dammage'", LogLevel.Error));
        Assert.True(Log.Contains("fireRate", LogLevel.Error), string.Join("\n", Log.entries.Select(e => e.level + " " + e.message)));

        // Text that is not JSON gives an empty list and an error carrying the source name passed
        // in.
        Assert.Empty(GunTable.Parse("{ not json", "broken"));
        Assert.True(Log.Contains("broken: not a valid gun table", LogLevel.Error));
    }
}

/// <summary>The shipped LeveL1: the weapon set on the player prefab and the gun kept from one mission to the next.</summary>
[Collection("Engine")]
public class CarriedGunTests
{
    [Fact]
    public void TheGunCarriedWhenAMissionEndsIsTheOneEquippedAtTheNextStart()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        GameData.SetIsControlHelpShowned("true");
        // Ownership and the chosen gun are saved before the scene loads, because the player's
        // weapon set reads them when it starts. Gun 2 needs no unlocking here.
        GameData.UnlockWeapon(7);
        GameData.SetcurrentWeaponIndex(7);
        Assert.True(host.LoadScene("LeveL1"));
        host.Step(2);

        var set = EngineObject.FindObjectOfType<PlayerWeapons>()!;
        Assert.Equal(7, set.currentWeapon);
        Assert.True(set.FindWeapon(7)!.activeSelf);
        Assert.False(set.FindWeapon(2)!.activeSelf);
        // All 18 weapons are in the set, owned or not; owning decides which ones NextGun can
        // reach.
        Assert.Equal(18, set.weaponOrder.Count);

        GameManager.instance!.NextGun();   // 7 → 2, the only other gun owned
        Assert.Equal(2, set.currentWeapon);
        GameManager.instance.RestartAtPause();
        // The restart takes a number of frames; a PlayerWeapons other than the old one shows that
        // the new scene is in place.
        host.WaitUntil(() => GameManager.instance != null && EngineObject.FindObjectOfType<PlayerWeapons>() != set, 1000);
        host.Step(2);
        Assert.Equal(2, GameData.GetCurrentGunIndex());
        Assert.Equal(2, EngineObject.FindObjectOfType<PlayerWeapons>()!.currentWeapon);
    }
}
