using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The sky behind a camera that clears to it: a ball of rings around the eye whose vertex colours run from the
/// horizon colour (the fog's, so far shapes melt into it) up to the sky colour overhead, drawn after the solid
/// shapes just inside the far plane so only pixels that still show the sky are filled, and the sun as a bright
/// disc in a soft glow where it stands. The colours are worked out on the CPU only when they change; a pixel of
/// sky costs no more than a flat clear on a software rasteriser. Made once per window. Directions are in raylib space.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    const int Rings = 12, Segments = 24;
    /// <summary>Rings below the horizon: the ball closes under the ground with a slightly darker horizon colour.</summary>
    const int RingsBelow = 2;

    /// <summary>Vertex colour only: the default shader's texture lookup would be paid on every sky pixel.</summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    Mesh _mesh;
    readonly Shader _shader;
    Material _material;
    readonly Vector3[] _directions;
    Vector3 _zenith = new(-1f), _horizon = new(-1f);

    public SkyDome()
    {
        int rows = Rings + RingsBelow + 1, columns = Segments + 1;
        _directions = new Vector3[rows * columns];
        _mesh = new Mesh(rows * columns, (rows - 1) * Segments * 2);
        _mesh.AllocVertices();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        var positions = _mesh.VerticesAs<Vector3>();
        for (int r = 0; r < rows; r++)
        {
            // Straight down, just under the horizon, then up from the horizon to straight overhead.
            float elevation = r == 0 ? -MathF.PI * 0.5f : r < RingsBelow ? -0.05f : MathF.PI * 0.5f * (r - RingsBelow) / Rings;
            for (int c = 0; c < columns; c++)
            {
                float azimuth = MathF.Tau * c / Segments;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
                _directions[r * columns + c] = d;
                positions[r * columns + c] = d;
            }
        }
        var indices = _mesh.IndicesAs<ushort>();
        int k = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < Segments; c++)
            {
                ushort a = (ushort)(r * columns + c), b = (ushort)(a + 1), up = (ushort)(a + columns), upB = (ushort)(up + 1);
                indices[k++] = a; indices[k++] = up; indices[k++] = b;
                indices[k++] = b; indices[k++] = up; indices[k++] = upB;
            }
        _mesh.ColorsAs<byte>().Fill(255);
        Raylib.UploadMesh(ref _mesh, true);
        _material = Raylib.LoadMaterialDefault();
        // Where the driver refuses the program raylib hands back its default shader, which draws the same colours.
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material.Shader = _shader;
    }

    /// <summary>
    /// Draws the sky around <paramref name="eye"/> inside an open 3D mode after the solid shapes, at
    /// <paramref name="radius"/> (inside the far plane); the depth buffer is left untouched.
    /// </summary>
    public void Draw(Camera3D view, Texture2D spot, Vector3 eye, Vector3 zenith, Vector3 horizon, Vector3 toSun, Vector3 sunColor, float radius)
    {
        if (zenith != _zenith || horizon != _horizon) Recolour(zenith, horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        Raylib.DrawMesh(_mesh, _material, model);
        if (sunColor != Vector3.Zero && toSun.Y > -0.05f)
        {
            // The glow and the disc are added light, so they brighten whatever sky colour is behind them.
            Vector3 at = eye + toSun * radius * 0.9f;
            float disc = radius * 0.9f * 0.055f;
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawBillboard(view, spot, at, disc * 9f, Rgb(sunColor * 0.28f));
            Raylib.DrawBillboard(view, spot, at, disc * 3f, Rgb(sunColor * 0.45f));
            Raylib.DrawBillboard(view, spot, at, disc, Rgb(Vector3.One));
            Raylib.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static Color Rgb(Vector3 c) => new((byte)(Math.Clamp(c.X, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f), (byte)255);

    void Recolour(Vector3 zenith, Vector3 horizon)
    {
        _zenith = zenith;
        _horizon = horizon;
        var colors = _mesh.ColorsAs<uint>();
        for (int i = 0; i < _directions.Length; i++)
        {
            float up = _directions[i].Y;
            Vector3 c = up >= 0f
                ? Vector3.Lerp(horizon, zenith, MathF.Pow(SmoothStep(0f, 0.8f, up), 0.75f))
                : horizon * (1f - 0.1f * SmoothStep(0f, -0.4f, up));
            colors[i] = RaylibMath.Packed(new Brimvale.Engine.Core.Color(c.X, c.Y, c.Z));
        }
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _directions.Length * sizeof(uint), 0);
    }

    static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader); // leaves raylib's default shader alone
    }
}
