/*
 * Fires real shots down the camera's +z axis at soldiers, vehicles, props and scenery and checks
 * the damage, effects and physics that follow. Box and Soldier place targets on the shot line, Gun
 * equips a weapon with no spread or kick and 10 damage per hit, and Shoot makes one press and
 * release. Because aim stays fixed, the nearest target on the line is hit and damage can be
 * checked exactly. Shots fired in a row need a pause longer than the gun's 0.2 s interval, for
 * which the tests advance 0.3 s.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Progress;
using Brimvale.Game.Weapons;
using Brimvale.Tests.Mission;

namespace Brimvale.Tests.Weapons;

/// <summary>Marks the copies of the mission's blood effect.</summary>
public sealed class BloodSplat : Behaviour { }

[Collection("Engine")]
public class HitTests
{
    /// <summary>Layers a player's shot hits: world, breakable scenery, water, vehicles, hit volumes, liquid.</summary>
    const int Mask = 271379;

    /// <summary>A box collider in front of the camera (which looks along +z from 1.6 m).</summary>
    static GameObject Box(string name, float z, int layer = 0, string tag = "Untagged", bool trigger = false, Vector3? size = null)
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        // Same height as the camera, so the shot meets the middle of the box.
        go.transform.position = new Vector3(0f, 1.6f, z);
        var c = go.AddComponent<BoxCollider>();
        c.size = size ?? new Vector3(1f, 2f, 0.4f);
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The shipped soldier prefab standing still (its AI off) <paramref name="z"/> metres down the shot line, facing
    /// the camera, placed so the shot at eye height meets its torso.
    /// </summary>
    static JDamageController Soldier(float z, float hitPoints = 1000f)
    {
        var template = Resources.Load("Soldier");
        Assert.NotNull(template);
        var go = EngineObject.Instantiate(template!, new Vector3(0f, 0.3f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // Without its AI the soldier stays where it was put, on the shot line.
        go.GetComponent<JAI>()!.enabled = false;
        var dc = go.GetComponent<JDamageController>()!;
        dc.hitPoints = hitPoints;
        return dc;
    }

    static WeaponBehavior Gun(WeaponRig rig, Action<WeaponBehavior>? setup = null)
    {
        // The caller's setup runs last, so it can override any of these defaults, such as the
        // projectile count or force.
        var w = rig.AddWeapon(8, w =>
        {
            w.bulletMask = Mask;
            w.semiAuto = true;
            w.damage = 10;
            w.shotSpread = 0f;
            w.fireRate = 0.2f;
            w.kickUp = w.kickSide = w.kickRoll = 0f;   // the rig has no mouse look to undo a kick, so aim stays put
            setup?.Invoke(w);
        });
        GameData.SetAmmo(8, 50);
        rig.Equip(w);
        // A freshly equipped weapon does not fire at once; without this wait the first Shoot could
        // be lost.
        rig.Advance(0.5f);
        return w;
    }

    static void Shoot(WeaponRig rig)
    {
        rig.HoldFire(true);
        rig.Step();
        rig.HoldFire(false);
        // This step lets the semi-automatic weapon see the release, so the next call counts as a
        // new press.
        rig.Step();
    }

    [Fact]
    public void EightPelletsOnOneSoldierDealEightTimesTheDamageWithBloodEachAndOneFleshImpact()
    {
        var rig = new WeaponRig();
        GameData.SetIsControlHelpShowned("true");   // the first mission's help page would pause the game
        var mission = new MissionScene { withAds = false }.Build();
        var blood = World.CreateTemplateObject("Blood");
        blood.AddComponent<BloodSplat>();
        // The marker component travels with each copy of the template, so the copies can be
        // counted later by type.
        mission.manager.bloodEffectPrefab = blood;
        var soldier = Soldier(6f);
        var w = Gun(rig, w => w.projectileCount = 8);
        var effects = WeaponEffects.instance!;
        // The tests compare against counts taken just before the shot, so effects played earlier
        // do not matter.
        int impacts = effects.impactsPlayed, marks = effects.marksMade;

        Shoot(rig);

        // Eight pellets at 10 damage each: 1000 − 80 = 920.
        Assert.Equal(1000f - 8 * 10f, soldier.hitPoints);
        Assert.Equal(marks, effects.marksMade);   // flesh keeps no bullet hole
        Assert.Equal(8, w.hitCount);
        Assert.Equal(8, EngineObject.FindObjectsOfType<BloodSplat>().Length);
        // The eight pellets share one flesh impact, though each has its own blood and is counted
        // in hitCount.
        Assert.Equal(impacts + 1, effects.impactsPlayed);
        Assert.True(rig.controller.hitMarkerTime >= 0f);
    }

    [Fact]
    public void ADeadSoldierTakesNoMoreDamageNorBlood()
    {
        var rig = new WeaponRig();
        var soldier = Soldier(6f, hitPoints: 5f);
        Gun(rig);
        Shoot(rig);
        Assert.True(soldier.isDeath);
        // Cleared so that the final check can tell whether the second shot set the marker again.
        rig.controller.hitMarkerTime = -1f;
        rig.Advance(0.3f);
        Shoot(rig);
        // 5 hit points less 10 damage ends at 0, not −5, and the second shot leaves it there.
        Assert.Equal(0f, soldier.hitPoints);
        Assert.Equal(-1f, rig.controller.hitMarkerTime);
    }

    [Fact]
    public void APartOfBothASoldierAndALiveVehicleIsSentTheHitTwiceAndEachReachesBoth()
    {
        var rig = new WeaponRig();
        var soldier = Soldier(6f);
        // The torso is the body part the shot meets, so the vehicle damage component goes on that
        // object.
        var part = Array.Find(soldier.GetComponentsInChildren<JBodyParts>(), p => p.gameObject.name == "Torso")!;
        var vehicle = part.gameObject.AddComponent<Brimvale.Game.Vehicles.VehicleDamageController>();
        vehicle.hitPoints = 100f;
        part.vehicleDamageController = vehicle;
        Gun(rig);
        Shoot(rig);
        // One 10-damage shot is sent twice and reaches both each time, so soldier and vehicle lose
        // 20 each: 980 and 80 remain.
        Assert.Equal(1000f - 2 * 10f, soldier.hitPoints);
        Assert.Equal(100f - 2 * 10f, vehicle.hitPoints);

        // A wrecked vehicle and a dead soldier take nothing more.
        vehicle.ApplyDamage(500f, Vector3.Zero, "");
        Assert.True(vehicle.isDestroyed);
        // The wreck's value is recorded, not assumed to be 0; what matters is that it stays the
        // same.
        float wreck = vehicle.hitPoints;
        // Only the flag is set while 980 hit points remain, which shows that the flag alone blocks
        // further damage.
        soldier.isDeath = true;
        rig.Advance(0.3f);
        Shoot(rig);
        Assert.Equal(wreck, vehicle.hitPoints);
        Assert.Equal(980f, soldier.hitPoints);
    }

    [Fact]
    public void AShotAtALiveVehiclesPartAllocatesNothingOnceTheFirstHasHit()
    {
        var rig = new WeaponRig();
        var soldier = Soldier(6f);
        var part = Array.Find(soldier.GetComponentsInChildren<JBodyParts>(), p => p.gameObject.name == "Torso")!;
        var vehicle = part.gameObject.AddComponent<Brimvale.Game.Vehicles.VehicleDamageController>();
        vehicle.hitPoints = 1000f;
        part.vehicleDamageController = vehicle;
        Gun(rig);
        // The first shot pays for any one-time setup, so the measured one shows the running cost.
        Shoot(rig);
        rig.Advance(0.3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Shoot(rig);
        // The counter covers this thread only, and it is read before the assertions so that their
        // own allocations are left out.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two shots, each applied twice at 10 damage: 1000 − 40 = 960.
        Assert.Equal(1000f - 4 * 10f, vehicle.hitPoints);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void FrameworkCharactersAndFallingPropsTakeHitsWithAHitMarker()
    {
        var rig = new WeaponRig();
        var dummy = new GameObject("Dummy").AddComponent<CharacterDamage>();
        dummy.hitPoints = 15f;
        var body = Box("Body", 6f, 13);
        // Keeps the box's world position, so it remains 6 m ahead although its parent stands at
        // the origin.
        body.transform.SetParent(dummy.transform, true);
        // The box has no hit points of its own; it passes the hit on to the dummy's
        // CharacterDamage.
        body.AddComponent<LocationDamage>().characterDamage = dummy;
        Gun(rig);
        Shoot(rig);
        Assert.Equal(5f, dummy.hitPoints);
        Assert.True(rig.controller.hitMarkerTime >= 0f);
        rig.Advance(0.3f);
        Shoot(rig);
        Assert.True(dummy.dead);

        // At 4 m it stands in front of the dummy's box at 6 m and so takes the following shots.
        var sign = Box("Sign", 4f, 0, size: new Vector3(1f, 0.5f, 0.1f));
        sign.AddComponent<Rigidbody>();
        var falling = sign.AddComponent<FallingObject>();
        falling.hitPoints = 15f;
        rig.Step();
        Assert.True(sign.GetComponent<Rigidbody>()!.isKinematic);   // held up until shot loose
        rig.Advance(0.3f);
        Shoot(rig);
        // 15 hit points survive the first shot with 5 left; the second shot brings the sign down.
        Assert.False(falling.fallen);
        rig.Advance(0.3f);
        Shoot(rig);
        Assert.True(falling.fallen);
        Assert.False(sign.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void AShotThroughWaterDamagesBelowTheSurfaceButOnlyTheSurfaceShowsAnEffect()
    {
        var rig = new WeaponRig();
        // A thin sheet of water between camera and soldier; the shot must go on through it to
        // reach the target.
        Box("Water", 3f, 4, "Water", size: new Vector3(4f, 4f, 0.1f));
        var soldier = Soldier(6f);
        Gun(rig);
        var effects = WeaponEffects.instance!;
        int impacts = effects.impactsPlayed, marks = effects.marksMade;

        Shoot(rig);

        Assert.Equal(990f, soldier.hitPoints);
        Assert.Equal(impacts + 1, effects.impactsPlayed);   // the water's splash, nothing for the hit below
        Assert.Equal(marks, effects.marksMade);
    }

    /// <summary>
    /// The solid wall is the control case: both kinds give one impact, and only the solid one gets
    /// a mark.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ATriggerGetsAnImpactButNoMark(bool trigger, int wantMarks)
    {
        var rig = new WeaponRig();
        Box("Wall", 4f, 0, trigger: trigger);
        Gun(rig);
        var effects = WeaponEffects.instance!;
        int impacts = effects.impactsPlayed, marks = effects.marksMade;
        Shoot(rig);
        Assert.Equal(impacts + 1, effects.impactsPlayed);
        Assert.Equal(marks + wantMarks, effects.marksMade);
    }

    [Fact]
    public void HitsPushOnlyBodiesThatFall()
    {
        var rig = new WeaponRig();
        var crate = Box("Crate", 4f, 0, size: new Vector3(0.8f, 0.8f, 0.8f));
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;   // a floating body is left alone (and stays on the shot line)
        Gun(rig, w => w.force = 200);

        Shoot(rig);
        rig.Step(3);
        // Exactly 0 despite a force of 200, since the body has gravity turned off.
        Assert.Equal(0f, body.velocity.Z);

        body.useGravity = true;
        rig.Advance(0.3f);
        Shoot(rig);
        // The push shows in the velocity only once physics has stepped.
        rig.Step(2);
        Assert.True(body.velocity.Z > 0.1f, "the crate was pushed along the shot");
    }

    [Fact]
    public void ABreakableBreaksWhenItsHitPointsRunOut()
    {
        var rig = new WeaponRig();
        var crate = Box("Crate", 4f, 1, size: new Vector3(0.8f, 0.8f, 0.8f));
        crate.AddComponent<Brimvale.Engine.Rendering.MeshRenderer>();
        var breakable = crate.AddComponent<BreakableObject>();
        breakable.hitPoints = 15f;
        Gun(rig);
        Shoot(rig);
        // 15 − 10 leaves 5, so the crate needs a second shot.
        Assert.False(breakable.broken);
        rig.Advance(0.3f);
        Shoot(rig);
        Assert.True(breakable.broken);
        // The crate object itself remains, with collider and renderer off, while its pieces appear
        // under a separate object.
        Assert.False(crate.GetComponent<BoxCollider>()!.enabled);
        Assert.False(crate.GetComponent<Brimvale.Engine.Rendering.MeshRenderer>()!.enabled);
        var pieces = GameObject.Find("Crate pieces");
        Assert.NotNull(pieces);
        Assert.True(pieces!.transform.childCount >= 8);
    }

    [Fact]
    public void ABarrelExplodesAndItsBlastSetsOffANeighbourAndHurtsASoldier()
    {
        var rig = new WeaponRig();
        var barrel = Box("Barrel", 5f, 0, size: new Vector3(0.6f, 0.9f, 0.6f)).AddComponent<ExplosiveObject>();
        // Less than one hit's damage, so a single shot sets the barrel off.
        barrel.hitPoints = 5f;
        var neighbour = new GameObject("Barrel 2");
        // Well to the side of the shot line, so only the first barrel's blast can reach it.
        neighbour.transform.position = new Vector3(2.5f, 1.6f, 5f);
        neighbour.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.9f, 0.6f);
        var second = neighbour.AddComponent<ExplosiveObject>();
        var soldierRoot = new GameObject("Soldier");
        var dc = soldierRoot.AddComponent<JDamageController>();
        dc.hitPoints = 500f;
        var part = new GameObject("Body") { layer = 13, tag = "Flesh" };
        // Two metres to the other side, also out of the bullet's way, so any damage to this
        // soldier comes from the blast.
        part.transform.position = new Vector3(-2f, 1.6f, 5f);
        part.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.8f, 0.5f);
        part.AddComponent<JBodyParts>().damageController = dc;
        part.transform.SetParent(soldierRoot.transform, true);
        Gun(rig);

        Shoot(rig);

        Assert.True(barrel.exploded);
        Assert.True(dc.hitPoints < 500f);
        // The second barrel does not explode within the same shot; its delay has run out after the
        // next 0.3 s.
        Assert.False(second.exploded);   // set off a moment later
        rig.Advance(0.3f);
        Assert.True(second.exploded);
    }
}
