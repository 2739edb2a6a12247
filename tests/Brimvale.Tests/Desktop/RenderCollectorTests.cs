/*
 * Builds small worlds of cameras, renderers and lights, then checks what RenderCollector picks
 * from them and how Camera converts between screen and world. Tests begin with NewWorld, since the
 * registries, screen size and fog are static and would otherwise carry over. MakeCamera and Box
 * add components that register themselves, and a collect call then fills lists that are read by
 * count and index. Expected results follow from the positions, sizes and layers given to the
 * objects.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Desktop;

/// <summary>What the renderer is handed each frame: registration, culling, layers, ordering, and the camera's screen maths.</summary>
[Collection("Engine")]
public class RenderCollectorTests
{
    static Camera MakeCamera(string name = "Cam", float depth = 0f)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    static MeshRenderer Box(Vector3 position, int layer = 0, float scale = 1f)
    {
        var go = new GameObject("Box") { layer = layer };
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Fixes the screen at 1280 x 720, on which the expected centre of 640, 360 and the width of
    /// the view depend. Call it before creating objects, because the tests count registered items
    /// from zero.
    /// </summary>
    static HeadlessHost NewWorld()
    {
        var host = new HeadlessHost();
        Screen.width = 1280;
        Screen.height = 720;
        return host;
    }

    /// <summary>
    /// Compares by reference and looks only at the ordinary opaque list of the latest collection,
    /// so a weapon renderer is not found here.
    /// </summary>
    static bool Collects(RenderCollector c, MeshRenderer m)
    {
        for (int i = 0; i < c.opaqueCount; i++) if (ReferenceEquals(c.GetOpaque(i), m)) return true;
        return false;
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreListedAndCopiesListThemselves()
    {
        NewWorld();
        var a = Box(Vector3.Zero);
        var b = Box(Vector3.One);
        Assert.Equal(2, RenderRegistry.meshes.Count);

        // The two renderers leave the list by different routes, one through its own switch and the
        // other through its object.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(0, RenderRegistry.meshes.Count);
        b.gameObject.SetActive(true);
        a.enabled = true;
        Assert.Equal(2, RenderRegistry.meshes.Count);

        // The copy is made while the source is enabled and active, and it registers without
        // further calls.
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, RenderRegistry.meshes.Count);
        Assert.True(RenderRegistry.meshes.Contains(copy) && RenderRegistry.meshes.Contains(a));

        // Immediate destruction must take the renderer off the list at once, as no frame runs
        // before the next check.
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Equal(2, RenderRegistry.meshes.Count);
        Assert.True(RenderRegistry.meshes.Contains(copy) && RenderRegistry.meshes.Contains(b));

        // A template (prefab) is never live, so it is never drawn.
        var template = World.CreateTemplateObject("Template");
        template.AddComponent<MeshRenderer>();
        Assert.Equal(2, RenderRegistry.meshes.Count);

        World.Reset();
        Assert.Equal(0, RenderRegistry.meshes.Count);
        Assert.Equal(0, RenderRegistry.cameras.Count);
    }

    [Fact]
    public void ObjectsOutsideTheViewAreCulledAndTheWeaponLayerIsSeparate()
    {
        NewWorld();
        var cam = MakeCamera(); // at the origin looking along +Z, 60° vertical
        // At z = 10 the view reaches about 5.8 units up and down and 10.3 to each side, so x = -40
        // is well outside.
        var ahead = Box(new Vector3(0, 0, 10));
        var behind = Box(new Vector3(0, 0, -10));
        var farLeft = Box(new Vector3(-40, 0, 10));
        var pastFar = Box(new Vector3(0, 0, 2000));
        // At z = 5 the view reaches about 5.1 units to the side. A size of 20 around x = -12
        // extends to x = -2, so testing only the centre would wrongly drop it.
        var bigBeside = Box(new Vector3(-12, 0, 5), scale: 20f); // centre outside, but its size reaches in
        var gun = Box(new Vector3(0.2f, -0.2f, 0.5f), layer: Camera.WeaponLayer);
        var hiddenLayer = Box(new Vector3(0, 0, 12), layer: 5);
        // Clears bit 5 and leaves the other layers visible.
        cam.cullingMask = ~(1 << 5);

        var c = new RenderCollector();
        c.CollectFor(cam);
        Assert.True(Collects(c, ahead));
        Assert.True(Collects(c, bigBeside));
        Assert.False(Collects(c, behind));
        Assert.False(Collects(c, farLeft));
        Assert.False(Collects(c, pastFar));
        Assert.False(Collects(c, hiddenLayer));
        Assert.False(Collects(c, gun));
        Assert.Equal(1, c.weaponOpaqueCount);
        Assert.Same(gun, c.GetWeaponOpaque(0));
        // The three are behind, farLeft and pastFar. The object on the masked layer is skipped
        // without being counted as culled.
        Assert.Equal(3, c.culledCount);

        cam.cullingMask &= ~(1 << Camera.WeaponLayer); // a camera that leaves the weapon to another
        // The same collector is used again, so a collection must replace the earlier lists and not
        // add to them.
        c.CollectFor(cam);
        Assert.Equal(0, c.weaponOpaqueCount);

        // Turning the camera round brings what was behind into view.
        cam.transform.rotation = Quaternion.Euler(0, 180, 0);
        c.CollectFor(cam);
        Assert.True(Collects(c, behind));
        Assert.False(Collects(c, ahead));
    }

    [Fact]
    public void CamerasDrawByDepthAndTransparentThingsFarToNear()
    {
        // Created out of depth order, so a list in creation order would fail the checks below.
        NewWorld();
        var overlay = MakeCamera("Overlay", depth: 5);
        var world = MakeCamera("World", depth: -1);
        var mid = MakeCamera("Mid", depth: 0);
        var c = new RenderCollector();
        c.CollectCameras();
        Assert.Equal(3, c.cameraCount);
        Assert.Same(world, c.GetCamera(0));
        Assert.Same(mid, c.GetCamera(1));
        Assert.Same(overlay, c.GetCamera(2));

        overlay.enabled = false;
        mid.enabled = false;
        var near = new GameObject("Near").AddComponent<Billboard>();
        near.transform.position = new Vector3(0, 0, 3);
        var far = new GameObject("Far").AddComponent<Billboard>();
        far.transform.position = new Vector3(0, 0, 30);
        var tracer = new GameObject("Tracer").AddComponent<LineRenderer>();
        // The line runs from z = 10 to z = 14, so whichever point of it is used for sorting, it
        // falls between the billboards at 30 and 3.
        tracer.SetPositions(new Vector3(0, 0, 10), new Vector3(0, 0, 14));
        var invisible = new GameObject("Faded").AddComponent<Billboard>();
        invisible.transform.position = new Vector3(0, 0, 5);
        // Fully transparent, so it is left out: four objects are created but three are collected.
        invisible.color = Color.white.WithAlpha(0f);

        c.CollectFor(world);
        Assert.Equal(3, c.transparentCount);
        Assert.Same(far, c.GetTransparent(0).renderer);
        Assert.Same(tracer, c.GetTransparent(1).renderer);
        Assert.Same(near, c.GetTransparent(2).renderer);
    }

    [Fact]
    public void TheLocalLightsThatMatterMostToTheViewAreChosen()
    {
        NewWorld();
        var cam = MakeCamera();
        // The short range of 4 matters for the light at z = -30, which cannot reach the view
        // however strong it is.
        Light Make(string name, Vector3 at, float intensity, LightType type = LightType.Point)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            var l = go.AddComponent<Light>();
            l.lightType = type;
            l.intensity = intensity;
            l.range = 4f;
            return l;
        }
        Make("Sun", Vector3.Zero, 5f, LightType.Directional);       // the sun is not a local light
        var muzzle = Make("Muzzle", new Vector3(0.3f, 0, 1), 1f);    // weak but at the eye
        var far = new Light[5];
        // Equal lights at z = 20, 30, 40, 50 and 60, so only distance can rank them.
        for (int i = 0; i < far.Length; i++) far[i] = Make("Far " + i, new Vector3(0, 0, 20 + i * 10), 3f);
        Make("Behind", new Vector3(0, 0, -30), 50f);                 // strong but out of view
        Make("Off", new Vector3(0, 0, 5), 0f);                       // faded out

        var c = new RenderCollector();
        c.CollectFor(cam);
        Assert.Equal(RenderCollector.MaxLocalLights, c.localLightCount);
        Assert.Same(muzzle, c.GetLocalLight(0));
        var chosen = Enumerable.Range(0, c.localLightCount).Select(c.GetLocalLight).ToArray();
        // The order counts as well as the choice. The muzzle light has a third of the others'
        // intensity but is about 1 unit from the eye, so it comes first, and the two farthest
        // lights find no place.
        Assert.Equal(new[] { muzzle, far[0], far[1], far[2] }, chosen);

        muzzle.enabled = false;
        c.CollectFor(cam);
        // The freed place goes to the next light in rank, the one at z = 50.
        Assert.Equal(new[] { far[0], far[1], far[2], far[3] }, Enumerable.Range(0, c.localLightCount).Select(c.GetLocalLight).ToArray());
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOne()
    {
        NewWorld();
        // With no camera registered the result is null.
        Assert.Null(Camera.main);
        var first = MakeCamera("First");
        Assert.Same(first, Camera.main);
        var tagged = MakeCamera("Tagged");
        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);
        // A disabled camera loses its preference even though it keeps the tag, and the untagged
        // one is returned again.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void ScreenPointsUseATopLeftOriginAndRoundTrip()
    {
        NewWorld();
        var cam = MakeCamera();
        // A moved and turned camera makes the checks depend on the whole view transform, which a
        // camera at the origin would not.
        cam.transform.position = new Vector3(3, 2, -5);
        cam.transform.rotation = Quaternion.Euler(10, 30, 0);

        var centre = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 7f);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z is the distance in world units along the viewing direction, not a 0 to 1 depth value.
        Assert.Equal(7f, centre.Z, 3);

        // Up in the world is up on the screen (smaller y); right is right.
        var above = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 7f + cam.transform.up);
        var right = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 7f + cam.transform.right);
        Assert.True(above.Y < 360f && MathF.Abs(above.X - 640f) < 0.1f);
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 0.1f);

        // The top edge of the view is half the vertical field of view above the axis.
        var topEdge = cam.transform.position + Vector3.Transform(
            Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * MathF.PI / 180f)), cam.transform.rotation) * 4f;
        // Turning +Z by -30 degrees about X tilts it upward, which is half of the 60-degree field
        // of view. The distance of 4 has no influence on the resulting y of 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(topEdge).Y, 1);

        // X and Y are pixels and Z is the distance in front of the camera, which
        // ScreenToWorldPoint needs to choose one point along the pixel's line of sight.
        foreach (var p in new[] { new Vector3(100, 50, 3), new Vector3(1200, 700, 40), new Vector3(640, 360, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(p);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(p.X, back.X, 1);
            Assert.Equal(p.Y, back.Y, 1);
            Assert.Equal(p.Z, back.Z, 3);
            var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
            Assert.Equal(cam.transform.position, ray.origin);
            // Points along the ray project onto the same pixel, so the 12 is an arbitrary
            // distance.
            var onRay = cam.WorldToScreenPoint(ray.GetPoint(12f));
            Assert.Equal(p.X, onRay.X, 1);
            Assert.Equal(p.Y, onRay.Y, 1);
        }

        // A negative Z is how a caller can tell that a point lies behind the camera.
        Assert.True(cam.WorldToScreenPoint(cam.transform.position - cam.transform.forward).Z < 0f);
    }

    [Fact]
    public void FogVisibilityFollowsTheMode()
    {
        NewWorld();
        Assert.Equal(1f, RenderSettings.FogVisibility(500f)); // fog off by default
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        // The fields take effect on RenderSettings when Apply is called. Between start and end
        // visibility falls linearly, (30 - 20) / (30 - 10) = 0.5 at distance 20, and it stays at 1
        // before the start and 0 past the end.
        lighting.fogStartDistance = 10f;
        lighting.fogEndDistance = 30f;
        lighting.Apply();
        Assert.Equal(1f, RenderSettings.FogVisibility(5f));
        Assert.Equal(0.5f, RenderSettings.FogVisibility(20f), 4);
        Assert.Equal(0f, RenderSettings.FogVisibility(40f));

        lighting.fogMode = FogMode.Exponential;
        lighting.fogDensity = 0.1f;
        lighting.Apply();
        // Density times distance is 0.1 * 10 = 1, hence e to the power of -1.
        Assert.Equal(MathF.Exp(-1f), RenderSettings.FogVisibility(10f), 4);

        // Fog is static state, so the reset has to switch it off or it would leak into the next
        // world.
        World.Reset();
        Assert.False(RenderSettings.fog);
    }

    [Fact]
    public void ShadowCastersAreTheLitSolidsWhoseShadowMayShowButNotPlanesSpecksOrTheWeapon()
    {
        NewWorld();
        var cam = MakeCamera();
        // The direction in which the light travels: 0.8 to the right and 0.6 down per unit, with
        // no movement along z.
        var sunDown = Vector3.Normalize(new Vector3(0.8f, -0.6f, 0f));   // low, from the left
        var ahead = Box(new Vector3(0, 1, 10));
        // Ten units along the light, the shadow is at x = -8, y = -1. At z = 8 the view reaches
        // about 8.2 to each side and 4.6 up and down, so it has entered the picture.
        var leftOfView = Box(new Vector3(-16, 5, 8));                    // out of view, its shadow falls into it
        // The light does not move along z, so this shadow stays at z = -12, behind the camera.
        var behindTheEye = Box(new Vector3(3, 1, -12));                  // out of view, and so is its shadow
        // Fifteen units along the light lead to x = -2, y = 3, inside the view at z = 6, which
        // reaches about 3.5 up.
        var tall = Box(new Vector3(-14, 12, 6), scale: 2f);             // high up the sun's rays into the view
        // Light travelling to the right carries this shadow even farther from the view.
        var farAway = Box(new Vector3(200, 1, 0));
        var speck = Box(new Vector3(1, 1, 5), scale: 0.05f);
        var weapon = Box(new Vector3(0.2f, 1.5f, 0.5f), layer: Camera.WeaponLayer);
        var ground = Box(Vector3.Zero);
        // The ground, the sign and the opted-out box have normal size and stand in or around the
        // view, so their shape, unlit flag and castShadows setting are what must keep them out.
        ground.shape = PrimitiveShape.Plane;
        var sign = Box(new Vector3(-2, 2, 6));
        sign.unlit = true;
        var optedOut = Box(new Vector3(2, 1, 4));
        optedOut.castShadows = false;

        var c = new RenderCollector();
        // Fills a caster list of its own, read through casterCount and GetCaster, without a
        // CollectFor call beforehand.
        c.CollectShadowCasters(cam, new Vector3(0, 0, 5), 28f, sunDown);

        var casters = new List<MeshRenderer>();
        for (int i = 0; i < c.casterCount; i++) casters.Add(c.GetCaster(i));
        Assert.Contains(ahead, casters);
        Assert.Contains(leftOfView, casters);
        Assert.Contains(tall, casters);
        foreach (var not in new[] { behindTheEye, farAway, speck, weapon, ground, sign, optedOut })
            Assert.DoesNotContain(not, casters);
    }
}
