// The engine's random sources are the one place the platform generator is used.
#pragma warning disable RS0030

namespace Brimvale.Engine.Core;

/// <summary>
/// A seeded sequence of random numbers of its own, apart from the game's one source (<see cref="Random"/>): the same
/// seed gives the same numbers on every run and machine, whatever else draws. For things that must not shift when
/// the game draws more or fewer numbers elsewhere: an ad network's fill rolls, generated pictures, noise tables.
/// </summary>
public sealed class RandomStream
{
    readonly System.Random _rng;

    public RandomStream(int seed) => _rng = new System.Random(seed);

    /// <summary>Integer in 0..maxExclusive-1.</summary>
    public int Next(int maxExclusive) => _rng.Next(maxExclusive);

    /// <summary>Number in 0 (included) to 1 (excluded).</summary>
    public double NextDouble() => _rng.NextDouble();
}
