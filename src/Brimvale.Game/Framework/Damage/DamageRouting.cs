using System.Numerics;
using System.Reflection;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Enemies;

namespace Brimvale.Game.Framework;

/// <summary>
/// Hands the damage of the framework's own hazards (grenade blasts, arrows) to whatever the struck collider can
/// take it with: a soldier's or a vehicle's body part, the player, or a prop of the level (breakables, barrels,
/// mines, falling props: anything with a one-number "ApplyDamage" operation). Called at events only (a blast, an
/// arrow strike), never per frame.
/// </summary>
public static class DamageRouting
{
    /// <summary>Score id body parts report for a head; a blast prefers any other part of the same body.</summary>
    public const string HeadScoreId = "Head";

    /// <summary>
    /// What <paramref name="c"/> belongs to. <paramref name="receiver"/> is the component that takes the damage
    /// (a body part, the player controller, or the prop's transform); <paramref name="owner"/> is the thing that owns
    /// the health (the soldier's damage controller, the vehicle's, the player, the prop's object), so that one blast
    /// hurts each owner once however many of its colliders it reaches.
    /// </summary>
    public static DamageTarget Classify(Collider c, out Component? receiver, out object? owner)
    {
        receiver = null;
        owner = null;
        if (c == null) return DamageTarget.None;
        var go = c.gameObject;
        var part = go.GetComponent<JBodyParts>();
        if (part != null)
        {
            receiver = part;
            if (part.damageController != null) owner = part.damageController;
            else if (part.vehicleDamageController != null) owner = part.vehicleDamageController;
            else owner = part;
            return DamageTarget.BodyPart;
        }
        var location = go.GetComponent<LocationDamage>();
        var character = location != null ? location.characterDamage : go.GetComponentInParent<CharacterDamage>();
        if (character != null)
        {
            receiver = character;
            owner = character;
            return DamageTarget.Character;
        }
        var player = go.GetComponentInParent<PlayerController>();
        if (player != null)
        {
            receiver = player;
            owner = player;
            return DamageTarget.Player;
        }
        var body = c.attachedRigidbody;
        var propObject = TakesDamage(go) ? go : body != null && TakesDamage(body.gameObject) ? body.gameObject : null;
        if (propObject == null) return DamageTarget.None;
        receiver = propObject.transform;
        owner = propObject;
        return DamageTarget.Prop;
    }

    /// <summary>True when the body part is a head (blasts hurt a soldier through another part when they can).</summary>
    public static bool IsHead(Component bodyPart) => bodyPart is JBodyParts p && p.scoreID == HeadScoreId;

    /// <summary>
    /// Deals <paramref name="amount"/> to a receiver found by <see cref="Classify"/>, struck at <paramref name="point"/>
    /// by something coming from <paramref name="from"/> (the blast's centre, where the arrow was shot).
    /// <paramref name="attacker"/> is the object the damage comes from (the thrower's weapon, the arrow), which the
    /// player's hit reaction turns toward. A soldier that already died, or a vehicle already wrecked, takes nothing more.
    /// </summary>
    public static void Apply(DamageTarget kind, Component receiver, float amount, Vector3 point, Vector3 from, GameObject? attacker, bool explosion)
    {
        if (receiver == null || !(amount > 0f)) return;
        switch (kind)
        {
            case DamageTarget.BodyPart:
                if (receiver is JBodyParts part && CanBeHurt(part)) part.SendDamageInformation(amount, point);
                break;
            case DamageTarget.Character:
                if (receiver is CharacterDamage character)
                {
                    var dir = point - from;
                    dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitY;
                    character.ApplyDamage(amount, dir, from, attacker != null ? attacker.transform : null, true, explosion, null, 0f, "");
                }
                break;
            case DamageTarget.Player:
                if (receiver is PlayerController player) player.ApplyDamage(amount, attacker != null ? attacker.transform : null);
                break;
            case DamageTarget.Prop:
                receiver.gameObject.SendMessage("ApplyDamage", amount, SendMessageOptions.DontRequireReceiver);
                break;
        }
    }

    /// <summary>A part of a living soldier, or of a vehicle with hit points left.</summary>
    static bool CanBeHurt(JBodyParts part)
    {
        if (part.damageController != null && !part.damageController.isDeath) return true;
        var vehicle = part.vehicleDamageController;
        return vehicle != null && !vehicle.isDestroyed;
    }

    // Which component classes have a one-number "ApplyDamage" (a cache of the loaded code, not game state).
    static readonly Dictionary<Type, bool> _takesDamage = new();

    /// <summary>True when a component of the object has a one-number "ApplyDamage" operation.</summary>
    public static bool TakesDamage(GameObject go)
    {
        var comps = go.allComponents;
        for (int i = 0; i < comps.Count; i++)
            if (Learned(comps[i].GetType())) return true;
        return false;
    }

    static bool Learned(Type t)
    {
        if (!_takesDamage.TryGetValue(t, out bool yes))
        {
            var m = t.GetMethod("ApplyDamage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(float)]);
            _takesDamage[t] = yes = m != null;
        }
        return yes;
    }

    /// <summary>
    /// Learns the answer for every component class of the engine and the game at start-up, so the first blast
    /// that reaches a kind of object in play looks nothing up.
    /// </summary>
    internal static void LearnComponentClasses()
    {
        foreach (var assembly in new[] { typeof(Component).Assembly, typeof(DamageRouting).Assembly })
            foreach (var t in assembly.GetTypes())
                if (!t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)) Learned(t);
    }
}
