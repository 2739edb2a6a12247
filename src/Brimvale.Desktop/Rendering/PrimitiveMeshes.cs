using System.Numerics;
using Brimvale.Engine.Rendering;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the unit primitives, made once per window. Sizes follow <see cref="PrimitiveShape"/>:
/// box 1, sphere and capsule and cylinder 1 across, capsule and cylinder 2 high, plane 10×10, all centred.
/// Every shape is mirror-symmetric in Z, so the same mesh serves the engine's mirrored world.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] _meshes = new Mesh[5];

    public PrimitiveMeshes()
    {
        _meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)PrimitiveShape.Cylinder] = CenteredCylinder();
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _meshes[(int)PrimitiveShape.Capsule] = Capsule(8, 24);
    }

    public ref Mesh this[PrimitiveShape shape] => ref _meshes[(int)shape < _meshes.Length ? (int)shape : 0];

    /// <summary>raylib's cylinder stands on y = 0; this one is moved down to be centred.</summary>
    static Mesh CenteredCylinder()
    {
        var mesh = Raylib.GenMeshCylinder(0.5f, 2f, 24);
        var v = mesh.VerticesAs<Vector3>();
        for (int i = 0; i < v.Length; i++) v[i].Y -= 1f;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    /// <summary>
    /// A capsule of radius 0.5 and height 2: two hemispheres of <paramref name="hemisphereRings"/> rings
    /// whose equators are joined by the cylinder wall. Triangles wind counter-clockwise seen from outside.
    /// </summary>
    static Mesh Capsule(int hemisphereRings, int segments)
    {
        const float radius = 0.5f, half = 0.5f;
        int rings = 2 * (hemisphereRings + 1);
        int columns = segments + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();

        int n = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            bool top = ring <= hemisphereRings;
            int k = top ? ring : ring - (hemisphereRings + 1);
            float theta = (top ? 0f : MathF.PI * 0.5f) + k / (float)hemisphereRings * MathF.PI * 0.5f;
            float cy = top ? half : -half;
            for (int s = 0; s < columns; s++)
            {
                float phi = s / (float)segments * MathF.PI * 2f;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                pos[n] = new Vector3(normal.X * radius, cy + normal.Y * radius, normal.Z * radius);
                nor[n] = normal;
                uv[n] = new Vector2(s / (float)segments, ring / (float)(rings - 1));
                n++;
            }
        }

        int t = 0;
        for (int ring = 0; ring < rings - 1; ring++)
            for (int s = 0; s < segments; s++)
            {
                ushort a = (ushort)(ring * columns + s), b = (ushort)(a + 1);
                ushort c = (ushort)(a + columns), d = (ushort)(c + 1);
                idx[t++] = a; idx[t++] = d; idx[t++] = c;
                idx[t++] = a; idx[t++] = b; idx[t++] = d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
