/*
 * Tests the soldier's decisions: its firing cycle, following, walking to a point, noticing the
 * player and passing on an alert. Soldiers and targets come from the shared rig, and one host step
 * starts them before their state is read. Target distance is the main control: a far target keeps
 * the soldier from noticing anything, so the test alone drives it, while a near one lets the
 * behaviour act by itself.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

[Collection("Engine")]
public class SoldierBehaviourTests
{
    /// <summary>
    /// The burst counter starts full, so the first step is a kneel. After that a break follows
    /// every three shots, and when the shots since the last reload reach nine, the reload takes the
    /// place of the kneel: K SSS K SSS K SSS R, then SSS K again. The 25 steps reach the second
    /// reload, which shows that the shot count starts over.
    /// </summary>
    [Fact]
    public void FiringCycleKneelsAfterEachBurstAndReloadsAfterTheNinthShot()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 0, 50)));
        ai.endShootingAt = 3;
        ai.reloadAt = 9;
        host.Step();

        var steps = new List<ShootingState>();
        for (int i = 0; i < 25; i++)
        {
            ai.TryShooting();
            steps.Add(ai.currentShootingState);
            ai.currentShootingState = ShootingState.none; // what the clip's end event does
        }
        const ShootingState K = ShootingState.kneel, S = ShootingState.shoot, R = ShootingState.reload;
        Assert.Equal(new[] { K, S, S, S, K, S, S, S, K, S, S, S, R, S, S, S, K, S, S, S, K, S, S, S, R }, steps);
    }

    [Fact]
    public void FiringCycleEdgeSettings()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 0, 50)));
        host.Step();

        // Default reloadAt 0: every step is a reload while the soldier may stop.
        for (int i = 0; i < 3; i++) { ai.TryShooting(); Assert.Equal(ShootingState.reload, ai.currentShootingState); ai.currentShootingState = ShootingState.none; }
        Assert.True(Log.Contains("Reload"));

        // Never stopping: a full burst counter waits avoidDelay after the last step, then bursts of three follow
        // with no kneel and no reload.
        ai.avoidStopping = true;
        // Setting the counter to 3 by hand puts the soldier at the end of a burst. The call then
        // gives no state and leaves the counter at 3 until more than 2 seconds have passed, hence
        // the advances of 2.1.
        ai.avoidDelay = 2f;
        ai.nShooting = 3;
        ai.TryShooting();
        Assert.Equal(ShootingState.none, ai.currentShootingState);
        Assert.Equal(3, ai.nShooting);
        host.Advance(2.1f);
        for (int burst = 0; burst < 2; burst++)
        {
            ai.TryShooting();
            // This call only resets the counter and fires nothing, so a burst takes four calls:
            // one reset, then three shots.
            Assert.Equal(0, ai.nShooting); // the pause is over: the next call starts a burst
            for (int i = 0; i < 3; i++)
            {
                ai.TryShooting();
                Assert.Equal(ShootingState.shoot, ai.currentShootingState);
                ai.currentShootingState = ShootingState.none;
            }
            ai.TryShooting();
            Assert.Equal(ShootingState.none, ai.currentShootingState);
            Assert.Equal(3, ai.nShooting);
            host.Advance(2.1f);
        }
    }

    /// <summary>
    /// With a keep distance of 5 the limit is 7. A target at exactly 7 is chased, and one at 6.99
    /// stops the agent, so the comparison includes the limit itself.
    /// </summary>
    [Fact]
    public void FollowerChasesFromExactlyKeepDistancePlusTwoAndStopsJustInside()
    {
        var host = new HeadlessHost();
        var target = Target(new Vector3(0, 0, 7f));
        var ai = Soldier("Rusher", Vector3.Zero, target, AIStyle.justFollow);
        ai.keepDistanceTarget = 5f;
        host.Step();
        Assert.True(ai.alert); // within alertRange 10 it notices the player by itself

        Assert.False(ai.agent!.isStopped);
        Assert.Equal(AnimationDirection.front, ai.lastDirection);
        Assert.Equal(target.transform.position, ai.agent.destination);

        var ai2 = Soldier("Holder", new Vector3(20, 0, 0), null, AIStyle.justFollow);
        ai2.target = Target(new Vector3(20, 0, 6.99f));
        ai2.keepDistanceTarget = 5f;
        host.Step();
        Assert.True(ai2.agent!.isStopped);
        Assert.Equal(AnimationDirection.none, ai2.lastDirection);
    }

    [Fact]
    public void ReachAndShootWalksBeforeAlertAndStandsOnArrival()
    {
        var host = new HeadlessHost();
        var ai = Soldier("Squad", Vector3.Zero, Target(new Vector3(0, 0, 200)), AIStyle.reachAndShoot);
        ai.reachPoint = new GameObject("Quay");
        ai.reachPoint.transform.position = new Vector3(6, 0, 0);
        host.Step();
        Assert.False(ai.alert);
        Assert.Equal(AIStyle.reachAndShoot, ai.currentAIStyle);

        // The player is 200 away, so the walk ends by arrival and not by an alert. Arriving within
        // 1 unit of the point changes the style to justUpDown.
        host.WaitUntil(() => ai.currentAIStyle == AIStyle.justUpDown, 600);
        Assert.False(ai.alert);
        Assert.True(Vector3.Distance(ai.transform.position, ai.reachPoint.transform.position) <= 1f);
    }

    [Fact]
    public void StandingSoldierNoticesThePlayerTurnsTowardItAndStartsFiring()
    {
        var host = new HeadlessHost();
        var target = Target(new Vector3(30, 0, 0));
        var ai = Soldier("Guard", Vector3.Zero, target);
        ai.alertRange = 10;
        host.Step(10);
        Assert.False(ai.alert);
        Assert.Equal(ShootingState.none, ai.currentShootingState);

        target.transform.position = new Vector3(8, 0, 0);
        host.Step();
        Assert.True(ai.alert);
        Assert.Equal(ShootingState.reload, ai.currentShootingState); // reloadAt 0: the first step is a reload

        // Turning is limited to rotationSpeed radians per second about the vertical axis.
        float before = Vector3.Angle(Vector3.UnitZ, ai.transform.forward);
        // The soldier starts facing +Z with the player on +X, a turn of 90 degrees. After one
        // frame it has moved by less than 10, so it turns gradually instead of snapping round.
        Assert.InRange(before, 0.1f, 10f);
        host.Advance(1f);
        Assert.True(Vector3.Angle(ai.transform.forward, Vector3.UnitX) < 1f);
        Assert.Equal(0f, ai.transform.forward.Y, 4);
    }

    [Fact]
    public void AlertPassesToListedNeighboursOnlyOneLevel()
    {
        var host = new HeadlessHost();
        var far = Target(new Vector3(0, 0, 500));
        var a = Soldier("A", Vector3.Zero, far);
        var b = Soldier("B", new Vector3(3, 0, 0), far);
        var c = Soldier("C", new Vector3(6, 0, 0), far);
        a.alertTo.Add(b);
        b.alertTo.Add(c);
        // Gives B a setting of its own for alerts, so the test can tell a bare alert flag from B
        // running its full alert reaction.
        b.avoidStopingOnAlert = true;
        host.Step();

        a.OnAlert();
        Assert.True(a.alert);
        Assert.True(b.alert);
        Assert.False(b.avoidStopping); // only the flag is passed on
        Assert.False(c.alert);
    }
}
