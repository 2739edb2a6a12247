namespace Brimvale.Engine.Rendering;

/// <summary>Kinds of light. Only directional lights shade the world; point and spot lights are kept as data (muzzle lights, torches) and are not drawn.</summary>
public enum LightType
{
    Directional,
    Point,
    Spot,
}
