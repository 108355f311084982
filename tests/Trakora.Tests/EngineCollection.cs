namespace Trakora.Tests;

/// <summary>The engine is one process-wide world: tests that drive it run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
