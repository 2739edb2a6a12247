namespace Brimvale.Engine.Navigation;

/// <summary>What the walkable map is baked from: the ground under a point and whether an agent fits there.</summary>
public interface INavSampler
{
    /// <summary>Called once before a bake's first sample with the area it covers (a sampler may index it then).</summary>
    void BeginBake(NavBakeSettings settings) { }

    /// <summary>True when, after <see cref="BeginBake"/>, samples may be asked from several threads at once.</summary>
    bool concurrent => false;

    /// <summary>Height of the walkable ground under (x, z), searching down from <paramref name="fromY"/>; false when there is none.</summary>
    bool SampleGround(float x, float z, float fromY, out float groundY);

    /// <summary>True when something solid stands in the body of an agent (radius 0, height) standing at the point.</summary>
    bool IsBlocked(float x, float groundY, float z, float height);
}
