/*
 * Puts a hand-built player in front of a soldier and checks both that the soldier finds it and
 * that shots reach its controller. Player assembles two nested colliders on different layers, the
 * motor's capsule on 11 and an upper-body capsule on 20. The tests step the host so that the
 * soldier picks up its target, then fire through the animation event or directly through
 * JNPCAttack. Damage is read from the player's hitPoints, whichever collider was struck.
 */
using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

/// <summary>Enemy fire against the framework's player.</summary>
[Collection("Engine")]
public class EnemyFireOnPlayerTests
{
    static (Brimvale.Game.Framework.PlayerController player, GameObject upper) Player(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player", layer = 11 };
        // The object stays inactive until the motor, controller, walker, child collider and camera
        // are all attached, so they come alive together with their fields already set.
        go.SetActive(false);
        go.transform.position = at;
        var motor = go.AddComponent<CharacterMotor>();
        motor.radius = 0.4f;
        motor.height = 1.8f;
        motor.center = new Vector3(0, 0.9f, 0);
        var pc = go.AddComponent<Brimvale.Game.Framework.PlayerController>();
        go.AddComponent<Brimvale.Game.Framework.Walker>();
        var upper = new GameObject("Upper Body") { tag = "Player", layer = 20 };
        upper.transform.SetParent(go.transform, false);
        var cap = upper.AddComponent<CapsuleCollider>();
        // This capsule reaches from 0.75 to 1.75 above the feet with radius 0.3, wholly inside the
        // motor's 0 to 1.8 with radius 0.4. A shot from outside therefore meets the motor first.
        cap.radius = 0.3f; cap.height = 1f; cap.center = new Vector3(0, 1.25f, 0);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(go.transform, false);
        cam.transform.localPosition = new Vector3(0, 1.6f, 0);
        cam.AddComponent<Brimvale.Engine.Rendering.Camera>();
        cam.AddComponent<Brimvale.Game.Framework.CameraController>().playerObj = go;
        go.SetActive(true);
        return (pc, upper);
    }

    /// <summary>
    /// The soldier is given no target, so the one it holds after the step is the one it found
    /// itself. The manager's player has to be assigned before that step.
    /// </summary>
    [Fact]
    public void SoldiersFindThePlayerAndItsWalkerAndAimAtItsBody()
    {
        var host = new HeadlessHost();
        var (player, _) = Player(new Vector3(0, 0, 10));
        var scene = new Brimvale.Tests.Mission.MissionScene().Build();
        scene.manager.player = player;
        var ai = Soldier("S", Vector3.Zero, null);
        host.Step();
        Assert.Same(player.gameObject, ai.target);
        Assert.Same(player.GetComponent<Brimvale.Game.Framework.Walker>(), ai.FPSWalker);
        Assert.Equal(0.45f, ai.targetEyeHeight, 3);
        Assert.Equal(AIFamily.EnemyShotMask, ai.searchMask);
        // The number is 2^20 + 2^13 + 2^11 + 2^10 + 2^0, so the bits for layers 11 and 20, which
        // Player uses, are both set.
        Assert.Equal(1059841, ai.searchMask);
    }

    [Fact]
    public void HitsOnThePlayersLayersHurtItsControllerWithTheShooterAsAttacker()
    {
        var host = new HeadlessHost();
        var (player, upper) = Player(new Vector3(0, 0, 8));
        var effects = new GameObject("Effects").AddComponent<Brimvale.Game.Framework.WeaponEffects>();
        var ai = Soldier("S", Vector3.Zero, player.gameObject);
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;
        attack.inaccuracy = 0f;
        var anim = ai.GetComponent<JAIAnim>()!;

        anim.Shoot(); // the firing clip's event: a shot at the middle of the player's capsule
        Assert.Equal(new Vector3(0, 0.9f, 8), attack.targetPos);
        Assert.Same(player.gameObject, attack.hitObject);
        // A shot deals 10 to 20, which leaves 80 to 90 of the player's 100 points.
        Assert.InRange(player.hitPoints, 80f, 90f);
        Assert.Equal(100f - attack.damageAmt, player.hitPoints, 3);
        Assert.True(ai.gunFlash == null || ai.gunFlash.activeSelf);

        Assert.Equal(0, effects.impactsPlayed); // no impact effect on the player
        // Damage is rolled anew for each shot, so the second hit is measured from the points left
        // by the first.
        float before = player.hitPoints;
        player.GetComponent<CharacterMotor>()!.enabled = false; // the motor's capsule encloses the upper body
        attack.FireOneShot(new Vector3(0, 1.6f, 8.1f)); // the upper body, a child collider on layer 20
        Assert.Same(upper, attack.hitObject);
        Assert.Equal(before - attack.damageAmt, player.hitPoints, 3);
    }
}
