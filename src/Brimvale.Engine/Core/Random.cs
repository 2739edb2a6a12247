using System.Numerics;

// The engine's random sources are the one place the platform generator is used.
#pragma warning disable RS0030

namespace Brimvale.Engine.Core;

/// <summary>The game's one random source; seeded by --seed and by tests for repeatable runs.</summary>
public static class Random
{
    [KeptOnReset("seeded by the host with the run's seed; a reset alone does not reseed it")]
    static System.Random _rng = new();

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Float in min..max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble is in [0,1); map onto a closed interval by scaling over 2^24 steps.
        int step = _rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>Integer in min..max-1; min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Float in 0..1 inclusive.</summary>
    public static float value => Range(0f, 1f);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }
}
