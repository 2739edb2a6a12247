using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Where enemies meet the shooter framework: the player object of the mission manager, its movement controller
/// and capsule, the weapon effects, and the damage receivers of the player, of characters and of props.
/// Lookups run when a soldier starts or fires (events), never per frame. Anything missing is skipped.
/// </summary>
internal static class PlayerLink
{
    /// <summary>The object of the mission manager's player controller, found by searching the scene for the manager.</summary>
    public static GameObject? PlayerObject()
    {
        var mission = MissionLink.running ? MissionLink.current : EngineObject.FindObjectOfType<IMission>();
        if (mission == null || mission.player == null) return null;
        return mission.player.gameObject;
    }

    /// <summary>The player object named by the camera controller on the main camera.</summary>
    public static GameObject? CameraPlayer()
    {
        var cam = Camera.main;
        var controller = cam != null ? cam.GetComponent<CameraController>() : null;
        return controller != null && controller.playerObj != null ? controller.playerObj : null;
    }

    /// <summary>The movement controller of the camera's player.</summary>
    public static Walker? Walker()
    {
        var p = CameraPlayer();
        return p != null ? p.GetComponent<Walker>() : null;
    }

    /// <summary>Height of the camera's player's capsule (its character motor or capsule collider); 0 when none.</summary>
    public static float CapsuleHeight()
    {
        var p = CameraPlayer();
        if (p == null) return 0f;
        var motor = p.GetComponent<CharacterMotor>();
        if (motor != null) return motor.height;
        var capsule = p.GetComponent<CapsuleCollider>();
        return capsule != null ? capsule.height : 0f;
    }

    /// <summary>True when the walker is crouched or prone.</summary>
    public static bool IsLow(Walker? walker) => walker != null && (walker.crouched || walker.prone);

    /// <summary>The player's up direction.</summary>
    public static Vector3 Up(GameObject? player) => player != null ? player.transform.up : Vector3.UnitY;

    /// <summary>
    /// The point a shot at <paramref name="target"/> goes for: its position, or the middle of its own collider
    /// when it has one (the player's root stands at its feet; its body is the capsule above them).
    /// </summary>
    public static Vector3 AimPoint(GameObject target)
    {
        var c = target.GetComponent<Collider>();
        return c != null && c.enabled ? c.bounds.center : target.transform.position;
    }

    /// <summary>
    /// The weapon effects of the player's weapon holder (named by the camera controller on the main camera), or
    /// the scene's effects when the holder has none yet. Null until the weapon set has made them.
    /// </summary>
    public static WeaponEffects? Effects()
    {
        var cam = Camera.main;
        var controller = cam != null ? cam.GetComponent<CameraController>() : null;
        var holder = controller != null ? controller.weaponObj : null;
        var fx = holder != null ? holder.GetComponent<WeaponEffects>() : null;
        return fx != null ? fx : WeaponEffects.instance;
    }

    /// <summary>Props of the level (layer 0): a falling prop takes the hit, then the first of a breakable, an explosive and a mine.</summary>
    public static void DamageProp(GameObject go, float amount)
    {
        var falling = go.GetComponent<FallingObject>();
        if (falling != null) falling.ApplyDamage(amount);
        var breakable = go.GetComponent<BreakableObject>();
        if (breakable != null) { breakable.ApplyDamage(amount); return; }
        var blast = go.GetComponent<BlastProp>();
        if (blast != null) blast.ApplyDamage(amount);
    }

    /// <summary>
    /// The player's controller takes the hit, with the shooter as attacker (for the arrow toward it). The
    /// controller sits on the player's root; its upper-body collider is a child, so the controller is looked
    /// for from the hit object upwards.
    /// </summary>
    public static void DamagePlayer(GameObject go, float amount, Transform attacker, bool melee)
    {
        var player = go.GetComponentInParent<PlayerController>();
        if (player != null) player.ApplyDamage(amount, attacker, melee);
    }

    /// <summary>The framework's own characters on layer 13 (not soldiers: enemy fire does not hurt other enemies).</summary>
    public static void DamageCharacter(GameObject go, float amount, Transform attacker)
    {
        var from = attacker.position;
        var character = go.GetComponent<CharacterDamage>();
        if (character != null) character.ApplyDamage(amount, Vector3.Zero, from, attacker, false, false, null, 0f, "");
        var location = go.GetComponent<LocationDamage>();
        if (location != null) location.ApplyDamage(amount, Vector3.Zero, from, attacker, false, false);
    }
}
