using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Framework;

/// <summary>
/// A hit location of a framework character (its head, its body): passes hits on to the character's
/// <see cref="characterDamage"/>, scaled by <see cref="damageMultiplier"/> (a head counts more).
/// </summary>
public sealed class LocationDamage : Behaviour
{
    public CharacterDamage? characterDamage;
    public float damageMultiplier = 1f;

    /// <summary>The character this location belongs to still reacts to hits.</summary>
    public bool aiActive => characterDamage != null && characterDamage.aiActive;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (characterDamage == null) return;
        characterDamage.ApplyDamage(damage * damageMultiplier, attackDir, attackerPos, attacker, isPlayer, isExplosion, null, 0f, "");
    }
}
