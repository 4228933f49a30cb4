namespace Backstage.Tests;

/// <summary>
/// Tests that drive the engine loop share its static state, so they run one at a time. Those that
/// draw with a graphics device share one window's (made when first asked for): the windowing
/// library binds it to the thread that made the first.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection : ICollectionFixture<Render.SharedPagesTests.Device> { }
