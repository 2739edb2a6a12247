using System.Numerics;

namespace Brimvale.Game.Weapons;

/// <summary>
/// One primitive of a gun's first-person model, as the gun table gives it: a unit shape (Box 1×1×1; Sphere,
/// Capsule and Cylinder 1 across, the last two 2 high along y) placed, sized and turned inside the model.
/// Positions are metres in the model's frame: +x right, +y up, +z toward the muzzle.
/// </summary>
public sealed class GunPart
{
    /// <summary>Object name; a part named "Magazine" drops out and back in during a magazine reload.</summary>
    public string name { get; set; } = "";
    /// <summary>"Box", "Sphere", "Capsule" or "Cylinder".</summary>
    public string shape { get; set; } = "Box";
    public float[] at { get; set; } = [0f, 0f, 0f];
    public float[] size { get; set; } = [0.02f, 0.02f, 0.02f];
    /// <summary>Euler degrees.</summary>
    public float[] rot { get; set; } = [0f, 0f, 0f];
    /// <summary>"#rrggbb".</summary>
    public string color { get; set; } = "#2b2b2e";
    /// <summary>Drawn without light (sights, glowing dots).</summary>
    public bool unlit { get; set; }

    internal static Vector3 Vec(float[]? a, Vector3 fallback) =>
        a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : fallback;
}
