using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Draws one unit primitive (see <see cref="PrimitiveShape"/> for the sizes) scaled, turned and placed by the
/// object's transform, lit by the scene's sun, ambient and local lights and fogged. The colour tints the shape
/// (shapes are solid: its alpha is not used); an optional texture is repeated <see cref="textureTiling"/> times
/// across each face.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Texture2D? texture;
    /// <summary>How often the texture repeats across a face, per axis of the texture.</summary>
    public Vector2 textureTiling = Vector2.One;
    /// <summary>Drawn without the sun's shading (flat colour plus fog): signs, glowing panels.</summary>
    public bool unlit;
    /// <summary>Blocks the sun for the shapes behind it (the weapon layer, unlit shapes and planes never do).</summary>
    public bool castShadows = true;

    public override void OnEnable() => RenderRegistry.meshes.Add(this);
    public override void OnDisable() => RenderRegistry.meshes.Remove(this);

    /// <summary>Radius of the sphere around the unscaled shape.</summary>
    public static float LocalRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8660254f,      // half the diagonal of the unit cube
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,          // half its height
        PrimitiveShape.Cylinder => 1.118034f,  // corner of a 1-wide, 2-high cylinder
        PrimitiveShape.Plane => 7.0710678f,    // corner of the 10×10 plane
        _ => 1f,
    };

    public override void GetBoundingSphere(out Vector3 center, out float radius)
    {
        var m = transform.localToWorldMatrix;
        center = m.Translation;
        radius = LocalRadius(shape) * MaxAxisScale(m);
    }

    /// <summary>The longest of the matrix's three axis rows: the largest stretch it applies.</summary>
    internal static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
