using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Works out, without drawing anything, what each camera shows this frame: the cameras in drawing order and,
/// per camera, the solid shapes and the transparent things (billboards, lines) of the world and of the weapon
/// layer that pass its culling mask and its view frustum. Solid shapes come near to far (hidden pixels are then
/// rejected by the depth test before shading), transparent ones far to near (so they blend correctly). The
/// arrays are reused from frame to frame, so collecting allocates nothing once they have grown.
/// </summary>
public sealed class RenderCollector
{
    /// <summary>A transparent thing with its squared distance from the camera.</summary>
    public struct Transparent
    {
        public Renderer renderer;
        public float sqrDistance;
    }

    sealed class FarToNear : IComparer<Transparent>
    {
        public int Compare(Transparent a, Transparent b) => b.sqrDistance.CompareTo(a.sqrDistance);
    }

    static readonly FarToNear _farToNear = new();
    float[] _opaqueKeys = new float[256];

    /// <summary>Point and spot lights one camera can light the world with at once (the shader's fixed arrays).</summary>
    public const int MaxLocalLights = 4;

    Camera[] _cameras = new Camera[4];
    readonly Light[] _localLights = new Light[MaxLocalLights];
    readonly float[] _localScores = new float[MaxLocalLights];
    MeshRenderer[] _opaque = new MeshRenderer[256], _weaponOpaque = new MeshRenderer[32], _casters = new MeshRenderer[256];
    Transparent[] _transparent = new Transparent[64], _weaponTransparent = new Transparent[16];

    public int cameraCount { get; private set; }
    public int opaqueCount { get; private set; }
    public int weaponOpaqueCount { get; private set; }
    public int transparentCount { get; private set; }
    /// <summary>Shapes that cast the sun's shadow into the square chosen by the last <see cref="CollectShadowCasters"/>.</summary>
    public int casterCount { get; private set; }
    /// <summary>Shapes smaller than this (bounding radius, metres) cast no shadow: window frames, pouches, bolts.</summary>
    public const float MinCasterRadius = 0.12f;
    public MeshRenderer GetCaster(int i) => _casters[i];
    public int weaponTransparentCount { get; private set; }
    /// <summary>Point and spot lights chosen for the last camera, strongest first.</summary>
    public int localLightCount { get; private set; }
    public Light GetLocalLight(int i) => _localLights[i];
    /// <summary>Solid shapes skipped by the frustum test for the last camera (diagnostics, tests).</summary>
    public int culledCount { get; private set; }

    public Camera GetCamera(int i) => _cameras[i];
    public MeshRenderer GetOpaque(int i) => _opaque[i];
    public MeshRenderer GetWeaponOpaque(int i) => _weaponOpaque[i];
    public ref readonly Transparent GetTransparent(int i) => ref _transparent[i];
    public ref readonly Transparent GetWeaponTransparent(int i) => ref _weaponTransparent[i];

    /// <summary>Sort-key offset that puts planes after every other opaque shape (beyond any far plane).</summary>
    const float PlanesAfter = 1e6f;

    /// <summary>Enabled cameras ordered by depth (lowest first; equal depths keep their list order).</summary>
    public void CollectCameras()
    {
        var list = RenderRegistry.cameras;
        cameraCount = 0;
        if (_cameras.Length < list.Count) Array.Resize(ref _cameras, list.Count * 2);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = cameraCount++;
            while (j > 0 && _cameras[j - 1].depth > c.depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = c;
        }
    }

    /// <summary>Fills the per-camera lists for one camera.</summary>
    public void CollectFor(Camera camera)
    {
        opaqueCount = weaponOpaqueCount = transparentCount = weaponTransparentCount = culledCount = 0;
        int mask = camera.cullingMask;
        int weaponBit = 1 << Camera.WeaponLayer;
        bool drawsWeapon = (mask & weaponBit) != 0;
        var frustum = camera.GetFrustum();
        var weaponFrustum = camera.weaponFieldOfView > 0f ? camera.GetFrustum(camera.weaponFieldOfView) : frustum;
        Vector3 eye = camera.transform.position;

        var meshes = RenderRegistry.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            int layerBit = 1 << m.gameObject.layer;
            if ((mask & layerBit) == 0) continue;
            bool weapon = layerBit == weaponBit;
            m.GetBoundingSphere(out var c, out float r);
            if (!(weapon ? weaponFrustum : frustum).IntersectsSphere(c, r)) { culledCount++; continue; }
            if (weapon) Push(ref _weaponOpaque, weaponOpaqueCount++, m);
            else
            {
                // Near to far by the distance to the sphere's surface, so nearer shapes hide what is behind them
                // before it is shaded. Planes (ground and floors, behind whatever stands on them) go after the rest.
                float d = MathF.Max(0f, Vector3.Distance(eye, c) - r);
                if (m.shape == PrimitiveShape.Plane) d += PlanesAfter;
                Push(ref _opaqueKeys, opaqueCount, d);
                Push(ref _opaque, opaqueCount++, m);
            }
        }
        if (opaqueCount > 1) Array.Sort(_opaqueKeys, _opaque, 0, opaqueCount);

