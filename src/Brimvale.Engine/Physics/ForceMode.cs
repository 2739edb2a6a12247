namespace Brimvale.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step: Δv = F·dt/m.</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next fixed step regardless of mass: Δv = a·dt.</summary>
    Acceleration = 5,
    /// <summary>An impulse in newton-seconds, applied at once at the next step: Δv = J/m.</summary>
    Impulse = 1,
    /// <summary>A velocity change, applied at the next step regardless of mass: Δv = v.</summary>
    VelocityChange = 2,
}
