[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brimvale.Tests;

/// <summary>The engine keeps its world in static registries, so tests that touch it run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
