/*
 * Turns changes of active, enabled and destroyed state into behaviour steps, with flags on the
 * behaviour (Created, Running, StartQueued, Started) recording how far it has come. Activation
 * runs the creation step, then the enabled step, and queues the behaviour; RunFirstFrameSteps
 * empties that queue early in the frame and puts behaviours into the lists the engine walks.
 * Destruction is queued and carried out by ProcessDestroyQueue after the late steps. Steps may
 * call back into this class at nearly any point, so flags are set before a step runs and checked
 * again after it.
 */
namespace Duskhand.Platform;

/// <summary>
/// Runs creation, enabled, disabled, first-frame and destroyed steps as objects are activated, deactivated, enabled,
/// disabled and destroyed, and keeps the lists of behaviours the frame loop walks.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(64);
    /// <summary>
    /// A stack rather than a single list, because a step run in the middle of one walk can start
    /// another that needs its own list.
    /// </summary>
    private readonly Stack<List<SceneObject>> _scratch = new();

    public Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    public BehaviourList FrameSteps { get; } = new(StepKinds.Frame);
    public BehaviourList PhysicsSteps { get; } = new(StepKinds.Physics);
    public BehaviourList LateSteps { get; } = new(StepKinds.Late);

    private List<SceneObject> RentList() => _scratch.Count > 0 ? _scratch.Pop() : new List<SceneObject>(32);

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    /// <summary>Sets active-in-hierarchy below <paramref name="root"/> and runs the steps that follow from it.</summary>
    public void SetHierarchyActive(SceneObject root, bool active)
    {
        var objects = RentList();
        try
        {
            // Must come before the flags change: when deactivating, Collect picks objects by their
            // old ActiveInHierarchy.
            Collect(root, objects, active);
            // The whole subtree is switched before any step runs, so no step sees it half changed.
            // Outside a running scene this is all that happens.
            for (var i = 0; i < objects.Count; i++) objects[i].ActiveInHierarchy = active;
            if (root.Scene is not { IsRunning: true }) return;
            for (var i = 0; i < objects.Count; i++)
            {
                if (active) ActivateComponents(objects[i]);
                else DeactivateComponents(objects[i]);
            }
        }
        finally
        {
            ReturnList(objects);
        }
    }

    /// <summary>Runs the steps of every active object below <paramref name="root"/> that has just entered a running scene.</summary>
    public void RunActivation(SceneObject root)
    {
        var objects = RentList();
        try
        {
            Collect(root, objects, true);
            // Sets no ActiveInHierarchy flags itself; they must already be right when an object
            // gets here.
            for (var i = 0; i < objects.Count; i++) ActivateComponents(objects[i]);
        }
        finally
        {
            ReturnList(objects);
        }
    }

    /// <summary>
    /// Lets the components of every inactive object below <paramref name="root"/>, which has just entered a running
    /// scene, make ready what their first activation would otherwise make in play (a body's solver body, say).
    /// </summary>
    public static void PrepareInactive(SceneObject root)
    {
        if (root.Destroyed) return;
        // Only inactive objects need this, but the recursion below goes through active ones too,
        // since an active parent can have inactive children.
        if (!root.ActiveInHierarchy)
        {
            var components = root.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Destroyed) continue;
                c.Prepare();
                if (c is Behaviour b) PrepareType(b.GetType());
            }
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) PrepareInactive(children[i].Owner);
    }

    public void StartScene(Scene scene)
    {
        var roots = RentList();
        try
        {
            // Copied first, because steps run below may add or remove roots of the scene.
            for (var i = 0; i < scene.RootTransforms.Count; i++) roots.Add(scene.RootTransforms[i].Owner);
            for (var i = 0; i < roots.Count; i++)
                if (!roots[i].Destroyed && roots[i].ActiveSelf) RunActivation(roots[i]);
            for (var i = 0; i < roots.Count; i++) PrepareInactive(roots[i]);
        }
        finally
        {
            ReturnList(roots);
        }
    }

    // Activation visits objects whose own switch is on; deactivation visits those that were active.
    private static void Collect(SceneObject obj, List<SceneObject> into, bool activating)
    {
        // An object that fails the test hides its whole subtree. With A on, B off below it and C
        // on below B, activating A collects A alone. Parents come before their children.
        if (obj.Destroyed) return;
        if (activating ? !obj.ActiveSelf : !obj.ActiveInHierarchy) return;
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Owner, into, activating);
    }

    private void ActivateComponents(SceneObject obj)
    {
        var components = obj.Components;
        // Components added by a step during this loop lie past the count; ComponentAdded is the
        // entry that activates an added one. The second bound covers a list that has become
        // shorter.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // Checked for each component, as a step of an earlier one may have switched the object
            // off.
            if (!obj.IsRunning) return;
            var c = components[i];
            if (!c.Destroyed) ActivateComponent(c);
        }
    }

    private void DeactivateComponents(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled step may switch the object back on; the remaining components are then
            // left as they are.
            if (obj.ActiveInHierarchy) return;
            var c = components[i];
            if (c.Destroyed) continue;
            if (c is Behaviour b)
            {
                if (b.Running) Disable(b);
                // Disable does not stop routines, so they end here with the object's deactivation
                // but not when EnabledChanged turns off the behaviour alone.
                if (b.RoutineCount > 0) _engine.Routines.StopAll(b);
            }
            c.Deactivated();
        }
    }

    public void ComponentAdded(Component c) => ActivateComponent(c);

    private void ActivateComponent(Component c)
    {
        c.Activated();
        if (c is not Behaviour b) return;
        if (!b.Created)
        {
            // Set before the step, so neither a nested activation nor a failure makes it run
            // twice. The creation step runs even when Enabled is false.
            b.Created = true;
            PrepareType(b.GetType());
            Guard(b, static x => x.RunCreate(), "creation step");
        }
        // Tested only now, because the creation step may have disabled the behaviour, switched its
        // object off or already led to Enable.
        if (b.Enabled && !b.Running && !b.Destroyed && b.Owner.IsRunning) Enable(b);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (b.Destroyed || !b.HasOwner || !b.Owner.IsRunning) return;
        if (b.Enabled && !b.Running) Enable(b);
        else if (!b.Enabled && b.Running) Disable(b);
    }

    private void Enable(Behaviour b)
    {
        // Set first, so that a behaviour turning itself off in its enabled step reaches Disable;
        // the check after the step then keeps it out of the queue.
        b.Running = true;
        Guard(b, static x => x.RunEnabled(), "enabled step");
        if (!b.Running) return;
        if (!b.Started)
        {
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            // The first-frame step runs once in a lifetime, so a behaviour enabled again goes
            // straight back into the step lists.
            Register(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.Running = false;
        // Also reached by behaviours disabled before their first-frame step, which are in none of
        // the lists yet.
        Unregister(b);
        Guard(b, static x => x.RunDisabled(), "disabled step");
    }

    // What is found out once per behaviour type is found out as its first behaviour joins, not at its first step in play.
    private static void PrepareType(Type type)
    {
        MethodCalls.PrepareType(type);
        StepOverrides.Of(type);
    }

    private void Register(Behaviour b)
    {
        var kinds = StepOverrides.Of(b.GetType());
        if ((kinds & StepKinds.Frame) != 0) FrameSteps.Add(b);
        if ((kinds & StepKinds.Physics) != 0) PhysicsSteps.Add(b);
        if ((kinds & StepKinds.Late) != 0) LateSteps.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        FrameSteps.Remove(b);
        PhysicsSteps.Remove(b);
        LateSteps.Remove(b);
    }

    /// <summary>Runs the first-frame step of every behaviour enabled since the last call, then lets them into the step lists.</summary>
    public void RunFirstFrameSteps()
    {
        // Count is read on each pass, so a behaviour enabled by another's first-frame step gets
        // its own in this same call.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when the entry is skipped; otherwise a behaviour disabled while waiting
            // could not be queued when enabled again.
            b.StartQueued = false;
            if (!b.Running || b.Started || b.Destroyed) continue;
            b.Started = true;
            Guard(b, static x => x.RunFirstFrame(), "first-frame step");
            if (b.Running) Register(b);
        }
        _startQueue.Clear();
    }

    public void QueueDestroy(EngineObject target)
    {
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void ProcessDestroyQueue()
    {
        // Objects queued by a destroyed step join the end and are handled in this same loop.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    public void DestroySceneNow(Scene scene)
    {
        var roots = RentList();
        try
        {
            // Copied because DestroyNow takes each root out of the scene's own list.
            for (var i = 0; i < scene.RootTransforms.Count; i++) roots.Add(scene.RootTransforms[i].Owner);
            for (var i = 0; i < roots.Count; i++) DestroyNow(roots[i]);
        }
        finally
        {
            ReturnList(roots);
        }
    }

    /// <summary>
    /// Works in separate passes over the subtree: disabled steps, then destroyed steps, then
    /// marking and release. Destroyed steps therefore run before this method marks any object of
    /// the subtree as destroyed.
    /// </summary>
    private void DestroyNow(SceneObject root)
    {
        if (root.Destroyed) return;
        var objects = RentList();
        try
        {
            CollectAll(root, objects);
            var running = root.Scene is { IsRunning: true };
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                var wasActive = obj.ActiveInHierarchy;
                // Must be cleared before DeactivateComponents, which returns at once for an object
                // still active.
                obj.ActiveInHierarchy = false;
                if (running && wasActive) DeactivateComponents(obj);
            }
            for (var i = 0; i < objects.Count; i++)
            {
                var components = objects[i].Components;
                for (var c = 0; c < components.Count; c++)
                {
                    // A behaviour whose object was never activated has had no creation step, so it
                    // gets no destroyed step either.
                    if (components[c] is Behaviour { Created: true, Destroyed: false } b) Guard(b, static x => x.RunDestroyed(), "destroyed step");
                }
            }
            for (var i = 0; i < objects.Count; i++)
            {
                objects[i].Destroyed = true;
                foreach (var c in objects[i].Components)
                {
                    c.Destroyed = true;
                    c.Released();
                }
            }
            // Only the root is unlinked; objects below it stay attached to their destroyed
            // parents.
            var parent = root.Transform.Parent;
            if (parent is not null) parent.Children.Remove(root.Transform);
            else root.Scene?.RemoveRoot(root);
        }
        finally
        {
            ReturnList(objects);
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.Destroyed) return;
        // A component on an inactive object skips the disabling part but still gets its destroyed
        // step if it was created.
        if (c.Owner.IsRunning)
        {
            if (c is Behaviour b)
            {
                if (b.Running) Disable(b);
                if (b.RoutineCount > 0) _engine.Routines.StopAll(b);
            }
            c.Deactivated();
        }
        if (c is Behaviour { Created: true } created) Guard(created, static x => x.RunDestroyed(), "destroyed step");
        c.Destroyed = true;
        c.Released();
        c.Owner.Components.Remove(c);
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i].Owner, into);
    }

    /// <summary>Marks a template and everything below it destroyed; templates never ran steps.</summary>
    public static void MarkDestroyed(SceneObject obj)
    {
        // Sets flags only: no steps, no Released calls and no unlinking from a parent.
        obj.Destroyed = true;
        foreach (var c in obj.Components) c.Destroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Owner);
    }

    public void QuitAll()
    {
        var behaviours = new List<Behaviour>();
        Objects.FindAll(behaviours, includeInactive: false);
        // The list is gathered beforehand, and Running is tested at each turn because an earlier
        // quit step may have disabled a later behaviour.
        foreach (var b in behaviours)
            if (b.Running) Guard(b, static x => x.RunApplicationQuit(), "application-quit step");
    }

    /// <summary>A failing step is logged and the frame goes on, as a player would expect.</summary>
    internal static void Guard(Behaviour b, Action<Behaviour> step, string what)
    {
        // The exception ends here, so callers carry on as if the step had finished, and flags they
        // set beforehand stay set.
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name} on '{b.Owner.Name}' failed in its {what}");
        }
    }
}
