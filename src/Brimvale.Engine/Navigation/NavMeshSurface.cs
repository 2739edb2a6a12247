using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Navigation;

/// <summary>
/// Scene component: bakes the scene's walkable map when the scene is in place (as its load ends), from the scene's colliders on
/// <see cref="layerMask"/> (or from <see cref="NavMesh.samplerFactory"/> when something installed another sampler).
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public Vector2 min = new(-50, -50);
    public Vector2 max = new(50, 50);
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    public float stepHeight = 0.45f;
    public float ceiling = 50f;
    /// <summary>Layers whose static colliders count as ground and obstacles.</summary>
    public int layerMask = 1 | (1 << 1) | (1 << 10);

    /// <summary>Bakes once every object of the scene has woken, so every collider is in place: behind the loading page.</summary>
    public override void OnSceneReady() => BuildNavMesh();

    public void BuildNavMesh()
    {
        var factory = NavMesh.samplerFactory ?? PhysicsNavSampler.Factory;
        NavMesh.Bake(new NavBakeSettings
        {
            min = min, max = max, cellSize = cellSize, agentRadius = agentRadius,
            agentHeight = agentHeight, stepHeight = stepHeight, ceiling = ceiling,
        }, factory(layerMask));
    }
}
