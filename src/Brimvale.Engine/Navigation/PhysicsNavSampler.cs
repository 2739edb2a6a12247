using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Bakes the walkable map from the scene's colliders: a ray straight down finds the ground under each cell and
/// a thin capsule standing on it finds obstacles. Trigger volumes are neither ground nor obstacles. Things
/// lower than <see cref="ClearanceStart"/> are not obstacles: they raise the ground instead, and the step
/// height then decides whether an agent walks over them.
/// </summary>
public sealed class PhysicsNavSampler : INavSampler
{
    /// <summary>The sampler every surface bakes from unless <see cref="NavMesh.samplerFactory"/> names another.</summary>
    public static readonly Func<int, INavSampler> Factory = mask => new PhysicsNavSampler(mask);

    /// <summary>Height above the ground where the obstacle test starts (just under a typical step).</summary>
    public const float ClearanceStart = 0.35f;
    /// <summary>Radius of the obstacle probe; the agent's own radius is applied by eroding the grid.</summary>
    const float ProbeRadius = 0.05f;

    readonly int _mask;

    public PhysicsNavSampler(int layerMask) => _mask = layerMask;

    public bool SampleGround(float x, float z, float fromY, out float groundY)
    {
        groundY = 0f;
        if (!Physics.Physics.Raycast(new Vector3(x, fromY, z), new Vector3(0f, -1f, 0f), out var hit, fromY + 1000f, _mask, QueryTriggerInteraction.Ignore))
            return false;
        // Walls and steep slopes are not ground.
        if (hit.normal.Y < 0.5f) return false;
        groundY = hit.point.Y;
        return true;
    }

    public bool IsBlocked(float x, float groundY, float z, float height)
    {
        float bottom = groundY + ClearanceStart + ProbeRadius;
        float top = groundY + MathF.Max(height, ClearanceStart + 2f * ProbeRadius) - ProbeRadius;
        if (top < bottom) top = bottom;
        return Physics.Physics.CheckCapsule(new Vector3(x, bottom, z), new Vector3(x, top, z), ProbeRadius, _mask, QueryTriggerInteraction.Ignore);
    }
}
