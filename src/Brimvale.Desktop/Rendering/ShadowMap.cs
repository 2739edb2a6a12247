using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a square depth texture seen from the sun through an orthographic box that follows the
/// eye, centred a little ahead of it. The box moves in whole texels of the map, so still shadows do not crawl
/// as the view turns and walks. Made once per window; when the driver cannot make the depth-only target a
/// warning is logged and <see cref="isValid"/> stays false, so the world is drawn without shadows.
/// All positions and directions here are in raylib space.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels along each side of the map.</summary>
    public const int Size = 1024;
    /// <summary>Half the width of the shadowed square, metres: about a street's length either side of the eye.</summary>
    public const float HalfExtent = 28f;
    /// <summary>How far the square's centre sits ahead of the eye, metres (most of what is seen lies ahead).</summary>
    const float AheadOfEye = 14f;
    /// <summary>Depth of the box along the sun's rays either side of its centre, metres (tall buildings and hills).</summary>
    const float Depth = 80f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FragmentSource = """
        #version 330
        void main() { }
        """;

    const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601;

    readonly uint _framebuffer, _depthTexture;
    readonly Shader _shader;
    Material _material;
    Matrix4x4 _savedModelView;

    public bool isValid { get; }
    /// <summary>The depth texture, for the lit shader's shadow sampler.</summary>
    public Texture2D depth => new() { Id = _depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    /// <summary>World (raylib space) to the map's clip space, for column vectors, as the shader takes it.</summary>
    public Matrix4x4 lightViewProjection { get; private set; }
    /// <summary>The centre of the shadowed square and its half width (for choosing casters).</summary>
    public Vector3 center { get; private set; }
    /// <summary>The material whose shader writes depth only; the shape batch draws the casters with it.</summary>
    public Material material => _material;

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_framebuffer != 0 && _depthTexture != 0)
        {
            Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            isValid = Rlgl.FramebufferComplete(_framebuffer) && _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
            // Compared and filtered lookups: one tap in the lit shader gives a soft 2×2 edge.
            Rlgl.TextureParameters(_depthTexture, GlTextureMagFilter, GlLinear);
            Rlgl.TextureParameters(_depthTexture, GlTextureMinFilter, GlLinear);
            Rlgl.EnableTexture(_depthTexture);
            isValid &= GlDirect.SetDepthCompare();
            Rlgl.DisableTexture();
        }
        if (!isValid) Brimvale.Engine.Core.Log.Warning("renderer: the driver cannot draw a shadow map here; the world is drawn without shadows");
    }

    /// <summary>
    /// Places the box for an eye at <paramref name="eye"/> looking along <paramref name="forward"/> under a sun
    /// shining along <paramref name="sunDirection"/>, and starts drawing depth into the map. Shapes drawn until
    /// <see cref="End"/> cast shadows.
    /// </summary>
    public void Begin(Vector3 eye, Vector3 forward, Vector3 sunDirection)
    {
        Vector3 flat = new(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        Vector3 focus = eye + flat * AheadOfEye;

        Vector3 dir = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 right = Vector3.Normalize(Vector3.Cross(dir, up));
        up = Vector3.Cross(right, dir);
        // Move the box in whole texels across the sun's view, so a still edge falls on the same texels each frame.
        float texel = 2f * HalfExtent / Size;
        float x = MathF.Round(Vector3.Dot(focus, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(focus, up) / texel) * texel;
        float z = Vector3.Dot(focus, dir);
        focus = right * x + up * y + dir * z;
        center = focus;

        var view = Raymath.MatrixLookAt(focus - dir * Depth, focus, up);
        var projection = Raymath.MatrixOrtho(-HalfExtent, HalfExtent, -HalfExtent, HalfExtent, 0.1, Depth * 2f);
        lightViewProjection = Raymath.MatrixMultiply(view, projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Saved by value: a push in model-view mode would move raylib onto its transform matrix instead.
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        // Back faces into the map: the lit faces then sit in front of the stored depth and do not shadow themselves.
        Rlgl.SetCullFace(0);
    }

    /// <summary>Finishes the map and gives the screen back.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depthTexture != 0) Rlgl.UnloadTexture(_depthTexture);
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
    }
}
