using System.Numerics;

namespace Duskhand.Platform;

/// <summary>Which axes a rotation is about.</summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Placement of a scene object: local position, rotation and scale under its parent, and the world values derived from them.
/// World convention: +X right, +Y up, +Z forward; Euler angles are degrees applied Z, then X, then Y.
/// World values are cached and recomputed lazily after a change above them.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> Children = new(2);

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Counts every change of placement anywhere; lets caches (physics, renderers) skip unchanged work.</summary>
    internal int Version;

    /// <summary>A number that changes whenever this transform or one above it is placed anew, so what was worked out from the world placement can be kept until it does.</summary>
    public int PlacementVersion => Version;

    /// <summary>Told each time this transform's own position or rotation is set (a simulated body follows at once).</summary>
    internal IPlacementListener? PlacementListener;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
            PlacementListener?.Placed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
            PlacementListener?.Placed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, approximated as the product of the scales above (exact without rotated non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The matrix from this object's local space to the world (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            // Scale, then rotate, then move, without multiplying matrices (the renderer asks for every renderer's every
            // frame): each row of the rotation stretched by its axis's scale, and the position as the last row.
            var m = Matrix4x4.CreateFromQuaternion(_worldRotation);
            var s = _worldScale;
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
            m.M41 = _worldPosition.X;
            m.M42 = _worldPosition.Y;
            m.M43 = _worldPosition.Z;
            return m;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var listener = PlacementListener;
        PlacementListener = null;
        Position = position;
        Rotation = rotation;
        PlacementListener = listener;
        listener?.Placed();
    }

    public int SiblingIndex
    {
        get => SiblingList().IndexOf(this);
        set
        {
            var list = SiblingList();
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private List<Transform> SiblingList()
    {
        if (_parent is not null) return _parent.Children;
        var scene = Owner.Scene;
        return scene is null ? new List<Transform> { this } : scene.RootTransforms;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot become a child of its own descendant.");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var owner = Owner;
        var wasActive = owner.ActiveInHierarchy;
        if (_parent is not null) _parent.Children.Remove(this);
        else owner.Scene?.RemoveRoot(owner);

        _parent = parent;
        if (parent is not null)
        {
            parent.Children.Add(this);
            if (!ReferenceEquals(parent.Owner.Scene, owner.Scene)) Objects.MoveToScene(owner, parent.Owner.Scene);
        }
        else
        {
            owner.Scene?.AddRoot(owner);
        }

        if (keepWorldPlacement)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPosition);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();

        var nowActive = owner.ActiveSelf && (parent is null || parent.Owner.ActiveInHierarchy);
        if (nowActive != wasActive)
        {
            if (owner.OwnerEngine is { } engine) engine.Lifecycle.SetHierarchyActive(owner, nowActive);
            else owner.ActiveInHierarchy = nowActive;
        }
    }

    private static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;

    public Transform? Find(string childName)
    {
        for (var i = 0; i < Children.Count; i++)
            if (Children[i].Owner.Name == childName) return Children[i];
        return null;
    }

    /// <summary>Rotates by Euler angles (degrees) about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.DegToRad);
        if (space == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(offset) : offset;

    /// <summary>Turns the forward axis towards a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(localPoint * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        var local = Vector3.Transform(worldPoint - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _worldScale.X), SafeDivide(local.Y, _worldScale.Y), SafeDivide(local.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 localVector)
    {
        Refresh();
        return Vector3.Transform(localVector * _worldScale, _worldRotation);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void CopyLocalPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal override void CopyFieldsTo(Component target, ObjectRemap remap) => ((Transform)target).CopyLocalPlacementFrom(this);

    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        // A clean transform implies clean ancestors, so a dirty one already has dirty descendants.
        for (var i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
            _worldScale = _parent._worldScale * _localScale;
        }
        _dirty = false;
    }
}

/// <summary>Something that must follow a transform the moment it is placed, not at the next step that reads it.</summary>
internal interface IPlacementListener
{
    void Placed();
}
