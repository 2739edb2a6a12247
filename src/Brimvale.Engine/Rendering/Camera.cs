using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Physics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A perspective view of the world from the object's position along its forward axis. Enabled cameras draw
/// in order of <see cref="depth"/> (higher later, on top). Each draws the renderers whose layer is in its
/// <see cref="cullingMask"/>; renderers on <see cref="WeaponLayer"/> are drawn last, after the depth buffer
/// is cleared, so a first-person gun never sinks into a wall.
///
/// Screen coordinates are pixels with the origin at the top-left corner of the window and y growing
/// downwards (the same as the mouse and the UI); a screen point's z is the distance in front of the camera
/// along its forward axis.
/// </summary>
public sealed class Camera : Behaviour, IRenderListMember
{
    /// <summary>Layer of the first-person weapon: drawn over the world with its own depth.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Drawing order among cameras: higher is drawn later.</summary>
    public float depth;
    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Clear colour when <see cref="clearFlags"/> is SolidColor.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Field of view of the weapon layer, degrees; 0 uses the camera's own.</summary>
    public float weaponFieldOfView;

    int IRenderListMember.renderListSlot { get => _slot; set => _slot = value; }
    int _slot = -1;

    public override void OnEnable() => RenderRegistry.cameras.Add(this);
    public override void OnDisable() => RenderRegistry.cameras.Remove(this);

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.width > 0 && Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
    public int pixelWidth => Math.Max(1, Screen.width);
    public int pixelHeight => Math.Max(1, Screen.height);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null without one.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount => RenderRegistry.cameras.Count;

    /// <summary>World to view space: x right, y up, z forward, in world units (the transform's scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        }
    }

    /// <summary>The planes of this camera's view for culling.</summary>
    public Frustum GetFrustum() => GetFrustum(fieldOfView);

    public Frustum GetFrustum(float fovDegrees)
    {
        var t = transform;
        return Frustum.FromView(t.position, t.rotation, fovDegrees, aspect, nearClipPlane, farClipPlane);
    }

    float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>
    /// Pixel position of a world point (top-left origin), with z the distance in front of the camera.
    /// Points behind the camera get a negative z; their x and y are mirrored and should be ignored.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float z = v.Z;
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float th = TanHalfFov;
        float nx = v.X / (d * th * aspect);
        float ny = v.Y / (d * th);
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (1f - ny) * 0.5f * pixelHeight, z);
    }

    /// <summary>The world point at pixel (x, y) (top-left origin) and z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float th = TanHalfFov;
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = 1f - screen.Y / pixelHeight * 2f;
        var view = new Vector3(nx * th * aspect * screen.Z, ny * th * screen.Z, screen.Z);
        var t = transform;
        return t.position + Vector3.Transform(view, t.rotation);
    }

    /// <summary>The ray from the camera through pixel (x, y) (top-left origin); z of the point is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var t = transform;
        var through = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return new Ray(t.position, through - t.position);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Viewport point (0..1 across, 0..1 down from the top) to a ray.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, 0f));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }
}
