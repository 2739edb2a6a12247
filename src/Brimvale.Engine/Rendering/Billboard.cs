using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A flat picture that always faces the camera, centred on the object's position: muzzle flashes, smoke,
/// blood, impacts. Drawn after the solid world, blended by its colour's alpha (or added, for glows), tested
/// against the depth of the world but never hiding what is behind it. The size is in world units and is
/// not affected by the transform's scale. Without a texture it shows a round spot that fades softly to its
/// rim, tinted by the colour.
/// </summary>
public sealed class Billboard : Renderer
{
    public Texture2D? texture;
    /// <summary>Width and height in world units.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Turn about the view direction, degrees.</summary>
    public float rotation;
    /// <summary>Adds its colour to what is behind (fire, flashes) instead of covering it.</summary>
    public bool additive;

    public override void OnEnable() => RenderRegistry.billboards.Add(this);
    public override void OnDisable() => RenderRegistry.billboards.Remove(this);

    public override void GetBoundingSphere(out Vector3 center, out float radius)
    {
        center = transform.position;
        radius = 0.5f * size.Length();
    }
}
