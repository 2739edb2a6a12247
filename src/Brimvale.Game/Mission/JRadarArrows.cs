using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Mission;

/// <summary>
/// Turns and places a direction arrow for a target: off screen it sits at the screen's edge on the target's side,
/// turned toward it; in view it hovers over the target (at its hover point, above the head) turned to the fixed
/// <see cref="hoverAngle"/>, so it never covers the soldier under the crosshair; in the blind band straight
/// behind the camera it is not shown. Lives under the HUD canvas.
/// Screen quantities are measured with y up (bottom-left origin), the way the canvas measures them, so angles
/// run counter-clockwise from the right: 0 right, 90 up, 180 left.
/// </summary>
public sealed class JRadarArrows : Behaviour
{
    /// <summary>Camera used for the projection; the main camera when empty.</summary>
    public Camera? cam;
    public List<Sprite> arrowSprites = new();
    public List<string> tagsToFind = new();
    /// <summary>Side of the arrow picture, in canvas units.</summary>
    public float size = 30f;
    /// <summary>Show the arrow while the target is on screen.</summary>
    public bool hoverOnScreen = true;
    /// <summary>Show the arrow while the target is off screen.</summary>
    public bool projectToEdge = true;
    /// <summary>Distance of the hover point from the target, in world units.</summary>
    public float distanceAbove = 1f;
    /// <summary>Width of the central band (viewport units) in which targets behind the camera get no arrow.</summary>
    public float blindSpot = 0.5f;
    /// <summary>Degrees: the hover direction, and the arrow's rotation while the target is on screen.</summary>
    public float hoverAngle = 270f;
    /// <summary>Project from the hover point rather than from the target itself.</summary>
    public bool projectFromHoverPoint = true;
    public float halfSize;
    public Canvas? canvas;

    public override void Start()
    {
        canvas = GetComponentInParent<Canvas>();
        if (cam == null) Log.Error("You must attach a camera reference to RadarArrows");
        else if (canvas == null) Log.Error("Radar Arrows must be the child of a canvas.");
        else if (arrowSprites.Count == 0) Log.Error("Radar Arrows requires at least one sprite.");
        else if (tagsToFind.Count == 0) Log.Error("Radar Arrows requires at least one tag to find.");
        else if (arrowSprites.Count != tagsToFind.Count) Log.Error("There should be exactly one sprite for every tag on the RadarArrows script");
    }

    public void SetHoverOnScreen(bool value) => hoverOnScreen = value;
    public void SetSize(float value) => size = value;
    public void SetDistanceAbove(float value) => distanceAbove = value;
    public void SetBlindSpot(float value) => blindSpot = value;
    public void SetHoverAngle(float value) => hoverAngle = value;
    public void SetProjectFromHoverPoint(bool value) => projectFromHoverPoint = value;
    public void SetProjectToEdge(bool value) => projectToEdge = value;

    /// <summary>Degrees of the direction from (x1, y1) to (x2, y2).</summary>
    public float CalculateAngle(float x1, float y1, float x2, float y2)
    {
        float dx = x2 - x1, dy = y2 - y1;
        float deg = MathF.Atan(dy / dx) * Mathf.Rad2Deg;
        if (dx < 0f) deg += 180f;
        return deg;
    }

    /// <summary>Turns and shows (or hides) the arrow's picture; true when the arrow is to be shown.</summary>
    public bool PositionArrow(Arrow arrow)
    {
        var c = cam != null ? cam : Camera.main;
        if (canvas == null) canvas = GetComponentInParent<Canvas>();
        if (c == null || canvas == null || arrow == null || arrow.tar == null || arrow.sprite == null) return false;
        var picture = arrow.sprite.GetComponent<Image>();
        halfSize = size * 0.5f;

        float theta = (hoverAngle - 180f) * Mathf.Deg2Rad;
        var ct = c.transform;
        var hover = ct.right * MathF.Cos(theta) + ct.up * MathF.Sin(theta);
        var targetPos = arrow.tar.transform.position;
        var v = Viewport(c, targetPos + hover * distanceAbove);
        if (!projectFromHoverPoint)
        {
            var t = Viewport(c, targetPos);
            if (!OnScreen(t)) v = t;
        }

        // Behind the camera the projection comes out mirrored; mirror it back about the view centre.
        if (v.Z < 0f) { v.X = 1f - v.X; v.Y = 1f - v.Y; }
        if (v.Z == 0f) return Hide(picture, false);
        float lo = 0.5f - blindSpot * 0.5f, hi = 0.5f + blindSpot * 0.5f;
        if (v.Z < 0f && ((v.X >= lo && v.X <= hi) || (v.Y >= lo && v.Y <= hi))) return Hide(picture, false);

        var rect = canvas.rectTransform.rect;
        float w = rect.width, h = rect.height;
        float sx = w * v.X, sy = h * v.Y;

        if (sx > w || sx < 0f || sy > h || sy < 0f || v.Z < 0f)
        {
            if (!projectToEdge) return Hide(picture, true);
            if (projectFromHoverPoint)
            {
                sx += halfSize * MathF.Cos(theta);
                sy += halfSize * MathF.Sin(theta);
            }
            float angle = CalculateAngle(w * 0.5f, h * 0.5f, sx, sy);
            Show(picture, arrow.sprite, angle, AtEdge(w, h, angle * Mathf.Deg2Rad));
            return true;
        }

        if (!hoverOnScreen) return Hide(picture, false);
        Log.Debug("Should Be Enable");
        // Over the hover point, pushed back by half its size so its tip and not its middle marks the target.
        Show(picture, arrow.sprite, hoverAngle, new Vector2(sx + halfSize * MathF.Cos(theta), sy + halfSize * MathF.Sin(theta)));
        return true;
    }

    /// <summary>Where a ray from the screen centre at <paramref name="angle"/> (radians) meets the edge, kept a size in from it.</summary>
    Vector2 AtEdge(float w, float h, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float halfW = MathF.Max(0f, w * 0.5f - size), halfH = MathF.Max(0f, h * 0.5f - size);
        float tx = MathF.Abs(dx) > 1e-5f ? halfW / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-5f ? halfH / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(w * 0.5f + dx * t, h * 0.5f + dy * t);
    }

    /// <summary>Viewport point with y measured up from the bottom of the view, z the distance in front.</summary>
    static Vector3 Viewport(Camera c, Vector3 world)
    {
        var v = c.WorldToViewportPoint(world);
        return new Vector3(v.X, 1f - v.Y, v.Z);
    }

    static bool OnScreen(Vector3 v) => v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z > 0f;

    static bool Hide(Image? picture, bool result)
    {
        if (picture != null) picture.enabled = false;
        return result;
    }

    /// <summary>
    /// Puts the picture at a canvas point (<paramref name="at"/>, y up), sized <see cref="size"/>, turned by the
    /// angle about the view axis.
    /// </summary>
    void Show(Image? picture, GameObject sprite, float angle, Vector2 at)
    {
        if (picture != null)
        {
            picture.enabled = true;
            picture.raycastTarget = false;
            picture.rectTransform.sizeDelta = new Vector2(size, size);
        }
        var rect = canvas!.rectTransform.rect;
        var pixel = new Vector2(MathF.Round(at.X / MathF.Max(1f, rect.width) * Screen.width),
            MathF.Round((1f - at.Y / MathF.Max(1f, rect.height)) * Screen.height));
        UiPlacement.PlaceAtScreenPoint(sprite.transform, pixel);
        sprite.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
    }
}
