using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a square depth texture seen from the sun through an orthographic box that follows the
/// eye, centred a little ahead of it. The box moves in whole texels of the map, so still shadows do not crawl
/// as the view turns and walks. There are two maps: a new one is drawn into the one not shown while the frame
/// is drawn with the other, so the rasteriser draws it alongside instead of holding the frame up, and is shown
/// from the next frame on (<see cref="ShowLatest"/>). Made once per window; when the driver cannot make the
/// depth-only targets a warning is logged and <see cref="isValid"/> stays false, so the world is drawn without
/// shadows. All positions and directions here are in raylib space.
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

    readonly uint[] _framebuffers = new uint[2], _depthTextures = new uint[2];
    readonly Matrix4x4[] _lightViewProjections = new Matrix4x4[2];
    /// <summary>The map shown (sampled by the lit shader) and the one drawn last.</summary>
    int _shown, _latest;
    readonly Shader _shader;
    Material _material;
    Matrix4x4 _savedModelView;

    public bool isValid { get; }
    /// <summary>The shown map's depth texture, for the lit shader's shadow sampler.</summary>
    public Texture2D depth => new() { Id = _depthTextures[_shown], Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    /// <summary>World (raylib space) to the shown map's clip space, for column vectors, as the shader takes it.</summary>
    public Matrix4x4 lightViewProjection => _lightViewProjections[_shown];
    /// <summary>True when a map has been drawn since the shown one.</summary>
    public bool hasNewer => _latest != _shown;
    /// <summary>The centre of the square of the map being drawn (for choosing casters).</summary>
    public Vector3 center { get; private set; }
    /// <summary>The material whose shader writes depth only; the shape batch draws the casters with it.</summary>
    public Material material => _material;

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        isValid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        for (int i = 0; i < 2; i++) isValid &= MakeTarget(i);
        if (!isValid) Brimvale.Engine.Core.Log.Warning("renderer: the driver cannot draw a shadow map here; the world is drawn without shadows");
    }

    bool MakeTarget(int i)
    {
        uint framebuffer = _framebuffers[i] = Rlgl.LoadFramebuffer();
        uint texture = _depthTextures[i] = Rlgl.LoadTextureDepth(Size, Size, false);
        if (framebuffer == 0 || texture == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        // Compared and filtered lookups: one tap in the lit shader gives a soft 2×2 edge.
        Rlgl.TextureParameters(texture, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(texture, GlTextureMinFilter, GlLinear);
        Rlgl.EnableTexture(texture);
        bool compared = GlDirect.SetDepthCompare();
        Rlgl.DisableTexture();
        return complete && compared;
    }

    /// <summary>Shows the map drawn last (from the next draw on, the lit shader samples it).</summary>
    public void ShowLatest() => _shown = _latest;

    /// <summary>
    /// Places the box for an eye at <paramref name="eye"/> looking along <paramref name="forward"/> under a sun
    /// shining along <paramref name="sunDirection"/>, and starts drawing depth into the map that is not shown.
    /// Shapes drawn until <see cref="End"/> cast shadows.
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
        _latest = 1 - _shown;
        _lightViewProjections[_latest] = Raymath.MatrixMultiply(view, projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffers[_latest]);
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
        for (int i = 0; i < 2; i++)
        {
            if (_framebuffers[i] != 0) Rlgl.UnloadFramebuffer(_framebuffers[i]);
            if (_depthTextures[i] != 0) Rlgl.UnloadTexture(_depthTextures[i]);
        }
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
    }
}
