using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.UI;

/// <summary>
/// Builds common user-interface objects with their rectangles set up: a canvas, the event system and the usual
/// widgets. Each widget is pinned at the centre of its parent with the given size; change its rectangle afterwards.
/// </summary>
public static class UiFactory
{
    /// <summary>A root "Canvas" object: canvas, scaler and rectangle.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.Add<RectTransform>();
        obj.Add<CanvasScaler>();
        var canvas = obj.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static EventSystem CreateEventSystem(string name = "EventSystem") => new SceneObject(name).Add<EventSystem>();

    /// <summary>An empty object with a rectangle, as the last child of <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(SceneObject parent, string name, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.Add<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static Image CreateImage(SceneObject parent, string name, Vector2 size, Sprite? sprite = null, Color? color = null)
    {
        var image = CreateRect(parent, name, size).Owner.Add<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static TextLabel CreateLabel(SceneObject parent, string name, Vector2 size, string text = "", float fontSize = 40,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = CreateRect(parent, name, size).Owner.Add<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.BlocksPointer = false;
        return label;
    }

    /// <summary>A button: an image to press and, when <paramref name="text"/> is given, a label over it.</summary>
    public static Button CreateButton(SceneObject parent, string name, Vector2 size, Sprite? sprite = null, string? text = null)
    {
        var image = CreateImage(parent, name, size, sprite);
        var button = image.Owner.Add<Button>();
        button.TargetGraphic = image;
        if (text is not null)
        {
            var label = CreateLabel(image.Owner, "Text", size, text, size.Y * 0.5f);
            label.RectTransform!.Stretch();
            label.Color = Color.Black;
        }
        return button;
    }

    /// <summary>
    /// A slider: a background image, a "Fill Area" with a "Fill" image stretched along the direction, and no handle.
    /// Range 0 to 1, value 0.
    /// </summary>
    public static Slider CreateSlider(SceneObject parent, string name, Vector2 size, SliderDirection direction = SliderDirection.LeftToRight,
        Color? background = null, Color? fill = null)
    {
        var rect = CreateRect(parent, name, size);
        var back = CreateImage(rect.Owner, "Background", size, null, background ?? Color.Gray);
        back.RectTransform!.Stretch();
        var area = CreateRect(rect.Owner, "Fill Area", size);
        area.Stretch();
        var fillImage = CreateImage(area.Owner, "Fill", size, null, fill ?? Color.White);
        fillImage.RectTransform!.Stretch();
        var slider = rect.Owner.Add<Slider>();
        slider.TargetGraphic = fillImage;
        slider.Direction = direction;
        slider.FillRect = fillImage.RectTransform;
        return slider;
    }

    /// <summary>An input field: a background image, a "Placeholder" label and a "Text" label.</summary>
    public static InputField CreateInputField(SceneObject parent, string name, Vector2 size, string placeholder = "", bool masked = false)
    {
        var image = CreateImage(parent, name, size);
        var hint = CreateLabel(image.Owner, "Placeholder", size, placeholder, size.Y * 0.5f, TextAlignment.Left);
        hint.RectTransform!.Stretch();
        hint.Color = Color.Gray;
        var text = CreateLabel(image.Owner, "Text", size, "", size.Y * 0.5f, TextAlignment.Left);
        text.RectTransform!.Stretch();
        text.Color = Color.Black;
        var field = image.Owner.Add<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Masked = masked;
        return field;
    }

    /// <summary>A joystick: a round base of <paramref name="diameter"/> with a knob half its size.</summary>
    public static VirtualJoystick CreateJoystick(SceneObject parent, string name, float diameter, Sprite? baseSprite = null, Sprite? knobSprite = null)
    {
        var size = new Vector2(diameter);
        var back = CreateImage(parent, name, size, baseSprite, baseSprite is null ? Color.White.WithAlpha(0.25f) : Color.White);
        var knob = CreateImage(back.Owner, "Handle", size / 2, knobSprite, knobSprite is null ? Color.White.WithAlpha(0.5f) : Color.White);
        knob.BlocksPointer = false;
        var joystick = back.Owner.Add<VirtualJoystick>();
        joystick.Handle = knob.RectTransform;
        return joystick;
    }

    /// <summary>A transparent turning area.</summary>
    public static DragPad CreateDragPad(SceneObject parent, string name, Vector2 size)
    {
        var image = CreateImage(parent, name, size, null, Color.Clear);
        return image.Owner.Add<DragPad>();
    }
}
