namespace Brimvale.Engine.Animation;

/// <summary>
/// How a curve goes from one key to the next. Linear: straight lines. Smooth: Hermite segments through the keys'
/// tangents (Catmull-Rom slopes when the curve computed them). Constant: holds each key's value until the next key.
/// </summary>
public enum CurveInterpolation
{
    Linear,
    Smooth,
    Constant,
}
