namespace Brimvale.Engine.Physics;

/// <summary>How a rigid body finds contacts: every step only, or swept along its motion (fast grenades, shells).</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
}
