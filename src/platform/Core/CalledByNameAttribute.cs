namespace Duskhand.Platform;

/// <summary>
/// Marks an operation that is called by its name: later (<see cref="Behaviour.CallLater"/>) or as a tween's callback.
/// Marked operations are resolved when the first behaviour of the type joins a scene, so their first call in play
/// compiles nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class CalledByNameAttribute : Attribute
{
}
