/*
 * Checks the soldier's animator parameters and the random animator on a headless host. The first
 * test builds a soldier with the shared rig, adds an animator before the first frame, then sets
 * directions and agent state by hand and steps one frame before reading the parameters back. The
 * second builds 200 objects and counts the players left enabled.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

/// <summary>The animation driver's parameters and the random animator.</summary>
[Collection("Engine")]
public class SoldierAnimationDriverTests
{
    [Fact]
    public void DirectionAndSpeedFollowTheBehaviourAndDiagonalsKeepTheLastDirection()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 0, 500)));
        var anim = ai.gameObject.AddComponent<Brimvale.Engine.Animation.Animator>();
        host.Step();
        Assert.Same(SoldierAnimation.Controller, anim.controller);
        ai.enabled = false; // the behaviour would set the direction itself

        // The order matters, because a diagonal repeats the value of the direction before it:
        // leftfront gives -1 after left, while leftback gives 0 after front.
        var cases = new (AnimationDirection dir, float expected)[]
        {
            (AnimationDirection.left, -1f), (AnimationDirection.leftfront, -1f), (AnimationDirection.right, 1f),
            (AnimationDirection.rightback, 1f), (AnimationDirection.front, 0f), (AnimationDirection.leftback, 0f),
            (AnimationDirection.back, 0f), (AnimationDirection.none, 0f),
        };
        foreach (var (dir, expected) in cases)
        {
            ai.currentDirection = dir;
            host.Step();
            Assert.Equal(expected, anim.GetFloat("Direction"));
        }

        Assert.Equal(0f, anim.GetFloat("Speed")); // no path
        ai.agent!.SetDestination(new Vector3(0, 0, 10));
        host.Step();
        Assert.Equal(1f, anim.GetFloat("Speed"));
        ai.currentDirection = AnimationDirection.back;
        host.Step();
        Assert.Equal(-1f, anim.GetFloat("Speed"));
        ai.agent.isStopped = true;
        host.Step();
        Assert.Equal(0f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void TheRandomAnimatorSwitchesOnAboutHalfOfTheAnimationPlayers()
    {
        var host = new HeadlessHost(seed: 7);
        int on = 0;
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Flag " + i);
            // Kept inactive while it is put together, so the player is already disabled when
            // activation lets the random animator decide. The result is read straight afterwards,
            // with no frame stepped.
            go.SetActive(false);
            go.AddComponent<Brimvale.Engine.Animation.Animation>().enabled = false;
            go.AddComponent<JRandomAnimator>();
            go.SetActive(true);
            if (go.GetComponent<Brimvale.Engine.Animation.Animation>()!.enabled) on++;
        }
        Assert.InRange(on, 70, 130);
        new GameObject("Plain").AddComponent<JRandomAnimator>(); // no animation player: nothing to do
        host.Step();
    }
}
