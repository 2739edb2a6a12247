using System.Numerics;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Indexed triangle lists of the unit primitives (sizes as <see cref="PrimitiveShape"/> gives them), in raylib's
/// right-handed space with triangles wound counter-clockwise seen from outside. Every shape is symmetric in Z,
/// so the same lists serve the engine's mirrored world.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public readonly Vector3[] positions;
    public readonly Vector3[] normals;
    public readonly Vector2[] uvs;
    public readonly ushort[] indices;
    /// <summary>Half the diagonal of the box around the shape.</summary>
    public float boundingRadius { get; }

    PrimitiveGeometry(List<Vector3> p, List<Vector3> n, List<Vector2> uv, List<ushort> i)
    {
        positions = p.ToArray();
        normals = n.ToArray();
        uvs = uv.ToArray();
        indices = i.ToArray();
        float r = 0f;
        foreach (var v in positions) r = MathF.Max(r, v.Length());
        boundingRadius = r;
    }

    /// <summary>Levels of detail of the round shapes: 0 finest (large on screen) to <see cref="Levels"/> − 1 coarsest.</summary>
    public const int Levels = 4;

    /// <summary>The shape at a level of detail (boxes and planes have only one).</summary>
    public static PrimitiveGeometry Create(PrimitiveShape shape, int level)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        int rings = level switch { 0 => 12, 1 => 8, 2 => 6, _ => 4 };
        int segments = level switch { 0 => 18, 1 => 12, 2 => 8, _ => 6 };
        return shape switch
        {
            PrimitiveShape.Sphere => LatLong(0.5f, 0f, rings, segments),
            PrimitiveShape.Capsule => LatLong(0.5f, 0.5f, rings, segments),
            PrimitiveShape.Cylinder => Cylinder(segments),
            PrimitiveShape.Plane => Plane(),
            _ => Box(),
        };
    }

    static PrimitiveGeometry Box()
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        Vector3[] faces = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in faces)
        {
            // u × v = normal, so the corners below run counter-clockwise seen from outside.
            Vector3 u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(normal, u);
            Vector3 c = normal * 0.5f;
            ushort b = (ushort)p.Count;
            p.Add(c + (-u - v) * 0.5f); uv.Add(new Vector2(0, 1));
            p.Add(c + (u - v) * 0.5f); uv.Add(new Vector2(1, 1));
            p.Add(c + (u + v) * 0.5f); uv.Add(new Vector2(1, 0));
            p.Add(c + (-u + v) * 0.5f); uv.Add(new Vector2(0, 0));
            for (int k = 0; k < 4; k++) n.Add(normal);
            idx.Add(b); idx.Add((ushort)(b + 1)); idx.Add((ushort)(b + 2));
            idx.Add(b); idx.Add((ushort)(b + 2)); idx.Add((ushort)(b + 3));
        }
        return new PrimitiveGeometry(p, n, uv, idx);
    }

    /// <summary>
    /// A sphere of the given radius whose upper half is raised and lower half lowered by <paramref name="halfStretch"/>
    /// (0: a sphere; 0.5 with radius 0.5: the 2-high capsule, its wall joining the two equators).
    /// </summary>
    static PrimitiveGeometry LatLong(float radius, float halfStretch, int rings, int segments)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        bool stretched = halfStretch > 0f;
        int half = rings / 2;
        // A stretched shape repeats the equator ring: once for each half, so the wall gets its own quads.
        int rows = stretched ? rings + 2 : rings + 1;
        int columns = segments + 1;
        for (int row = 0; row < rows; row++)
        {
            int ring = stretched && row > half ? row - 1 : row;
            float theta = ring / (float)rings * MathF.PI;
            float dy = stretched ? (row <= half ? halfStretch : -halfStretch) : 0f;
            for (int s = 0; s < columns; s++)
            {
                float phi = s / (float)segments * MathF.PI * 2f;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                p.Add(normal * radius + new Vector3(0, dy, 0));
                n.Add(normal);
                uv.Add(new Vector2(s / (float)segments, row / (float)(rows - 1)));
            }
        }
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < segments; s++)
            {
                ushort a = (ushort)(row * columns + s), b = (ushort)(a + 1), c = (ushort)(a + columns), d = (ushort)(c + 1);
                idx.Add(a); idx.Add(d); idx.Add(c);
                idx.Add(a); idx.Add(b); idx.Add(d);
            }
        return new PrimitiveGeometry(p, n, uv, idx);
    }

    static PrimitiveGeometry Cylinder(int segments)
    {
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<ushort>();
        const float Radius = 0.5f, HalfHeight = 1f;
        int columns = segments + 1;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s < columns; s++)
            {
                float phi = s / (float)segments * MathF.PI * 2f;
                var radial = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                p.Add(radial * Radius + new Vector3(0, row == 0 ? HalfHeight : -HalfHeight, 0));
                n.Add(radial);
                uv.Add(new Vector2(s / (float)segments, row));
            }
        for (int s = 0; s < segments; s++)
        {
            ushort a = (ushort)s, b = (ushort)(s + 1), c = (ushort)(s + columns), d = (ushort)(c + 1);
            idx.Add(a); idx.Add(d); idx.Add(c);
            idx.Add(a); idx.Add(b); idx.Add(d);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            bool top = cap == 0;
            var normal = top ? Vector3.UnitY : -Vector3.UnitY;
            ushort centre = (ushort)p.Count;
            p.Add(normal * HalfHeight); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s < columns; s++)
            {
                float phi = s / (float)segments * MathF.PI * 2f;
                p.Add(new Vector3(MathF.Cos(phi) * Radius, top ? HalfHeight : -HalfHeight, MathF.Sin(phi) * Radius));
                n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                ushort j = (ushort)(centre + 1 + s), k = (ushort)(j + 1);
                idx.Add(centre);
                if (top) { idx.Add(k); idx.Add(j); }
                else { idx.Add(j); idx.Add(k); }
            }
        }
        return new PrimitiveGeometry(p, n, uv, idx);
    }

    static PrimitiveGeometry Plane()
    {
        var p = new List<Vector3> { new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var idx = new List<ushort> { 0, 2, 1, 0, 3, 2 };
        return new PrimitiveGeometry(p, n, uv, idx);
    }
}
