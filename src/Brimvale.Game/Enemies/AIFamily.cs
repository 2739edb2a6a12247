using Brimvale.Engine.Core;

namespace Brimvale.Game.Enemies;

/// <summary>
/// What every shooting unit (soldiers, the attacking helicopter) gives its gunfire component: what it shoots
/// at, where its shots start and which layers they can hit.
/// </summary>
public class AIFamily : Behaviour
{
    /// <summary>Enemy shots hit the world (0), layer 10, the player's colliders (11, 20) and characters (13).</summary>
    public const int EnemyShotMask = (1 << 0) | (1 << 10) | (1 << 11) | (1 << 13) | (1 << 20);

    /// <summary>What the unit turns to and shoots at.</summary>
    public GameObject? target;
    /// <summary>Destination of the reach-and-shoot style.</summary>
    public GameObject? reachPoint;
    /// <summary>Height above the target's position that the aim falls back to when no target is set.</summary>
    public float targetEyeHeight;
    /// <summary>Height above the unit's own position from which its shots start.</summary>
    public float eyeHeight = 1.8f;
    /// <summary>Layers its shots can hit.</summary>
    public int searchMask;
}
