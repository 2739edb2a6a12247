using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A light. The brightest enabled directional light is the sun: it shines along its transform's forward
/// axis with <see cref="color"/> × <see cref="intensity"/>. Point and spot lights are switched and faded by
/// the game (muzzle lights) but do not light the world.
/// </summary>
public sealed class Light : Behaviour, IRenderListMember
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point or spot light, world units.</summary>
    public float range = 10f;
    /// <summary>Cone of a spot light, degrees.</summary>
    public float spotAngle = 30f;

    int IRenderListMember.renderListSlot { get => _slot; set => _slot = value; }
    int _slot = -1;

    public override void OnEnable() => RenderRegistry.lights.Add(this);
    public override void OnDisable() => RenderRegistry.lights.Remove(this);

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The sun of this frame: the enabled directional light with the highest intensity, or null.</summary>
    public static Light? sun
    {
        get
        {
            Light? best = null;
            var lights = RenderRegistry.lights;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.type != LightType.Directional) continue;
                if (best == null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
    }
}
