namespace Duskhand.Platform;

/// <summary>A part attached to a scene object. Every object carries a <see cref="Platform.Transform"/> component.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal bool HasOwner => _owner is not null;

    public Transform Transform => Owner.Transform;

    public string Tag => Owner.Tag;

    internal void AttachTo(SceneObject owner)
    {
        _owner = owner;
        OwnerEngine = owner.OwnerEngine;
        Name = owner.Name;
    }

    public T? Get<T>() where T : class => Owner.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);

    public T? GetInParents<T>(bool includeInactive = false) where T : class => Owner.GetInParents<T>(includeInactive);

    public bool CompareTag(string tag) => Owner.CompareTag(tag);

    /// <summary>Called by the engine when the owner becomes active in a running scene (platform components register here).</summary>
    internal virtual void Activated()
    {
    }

    /// <summary>
    /// Called when the component enters a running scene on an inactive object: make ready now what the first
    /// activation needs, so switching the object on in play allocates nothing. Never called for templates.
    /// </summary>
    internal virtual void Prepare()
    {
    }

    /// <summary>Called by the engine when the owner stops being active in a running scene, or is destroyed.</summary>
    internal virtual void Deactivated()
    {
    }

    /// <summary>Called once when the component is destroyed, after <see cref="Deactivated"/>: let go of anything kept for reuse.</summary>
    internal virtual void Released()
    {
    }

    /// <summary>Called when the owner's layer changes (physics re-filters here).</summary>
    internal virtual void LayerChanged()
    {
    }

    /// <summary>Queues this component for destruction at the end of the frame.</summary>
    public void Destroy() => Objects.Destroy(this);

    /// <summary>Copies this component's fields onto a fresh instance; references inside the copied hierarchy are remapped by the caller.</summary>
    internal virtual void CopyFieldsTo(Component target, ObjectRemap remap) => FieldCopier.Copy(this, target, remap);
}

