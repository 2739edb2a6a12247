namespace Brimvale.Engine.Rendering;

/// <summary>How fog thickens with distance: linearly between a start and an end distance, or exponentially by a density.</summary>
public enum FogMode
{
    Linear,
    Exponential,
}
