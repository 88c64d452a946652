namespace Game.Tests;

/// <summary>
/// Tests that start an engine share its statics, so they never run in parallel with each other. A long end-to-end run
/// (several levels, many loads) can instead run its body in a process of its own, side by side with the rest: see
/// <see cref="SideBySide"/>.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
