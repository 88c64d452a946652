using System.Diagnostics.CodeAnalysis;

namespace Duskhand.Platform;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed object, or one that belongs to an engine that is no longer running, counts as none:
/// test it with <see cref="Liveness.IsLive"/>, never with a plain null check.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    internal Engine? OwnerEngine;
    internal bool Destroyed;
    internal bool DestroyQueued;

    protected EngineObject()
    {
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    internal bool IsAliveCore =>
        !Destroyed && (OwnerEngine is null || (ReferenceEquals(OwnerEngine, Engine.Current) && !OwnerEngine.IsDisposed));

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>The one liveness test of the engine.</summary>
public static class Liveness
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsLive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsAliveCore;
}
