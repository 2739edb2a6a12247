using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A light. The brightest enabled directional light is the sun: it shines along its transform's forward
/// axis with <see cref="color"/> × <see cref="intensity"/>. A point light shines from its position and fades to
/// nothing at <see cref="range"/>; a spot light does the same inside a cone of <see cref="spotAngle"/> degrees
/// around its forward axis. Each view uses the few local lights that matter most to it (see
/// <see cref="RenderCollector.MaxLocalLights"/>); switching one off or fading its intensity to 0 removes it.
/// </summary>
public sealed class Light : Behaviour, IRenderListMember
{
    /// <summary>Directional, point or spot. (Not called "type": scene files use that key for the component class.)</summary>
    public LightType lightType = LightType.Directional;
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
                if (l.lightType != LightType.Directional) continue;
                if (best == null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
    }
}
