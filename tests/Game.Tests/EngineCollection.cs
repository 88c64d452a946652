namespace Game.Tests;

/// <summary>
/// Tests that start an engine share its statics, so they run one at a time, in this one collection. They still run
/// beside the tests that start none: a long end-to-end run (several levels, many loads) runs its body in a process of
/// its own (see <see cref="SideBySide"/>), and those go side by side with the engine tests here instead of after them.
/// A test class that starts an engine, or touches the game's statics, belongs in this collection.
/// </summary>
[CollectionDefinition("Engine")]
public sealed class EngineCollection
{
}
