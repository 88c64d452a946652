using System.Collections;
using Duskhand.Platform.Physics;

namespace Duskhand.Platform;

/// <summary>
/// A component with an enabled switch and life steps. The frame loop runs them in this order
/// (docs/engine.md has the full frame):
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in a running scene (enabled or not);
/// at a scene load every creation step runs before any first-frame step.</item>
/// <item><see cref="OnEnabled"/> each time the behaviour becomes active and enabled.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the frame after it was first enabled.</item>
/// <item><see cref="OnPhysicsStep"/> at the fixed rate, then the contact steps
/// (<see cref="OnTriggerEntered"/>, <see cref="OnCollisionEntered"/>).</item>
/// <item><see cref="OnFrame"/> every frame, then delayed calls and routines, then animation
/// (with <see cref="OnRootMotion"/>), then <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisabled"/> when deactivated, disabled or destroyed; <see cref="OnDestroyed"/> at the end of the
/// frame in which it was destroyed (only if its creation step ran).</item>
/// <item><see cref="OnApplicationQuit"/> when the application quits.</item>
/// </list>
/// A type pays for a per-frame, physics or late step only when it overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    [NonSerialized] internal bool Created;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool Running;
    [NonSerialized] internal bool StartQueued;
    [NonSerialized] internal int FrameSlot = -1;
    [NonSerialized] internal int PhysicsSlot = -1;
    [NonSerialized] internal int LateSlot = -1;
    [NonSerialized] internal int RoutineCount;

    /// <summary>Switches the behaviour's steps on or off; the object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerEngine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while the object is active in a running scene and the behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => Running;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnTriggerLeft(Collider other) { }
    protected virtual void OnCollisionEntered(Collision collision) { }

    /// <summary>Called by an animator on this object after it evaluated root motion; read the animator's frame displacement.</summary>
    protected virtual void OnRootMotion() { }

    protected virtual void OnDebugDraw(IDebugDraw draw) { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationQuit() { }


    // The engine calls the steps through these, so derived classes override them as plain protected members.
    internal void RunCreate() => OnCreate();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunRootMotion() => OnRootMotion();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunApplicationQuit() => OnApplicationQuit();
    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void RunTriggerLeft(Collider other) => OnTriggerLeft(other);
    internal void RunCollisionEntered(Collision collision) => OnCollisionEntered(collision);
    internal void RunDebugDraw(IDebugDraw draw) => OnDebugDraw(draw);

    /// <summary>
    /// Starts a routine; it runs at once up to its first wait. Yield null or <see cref="Wait.Frame"/> for one frame,
    /// a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, anything <see cref="IWaitable"/>, another routine or an enumerator.
    /// The routine ends when this object is deactivated or destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Require.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Engine.Current?.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Current?.Routines.StopAll(this);

    /// <summary>
    /// Calls this behaviour's parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of game time.
    /// Fires even while the object is inactive; never cancelled; dropped if the behaviour is destroyed first.
    /// </summary>
    public void CallLater(string methodName, float seconds) => Engine.Require.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Calls an operation of this behaviour by name; false when it has none that takes the argument.</summary>
    public bool CallByName(string methodName, EventArgument argument = default) => MethodCalls.TryCall(this, methodName, argument);
}
