namespace Brimvale.Engine.Rendering;

/// <summary>
/// Kinds of light. The strongest directional light is the sun; point and spot lights (muzzle lights, torches,
/// lamps) add light within their range, up to <see cref="RenderCollector.MaxLocalLights"/> of them per view.
/// </summary>
public enum LightType
{
    Directional,
    Point,
    Spot,
}
