/*
 * Runs the soldier prefab from the game's content, so the state machine and clip events drive it
 * in place of the test. The constructor installs the content and sets a 60 frames per second host,
 * and Place makes a copy of the prefab with its target set before the first frame. The tests then
 * check its make-up, a long stretch of firing, and its death.
 */
using System.Numerics;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game;
using Brimvale.Game.Enemies;

namespace Brimvale.Tests.Enemies;

/// <summary>The shipped soldier prefab, run by its own state machine and clip events.</summary>
[Collection("Engine")]
public class SoldierPrefabTests
{
    readonly HeadlessHost _host;

    public SoldierPrefabTests()
    {
        // Installing the content comes first: its result feeds the host, and Place later loads the
        // prefab by name.
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 1f / 60f };
    }

    JAI Place(Vector3 at, GameObject target)
    {
        var template = Resources.Load("Soldier");
        Assert.NotNull(template);
        var go = EngineObject.Instantiate(template!, at, Quaternion.Identity);
        var ai = go.GetComponent<JAI>()!;
        ai.target = target;
        return ai;
    }

    [Fact]
    public void ThePrefabCarriesTheFourComponentsAndHitVolumesOnLayer13()
    {
        var ai = Place(Vector3.Zero, SoldierRig.Target(new Vector3(0, 0, 100)));
        _host.Step();
        Assert.NotNull(ai.GetComponent<JNPCAttack>());
        Assert.NotNull(ai.GetComponent<JAIAnim>());
        Assert.NotNull(ai.GetComponent<JDamageController>());
        Assert.NotNull(ai.gunFlash);
        Assert.False(ai.gunFlash!.activeSelf);
        var parts = ai.GetComponentsInChildren<JBodyParts>();
        Assert.Contains(parts, p => p.scoreID == "Head");
        Assert.True(parts.Length >= 8);
        // Each hit volume must point at this soldier's own damage controller, not at one left over
        // from the template.
        foreach (var p in parts)
        {
            Assert.Equal(13, p.gameObject.layer);
            Assert.Equal("Flesh", p.gameObject.tag);   // shots on it bleed and leave no hole
            Assert.NotNull(p.GetComponent<Collider>());
            Assert.Same(ai.damageController, p.damageController);
        }
        Assert.Same(SoldierAnimation.Controller, ai.GetComponent<Animator>()!.controller);
    }

    [Fact]
    public void AnAlertSoldierFiresBurstsWithFlashesKneelsAndReloadsThroughItsClips()
    {
        var wall = new GameObject("Backstop");
        wall.transform.position = new Vector3(0, 1, 12);
        // The target has no collider, so the wall 4 units behind it gives the shots something to
        // hit.
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 0.5f);
        var target = SoldierRig.Target(new Vector3(0, 1, 8));
        var ai = Place(Vector3.Zero, target);
        ai.currentAIStyle = AIStyle.justUpDown;
        var attack = ai.GetComponent<JNPCAttack>()!;
        _host.Step();
        Assert.True(ai.alert);

        var states = new List<ShootingState>();
        int flashFrames = 0, shots = 0;
        Vector3 lastAim = default;
        // 60 * 25 is 1500 frames, or 25 seconds at this frame rate, long enough for nine shots, a
        // reload and at least one more burst.
        for (int f = 0; f < 60 * 25; f++)
        {
            _host.Step();
            // Records a state only when it changes, so a shot lasting many frames counts once. Two
            // shots in a row are told apart by the different state between them.
            if (states.Count == 0 || states[^1] != ai.currentShootingState) states.Add(ai.currentShootingState);
            if (ai.gunFlash!.activeSelf) flashFrames++;
            // A new aim position marks a traced shot; two shots at exactly the same point would
            // count as one.
            if (attack.targetPos != lastAim) { shots++; lastAim = attack.targetPos; }
        }
        var steps = states.Where(s => s != ShootingState.none).ToList();
        // Kneel first (the burst counter starts full), then bursts of three; a reload after nine shots.
        Assert.Equal(ShootingState.kneel, steps[0]);
        Assert.Contains(ShootingState.reload, steps);
        int firstReload = steps.IndexOf(ShootingState.reload);
        Assert.Equal(9, steps.Take(firstReload).Count(s => s == ShootingState.shoot));
        Assert.True(shots >= 12, "shots traced: " + shots);
        // At 60 frames per second 0.1 s is 6 frames, so 4 to 9 frames per shot leaves room for
        // rounding.
        Assert.InRange(flashFrames, shots * 4, shots * 9); // about 0.1 s of flash per shot
        Assert.True(ai.GetComponent<Animator>()!.GetBool("isAiming"));
    }

    [Fact]
    public void ADeadSoldierFallsOnItsBackAndStaysDown()
    {
        var ai = Place(Vector3.Zero, SoldierRig.Target(new Vector3(0, 0, 100)));
        _host.Step(5);
        var head = ai.transform.Find("Body/Spine/Neck/Head")!;
        float standingHead = head.position.Y;
        Assert.InRange(standingHead, 1.55f, 1.8f);

        // 500 damage to the head is enough to kill at once. The head height then shows the pose:
        // about 1.55 to 1.8 standing, under 0.5 lying, and unchanged to three decimals five
        // seconds later.
        head.GetComponent<JBodyParts>()!.SendDamageInformation(500f, head.position);
        _host.Advance(SoldierAnimation.DeathSeconds + 0.5f);
        Assert.True(head.position.Y < 0.5f, "head at " + head.position.Y);
        float down = head.position.Y;
        _host.Advance(5f);
        Assert.Equal(down, head.position.Y, 3);
        Assert.True(ai.agent!.isStopped);
    }
}
