using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>How a walkable map is baked: the area covered, the cell size and the agent it is made for.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Corner of the area with the smallest x and z.</summary>
    public Vector2 min = new(-50, -50);
    public Vector2 max = new(50, 50);
    /// <summary>Cell edge in metres: small enough for doorways, large enough to keep searches cheap.</summary>
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    /// <summary>Largest height difference between neighbouring cells that an agent walks over (kerbs, stairs).</summary>
    public float stepHeight = 0.45f;
    /// <summary>Height from which ground is searched downwards.</summary>
    public float ceiling = 50f;
}
