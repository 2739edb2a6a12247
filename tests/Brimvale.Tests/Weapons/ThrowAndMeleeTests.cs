/*
 * Covers attacks other than plain gunfire: grenades and crossbow bolts that leave on release,
 * quick blows struck with a gun, and swings of a melee weapon. The tests set input flags on a
 * MotionRig, step time and read the weapon's state. For a throw the path is press, pull
 * (fireHoldMult grows), release, a wait of releaseTime, and then w.projectile is set. For a blow
 * it is press, a delay, and then damage to a Soldier whose layer is in the weapon's bulletMask.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Weapons;
using Brimvale.Game.Input;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class ThrowAndMeleeTests
{
    /// <summary>A soldier of one hit volume (on the hit-volume layer) at <paramref name="chestAt"/>, with 200 hit points.</summary>
    static JDamageController Soldier(Vector3 chestAt)
    {
        var soldier = new GameObject("Soldier");
        var health = soldier.AddComponent<JDamageController>();
        health.hitPoints = 200f;
        // Layer 13 is the one selected by the 1 << 13 bullet masks below. JBodyParts passes a hit
        // on this box to the health on the parent object.
        var chest = new GameObject("Chest") { layer = 13 };
        chest.transform.SetParent(soldier.transform, false);
        chest.transform.position = chestAt;
        chest.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.3f);
        chest.AddComponent<JBodyParts>().damageController = health;
        return health;
    }

    /// <summary>
    /// Equips weapon 19 as a grenade that is thrown on release, with the stock held as its reserve.
    /// A full pull takes 3 s; the throwing force runs from 1.5 with no pull to 1.5 + 5 = 6.5 with a
    /// full one.
    /// </summary>
    static WeaponBehavior GrenadeSlot(MotionRig rig, int stock = 3)
    {
        var w = rig.AddWeapon(19, w =>
        {
            w.fireOnRelease = true;
            w.doReload = false;
            w.bulletsPerClip = 1;
            w.bulletsToReload = 1;
            w.projectilePoolIndex = MotionRig.GrenadePool;
            w.pullProjectileForce = true;
            w.projectileForce = 5f;
            w.minimumProjForce = 1.5f;
            w.maxHoldTime = 3f;
            w.fuseTime = 2f;
            w.pullTime = 0.5f;
            w.releaseTime = 0.3f;
            w.fireRate = 0.5f;
        }, kind: "grenade");
        rig.Equip(w, stock);
        return w;
    }

    /// <summary>
    /// Gives null until a grenade has left the hand, because the weapon has no projectile before
    /// that.
    /// </summary>
    static GrenadeObject? Thrown(WeaponBehavior w) => w.projectile != null ? w.projectile.GetComponent<GrenadeObject>() : null;

    /// <summary>
    /// Holding for 1.5 s of the 3 s maximum gives a pull of 0.5. The force is then 1.5 + 5 * 0.5 =
    /// 4, and the fuse is 2 * (1 - 0.5) + 0.2 = 1.2 s.
    /// </summary>
    [Fact]
    public void A_grenade_pulled_halfway_is_thrown_with_half_the_pull_and_a_fuse_cut_by_half()
    {
        var rig = new MotionRig();
        var w = GrenadeSlot(rig);
        rig.HoldFire(true);
        rig.Advance(1.5f);
        Assert.Equal(0.5f, w.fireHoldMult, 2);
        Assert.True(w.fireOnReleaseState && w.pullAnimState);
        rig.HoldFire(false);

        rig.host.WaitUntil(() => w.projectile != null, 60, "the grenade leaves release time after the release");
        // The pull is worked back from the force used, since fireHoldMult has returned to 0 by the
        // time the grenade is out.
        float mult = (w.projectileForceAmt - w.minimumProjForce) / w.projectileForce;
        Assert.Equal(0.5f, mult, 2);
        var g = Thrown(w)!;
        Assert.Equal(w.fuseTime * (1f - mult) + 0.2f, g.fuse, 2);
        Assert.Equal(0f, w.fireHoldMult);
        Assert.Equal(2, w.ammo);

        // The launch speed is the force divided by the mass, as for an impulse; the 10% margin
        // leaves room for what the two steps do to it.
        rig.Step(2);
        float speed = g.body!.velocity.Length();
        Assert.InRange(speed, w.projectileForceAmt / g.body.mass * 0.9f, w.projectileForceAmt / g.body.mass * 1.1f);
        Assert.True(Vector3.Dot(g.body.velocity, rig.camera.forward) > 0f, "thrown the way the player looks");

        rig.Advance(g.fuse + 0.1f);
        Assert.True(g.exploded, "it goes off when its fuse is spent");
    }

    /// <summary>
    /// A tap (0 s) must throw with no pull, and a hold of 1.5 s out of 3 s with half. The expected
    /// share is held / maxHoldTime in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_weapon_sets_grenade_throw_brings_the_slot_out_throws_from_its_stock_and_gives_the_gun_back(float held)
    {
        var rig = new MotionRig();
        var gun = rig.AddWeapon(4);
        var slot = GrenadeSlot(rig, stock: 2);
        // GrenadeSlot leaves the grenade in hand, so the gun is equipped again to be the weapon
        // that the throw gives back.
        rig.Equip(gun, 30);
        Assert.Equal(4, rig.weapons.currentWeapon);

        rig.frames.Set(InputFlag.grenadeHold, held > 0f);
        rig.weapons.ThrowGrenade();
        Assert.Equal(19, rig.weapons.currentWeapon);
        Assert.True(rig.weapons.offhandThrowActive);
        rig.weapons.ThrowGrenade();   // a second press during the throw is ignored
        if (held > 0f) rig.Advance(held);
        rig.frames.Set(InputFlag.grenadeHold, false);

        rig.host.WaitUntil(() => slot.projectile != null, 180, "the grenade leaves the hand");
        var g = Thrown(slot)!;
        float mult = (slot.projectileForceAmt - slot.minimumProjForce) / slot.projectileForce;
        Assert.Equal(held / slot.maxHoldTime, mult, 1);
        // ThrowGrenade was called twice, yet the stock goes from 2 to 1: a single grenade was
        // spent.
        Assert.Equal(1, slot.ammo);
        Assert.Equal(1, Brimvale.Game.Progress.GameData.GetGranade());
        rig.host.WaitUntil(() => rig.weapons.currentWeapon == 4, 60, "the gun comes back");
        Assert.False(rig.weapons.offhandThrowActive);
        Assert.False(g.exploded);
        rig.host.WaitUntil(() => g.exploded, 400);
    }

    [Fact]
    public void A_tap_that_comes_before_the_slot_can_pull_again_still_throws()
    {
        var rig = new MotionRig();
        var gun = rig.AddWeapon(4);
        var slot = GrenadeSlot(rig, stock: 3);
        rig.Equip(gun, 30);
        rig.weapons.ThrowGrenade();
        rig.host.WaitUntil(() => rig.weapons.currentWeapon == 4 && !rig.weapons.offhandThrowActive, 300);
        // The slot goes on pointing at the earlier grenade, so the wait below looks for a
        // different projectile; a test for non-null would pass at once.
        var first = slot.projectile;
        // At once again: the slot's release time since the last throw has not passed yet, and the tap is long gone.
        rig.weapons.ThrowGrenade();
        rig.host.WaitUntil(() => slot.projectile != first, 300, "the second grenade leaves too");
        Assert.Equal(1, slot.ammo);
    }

    [Fact]
    public void Throwing_the_last_grenade_leaves_the_gun_that_comes_back_usable()
    {
        var rig = new MotionRig();
        var gun = rig.AddWeapon(4, w => { w.bulletsPerClip = 30; w.bulletsToReload = 30; });
        GrenadeSlot(rig, stock: 1);
        rig.Equip(gun, 30);
        rig.weapons.ThrowGrenade();
        rig.host.WaitUntil(() => rig.weapons.currentWeapon == 4 && !rig.weapons.offhandThrowActive, 300);
        // The single grenade is gone, and the stored count agrees. This is the case where the slot
        // runs dry while it is in hand.
        Assert.Equal(0, Brimvale.Game.Progress.GameData.GetGranade());
        Assert.False(rig.walker.hideWeapon);
        gun.bulletsLeft = 10;
        rig.Advance(1f);
        Assert.True(gun.CheckForReload());
        Assert.True(rig.aim.reloading, "the reload runs: the weapons are not left lowered");
        // With nothing left to throw, the call must leave the gun selected.
        rig.weapons.ThrowGrenade();
        Assert.Equal(4, rig.weapons.currentWeapon);
    }

    [Fact]
    public void A_throw_released_at_once_still_waits_out_the_pull_time()
    {
        var rig = new MotionRig();
        var w = GrenadeSlot(rig);
        rig.HoldFire(true);
        rig.Step();
        // Taken one frame after the press, as the start from which the pull is timed.
        float pulled = w.pullTimer;
        Assert.True(w.fireOnReleaseState);
        rig.HoldFire(false);
        rig.host.WaitUntil(() => !w.fireOnReleaseState, 120);
        // The button was let go after one frame, yet at least the 0.5 s pull time lies between
        // press and release.
        Assert.InRange(w.releaseTimer - pulled, w.pullTime, w.pullTime + 2f / 60f);
        // The release state ends before the grenade exists. The release time of 0.3 s is counted
        // from releaseTimer, and only then is the projectile set.
        Assert.Null(w.projectile);
        rig.host.WaitUntil(() => w.projectile != null, 120);
        Assert.InRange(Time.time - w.releaseTimer, w.releaseTime, w.releaseTime + 2f / 60f);
    }

    /// <summary>
    /// With an empty stock the hold must neither enter the release state nor build up a pull, and
    /// letting go must throw nothing.
    /// </summary>
    [Fact]
    public void A_pull_with_no_grenade_left_does_nothing()
    {
        var rig = new MotionRig();
        var w = GrenadeSlot(rig, stock: 0);
        rig.HoldFire(true);
        rig.Advance(1f);
        Assert.False(w.fireOnReleaseState);
        Assert.Equal(0f, w.fireHoldMult);
        rig.HoldFire(false);
        rig.Advance(1f);
        Assert.Null(w.projectile);
    }

    /// <summary>
    /// The hold of 1.2 s is longer than the 1 s maximum, so the pull is capped at 1 and the bolt
    /// carries its whole base extra damage.
    /// </summary>
    [Fact]
    public void A_pulled_crossbow_shot_launches_a_bolt_with_the_pulls_share_of_its_extra_damage()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(17, w =>
        {
            w.fireOnRelease = true;
            w.bulletsPerClip = 1;
            w.bulletsToReload = 1;
            w.projectilePoolIndex = MotionRig.ArrowPool;
            w.pullProjectileForce = true;
            w.projectileForce = 4f;
            w.maxHoldTime = 1f;
            w.pullTime = 0.2f;
            w.releaseTime = 0.1f;
        });
        rig.Equip(w, 5);
        rig.HoldFire(true);
        rig.Advance(1.2f);
        rig.HoldFire(false);
        rig.host.WaitUntil(() => w.projectile != null, 60);
        var bolt = w.projectile!.GetComponent<ArrowObject>()!;
        Assert.True(bolt.flying);
        Assert.Equal(1f, bolt.velFactor, 2);
        Assert.Equal(bolt.baseExtraDamage, bolt.extraDamage, 1);
        // The magazine holds one bolt, so a single shot empties it; the reserve of 5 then lets the
        // reload start by itself.
        Assert.Equal(0, w.bulletsLeft);
        rig.host.WaitUntil(() => rig.aim.reloading, 60, "the empty crossbow reloads itself");
    }

    /// <summary>
    /// Makes a gun whose melee button strikes a blow. The mask of 1 selects layer 0 only, so a test
    /// that has to hit the soldier on layer 13 replaces it.
    /// </summary>
    static WeaponBehavior QuickBlowGun(MotionRig rig, bool allowDownward, bool ifNoAmmo = false)
    {
        var w = rig.AddWeapon(4, w =>
        {
            w.offhandMeleeAttack = true;
            w.allowDownwardMelee = allowDownward;
            w.meleeIfNoAmmo = ifNoAmmo;
            w.offhandMeleeRange = 1.5f;
            w.offhandMeleeDamage = 100f;
            w.bulletMask = 1;
        });
        rig.Equip(w, 20);
        return w;
    }

    /// <summary>
    /// Negative pitch looks down. At -60 the blow is allowed, at -74 it is blocked, and
    /// allowDownwardMelee lifts the block; the limit lies between the two angles.
    /// </summary>
    [Theory]
    [InlineData(-60f, false, true)]
    [InlineData(-74f, false, false)]
    [InlineData(-74f, true, true)]
    public void The_quick_blow_is_blocked_when_looking_steeply_down_unless_allowed(float pitch, bool allowDownward, bool blows)
    {
        var rig = new MotionRig();
        var w = QuickBlowGun(rig, allowDownward);
        rig.look.pitch = pitch;
        // One step lets the new pitch take effect before the press is made.
        rig.Step();
        rig.frames.Set(InputFlag.meleePress, true);
        rig.Step();
        rig.frames.Set(InputFlag.meleePress, false);
        Assert.Equal(blows, w.meleeActive);
    }

    [Fact]
    public void A_quick_blow_hits_what_is_in_reach_for_its_own_damage_and_ends_after_its_time()
    {
        var rig = new MotionRig();
        var w = QuickBlowGun(rig, allowDownward: true);
        w.bulletMask = 1 << 13;
        // The chest is 0.3 deep and centred at z = 1, so its near face is at 0.85, within the
        // blow's reach of 1.5.
        var health = Soldier(new Vector3(0, 1.6f, 1.0f));
        int rounds = w.bulletsLeft;
        rig.Step();

        rig.frames.Set(InputFlag.meleePress, true);
        rig.Step();
        rig.frames.Set(InputFlag.meleePress, false);
        Assert.True(w.meleeActive);
        var fireSource = rig.weapons.GetComponents<Brimvale.Engine.Audio.AudioSource>()[0];
        Assert.NotNull(w.meleeSnd);
        Assert.Same(w.meleeSnd, fireSource.clip);
        // The press starts the blow and its sound but does no damage yet. That comes after
        // offhandMeleeDelay and takes 100 of the 200 points, without spending a round.
        Assert.Equal(200f, health.hitPoints);
        rig.Advance(w.offhandMeleeDelay + 0.05f);
        Assert.Equal(100f, health.hitPoints);
        Assert.Equal(rounds, w.bulletsLeft);
        rig.Advance(w.meleeAttackTime);
        Assert.False(w.meleeActive);
    }

    /// <summary>
    /// A blow needs both counts at 0. Rounds in the reserve alone, or in the magazine alone, keep
    /// the fire button from striking.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, false)]
    [InlineData(3, 0, false)]
    public void With_melee_if_no_ammo_the_fire_button_blows_only_when_the_gun_is_quite_empty(int magazine, int reserve, bool blows)
    {
        var rig = new MotionRig();
        var w = QuickBlowGun(rig, allowDownward: true, ifNoAmmo: true);
        // Set after the weapon has been equipped, so the counts stand as given when the button is
        // pressed.
        w.bulletsLeft = magazine;
        w.ammo = reserve;
        rig.Step();
        rig.frames.Set(InputFlag.firePress, true);
        rig.Step();
        rig.frames.Set(InputFlag.firePress, false);
        Assert.Equal(blows, w.meleeActive);
    }

    [Fact]
    public void A_melee_weapon_swings_left_then_right_and_each_swing_strikes_after_its_delay()
    {
        var rig = new MotionRig();
        var w = rig.AddWeapon(18, w =>
        {
            w.meleeSwingDelay = 0.2f;
            w.range = 1.4f;
            w.damage = 45;
            w.fireRate = 0.5f;
            w.semiAuto = true;
            w.bulletMask = 1 << 13;
        });
        rig.Equip(w, 0);
        var health = Soldier(new Vector3(0, 1.6f, 1.1f));
        rig.Step();

        var sides = new List<bool>();
        for (int swing = 0; swing < 2; swing++)
        {
            rig.HoldFire(true);
            rig.Step();
            rig.HoldFire(false);
            sides.Add(w.swingSide);
            // Health is unchanged on the frame of the press; the swing lands after its 0.2 s
            // delay, within the 0.25 s that follow. Two swings of 45 take it from 200 to 155 and
            // then to 110.
            Assert.Equal(200f - 45f * swing, health.hitPoints);
            rig.Advance(0.25f);
            Assert.Equal(200f - 45f * (swing + 1), health.hitPoints);
            // Brings the time since the press to over 0.6 s, past the fire rate of 0.5 s, so that
            // the next swing is accepted.
            rig.Advance(0.35f);
        }
        Assert.Equal(new[] { true, false }, sides);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
    }
}
