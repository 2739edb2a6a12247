using System.Numerics;
using Brimvale.Engine.Rendering;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The unit primitives, as CPU geometry (for the shape batch) and as GPU meshes (for shapes drawn one by one),
/// each at every level of detail, made once per window. Every mesh carries white vertex colours so the lit
/// shader's colour input is defined.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    const int Shapes = 5;
    const int Levels = PrimitiveGeometry.Levels;

    readonly Mesh[] _meshes = new Mesh[Shapes * Levels];
    readonly PrimitiveGeometry[] _geometry = new PrimitiveGeometry[Shapes * Levels];

    public PrimitiveMeshes()
    {
        for (int s = 0; s < Shapes; s++)
            for (int l = 0; l < Levels; l++)
            {
                _geometry[s * Levels + l] = PrimitiveGeometry.Create((PrimitiveShape)s, l);
                _meshes[s * Levels + l] = Upload(_geometry[s * Levels + l]);
            }
    }

    static int Slot(PrimitiveShape shape, int level) => ((uint)shape < Shapes ? (int)shape : 0) * Levels + Math.Clamp(level, 0, Levels - 1);

    public ref Mesh Mesh(PrimitiveShape shape, int level) => ref _meshes[Slot(shape, level)];

    public PrimitiveGeometry Geometry(PrimitiveShape shape, int level) => _geometry[Slot(shape, level)];

    /// <summary>
    /// The level of detail for a shape whose bounding sphere spans <paramref name="pixelRadius"/> pixels on screen:
    /// round shapes lose rings and segments as they shrink, where the facets no longer show.
    /// </summary>
    public static int LevelFor(float pixelRadius) => pixelRadius > 90f ? 0 : pixelRadius > 30f ? 1 : pixelRadius > 12f ? 2 : 3;

    static Mesh Upload(PrimitiveGeometry g)
    {
        var mesh = new Mesh(g.positions.Length, g.indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        g.positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.normals.CopyTo(mesh.NormalsAs<Vector3>());
        g.uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        mesh.ColorsAs<byte>().Fill(255);
        g.indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
