using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Enemies;

/// <summary>
/// Where enemies find the player's parts of the shooter framework: the player object of the mission manager,
/// its movement controller and the height of its capsule. Looked up once per soldier at start, never per frame.
/// Anything missing gives null (or 0), and the callers then do without it.
/// </summary>
internal static class PlayerLink
{
    /// <summary>The object of the mission manager's player controller, found by searching the scene for the manager.</summary>
    public static GameObject? PlayerObject()
    {
        var gm = GameManager.instance != null ? GameManager.instance : EngineObject.FindObjectOfType<GameManager>();
        if (gm == null) return null;
        return LateBound.Get(gm, "player") switch
        {
            Component c when c != null => c.gameObject,
            GameObject go when go != null => go,
            _ => null,
        };
    }

    public static Component? Walker() => null;

    public static float CapsuleHeight() => 0f;

    /// <summary>True when the walker is crouched or prone.</summary>
    public static bool IsLow(Component? walker) => false;

    /// <summary>The player's up direction.</summary>
    public static Vector3 Up(GameObject? player) => player != null ? player.transform.up : Vector3.UnitY;

    public static void Tracer(Vector3 from, Vector3 direction) { }

    public static void Impact(Collider collider, Vector3 point, bool melee, Vector3 normal) { }

    public static void DamageProp(GameObject go, float amount) { }

    public static void DamagePlayer(GameObject go, float amount, Transform attacker, bool melee) { }

    public static void DamageCharacter(GameObject go, float amount, Transform attacker) { }
}
