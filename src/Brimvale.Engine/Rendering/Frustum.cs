using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// The six planes bounding what a perspective camera sees, in world space, normals pointing inwards.
/// Used to skip objects whose bounding sphere lies wholly outside the view.
/// </summary>
public struct Frustum
{
    // near, far, left, right, bottom, top: (normal, distance) with dot(normal, p) + distance >= 0 inside.
    Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes of a camera at <paramref name="position"/> looking along the rotation's +Z, with +Y up.</summary>
    public static Frustum FromView(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(Math.Clamp(verticalFovDegrees, 1e-3f, 179f) * 0.5f * MathF.PI / 180f);
        float tanX = tanY * aspect;

        var fr = new Frustum();
        fr._p0 = Plane(f, position + f * near);
        fr._p1 = Plane(-f, position + f * far);
        // Side planes pass through the eye; their inward normals lean from the side axis toward forward.
        fr._p2 = Plane(Vector3.Normalize(r + f * tanX), position);
        fr._p3 = Plane(Vector3.Normalize(-r + f * tanX), position);
        fr._p4 = Plane(Vector3.Normalize(u + f * tanY), position);
        fr._p5 = Plane(Vector3.Normalize(-u + f * tanY), position);
        return fr;
    }

    static Vector4 Plane(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    static float Side(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>False when the sphere lies wholly outside one of the planes; true when it may be seen.</summary>
    public readonly bool IntersectsSphere(Vector3 center, float radius)
    {
        float nr = -radius;
        return Side(_p0, center) >= nr && Side(_p1, center) >= nr && Side(_p2, center) >= nr
            && Side(_p3, center) >= nr && Side(_p4, center) >= nr && Side(_p5, center) >= nr;
    }
}
