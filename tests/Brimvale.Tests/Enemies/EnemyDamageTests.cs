/*
 * Checks what a hit on a soldier's body part does to its hit points, its alert state and the
 * mission's counts of kills, head shots and coins. A test builds a headless host, places soldiers
 * through SoldierRig and steps the host before it reads the soldier's damage controller. Hits
 * enter through SendDamageInformation on a body part; results are read back from the damage
 * controller and, where Mission supplied one, from the GameManager. Flyer adds the pop-up label
 * that the coin tests depend on. Engine state such as Prefs and Physics is static, so the shared
 * "Engine" collection keeps these classes from running in parallel.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Enemies;
using Brimvale.Game.Mission;
using Brimvale.Tests.Mission;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using Physics = Brimvale.Engine.Physics.Physics;

[Collection("Engine")]
public class EnemyDamageTests
{
    /// <summary>
    /// Order matters here: the memory store replaces the preferences before the two tutorial flags
    /// are written, and the flags are in place before the manager's first step. The returned
    /// manager has therefore already been through one step when a test adds flyers or soldiers to
    /// it.
    /// </summary>
    static (HeadlessHost host, GameManager gm) Mission(int target = 10)
    {
        var host = new HeadlessHost();
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true");
        Prefs.SetString("AutoShootTutorial", "true");
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var scene = new MissionScene { target = target }.Build();
        host.Step();
        return (host, scene.manager);
    }

    /// <summary>
    /// Registers a flyer with the manager by hand and leaves it inactive, because inactive is what
    /// marks a flyer as free. A test that wants a busy one switches it back on.
    /// </summary>
    static TextFlyer Flyer(GameManager gm, string name)
    {
        var canvas = new GameObject("HUD " + name).AddComponent<Canvas>();
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        var label = new GameObject("Label").AddComponent<Text>();
        label.transform.SetParent(go.transform, false);
        var f = go.AddComponent<TextFlyer>();
        f.text = label;
        go.SetActive(false);
        gm.textFlyers.Add(f);
        return f;
    }

    /// <summary>
    /// Follows a soldier from 200 points: 200 - 150 leaves 50 and it lives, then 50 - 60 would be
    /// -10 but the killing hit stops at 0. The floor belongs to that hit only, since the next one
    /// takes 0 - 30 down to -30.
    /// </summary>
    [Fact]
    public void TheKillingHitCountsOnceAndLeavesZeroHitPoints()
    {
        var (host, gm) = Mission();
        // The target stands 490 units away, so the alert checked after the first hit comes from
        // the hit and not from having seen the target.
        var ai = Soldier("S", new Vector3(0, 0, 10), Target(new Vector3(0, 0, 500)));
        host.Step();
        var dc = ai.damageController!;

        BodyPart(ai, "Torso").SendDamageInformation(150f, new Vector3(0, 1, 10));
        Assert.Equal(50f, dc.hitPoints);
        Assert.False(dc.isDeath);
        Assert.True(ai.alert); // a hit before it noticed the player alerts it at once

        BodyPart(ai, "Torso").SendDamageInformation(60f, new Vector3(0, 1, 10));
        Assert.True(dc.isDeath);
        Assert.Equal(0f, dc.hitPoints);
        Assert.Equal(1, gm.totalEnemyKilled);
        Assert.Equal(0, gm.headShots);

        // A hit after death still lowers the points but reports nothing more.
        BodyPart(ai, "Head").SendDamageInformation(30f, new Vector3(0, 1.7f, 10));
        Assert.Equal(-30f, dc.hitPoints);
        Assert.Equal(1, gm.totalEnemyKilled);
        // The late hit lands on the head on purpose: a head shot is counted only with the kill
        // itself, so the count stays at 0.
        Assert.Equal(0, gm.headShots);

        // The dead soldier's agent is held still.
        host.Step();
        Assert.True(ai.agent!.isStopped);
        Assert.False(ai.agent.enabled); // a body is no longer an agent that others steer around
    }

    /// <summary>
    /// The kill pays by the part it struck: a head row ends with one head shot and 50 coins, a
    /// torso row with no head shot and 20. The same amount must reach both coinsEarned and the
    /// flyer's label, so the two cannot drift apart unnoticed.
    /// </summary>
    [Theory]
    [InlineData("Head", 1, 50)]
    [InlineData("Torso", 0, 20)]
    public void AKillPaysItsFlyerAndAHeadKillCountsAHeadShot(string part, int headShots, int flyerCoins)
    {
        var (host, gm) = Mission();
        var flyer = Flyer(gm, "Flyer");
        var ai = Soldier("S", new Vector3(0, 0, 10), Target(new Vector3(0, 0, 500)));
        host.Step();

        // 250 is more than the full 200 points, so one hit kills on either part and the part alone
        // makes the difference between the rows.
        BodyPart(ai, part).SendDamageInformation(250f, new Vector3(0, 1.5f, 10));
        Assert.Equal(1, gm.totalEnemyKilled);
        Assert.Equal(headShots, gm.headShots);
        Assert.Equal(flyerCoins, gm.coinsEarned);
        Assert.True(flyer.gameObject.activeSelf);
        Assert.Equal(flyerCoins.ToString(), flyer.text!.text);

        // The flyer's own animation frees it at its end.
        host.Advance(TextFlyer.RiseSeconds + 0.1f);
        // The extra 0.1 seconds carries the clock past the end of the rise, so the check does not
        // hang on the exact step at which the flyer switches itself off.
        Assert.False(flyer.gameObject.activeSelf);
    }

    /// <summary>
    /// The flyer coins depend on finding a free flyer, while the kill and head-shot counts do not.
    /// The only flyer added here is active, so the head kill that would have paid 50 pays 0.
    /// </summary>
    [Fact]
    public void WithEveryFlyerBusyAHeadKillStillCountsButPaysNoFlyerCoins()
    {
        var (host, gm) = Mission();
        var busy = Flyer(gm, "Busy");
        busy.gameObject.SetActive(true);
        var ai = Soldier("S", new Vector3(0, 0, 10), Target(new Vector3(0, 0, 500)));
        host.Step();

        BodyPart(ai, "Head").SendDamageInformation(500f, new Vector3(0, 1.7f, 10));
        Assert.Equal(1, gm.totalEnemyKilled);
        Assert.Equal(1, gm.headShots);
        Assert.Equal(0, gm.coinsEarned);
    }

    /// <summary>
    /// No mission scene is built, so dying must not rely on a manager to report to. The damage
    /// equals the full 200 points, which also pins the boundary: reaching exactly 0 is death.
    /// </summary>
    [Fact]
    public void WithoutAMissionManagerTheSoldierStillDies()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 0, 500)));
        host.Step();
        BodyPart(ai, "Head").SendDamageInformation(200f, Vector3.Zero);
        Assert.True(ai.damageController!.isDeath);
        Assert.Equal(0f, ai.damageController.hitPoints);
    }

    /// <summary>
    /// The neighbour is in alertTo in both rows, so alertOtherOnHit alone decides whether the alarm
    /// spreads. The hit of 10 leaves 190 points, which keeps death out of the result.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AHitAlertsTheSoldierAndWithAlertOtherOnHitItsNeighbours(bool alertOtherOnHit, bool neighbourAlerted)
    {
        var host = new HeadlessHost();
        var far = Target(new Vector3(0, 0, 500));
        var ai = Soldier("S", Vector3.Zero, far);
        var mate = Soldier("Mate", new Vector3(4, 0, 0), far);
        ai.alertTo.Add(mate);
        // Set before the hit, because it is the alert that carries this setting over into
        // avoidStopping.
        ai.avoidStopingOnAlert = true;
        host.Step();
        ai.damageController!.alertOtherOnHit = alertOtherOnHit;

        BodyPart(ai, "Torso").SendDamageInformation(10f, Vector3.Zero);
        Assert.True(ai.alert);
        Assert.True(ai.avoidStopping);
        Assert.Equal(neighbourAlerted, mate.alert);
    }

    /// <summary>
    /// Damage is applied in full to both controllers and not shared out: a hit of 40 takes soldier
    /// and vehicle alike from 200 to 160.
    /// </summary>
    [Fact]
    public void ABodyPartLinkedToSoldierAndVehicleDamagesBothInFullAndAnUnlinkedPartIgnoresHits()
    {
        var host = new HeadlessHost();
        var ai = Soldier("Driver", Vector3.Zero, Target(new Vector3(0, 0, 500)));
        var vehicle = new GameObject("Jeep").AddComponent<Brimvale.Game.Vehicles.VehicleDamageController>();
        host.Step();
        var part = BodyPart(ai, "Torso");
        part.vehicleDamageController = vehicle;
        part.SendDamageInformation(40f, Vector3.Zero);
        Assert.Equal(160f, ai.damageController!.hitPoints);
        Assert.Equal(160f, vehicle.hitPoints);

        // Nothing is asserted for this part; the test passes if the call returns without throwing
        // while both controller links are null.
        var loose = new GameObject("Loose").AddComponent<JBodyParts>();
        loose.SendDamageInformation(40f, Vector3.Zero); // neither controller: nothing happens
    }

    /// <summary>
    /// The pair is asked for in both orders, since an ignored collision must hold whichever
    /// collider is named first.
    /// </summary>
    [Fact]
    public void ASoldiersOwnCollidersIgnoreEachOther()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 0, 500)));
        host.Step();
        var head = ai.transform.Find("Head")!.GetComponent<Collider>()!;
        var torso = ai.transform.Find("Torso")!.GetComponent<Collider>()!;
        Assert.True(Physics.GetIgnoreCollision(head, torso));
        Assert.True(Physics.GetIgnoreCollision(torso, head));
    }
}
