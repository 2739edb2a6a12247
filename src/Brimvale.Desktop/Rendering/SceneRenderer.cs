using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using static Brimvale.Desktop.Rendering.RaylibMath;
using Camera = Brimvale.Engine.Rendering.Camera;
using Transform = Brimvale.Engine.Core.Transform;
using EngineColor = Brimvale.Engine.Core.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws the 3D view with raylib. Per camera, in depth order: clear, the weapon layer's solids (unshadowed) in
/// the nearest slice of the depth range, the world's solid shapes with the lit shader (shadowed through the sun's
/// shadow map), the sky dome where nothing was drawn, billboards and tracers blended over them (depth tested, not
/// written), then the weapon layer's own effects. A new shadow map is drawn every few frames. Nothing here
/// allocates per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const float WeaponNearPlane = 0.02f; // a gun held against the eye still shows
    /// <summary>The nearest part of the depth range, kept for the weapon layer (the world takes the rest).</summary>
    const float WeaponDepthSlice = 0.02f;
    /// <summary>How much of the sun a shadow takes away (the ambient fill stays, so shade is never black).</summary>
    const float ShadowStrength = 0.85f;
    /// <summary>Depth bias of the shadow test, in the map's depth units (about 13 cm over the box's 160 m).</summary>
    const float ShadowBias = 0.0008f;
    /// <summary>Shadows fade out over the outer fifth of the mapped square, so its edge never shows as a line.</summary>
    const float ShadowRimFade = 0.8f;
    /// <summary>Frames one shadow map serves (moving shadows lag by one to this many frames).</summary>
    const int ShadowRedrawFrames = 3;

    readonly LitShader _shader;
    readonly ShadowMap _shadow;
    readonly SkyDome _sky;
    readonly PrimitiveMeshes _meshes;
    readonly TextureCache _textures;
    readonly RenderCollector _collector = new();
    readonly ShapeBatch _batch = new();
    /// <summary>Shapes drawn one by one set their colour and texture here; the batch's material stays white.</summary>
    Material _material, _batchMaterial;

    /// <summary>Solid shapes drawn in the last frame (all cameras).</summary>
    public int drawnShapes { get; private set; }
    /// <summary>Draw calls for solid shapes in the last frame.</summary>
    public int shapeDrawCalls { get; private set; }
    /// <summary>Triangles of batched shapes in the last frame.</summary>
    public int batchedTriangles { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _shader = new LitShader();
        if (!_shader.isValid) Log.Warning("renderer: the lit shader did not compile; shapes are drawn unlit");
        _meshes = new PrimitiveMeshes();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.textured;
        _batchMaterial = Raylib.LoadMaterialDefault();
        _batchMaterial.Shader = _shader.Plain(false);
        _shadow = new ShadowMap();
        _sky = new SkyDome();
    }

    public void Render()
    {
        drawnShapes = shapeDrawCalls = 0;
        _batch.drawCalls = _batch.triangles = 0;
        _collector.CollectCameras();
        if (_collector.cameraCount == 0)
        {
            Raylib.ClearBackground(ToRl(RenderSettings.skyColor));
            return;
        }
        for (int i = 0; i < _collector.cameraCount; i++) DrawCamera(_collector.GetCamera(i));
        shapeDrawCalls += _batch.drawCalls;
        batchedTriangles = _batch.triangles;
    }

    void DrawCamera(Camera camera)
    {
        _collector.CollectFor(camera);
        var t = camera.transform;
        Vector3 eye = t.position;
        _eye = eye;
        SetSceneUniforms(eye);
        _batchMaterial.Shader = _shader.Plain(RenderSettings.fog && RenderSettings.fogMode == FogMode.Exponential);
        SetLevelOfDetail(camera.fieldOfView);
        UseShadowMap(camera);   // before the clear: the screen's buffers are left as the clear makes them

        bool sky = camera.clearFlags == CameraClearFlags.Skybox;
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox: Raylib.ClearBackground(ToRl(HorizonColor())); break;
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRl(camera.backgroundColor)); break;
            case CameraClearFlags.Depth: GlDirect.ClearDepth(); break;
        }

        // The weapon layer's solids go first, into the nearest slice of the depth range: the world's pixels
        // behind the gun then fail the depth test before they are shaded, and the gun never sinks into a wall.
        bool weapon = _collector.weaponOpaqueCount + _collector.weaponTransparentCount > 0;
        bool weaponFirst = weapon && GlDirect.SetDepthRange(0f, WeaponDepthSlice);
        if (weaponFirst)
        {
            DrawWeapon(camera, solids: true, effects: false);
            GlDirect.SetDepthRange(WeaponDepthSlice, 1f);
            SetLevelOfDetail(camera.fieldOfView);
            ShowShadow(_shadowed);
        }

        var view = RaylibCamera(t, camera.fieldOfView);
        float far = Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane);
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.nearClipPlane), far);
        Raylib.BeginMode3D(view);
        for (int i = 0; i < _collector.opaqueCount; i++) DrawShape(_collector.GetOpaque(i));
        FlushBatch();
        if (sky) DrawSky(view, eye, far);
        DrawTransparent(view, eye, false);
        Raylib.EndMode3D();

        if (!weapon) return;
        Rlgl.DrawRenderBatchActive();
        if (weaponFirst) GlDirect.SetDepthRange(0f, WeaponDepthSlice);
        else GlDirect.ClearDepth();
        DrawWeapon(camera, solids: !weaponFirst, effects: true);
        if (weaponFirst) GlDirect.SetDepthRange(0f, 1f);
    }

    /// <summary>The weapon layer's solids and/or its effects (flashes), unshadowed, through the weapon's own field of view.</summary>
    void DrawWeapon(Camera camera, bool solids, bool effects)
    {
        Rlgl.DrawRenderBatchActive();
        ShowShadow(false);
        float fov = camera.weaponFieldOfView > 0f ? camera.weaponFieldOfView : camera.fieldOfView;
        SetLevelOfDetail(fov);
        var t = camera.transform;
        var weaponView = RaylibCamera(t, fov);
        Rlgl.SetClipPlanes(WeaponNearPlane, Math.Max(1f, camera.farClipPlane));
        Raylib.BeginMode3D(weaponView);
        if (solids)
        {
            for (int i = 0; i < _collector.weaponOpaqueCount; i++) DrawShape(_collector.GetWeaponOpaque(i));
            FlushBatch();
        }
        if (effects) DrawTransparent(weaponView, t.position, true);
        Raylib.EndMode3D();
    }

    /// <summary>The sky's colour at the horizon: the fog's where there is fog (far shapes fade into it), else a paler sky.</summary>
    static EngineColor HorizonColor()
    {
        if (RenderSettings.fog) return RenderSettings.fogColor;
        var s = RenderSettings.skyColor;
        return new EngineColor(s.r + (1f - s.r) * 0.35f, s.g + (1f - s.g) * 0.35f, s.b + (1f - s.b) * 0.35f);
    }

    void DrawSky(Camera3D view, Vector3 eye, float far)
    {
        var zenith = RenderSettings.skyColor;
        var horizon = HorizonColor();
        Vector3 toSun = Vector3.UnitY, sunColor = Vector3.Zero;
        var sun = Light.sun;
        if (sun != null && sun.intensity > 0f)
        {
            toSun = -Mirror(sun.direction);
            var c = sun.color;
            sunColor = new Vector3(c.r, c.g, c.b);
        }
        _sky.Draw(view, _textures.Get(SoftSpot), Mirror(eye), new Vector3(zenith.r, zenith.g, zenith.b),
            new Vector3(horizon.r, horizon.g, horizon.b), toSun, sunColor, far * 0.9f);
    }

    /// <summary>The camera the shadow map was last drawn for (none: no map yet), and the frames it has served.</summary>
    Camera? _shadowCamera;
    int _shadowFrames;
    /// <summary>True when this camera's world is shadowed.</summary>
    bool _shadowed;

    /// <summary>Switches the lit shader's shadow on (the shown map) or off for the draws that follow.</summary>
    void ShowShadow(bool on)
    {
        if (on) _shader.SetShadow(_shadow.lightViewProjection, ShadowStrength, 1f / ShadowMap.Size, ShadowBias, ShadowRimFade);
        else _shader.SetShadow(Matrix4x4.Identity, 0f, 1f, 0f, 1f);
    }

    /// <summary>
    /// Hands the sun's shadow map to the lit shader for this camera. Every few frames a new map is drawn, shown
    /// from the next frame on; a camera the map was not drawn for (the first frame, a picture camera, the next
    /// scene's camera) has its map drawn and shown at once. Without a sun (or a map) the world is drawn unshadowed.
    /// </summary>
    void UseShadowMap(Camera camera)
    {
        var sun = Light.sun;
        _shadowed = _shadow.isValid && sun != null && sun.intensity > 0f && _collector.opaqueCount > 0;
        if (!_shadowed)
        {
            ShowShadow(false);
            _shadowCamera = null;
            return;
        }
        if (!ReferenceEquals(_shadowCamera, camera))
        {
            DrawShadowMap(camera);
            _shadow.ShowLatest();
        }
        else
        {
            if (_shadow.hasNewer) _shadow.ShowLatest();
            if (++_shadowFrames >= ShadowRedrawFrames) DrawShadowMap(camera);
        }
        // The lit shader reads the map through the material's second texture ("texture1").
        _material.Maps[1].Texture = _shadow.depth;
        _batchMaterial.Maps[1].Texture = _shadow.depth;
        ShowShadow(true);
    }

    /// <summary>Draws the sun's shadow map around this camera's eye from the shapes that may cast a shadow into its view.</summary>
    void DrawShadowMap(Camera camera)
    {
        _shadowCamera = camera;
        _shadowFrames = 0;
        var t = camera.transform;
        Vector3 sunDir = Vector3.Normalize(Light.sun!.direction);
        _shadow.Begin(Mirror(t.position), Mirror(t.forward), Mirror(sunDir));
        _collector.CollectShadowCasters(camera, Mirror(_shadow.center), ShadowMap.HalfExtent, sunDir);
        var material = _shadow.material;
        for (int i = 0; i < _collector.casterCount; i++)
        {
            var r = _collector.GetCaster(i);
            _batch.AddPositions(_meshes.Geometry(r.shape, LevelOf(r) + 1), Mirrored(r.transform.localToWorldMatrix), material);
        }
        _batch.Flush(material, true);
        _shadow.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Pixels on screen per world unit of size at one unit of distance, for choosing levels of detail.</summary>
    float _pixelsPerUnit;
    Vector3 _eye;

    void SetLevelOfDetail(float fov)
    {
        float tanHalf = MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * MathF.PI / 180f);
        _pixelsPerUnit = 0.5f * Brimvale.Engine.Device.Screen.height / tanHalf;
    }

    int LevelOf(MeshRenderer r)
    {
        if (r.shape is PrimitiveShape.Box or PrimitiveShape.Plane) return 0;
        r.GetBoundingSphere(out var centre, out float radius);
        float distance = MathF.Max(0.01f, Vector3.Distance(centre, _eye) - radius);
        return PrimitiveMeshes.LevelFor(radius * _pixelsPerUnit / distance);
    }

    static Camera3D RaylibCamera(Transform t, float fov)
    {
        Vector3 p = t.position;
        return new Camera3D
        {
            Position = Mirror(p),
            Target = Mirror(p + t.forward),
            Up = Mirror(t.up),
            FovY = Math.Clamp(fov, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
    }

    void SetSceneUniforms(Vector3 eye)
    {
        var sun = Light.sun;
        Vector3 sunDir = new(0f, -1f, 0f), sunColor = Vector3.Zero;
        if (sun != null)
        {
            sunDir = Mirror(sun.direction);
            var c = sun.color;
            sunColor = new Vector3(c.r, c.g, c.b) * MathF.Max(0f, sun.intensity);
        }
        var a = RenderSettings.ambientLight;
        var f = RenderSettings.fogColor;
        var fog = new Vector4(f.r, f.g, f.b, RenderSettings.fog ? 1f : 0f);
        var fogParams = new Vector4(RenderSettings.fogMode == FogMode.Exponential ? 1f : 0f,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity);
        _shader.SetScene(sunDir, sunColor, new Vector3(a.r, a.g, a.b), Mirror(eye), fog, fogParams);

        int n = _collector.localLightCount;
        for (int i = 0; i < n; i++)
        {
            var l = _collector.GetLocalLight(i);
            var lt = l.transform;
            var c = l.color;
            float k = MathF.Max(0f, l.intensity);
            _lightPos[i] = new Vector4(Mirror(lt.position), l.range);
            bool spot = l.lightType == LightType.Spot;
            float halfAngle = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            _lightColor[i] = new Vector4(c.r * k, c.g * k, c.b * k, spot ? MathF.Cos(halfAngle) : -2f);
            // The cone is at full strength over its inner four fifths and fades to its edge.
            _lightDir[i] = new Vector4(Mirror(lt.forward), spot ? MathF.Cos(halfAngle * 0.8f) : 1f);
        }
        _shader.SetLocalLights(n, _lightPos, _lightColor, _lightDir);
    }

    readonly Vector4[] _lightPos = new Vector4[RenderCollector.MaxLocalLights];
    readonly Vector4[] _lightColor = new Vector4[RenderCollector.MaxLocalLights];
    readonly Vector4[] _lightDir = new Vector4[RenderCollector.MaxLocalLights];

    /// <summary>Plain lit shapes go to the batch; textured and unlit ones are drawn on their own.</summary>
    void DrawShape(MeshRenderer r)
    {
        drawnShapes++;
        if (r.texture == null && !r.unlit)
        {
            _shader.SetSurface(false, Vector2.One); // a flush inside Add draws with the batch's surface
            _batch.Add(_meshes.Geometry(r.shape, LevelOf(r)), Mirrored(r.transform.localToWorldMatrix), Packed(r.color), _batchMaterial);
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(r.texture);
        _shader.SetSurface(r.unlit, r.texture == null ? Vector2.One : r.textureTiling);
        var model = ModelMatrix(r.transform.localToWorldMatrix);
        Raylib.DrawMesh(_meshes.Mesh(r.shape, LevelOf(r)), _material, model);
        shapeDrawCalls++;
    }

    void FlushBatch()
    {
        _shader.SetSurface(false, Vector2.One);
        _batch.Flush(_batchMaterial);
    }

    void DrawTransparent(Camera3D view, Vector3 eye, bool weapon)
    {
        int count = weapon ? _collector.weaponTransparentCount : _collector.transparentCount;
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < count; i++)
        {
            ref readonly var entry = ref weapon ? ref _collector.GetWeaponTransparent(i) : ref _collector.GetTransparent(i);
            var r = entry.renderer;
            bool wantsAdditive = r is Billboard b ? b.additive : ((LineRenderer)r).additive;
            if (wantsAdditive != additive)
            {
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(wantsAdditive ? BlendMode.Additive : BlendMode.Alpha);
                additive = wantsAdditive;
            }
            float visible = RenderSettings.FogVisibility(MathF.Sqrt(entry.sqrDistance));
            if (r is Billboard billboard) DrawBillboard(view, billboard, visible);
            else DrawLine(eye, (LineRenderer)r, visible);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Fogs a transparent colour: blended ones fade toward the fog colour, added ones fade out.</summary>
    static Raylib_cs.Color Fogged(EngineColor c, float visible, bool additive)
    {
        if (visible >= 1f) return ToRl(c);
        if (additive) return ToRl(new EngineColor(c.r * visible, c.g * visible, c.b * visible, c.a));
        var f = RenderSettings.fogColor;
        return ToRl(new EngineColor(f.r + (c.r - f.r) * visible, f.g + (c.g - f.g) * visible, f.b + (c.b - f.b) * visible, c.a));
    }

    /// <summary>What a billboard without a texture shows: a white spot that fades softly to its rim.</summary>
    static readonly Engine.Rendering.Texture2D SoftSpot = MakeSoftSpot(64);

    static Engine.Rendering.Texture2D MakeSoftSpot(int size)
    {
        var t = new Engine.Rendering.Texture2D(size, size) { name = "soft spot" };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1f - d * d * (3f - 2f * d); // smoothstep from the centre out to the rim
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    void DrawBillboard(Camera3D view, Billboard b, float visible)
    {
        var tex = _textures.Get(b.texture ?? SoftSpot);
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        var size = new Vector2(MathF.Max(0f, b.size.X), MathF.Max(0f, b.size.Y));
        Raylib.DrawBillboardPro(view, tex, source, Mirror(b.transform.position), view.Up, size, size * 0.5f, -b.rotation,
            Fogged(b.color, visible, b.additive));
    }

    void DrawLine(Vector3 eye, LineRenderer line, float visible)
    {
        line.GetWorldPoints(out var from, out var to);
        Vector3 a = Mirror(from), b = Mirror(to), e = Mirror(eye);
        Vector3 along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        // The band's side is square to the line and to the view ray through its middle.
        Vector3 side = Vector3.Cross(along, (a + b) * 0.5f - e);
        float l = side.Length();
        if (l < 1e-8f) return;
        side *= 0.5f * MathF.Max(0f, line.width) / l;
        var col = Fogged(line.color, visible, line.additive);
        Raylib.DrawTriangle3D(a - side, b - side, b + side, col);
        Raylib.DrawTriangle3D(a - side, b + side, a + side, col);
    }

    public void Dispose()
    {
        ReleaseMaterial(ref _material);
        ReleaseMaterial(ref _batchMaterial);
        _batch.Dispose();
        _shadow.Dispose();
        _sky.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    /// <summary>Frees a material's own memory, leaving the shared shader and the cached textures to their owners.</summary>
    void ReleaseMaterial(ref Material m)
    {
        m.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.white;
        m.Maps[1].Texture = default;
        Raylib.UnloadMaterial(m);
    }
}
