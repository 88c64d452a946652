using System.Numerics;

namespace Duskhand.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill: a filled <see cref="Image"/> on
/// the <see cref="FillRect"/> gets the fill amount, any other fill rectangle is stretched along the direction by its
/// anchors. Every value written is clamped to the range; the value-changed event fires only when the stored value changes.
/// While interactable, pressing and dragging on the slider sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable
{
    private float _minValue;
    private float _maxValue = 1;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;

    /// <summary>Optional knob placed at the value along the direction.</summary>
    public RectTransform? HandleRect;

    /// <summary>Scene-bound operations called when the value changes; code can also listen to <see cref="ValueChanged"/>.</summary>
    public EventList OnValueChanged = new();

    [field: NonSerialized]
    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0 : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected override void Pressed(in PointerEvent e) => SetFromPointer(e.Position);

    protected override void Dragged(in PointerEvent e) => SetFromPointer(e.Position);

    private void Set(float value, bool notify)
    {
        var clamped = ClampToRange(value);
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        if (!notify) return;
        OnValueChanged.Invoke();
        ValueChanged?.Invoke(clamped);
    }

    private float ClampToRange(float value)
    {
        if (float.IsNaN(value)) value = _minValue;
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var clamped = Math.Clamp(value, low, high);
        return _wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private bool Vertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        if (!HasOwner) return;
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (_fillRect.IsLive())
        {
            var anchorMin = Vector2.Zero;
            var anchorMax = Vector2.One;
            if (_fillRect.Owner.Get<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = n;
            }
            else if (Reversed)
            {
                anchorMin[axis] = 1 - n;
            }
            else
            {
                anchorMax[axis] = n;
            }
            _fillRect.AnchorMin = anchorMin;
            _fillRect.AnchorMax = anchorMax;
        }
        if (HandleRect.IsLive())
        {
            var anchorMin = Vector2.Zero;
            var anchorMax = Vector2.One;
            anchorMin[axis] = anchorMax[axis] = Reversed ? 1 - n : n;
            HandleRect.AnchorMin = anchorMin;
            HandleRect.AnchorMax = anchorMax;
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var area = (_fillRect.IsLive() ? _fillRect.Transform.Parent?.Owner.Get<RectTransform>() : null) ?? Owner.Get<RectTransform>();
        if (area is null) return;
        var r = area.CanvasRect;
        float n;
        if (Vertical) n = r.Height > 0 ? (r.Bottom - canvasPoint.Y) / r.Height : 0;
        else n = r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0;
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}
