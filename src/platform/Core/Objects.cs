/*
 * Creates, destroys, moves and finds scene objects. Copying runs in stages: CopyHierarchy builds
 * the new tree as templates and pairs originals with their counterparts in an ObjectRemap,
 * CopyAllFields fills in the fields, the transform is placed, and MoveToScene puts the tree into a
 * scene and runs its life steps. That order keeps life steps away from a half-built copy. The
 * finders share one walk: loaded scenes by index, roots in list order, and an object before its
 * children. Without a current engine they find nothing.
 */
using System.Numerics;

namespace Duskhand.Platform;

/// <summary>Copying, destroying and finding scene objects in the running engine.</summary>
public static class Objects
{
    /// <summary>Queues an object or component for destruction at the end of the frame. A template is destroyed at once.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (!target.IsLive()) return;
        switch (target)
        {
            case SceneObject obj:
                // A template, or an object that no engine owns, isn't queued with a Lifecycle, so
                // it is marked destroyed within this call.
                if (obj.IsTemplate || obj.OwnerEngine is null) Lifecycle.MarkDestroyed(obj);
                else obj.OwnerEngine.Lifecycle.QueueDestroy(obj);
                break;
            // Has to stand ahead of the Component case, which would otherwise take the transform
            // and destroy it like any other component.
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object.");
            case Component component:
                // HasOwner is tested first because the tests after it read the owner.
                if (!component.HasOwner || component.Owner.IsTemplate || component.OwnerEngine is null)
                {
                    // Flag and list removal both happen now, as nothing is queued to do them
                    // later. The owner's list shrinks during the call, so a caller looping
                    // forwards over it by index would step over the next component.
                    component.Destroyed = true;
                    if (component.HasOwner) component.Owner.Components.Remove(component);
                }
                else component.OwnerEngine.Lifecycle.QueueDestroy(component);
                break;
            default:
                target.Destroyed = true;
                break;
        }
    }

    /// <summary>
    /// Copies a template (or any object) with its whole hierarchy. References that point inside the original are
    /// remapped to their counterparts in the copy; all others are kept. The copy goes into <paramref name="parent"/>'s
    /// scene, or the active scene, and its life steps run before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, null, null, parent);

    /// <summary>
    /// The cast to a nullable picks the private overload. Without it the call would bind to this
    /// same method and recurse without end.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, (Vector3?)position, rotation, parent);

    /// <summary>
    /// The whole owner object is copied with its hierarchy, not just the component; what comes back
    /// is a component of that copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        (T)Remapped(original, Instantiate(original.Owner, null, null, parent));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        (T)Remapped(original, Instantiate(original.Owner, (Vector3?)position, rotation, parent));

    private static Component Remapped(Component original, SceneObject copy)
    {
        var index = original.Owner.Components.IndexOf(original);
        return copy.Components[index];
    }

    private static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!original.IsLive()) throw new ArgumentException("Cannot copy an object that has been destroyed.", nameof(original));
        var engine = Engine.Require;
        var remap = ObjectRemap.Rent();
        SceneObject copy;
        try
        {
            copy = CopyHierarchy(original, null, remap);
            // Fields are copied once the whole tree exists, because a component may refer to an
            // object further down that has no counterpart until CopyHierarchy has reached it.
            remap.CopyAllFields();
        }
        finally
        {
            // Runs on failure too, so an exception while copying still gives the rented remap
            // back.
            ObjectRemap.Return(remap);
        }

        // Set while the copy has no parent, when local and world values are the same.
        // SetParent(parent, true) below relies on that to keep them as world values.
        if (position is { } p) copy.Transform.LocalPosition = p;
        if (rotation is { } r) copy.Transform.LocalRotation = r;
        if (parent is not null)
        {
            if (position is not null || rotation is not null)
            {
                // Position and rotation given with a parent are world values.
                copy.Transform.SetParent(parent, true);
            }
            else
            {
                // With neither value given, the copy keeps the original's local values, now
                // relative to the new parent: a local position of (0, 1, 0) stays (0, 1, 0).
                copy.Transform.SetParent(parent, false);
            }
        }

        var targetScene = parent?.Owner.Scene ?? engine.Scenes.SceneForNewObjects;
        // Comes last so that life steps see the final fields, parent and position.
        MoveToScene(copy, targetScene);
        return copy;
    }

    /// <summary>
    /// Copies one object, then calls itself for the children with the new object as their parent.
    /// Name, tag, layer and active state are set by hand here, while components are created and
    /// paired but get their field values later, from CopyAllFields.
    /// </summary>
    private static SceneObject CopyHierarchy(SceneObject source, SceneObject? parent, ObjectRemap remap)
    {
        var copy = parent is null ? SceneObject.Template(source.Name) : SceneObject.Template(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf) copy.SetActive(false);
        remap.Add(source, copy);
        remap.Add(source.Transform, copy.Transform, source.Transform);
        // Starts at 1 because index 0 is the transform, which Template has already made and the
        // line above has paired.
        for (var i = 1; i < source.Components.Count; i++)
        {
            var component = source.Components[i];
            if (component.Destroyed) continue;
            var fresh = CopyTable.Create(component.GetType())
                ?? throw new InvalidOperationException($"{component.GetType().FullName} can't be copied: it has no parameterless constructor.");
            fresh.AttachTo(copy);
            copy.Components.Add(fresh);
            remap.Add(component, fresh, component);
        }
        var children = source.Transform.Children;
        // A destroyed child is left out together with its whole subtree, since the recursion never
        // enters it.
        for (var i = 0; i < children.Count; i++)
            if (!children[i].Owner.Destroyed) CopyHierarchy(children[i].Owner, copy, remap);
        return copy;
    }

    /// <summary>Moves a root object and its descendants into <paramref name="scene"/> (null: make it a template), running life steps as needed.</summary>
    internal static void MoveToScene(SceneObject root, Scene? scene)
    {
        // Read before the scene changes, so the tests at the end can tell whether this move set
        // the object running. One that was already running gets neither step.
        var wasRunning = root.IsRunning;
        // Root lists hold parentless objects. Instantiate also passes copies that already sit
        // under a parent, and those skip both the removal and the adding.
        if (root.Transform.Parent is null) root.Scene?.RemoveRoot(root);
        SetScene(root, scene);
        if (root.Transform.Parent is null) scene?.AddRoot(root);
        var engine = root.OwnerEngine;
        // Without an owning engine there is nothing to run life steps, so the move ends with the
        // scene references changed.
        if (engine is null) return;
        if (!wasRunning && root.IsRunning) engine.Lifecycle.RunActivation(root);
        // Tests the scene rather than the root, so an inactive root moved into a running scene
        // still gets this step although RunActivation was skipped. When both apply, activation
        // goes first.
        if (!wasRunning && scene is { IsRunning: true }) Lifecycle.PrepareInactive(root);
    }

    /// <summary>
    /// Each object holds its own scene reference, so the whole subtree is rewritten, inactive and
    /// destroyed children included.
    /// </summary>
    private static void SetScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) SetScene(children[i].Owner, scene);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    public static T? FindFirst<T>() where T : class
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = engine.Scenes.LoadedScene(s).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindIn<T>(roots[i].Owner);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// An inactive or destroyed object ends the search of its branch, so testing ActiveSelf at each
    /// level also demands active ancestors. If root A has a match only on its child B, and the next
    /// root C matches too, B is returned.
    /// </summary>
    private static T? FindIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.Destroyed) return null;
        var own = obj.Get<T>();
        if (own is not null) return own;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].Owner);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Results are added without clearing the list, so a reused list keeps its earlier entries
        // unless the caller empties it.
        var engine = Engine.Current;
        if (engine is null) return;
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = engine.Scenes.LoadedScene(s).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
                if (!roots[i].Owner.Destroyed) roots[i].Owner.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Allocates a list and an array on each call; the overload above lets a caller reuse its own
    /// list. Without an engine the array is empty, not null.
    /// </summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static SceneObject? FindByName(string name)
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = engine.Scenes.LoadedScene(s).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindByName(roots[i].Owner, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Names are compared exactly, case included: "door" doesn't find "Door". The walk stops at the
    /// first match, so later objects of the same name go unreported.
    /// </summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].Owner, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object carrying this tag.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        for (var s = 0; s < SceneManager.LoadedCount; s++)
        {
            var roots = engine.Scenes.LoadedScene(s).RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindWithTag(roots[i].Owner, tag);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Walks like the search by name but matches through CompareTag. A tagged, active child under
    /// an inactive parent is not found.
    /// </summary>
    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return null;
        if (obj.CompareTag(tag)) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i].Owner, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => Engine.Require.Scenes.KeepAcrossLoads(obj);
}
