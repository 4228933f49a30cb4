namespace Backstage.Tests;

/// <summary>Tests that drive the engine loop share its static state, so they run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
