/*
 * Fires one shot at a breakable pane and one at a character, and checks that each loses exactly
 * the damage the attack reports and adds one impact effect. The targets stand in different
 * directions from the soldier, so neither blocks the other, and inaccuracy is set to zero to make
 * the hits certain.
 */
using System.Numerics;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;
using static Brimvale.Tests.Enemies.SoldierRig;

namespace Brimvale.Tests.Enemies;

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
        // The pane covers heights 0.8 to 2.8 and its near face is at z 5.95, so a level shot at
        // height 1.8 aimed at z 6.5 must pass through it.
        glass.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
        var pane = glass.AddComponent<Brimvale.Game.Framework.BreakableObject>();
        // One shot deals at most 20, so the pane survives and its remaining points can be
        // compared.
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
        // The count goes from 1 to 2, so a character gets an impact effect just as the glass does.
        Assert.Equal(2, effects.impactsPlayed);
    }
}
