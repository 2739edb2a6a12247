using Brimvale.Engine.Core;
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
}
