using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Frontend;

/// <summary>
/// The gun page's turning stand: a lit pedestal in the menu's world with every gun built from the gun table's
/// parts (as the mission builds it), one model per gun index (weapon number − 1; entry 0 stays empty), all hidden
/// until the menu shows one. Each frame it sits behind <see cref="frame"/>, a UI area of the page, sized so the
/// longest gun fits it, and turns the shown gun slowly to and fro about its side view in real time (a pause page does not stop it). The stand is
/// shown only while the frame is on screen, and the canvas backgrounds listed in <see cref="coverings"/> step aside
/// meanwhile (the camera clears to the same colour). Builds everything once when created; nothing allocates per frame.
/// </summary>
public sealed class GunStand : Behaviour
{
    /// <summary>The UI area the stand fills (the gun page's stage).</summary>
    public RectTransform? frame;
    /// <summary>Metres in front of the camera.</summary>
    public float depth = 6f;
    /// <summary>How far the gun turns either side of its side view, degrees, and how fast (radians a second).</summary>
    public float swing = 40f, swingSpeed = 0.45f;
    /// <summary>Share of the frame's width the gun takes.</summary>
    public float fill = 0.72f;
    /// <summary>Backgrounds of the canvas, drawn over the world: hidden while the stand shows.</summary>
    public List<GameObject> coverings = new();

    /// <summary>The models by gun index; the menu's gun list.</summary>
    public readonly List<GameObject> models = new();

    const int FirstGun = 2, LastGun = 18;

    Transform? _turntable, _tilt;
    GameObject? _pedestal;
    float _phase;

    /// <summary>The turn that shows a gun from its right side, muzzle to the right.</summary>
    const float SideView = 90f;

    public override void Awake()
    {
        // Pedestal and turntable lean toward the camera together, so the pedestal's top shows and the gun sits on it.
        _tilt = new GameObject("Tilt").transform;
        _tilt.SetParent(transform, false);
        _tilt.localRotation = Quaternion.Euler(Tilt, 0f, 0f);
        _pedestal = new GameObject("Pedestal");
        _pedestal.transform.SetParent(_tilt, false);
        Disc(_pedestal.transform, "Base", new Vector3(1f, 0.05f, 1f), -0.025f, "#1c2636");
        Disc(_pedestal.transform, "Rim", new Vector3(1.03f, 0.016f, 1.03f), 0.004f, "#3d7bd9", unlit: true);
        Disc(_pedestal.transform, "Top", new Vector3(0.94f, 0.02f, 0.94f), 0.012f, "#34465f");
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.transform.SetParent(transform, false);
        lamp.transform.localPosition = new Vector3(-0.5f, 1.2f, -1.5f);
        lamp.lightType = LightType.Point;
        lamp.color = new Color(1f, 0.95f, 0.86f);
        lamp.intensity = 2.2f;
        lamp.range = 12f;

        _turntable = new GameObject("Turntable").transform;
        _turntable.SetParent(_tilt, false);
        models.Add(null!); // gun index 0 is never shown
        for (int w = FirstGun; w <= LastGun; w++)
        {
            var entry = GunTable.Find(w);
            models.Add(entry == null || entry.parts.Count == 0 ? null! : Model(entry));
        }
        _pedestal.SetActive(false);
    }

    /// <summary>
    /// A model fitted into a box one unit long and <see cref="Height"/> high (so a pistol shows smaller than a
    /// rifle but never taller than the stage), its box centred over the turntable's axis, its bottom on the pedestal.
    /// </summary>
    GameObject Model(GunEntry entry)
    {
        var holder = new GameObject("Gun " + entry.weaponNumber);
        holder.transform.SetParent(_turntable, false);
        var model = new GameObject("Model");
        model.transform.SetParent(holder.transform, false);
        WeaponBuilder.AddParts(model.transform, entry);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var part in entry.parts)
        {
            var at = GunPart.Vec(part.at, Vector3.Zero);
            var half = GunPart.Vec(part.size, new Vector3(0.02f)) * 0.5f;
            min = Vector3.Min(min, at - half);
            max = Vector3.Max(max, at + half);
        }
        var size = max - min;
        float scale = MathF.Min(1f / MathF.Max(0.05f, MathF.Max(size.Z, size.X)), Height / MathF.Max(0.02f, size.Y));
        model.transform.localScale = new Vector3(scale);
        var centre = (min + max) * 0.5f;
        model.transform.localPosition = new Vector3(-centre.X, -min.Y, -centre.Z) * scale + new Vector3(0f, Lift, 0f);
        holder.SetActive(false);
        return holder;
    }

    const float Tilt = -14f, Height = 0.42f, Lift = 0.06f;

    static void Disc(Transform parent, string name, Vector3 size, float y, string color, bool unlit = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, y, 0f);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Cylinder;
        r.unlit = unlit;
        Color.TryParseHex(color, out var c);
        r.color = c;
    }

    public override void LateUpdate()
    {
        var cam = Camera.main;
        bool shown = frame != null && cam != null && frame.gameObject.activeInHierarchy;
        UiRect area = default;
        if (shown)
        {
            area = frame!.GetScreenRect();
            shown = area.width > 1f && area.height > 1f;
        }
        if (_pedestal != null && _pedestal.activeSelf != shown)
        {
            _pedestal.SetActive(shown);
            foreach (var c in coverings) if (c != null) c.SetActive(!shown);
        }
        if (!shown || _turntable == null) return;

        // The pedestal behind the lower part of the frame, as wide as most of it; the gun a share of that width.
        var centre = cam!.ScreenToWorldPoint(new Vector3(area.x + area.width * 0.5f, area.y + area.height * 0.74f, depth));
        float metresPerPixel = 2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f) / cam.pixelHeight;
        float width = MathF.Min(area.width, area.height * 2f) * metresPerPixel;
        transform.position = centre;
        transform.localScale = new Vector3(width * fill);
        // A slow swing either side of the side view (muzzle to the right), so the gun always shows its profile.
        _phase = (_phase + swingSpeed * Time.unscaledDeltaTime) % MathF.Tau;
        _turntable.localRotation = Quaternion.Euler(0f, SideView + swing * MathF.Sin(_phase), 0f);
    }
}
