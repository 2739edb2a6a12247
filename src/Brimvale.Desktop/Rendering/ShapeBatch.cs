using System.Numerics;
using Brimvale.Engine.Rendering;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws many plain (untextured, lit) shapes with a few draw calls: each shape's vertices are moved into world
/// space on the CPU with its colour written per vertex, and the gathered triangles go to the GPU in one dynamic
/// mesh, flushed whenever it is full. Draw calls are what cost most on software OpenGL, so this is the path of
/// almost every shape. Flushes rotate through a ring of meshes: rewriting a buffer the GPU is still drawing from
/// would make the CPU wait for it. The buffers are made once; adding shapes allocates nothing.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    const int MaxVertices = 65535;      // ushort indices
    const int MaxIndices = MaxVertices * 6; // the densest shape (the sphere) has about 5.3 indices a vertex
    const int RingSize = 6;                 // more than the flushes a frame makes plus the frames the driver keeps in flight

    readonly Mesh[] _ring = new Mesh[RingSize];
    int _ringIndex;
    Vector3* _pos;
    Vector3* _nor;
    uint* _col;
    ushort* _idx;
    int _vertices, _indices;

    /// <summary>Draw calls and triangles since the counters were last cleared.</summary>
    public int drawCalls, triangles;

    public ShapeBatch()
    {
        for (int i = 0; i < RingSize; i++)
        {
            var mesh = new Mesh(MaxVertices, MaxIndices / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            mesh.TexCoordsAs<float>().Clear();
            mesh.VerticesAs<float>().Clear();
            mesh.NormalsAs<float>().Clear();
            mesh.ColorsAs<byte>().Fill(255);
            mesh.IndicesAs<ushort>().Clear();
            Raylib.UploadMesh(ref mesh, true);
            _ring[i] = mesh;
        }
        Select(0);
    }

    void Select(int index)
    {
        _ringIndex = index;
        ref var mesh = ref _ring[index];
        _pos = (Vector3*)mesh.Vertices;
        _nor = (Vector3*)mesh.Normals;
        _col = (uint*)mesh.Colors;
        _idx = mesh.Indices;
    }

    /// <summary>Adds a shape with the given raylib-space model matrix (row-vector form) and packed RGBA colour.</summary>
    public void Add(PrimitiveGeometry g, in Matrix4x4 model, uint rgba, Material material)
    {
        int vcount = g.positions.Length, icount = g.indices.Length;
        if (_vertices + vcount > MaxVertices || _indices + icount > MaxIndices) Flush(material);

        // Normals take the inverse transpose, which keeps them square to surfaces under uneven scale.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : model;
        int baseVertex = _vertices;
        fixed (Vector3* src = g.positions)
        fixed (Vector3* srcN = g.normals)
        {
            Vector3* dst = _pos + baseVertex;
            Vector3* dstN = _nor + baseVertex;
            uint* dstC = _col + baseVertex;
            for (int i = 0; i < vcount; i++)
            {
                dst[i] = Vector3.Transform(src[i], model);
                dstN[i] = Vector3.TransformNormal(srcN[i], normalMatrix);
                dstC[i] = rgba;
            }
        }
        fixed (ushort* srcI = g.indices)
        {
            ushort* dstI = _idx + _indices;
            for (int i = 0; i < icount; i++) dstI[i] = (ushort)(srcI[i] + baseVertex);
        }
        _vertices += vcount;
        _indices += icount;
    }

    /// <summary>
    /// Adds a shape's positions only, for a depth-only pass (its normals and colours are left as they are); flush
    /// these with <see cref="Flush"/>'s <c>positionsOnly</c> set.
    /// </summary>
    public void AddPositions(PrimitiveGeometry g, in Matrix4x4 model, Material material)
    {
        int vcount = g.positions.Length, icount = g.indices.Length;
        if (_vertices + vcount > MaxVertices || _indices + icount > MaxIndices) Flush(material, true);
        int baseVertex = _vertices;
        fixed (Vector3* src = g.positions)
        {
            Vector3* dst = _pos + baseVertex;
            for (int i = 0; i < vcount; i++) dst[i] = Vector3.Transform(src[i], model);
        }
        fixed (ushort* srcI = g.indices)
        {
            ushort* dstI = _idx + _indices;
            for (int i = 0; i < icount; i++) dstI[i] = (ushort)(srcI[i] + baseVertex);
        }
        _vertices += vcount;
        _indices += icount;
    }

    /// <summary>
    /// Sends what has been gathered to the GPU and draws it (the material's colour should be white);
    /// <paramref name="positionsOnly"/> sends no normals or colours, for shapes added with <see cref="AddPositions"/>.
    /// </summary>
    public void Flush(Material material, bool positionsOnly = false)
    {
        if (_indices == 0) return;
        var mesh = _ring[_ringIndex];
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, _pos, _vertices * sizeof(Vector3), 0);
        if (!positionsOnly)
        {
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, _nor, _vertices * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, _col, _vertices * sizeof(uint), 0);
        }
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, _idx, _indices * sizeof(ushort), 0);
        mesh.VertexCount = _vertices;
        mesh.TriangleCount = _indices / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        drawCalls++;
        triangles += _indices / 3;
        _vertices = _indices = 0;
        Select((_ringIndex + 1) % RingSize);
    }

    public void Dispose()
    {
        for (int i = 0; i < RingSize; i++) Raylib.UnloadMesh(_ring[i]);
    }
}
