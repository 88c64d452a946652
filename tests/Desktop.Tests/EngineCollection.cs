namespace Desktop.Tests;

/// <summary>
/// Tests that start an engine in this process, or run the host in it, share the engine's and the host's statics (the
/// campaign played, the first scene), so they run one at a time, in this one collection. The tests that play the game
/// in a process of its own run beside them instead of after them. A test class that starts an engine or calls the host
/// in this process belongs in this collection.
/// </summary>
[CollectionDefinition("Engine")]
public sealed class EngineCollection
{
}
