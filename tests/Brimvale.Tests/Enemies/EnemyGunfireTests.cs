/*
 * Covers a single enemy shot: where it is aimed, which collider it strikes, how much damage it
 * rolls, what it pushes and whether it is heard. The tests call FireOneShot directly and then read
 * the outcome of the latest shot from the attack's own fields, such as targetPos, hitObject and
 * damageAmt, which the next shot overwrites. Box supplies the obstacles. Random results are
 * checked by repeating the shot and looking at the range reached.
 */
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
    /// <summary>
    /// The position is the box's centre and the size its full extent, so a depth of 0.5 at z 10
    /// runs from 9.75 to 10.25.
    /// </summary>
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

        // From the ray origin at height 1.8 this point is about 2.73 away, beyond the 2.5 limit,
        // so an exact shot also shows that the distance is not measured from there.
        var exact = new Vector3(0, 0.5f, 2.4f); // 2.45 from the shooter
        attack.FireOneShot(exact);
        Assert.Equal(exact, attack.targetPos);
        Assert.Equal(new Vector3(0, 1.8f, 0), attack.rayOrigin);

        var far = new Vector3(0, 1, 10);
        // Keeps the largest offset on any axis over the 100 shots. The range checks would also
        // pass with no spread at all, so at least one offset has to exceed 0.3.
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
        // The rifle spans z 0.2 to 1.0 at the height of the ray's start, right in the line of
        // fire. It becomes a child of the soldier with its world position kept, and being part of
        // the body is what lets shots pass it.
        var rifle = Box("Rifle", new Vector3(0, 1.8f, 0.6f), new Vector3(0.1f, 0.1f, 0.8f));
        rifle.transform.SetParent(ai.transform, true);
        var wall = Box("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.5f));
        Box("Beyond", new Vector3(0, 1, 14), new Vector3(6, 4, 0.5f));
        host.Step();
        var attack = ai.GetComponent<JNPCAttack>()!;

        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            // The aim lies behind the wall's near face at 9.75 even when the spread of 0.5 pulls
            // it back to 9.9, so every shot must meet the wall.
            attack.FireOneShot(new Vector3(0, 1, 10.4f));
            Assert.Same(wall, attack.hitObject);
            min = MathF.Min(min, attack.damageAmt);
            max = MathF.Max(max, attack.damageAmt);
        }
        Assert.InRange(min, 10f, 20f);
        Assert.InRange(max, 10f, 20f);
        // A fixed damage between 10 and 20 would satisfy the two range checks; a gap above 5 shows
        // that it varies.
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
        // Without gravity, and with the shot running along positive X, the velocity measured later
        // on that axis comes from the hit.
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

    /// <summary>
    /// The sound belongs to the shot and not to the hit, and a source at volume 0 is skipped
    /// altogether instead of playing unheard.
    /// </summary>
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
        // The counter drops as sounds end, so it has to be back at 0 here; otherwise the final
        // check could not tell a skipped sound from an old one.
        Assert.Equal(0, source.oneShotCount);
        source.volume = 0f;
        attack.FireOneShot(new Vector3(0, 1, 30));
        Assert.Equal(0, source.oneShotCount);
    }
}
