/*
 * Scales the direction to unit length on construction, so the distance given to GetPoint is
 * measured in world units.
 */
using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float l = direction.Length();
        // Lengths up to 1e-12, or NaN, fall back to +Z instead of dividing; (0, 3, 4) has length 5
        // and becomes (0, 0.6, 0.8).
        this.direction = l > 1e-12f ? direction / l : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => "Origin: " + origin + ", Dir: " + direction;
}
