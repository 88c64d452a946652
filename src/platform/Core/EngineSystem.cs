namespace Duskhand.Platform;

/// <summary>
/// A subsystem driven by the frame loop (physics, navigation, animation, tweens, particles, audio, UI).
/// Each hook runs at a fixed point of the frame; docs/engine.md lists them.
/// </summary>
public abstract class EngineSystem
{
    protected internal Engine Engine { get; internal set; } = null!;

    /// <summary>Systems with a lower order run first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>After input is sampled and before first-frame steps (UI pointer handling).</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>After the behaviours' physics steps, once per fixed step (simulation and contact steps).</summary>
    protected internal virtual void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After routines (animation, tweens).</summary>
    protected internal virtual void OnAfterFrame(float deltaTime) { }

    /// <summary>After the late steps (particles, trails, audio).</summary>
    protected internal virtual void OnLateFrame(float deltaTime) { }

    /// <summary>
    /// At the two fixed points that bound a frame: once time has advanced, and after queued destruction. The physics
    /// world takes in what joined since, so what the simulation holds never depends on who queried it between frames.
    /// </summary>
    protected internal virtual void OnFrameBoundary() { }

    protected internal virtual void OnSceneLoaded(Scene scene) { }

    protected internal virtual void OnDebugDraw(IDebugDraw draw) { }

    protected internal virtual void OnShutdown() { }
}
