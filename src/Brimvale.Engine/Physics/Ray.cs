using System.Numerics;

namespace Brimvale.Engine.Physics;

/// <summary>A half-line: an origin and a unit direction (normalised on construction; a zero direction stays zero).</summary>
public struct Ray
{
    Vector3 _direction;

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => _direction;
        set
        {
            float l = value.Length();
            _direction = l > 1e-12f ? value / l : Vector3.Zero;
        }
    }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vector3.Zero;
        this.direction = direction;
    }

    /// <summary>The point at a distance along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => "Origin: " + origin + ", Dir: " + _direction;
}
