using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Conversions between the engine's left-handed world (+Z forward) and raylib's right-handed one. The
/// renderer mirrors Z: points and directions have Z negated, and a model matrix M becomes S·M·S with
/// S = diag(1, 1, −1), which keeps the winding of the (mirror-symmetric) primitive meshes correct.
/// raylib stores matrices for column vectors, the transpose of System.Numerics' row-vector layout.
/// </summary>
internal static class RaylibMath
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The raylib model matrix (column-vector layout) for an engine local-to-world matrix.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m) => Matrix4x4.Transpose(Mirrored(m));

    /// <summary>S·M·S in row-vector form: the engine matrix acting in raylib's mirrored space.</summary>
    public static Matrix4x4 Mirrored(in Matrix4x4 m)
    {
        // Every element with exactly one index equal to 3 changes sign.
        return new Matrix4x4(
            m.M11, m.M12, -m.M13, m.M14,
            m.M21, m.M22, -m.M23, m.M24,
            -m.M31, -m.M32, m.M33, -m.M34,
            m.M41, m.M42, -m.M43, m.M44);
    }

    /// <summary>A colour packed as the bytes R, G, B, A in memory order.</summary>
    public static uint Packed(Engine.Core.Color c) => (uint)(c.R8 | c.G8 << 8 | c.B8 << 16 | c.A8 << 24);

    public static RlColor ToRl(Engine.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
