namespace Platform.Tests;

/// <summary>Tests that start an engine share its statics, so they never run in parallel with each other.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
