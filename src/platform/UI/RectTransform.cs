using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

/// <summary>
/// The rectangle of a user-interface object, laid out inside its parent's rectangle by anchors, a pivot and a size.
/// <para>
/// Layout space is canvas units with y up, its origin at the canvas centre (the canvas object's position): the
/// object's <see cref="Transform"/> holds the pivot's position, so move tweens and shakes move the rectangle, and its
/// scale scales the rectangle, so scale tweens and punches show. <see cref="CanvasRect"/> turns the result into canvas
/// drawing units (the <see cref="CanvasArea"/>'s size, origin top left, y down).
/// </para>
/// <para>
/// The anchors are fractions of the parent's rectangle (0,0 bottom left, 1,1 top right); equal anchors pin a point,
/// different anchors stretch. <see cref="AnchoredPosition"/> is the pivot's offset from the anchors' reference point;
/// changing anchors, pivot or size keeps the anchored positions of this object and everything below it.
/// A root object's parent rectangle is the whole canvas; the canvas object's own rectangle is always the whole canvas.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    [NonSerialized] private Vector2 _heldAnchoredPosition;

    /// <summary>Size of the canvas in canvas units.</summary>
    public static Vector2 CanvasSize => CanvasArea.Size;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            HoldLayout();
            _anchorMin = value;
            RestoreLayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            HoldLayout();
            _anchorMax = value;
            RestoreLayout();
        }
    }

    /// <summary>The point the object is placed, scaled and rotated by, as a fraction of its own rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            HoldLayout();
            _pivot = value;
            RestoreLayout();
        }
    }

    /// <summary>The size minus the stretch of the anchors; with equal anchors, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            HoldLayout();
            _sizeDelta = value;
            RestoreLayout();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReferencePoint();
        }
        set
        {
            var point = AnchorReferencePoint() + value;
            var local = Transform.LocalPosition;
            if (local.X == point.X && local.Y == point.Y) return;
            Transform.LocalPosition = new Vector3(point.X, point.Y, local.Z);
        }
    }

    /// <summary>The rectangle's width and height in its own units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return CanvasSize;
            return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        set => SizeDelta = value - ParentSize() * (_anchorMax - _anchorMin);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor; setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var sizeDelta = OffsetMax - value;
            SetSizeAndPosition(sizeDelta, value + sizeDelta * _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor; setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            var sizeDelta = value - offsetMin;
            SetSizeAndPosition(sizeDelta, offsetMin + sizeDelta * _pivot);
        }
    }

    /// <summary>Own rectangle in its own units relative to the pivot (x, y is the lower-left corner, y up).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var pivot = IsCanvasRoot ? new Vector2(0.5f, 0.5f) : _pivot;
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors over the whole parent with no offsets: the rectangle covers its parent.</summary>
    public void Stretch()
    {
        HoldLayout();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _heldAnchoredPosition = Vector2.Zero;
        RestoreLayout();
    }

    /// <summary>Pins the rectangle at one anchor point with a fixed size and anchored position.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        HoldLayout();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _heldAnchoredPosition = anchoredPosition;
        RestoreLayout();
    }

    /// <summary>The rectangle as drawn, in canvas drawing units (origin top left, y down), with the transform's position and scale.</summary>
    public Rect CanvasRect => ComputeCanvasRect(CanvasOrigin());

    /// <summary>True when the point (canvas drawing units) lies in <see cref="CanvasRect"/>.</summary>
    public bool Contains(Vector2 canvasPoint) => CanvasRect.Contains(canvasPoint);

    internal bool IsCanvasRoot => Owner.Get<Canvas>() is not null;

    internal Rect ComputeCanvasRect(Vector3 canvasOrigin)
    {
        var position = Transform.Position;
        var scale = Transform.LossyScale;
        var local = LocalRect;
        var minX = position.X + local.X * scale.X;
        var minY = position.Y + local.Y * scale.Y;
        var width = local.Width * scale.X;
        var height = local.Height * scale.Y;
        if (width < 0)
        {
            minX += width;
            width = -width;
        }
        if (height < 0)
        {
            minY += height;
            height = -height;
        }
        var canvas = CanvasArea.Size;
        var left = minX - canvasOrigin.X + canvas.X / 2;
        var top = canvas.Y / 2 - (minY + height - canvasOrigin.Y);
        return new Rect(left, top, width, height);
    }

    private Vector3 CanvasOrigin()
    {
        var canvas = Owner.GetInParents<Canvas>(includeInactive: true);
        return canvas is null ? Vector3.Zero : canvas.Transform.Position;
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        HoldLayout();
        _sizeDelta = sizeDelta;
        _heldAnchoredPosition = anchoredPosition;
        RestoreLayout();
    }

    private RectTransform? ParentRect() => Transform.Parent?.Owner.Get<RectTransform>();

    private Vector2 ParentSize()
    {
        var parentTransform = Transform.Parent;
        if (parentTransform is null) return CanvasSize;
        var parent = parentTransform.Owner.Get<RectTransform>();
        if (parent is not null) return parent.Size;
        return parentTransform.Owner.Get<Canvas>() is not null ? CanvasSize : Vector2.Zero;
    }

    /// <summary>The parent rectangle's lower-left corner in the parent's local space.</summary>
    private Vector2 ParentMin()
    {
        var parent = ParentRect();
        if (parent is not null)
        {
            var r = parent.LocalRect;
            return new Vector2(r.X, r.Y);
        }
        return -ParentSize() / 2;
    }

    private Vector2 AnchorReferencePoint()
    {
        if (IsCanvasRoot) return Vector2.Zero;
        var parentSize = ParentSize();
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return ParentMin() + parentSize * anchor;
    }

    internal void HoldLayout()
    {
        if (!HasOwner) return;
        _heldAnchoredPosition = AnchoredPosition;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.Get<RectTransform>()?.HoldLayout();
    }

    internal void RestoreLayout()
    {
        if (!HasOwner) return;
        AnchoredPosition = _heldAnchoredPosition;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.Get<RectTransform>()?.RestoreLayout();
    }
}