        CollectLocalLights(frustum, eye);
        AddTransparent(RenderRegistry.billboards, mask, weaponBit, frustum, weaponFrustum, eye);
        AddTransparent(RenderRegistry.lines, mask, weaponBit, frustum, weaponFrustum, eye);
        if (transparentCount > 1) Array.Sort(_transparent, 0, transparentCount, _farToNear);
        if (weaponTransparentCount > 1) Array.Sort(_weaponTransparent, 0, weaponTransparentCount, _farToNear);
        if (!drawsWeapon) weaponOpaqueCount = weaponTransparentCount = 0;
    }

    /// <summary>
    /// Gathers the shapes that can throw the sun's shadow onto the square of half width <paramref name="halfExtent"/>
    /// around <paramref name="center"/>, seen along the sun's rays <paramref name="sunDirection"/> (unit length): what
    /// the camera's mask draws outside the weapon layer, lit, not a plane (ground takes shadows, it casts none), not a
    /// small detail (its shadow would be a speck), whose bounding sphere overlaps the square's column through the box,
    /// and which or whose shadow may be in the camera's view.
    /// </summary>
    public void CollectShadowCasters(Camera camera, Vector3 center, float halfExtent, Vector3 sunDirection)
    {
        casterCount = 0;
        int mask = camera.cullingMask & ~(1 << Camera.WeaponLayer);
        var frustum = camera.GetFrustum();
        var meshes = RenderRegistry.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!m.castShadows || m.unlit || m.shape == PrimitiveShape.Plane) continue;
            if ((mask & (1 << m.gameObject.layer)) == 0) continue;
            m.GetBoundingSphere(out var c, out float r);
            if (r < MinCasterRadius) continue;
            // Distance from the sphere's centre to the column along the rays through the square's centre.
            Vector3 off = c - center;
            Vector3 across = off - sunDirection * Vector3.Dot(off, sunDirection);
            float reach = halfExtent * 1.4142f + r;
            if (across.LengthSquared() > reach * reach) continue;
            if (!ShadowMayShow(frustum, c, r, sunDirection)) continue;
            Push(ref _casters, casterCount++, m);
        }
    }

    /// <summary>Distances along the sun's rays at which a caster's shadow is looked for in the view, metres.</summary>
    static readonly float[] ShadowReach = { 0f, 6f, 14f, 26f };

    /// <summary>
    /// True when the caster or its shadow may be in view: its sphere, grown a little, meets the view somewhere along
    /// the sun's rays from it (a wall behind the eye shadows nothing that is seen).
    /// </summary>
    static bool ShadowMayShow(in Frustum frustum, Vector3 center, float radius, Vector3 sunDirection)
    {
        for (int i = 0; i < ShadowReach.Length; i++)
            if (frustum.IntersectsSphere(center + sunDirection * ShadowReach[i], radius + 1.5f + ShadowReach[i] * 0.15f)) return true;
        return false;
    }

    /// <summary>
    /// Picks the point and spot lights that reach into the view, keeping the <see cref="MaxLocalLights"/> that
    /// matter most to the eye: intensity over (1 + distance), so a muzzle light beside the camera wins over a
    /// lamp down the street.
    /// </summary>
    void CollectLocalLights(in Frustum frustum, Vector3 eye)
    {
        localLightCount = 0;
        var lights = RenderRegistry.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.lightType == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            Vector3 p = l.transform.position;
            if (!frustum.IntersectsSphere(p, l.range)) continue;
            float score = l.intensity / (1f + Vector3.Distance(p, eye));
            int j;
            if (localLightCount == MaxLocalLights)
            {
                if (_localScores[MaxLocalLights - 1] >= score) continue; // no stronger than the weakest kept
                j = MaxLocalLights - 1;                                  // it takes the weakest one's place
            }
            else j = localLightCount++;
            while (j > 0 && _localScores[j - 1] < score)
            {
                _localLights[j] = _localLights[j - 1];
                _localScores[j] = _localScores[j - 1];
                j--;
            }
            _localLights[j] = l;
            _localScores[j] = score;
        }
    }

    void AddTransparent<T>(RenderList<T> list, int mask, int weaponBit, in Frustum frustum, in Frustum weaponFrustum, Vector3 eye)
        where T : Renderer, IRenderListMember
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            int layerBit = 1 << t.gameObject.layer;
            if ((mask & layerBit) == 0 || t.color.a <= 0f) continue;
            bool weapon = layerBit == weaponBit;
            t.GetBoundingSphere(out var c, out float r);
            if (!(weapon ? weaponFrustum : frustum).IntersectsSphere(c, r)) continue;
            var entry = new Transparent { renderer = t, sqrDistance = Vector3.DistanceSquared(eye, c) };
            if (weapon) Push(ref _weaponTransparent, weaponTransparentCount++, entry);
            else Push(ref _transparent, transparentCount++, entry);
        }
    }

    static void Push<T>(ref T[] array, int index, T item)
    {
        if (index == array.Length) Array.Resize(ref array, array.Length * 2);
        array[index] = item;
    }
}
