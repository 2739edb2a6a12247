/*
 * Builds gun table entries 17 and 18 on a MotionRig and works them through the rig's fire input,
 * checking ammunition, bolts in flight and damage. A test makes its weapon with Shipped, equips it
 * with a chosen reserve, then alternates HoldFire with Step or Advance, since input is acted on
 * only as frames run. LiveArrows counts bolts by pool state, not by whether the objects exist.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Weapons;

/// <summary>The shipped crossbow (17) and combat knife (18), built from the gun table, used the way a player does.</summary>
[Collection("Engine")]
public class LineUpTests
{
    static WeaponBehavior Shipped(MotionRig rig, int number)
    {
        // The number must be in the gun table, as a missing entry is not handled. Unlike
        // MotionRig.AddWeapon, this leaves bulletsLeft as the builder and Equip set it.
        var w = WeaponBuilder.Build(GunTable.Find(number)!, rig.weapons.transform);
        rig.weapons.weaponOrder.Add(w.gameObject);
        return w;
    }

    [Fact]
    public void The_crossbow_looses_a_bolt_on_release_with_the_pull_in_its_force_then_reloads_its_single_bolt()
    {
        var rig = new MotionRig();
        var bow = Shipped(rig, 17);
        rig.Equip(bow, 5);
        Assert.Equal(1, bow.bulletsLeft);

        rig.HoldFire(true);
        rig.Advance(bow.maxHoldTime * 0.5f);
        Assert.Empty(LiveArrows());
        rig.HoldFire(false);
        // Long enough for the release to loose the bolt, short enough that the reload has not yet
        // refilled bulletsLeft.
        rig.Advance(0.15f);

        Assert.Single(LiveArrows());
        Assert.Equal(0, bow.bulletsLeft);
        // Half the full pull: half the pull force on top of the minimum.
        Assert.InRange(bow.projectileForceAmt, bow.projectileForce * 0.47f + bow.minimumProjForce, bow.projectileForce * 0.53f + bow.minimumProjForce);

        // Waits out the shot interval and the reload with 0.2 s to spare. The new bolt comes out
        // of the reserve, so 5 becomes 4.
        rig.Advance(bow.fireRate + bow.reloadTime + 0.2f);
        Assert.Equal(1, bow.bulletsLeft);
        Assert.Equal(4, bow.ammo);
    }

    [Fact]
    public void The_last_loaded_bolt_can_be_loosed_with_no_reserve_left_and_an_empty_crossbow_does_not_pull()
    {
        var rig = new MotionRig();
        var bow = Shipped(rig, 17);
        rig.Equip(bow, 0);
        rig.HoldFire(true);
        rig.Advance(0.4f);
        Assert.True(bow.fireOnReleaseState);
        rig.HoldFire(false);
        rig.Advance(0.15f);
        Assert.Single(LiveArrows());
        Assert.Equal(0, bow.bulletsLeft);

        rig.Advance(1f);
        rig.HoldFire(true);
        rig.Advance(0.4f);
        // With nothing loaded the pull never starts, so the release below has nothing to loose and
        // the one live bolt is still that of the first shot.
        Assert.False(bow.fireOnReleaseState);
        rig.HoldFire(false);
        rig.Advance(0.3f);
        Assert.Single(LiveArrows());
    }

    static List<ArrowObject> LiveArrows()
    {
        var list = new List<ArrowObject>();
        foreach (var a in EngineObject.FindObjectsOfType<ArrowObject>())
        {
            // Parked copies may be found too, so only an arrow whose PooledObject is in use
            // counts.
            var pooled = a.GetComponent<PooledObject>();
            if (pooled != null && pooled.inUse) list.Add(a);
        }
        return list;
    }

    [Fact]
    public void The_knife_swings_and_cuts_a_soldier_in_reach_after_its_swing_delay_and_needs_no_ammunition()
    {
        var rig = new MotionRig();
        var knife = Shipped(rig, 18);
        rig.Equip(knife, 0);
        var soldier = new GameObject("Soldier");
        var health = soldier.AddComponent<JDamageController>();
        health.hitPoints = 200f;
        var chest = new GameObject("Chest") { layer = 13 };
        chest.transform.SetParent(soldier.transform, false);
        // At the camera's height of 1.6 m and straight ahead; the box is 0.3 m deep, so its near
        // face is 0.95 m away.
        chest.transform.position = new Vector3(0f, 1.6f, 1.1f);
        chest.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.3f);
        chest.AddComponent<JBodyParts>().damageController = health;
        rig.Step();

        rig.HoldFire(true);
        rig.Step();
        rig.HoldFire(false);
        // The swing has begun but its delay has not passed, so no damage is due yet. One frame of
        // fire must later cost exactly one knife.damage.
        Assert.Equal(200f, health.hitPoints);
        rig.Advance(knife.meleeSwingDelay + 0.05f);
        Assert.Equal(200f - knife.damage, health.hitPoints);
        Assert.False(rig.walker.hideWeapon);
    }
}
