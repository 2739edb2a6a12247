using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

[Collection("Engine")]
public class EnemyGunfireTests
{
    static GameObject Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void CloseShotsGoExactlyWhereAimedAndFartherOnesSpreadByTheInaccuracy()
    {
        var host = new HeadlessHost();
        var target = Target(new Vector3(0, 1, 2));
        var ai = Soldier("S", Vector3.Zero, target);
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;

        var exact = new Vector3(0, 0.5f, 2.4f); // 2.45 from the shooter
        attack.FireOneShot(exact);
        Assert.Equal(exact, attack.targetPos);
        Assert.Equal(new Vector3(0, 1.8f, 0), attack.rayOrigin);

        var far = new Vector3(0, 1, 10);
        float maxOff = 0f;
        for (int i = 0; i < 100; i++)
        {
            attack.FireOneShot(far);
            var off = attack.targetPos - far;
            Assert.InRange(off.X, -0.5f, 0.5f);
            Assert.InRange(off.Y, -0.5f, 0.5f);
            Assert.InRange(off.Z, -0.5f, 0.5f);
            maxOff = MathF.Max(maxOff, MathF.Max(MathF.Abs(off.X), MathF.Max(MathF.Abs(off.Y), MathF.Abs(off.Z))));
            Assert.Equal(1f, attack.targetDir.Length(), 4);
        }
        Assert.True(maxOff > 0.3f, "shots beyond 2.5 units spread");
    }

    [Fact]
    public void ShotsHitTheFirstColliderOutsideTheShootersBodyWithTenToTwentyDamage()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 1, 10)));
        var rifle = Box("Rifle", new Vector3(0, 1.8f, 0.6f), new Vector3(0.1f, 0.1f, 0.8f));
        rifle.transform.SetParent(ai.transform, true);
        var wall = Box("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.5f));
        Box("Beyond", new Vector3(0, 1, 14), new Vector3(6, 4, 0.5f));
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;

        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            attack.FireOneShot(new Vector3(0, 1, 10.4f));
            Assert.Same(wall, attack.hitObject);
            min = MathF.Min(min, attack.damageAmt);
            max = MathF.Max(max, attack.damageAmt);
        }
        Assert.InRange(min, 10f, 20f);
        Assert.InRange(max, 10f, 20f);
        Assert.True(max - min > 5f);

        // Aimed into the air short of everything: no hit.
        attack.FireOneShot(new Vector3(0, 6, 5));
        Assert.Null(attack.hitObject);
    }

    [Fact]
    public void ShotsDoNotHurtOtherSoldiersAndPushRigidBodies()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 1, 10)));
        var mate = Soldier("Mate", new Vector3(0, 0, 5), Target(new Vector3(0, 0, 500)));
        var crate = Box("Crate", new Vector3(6, 0.5f, 0), new Vector3(1, 1, 1));
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;
        attack.inaccuracy = 0f;

        attack.FireOneShot(new Vector3(0, 1.1f, 5));
        Assert.Same(mate.transform.Find("Torso")!.gameObject, attack.hitObject);
        Assert.Equal(200f, mate.damageController!.hitPoints); // only the shooter framework's receivers take enemy fire

        attack.FireOneShot(new Vector3(6.4f, 0.5f, 0));
        Assert.Same(crate, attack.hitObject);
        host.Step(2);
        Assert.True(body.velocity.X > 0f, "the hit pushes the body along the shot");
    }

    [Fact]
    public void EveryShotSoundsWithARandomPitchUnlessTheSourceIsSilent()
    {
        var host = new HeadlessHost();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 1, 10)));
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;
        var source = ai.GetComponent<AudioSource>()!;

        source.volume = 0.5f;
        attack.FireOneShot(new Vector3(0, 1, 30)); // a miss sounds too
        Assert.Equal(1, source.oneShotCount);
        Assert.Same(attack.firesnd, source.clip);
        Assert.InRange(source.pitch, 0.86f, 1f);

        host.Advance(1f); // the first shot has died away
        Assert.Equal(0, source.oneShotCount);
        source.volume = 0f;
        attack.FireOneShot(new Vector3(0, 1, 30));
        Assert.Equal(0, source.oneShotCount);
    }
}

/// <summary>Enemy fire against the framework's player.</summary>
[Collection("Engine")]
public class EnemyFireOnPlayerTests
{
    static (Brimvale.Game.Framework.PlayerController player, GameObject upper) Player(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player", layer = 11 };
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
        cap.radius = 0.3f; cap.height = 1f; cap.center = new Vector3(0, 1.25f, 0);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetParent(go.transform, false);
        cam.transform.localPosition = new Vector3(0, 1.6f, 0);
        cam.AddComponent<Brimvale.Engine.Rendering.Camera>();
        cam.AddComponent<Brimvale.Game.Framework.CameraController>().playerObj = go;
        go.SetActive(true);
        return (pc, upper);
    }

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
        Assert.InRange(player.hitPoints, 80f, 90f);
        Assert.Equal(100f - attack.damageAmt, player.hitPoints, 3);
        Assert.True(ai.gunFlash == null || ai.gunFlash.activeSelf);

        Assert.Equal(0, effects.impactsPlayed); // no impact effect on the player
        float before = player.hitPoints;
        player.GetComponent<CharacterMotor>()!.enabled = false; // the motor's capsule encloses the upper body
        attack.FireOneShot(new Vector3(0, 1.6f, 8.1f)); // the upper body, a child collider on layer 20
        Assert.Same(upper, attack.hitObject);
        Assert.Equal(before - attack.damageAmt, player.hitPoints, 3);
    }
}

/// <summary>Enemy fire against props and the framework's characters, with the weapon effects.</summary>
[Collection("Engine")]
public class EnemyFireOnPropsTests
{
    [Fact]
    public void PropsAndCharactersTakeTheHitAndTheWorldShowsImpactsAndTracers()
    {
        var host = new HeadlessHost();
        var effects = new GameObject("Effects").AddComponent<Brimvale.Game.Framework.WeaponEffects>();
        var glass = new GameObject("Window");
        glass.transform.position = new Vector3(0, 1.8f, 6);
        glass.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        var pane = glass.AddComponent<Brimvale.Game.Framework.BreakableObject>();
        pane.hitPoints = 1000f;
        var dummy = new GameObject("Dummy") { layer = 13 };
        dummy.transform.position = new Vector3(5, 1, 5);
        dummy.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var character = dummy.AddComponent<Brimvale.Game.Framework.CharacterDamage>();
        var ai = Soldier("S", Vector3.Zero, Target(new Vector3(0, 1, 10)));
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;
        attack.inaccuracy = 0f;
        attack.muzzle = ai.transform;

        attack.FireOneShot(new Vector3(0, 1.8f, 6.5f));
        Assert.Same(glass, attack.hitObject);
        Assert.Equal(1000f - attack.damageAmt, pane.hitPoints, 3);
        Assert.Equal(1, effects.impactsPlayed);

        attack.FireOneShot(new Vector3(5, 1, 5));
        Assert.Same(dummy, attack.hitObject);
        Assert.Equal(100f - attack.damageAmt, character.hitPoints, 3);
        Assert.Equal(2, effects.impactsPlayed);
    }
}
