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

    /// <summary>The raylib model matrix for an engine local-to-world matrix.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m)
    {
        // S·M·S flips the sign of every element in exactly one of row 3 or column 3; then transpose.
        return new Matrix4x4(
            m.M11, m.M21, -m.M31, m.M41,
            m.M12, m.M22, -m.M32, m.M42,
            -m.M13, -m.M23, m.M33, -m.M43,
            m.M14, m.M24, -m.M34, m.M44);
    }

    public static RlColor ToRl(Engine.Core.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
