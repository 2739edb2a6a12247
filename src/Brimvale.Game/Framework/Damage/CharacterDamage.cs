using System.Collections;
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Framework;

/// <summary>
/// The framework's own damage receiver for characters that are not enemy soldiers (practice targets, civilians,
/// animals): hit points, and at zero a fall in the direction of the last hit with its <see cref="aiComponent"/>
/// switched off. Weapons only damage it while that component is enabled, so a fallen character takes no more hits.
/// </summary>
public sealed class CharacterDamage : Behaviour
{
    public float hitPoints = 100f;
    /// <summary>The character's behaviour; switched off at death. Without one the character counts as always active.</summary>
    public Behaviour? aiComponent;
    /// <summary>Seconds the fall takes.</summary>
    public float fallTime = 0.45f;

    public bool dead { get; private set; }
    /// <summary>Where the last hit came from, and whether the player dealt it.</summary>
    public Vector3 lastAttackerPosition { get; private set; }
    public bool lastHitByPlayer { get; private set; }

    /// <summary>The character still reacts to hits.</summary>
    public bool aiActive => !dead && (aiComponent == null || aiComponent.enabled);

    /// <summary>
    /// A hit: <paramref name="damage"/> off the hit points, coming along <paramref name="attackDir"/> from
    /// <paramref name="attackerPos"/>. The body, its force and the score id are for ragdolls and scoring, which this
    /// receiver does not have.
    /// </summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer,
        bool isExplosion, Rigidbody? hitBody, float bodyForce, string scoreId)
    {
        if (dead || !(damage > 0f)) return;
        hitPoints -= damage;
        lastAttackerPosition = attackerPos;
        lastHitByPlayer = isPlayer;
        if (hitPoints > 0f) return;
        hitPoints = 0f;
        dead = true;
        if (aiComponent != null) aiComponent.enabled = false;
        SendMessage("OnCharacterDied", SendMessageOptions.DontRequireReceiver);
        var flat = new Vector3(attackDir.X, 0f, attackDir.Z);
        StartCoroutine(FallOver(flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : transform.forward));
    }

    IEnumerator FallOver(Vector3 away)
    {
        var axis = Vector3.Cross(Vector3.UnitY, away);
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        var start = transform.rotation;
        float t = 0f;
        while (t < fallTime)
        {
            t += Time.deltaTime;
            float k = Math.Clamp(t / fallTime, 0f, 1f);
            transform.rotation = Quaternion.CreateFromAxisAngle(axis, k * k * MathF.PI * 0.5f) * start;
            yield return null;
        }
    }
}
