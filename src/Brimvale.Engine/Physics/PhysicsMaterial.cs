using Brimvale.Engine.Core;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Surface response of a collider. A body with several colliders uses the material of its first collider.
/// Bounciness 0 is a dead stop, 1 a full bounce.
/// Materials are assets: copies of a collider share theirs.
/// </summary>
[Shared]
public sealed class PhysicsMaterial
{
    public string name = "";
    /// <summary>Friction while sliding (0 = ice). Default 0.6.</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>Kept for designer data; the simulation uses one friction value, <see cref="dynamicFriction"/>.</summary>
    public float staticFriction = 0.6f;
    /// <summary>Restitution, 0..1.</summary>
    public float bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;
}
