using Duskhand.Platform.Input;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Pictures;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The on-screen controls of play: the stick, the turning pad over the right half and the two attack buttons.</summary>
internal readonly record struct HudControls(VirtualJoystick Joystick, DragPad TurningPad, Button[] AttackButtons);

/// <summary>Builders of the game scene's interface pieces. Layout is in canvas units (1080 × 1920, y up from the anchor).</summary>
internal static class HudBuilder
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = Vector2.Zero;
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>How far down from the top the row of hearts, level number, diamonds and gear reaches, in canvas units.</summary>
    public const float TopRowHeight = 330;

    /// <summary>The turning pad first, so the stick and buttons added later lie over it.</summary>
    public static HudControls Controls(SceneObject hud)
    {
        // The right half of the screen below the top row (hearts, level, diamonds, gear), in any shape of window.
        var pad = UiFactory.CreateDragPad(hud, "Turning Area", Vector2.One);
        var area = Rect(pad);
        area.AnchorMin = new Vector2(0.5f, 0);
        area.AnchorMax = Vector2.One;
        area.Pivot = new Vector2(0.5f, 0.5f);
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = new Vector2(0, -TopRowHeight);

        var stick = UiFactory.CreateJoystick(hud, "Joystick", 320,
            ProceduralPictures.Circle(128, Color.White.WithAlpha(0.28f)), ProceduralPictures.Circle(64, Color.White.WithAlpha(0.65f)));
        Rect(stick).Place(BottomLeft, new Vector2(320), new Vector2(240, 330));

        var attack = AttackButton(hud, "Attack Button", new Vector2(-190, 300), 240, "Space");
        var second = AttackButton(hud, "Second Attack Button", new Vector2(-420, 200), 190, "F");
        return new HudControls(stick, pad, [attack, second]);
    }

    private static Button AttackButton(SceneObject hud, string name, Vector2 position, float size, string shortcut)
    {
        var button = UiFactory.CreateButton(hud, name, new Vector2(size), ProceduralPictures.Circle(128, new Color(0.95f, 0.42f, 0.2f, 0.85f)));
        Rect(button).Place(BottomRight, new Vector2(size), position);
        var icon = UiFactory.CreateImage(button.Owner, "Icon", new Vector2(size * 0.7f), WeaponPictures.Of(Weapons.Swords));
        icon.BlocksPointer = false;
        icon.PreserveAspect = true;
        var held = icon.Owner.Add<HeldWeaponPicture>();
        held.image = icon;
        held.pictures = WeaponPictures.All();
        button.Shortcut = shortcut;
        return button;
    }

    /// <summary>Size of a key prompt, in canvas units.</summary>
    public static readonly Vector2 PromptSize = new(200, 96);

    /// <summary>
    /// The small plate that stands in for a round button while keys or a gamepad are used: the key's name over a bar
    /// that fills as the control gets ready. A child of the button, so it shows and hides with it (the second throw only
    /// for the glaives); <see cref="DeviceControls"/> switches between them.
    /// </summary>
    public static KeyPrompt Prompt(Button button, PromptedControl control, PlayerController player, SuperPowerButton? super = null)
    {
        var plate = UiFactory.CreateImage(button.Owner, "Prompt", PromptSize,
            ProceduralPictures.RoundedPanel(100, 48, 14, new Color(0.06f, 0.05f, 0.1f, 0.78f), new Color(1f, 0.78f, 0.45f, 0.9f), 2));
        plate.BlocksPointer = false;
        Rect(plate).Place(Middle, PromptSize, Vector2.Zero);
        var fill = UiFactory.CreateImage(plate.Owner, "Ready", new Vector2(PromptSize.X - 28, 10), color: new Color(1f, 0.62f, 0.25f));
        fill.BlocksPointer = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Start;
        Rect(fill).Place(new Vector2(0.5f, 0), new Vector2(PromptSize.X - 28, 10), new Vector2(0, 16));
        var label = UiFactory.CreateLabel(plate.Owner, "Key", new Vector2(PromptSize.X - 16, 60), ControlNames.For(control, ControlScheme.KeyboardMouse), 42);
        label.BlocksPointer = false;
        Rect(label).Place(Middle, new Vector2(PromptSize.X - 16, 60), new Vector2(0, 8));
        var prompt = plate.Owner.Add<KeyPrompt>();
        prompt.control = control;
        prompt.label = label;
        prompt.fill = fill;
        prompt.player = player;
        prompt.super = super;
        plate.Owner.SetActive(false);
        return prompt;
    }

    /// <summary>The aiming mark, under the controls so it never covers a button; <see cref="AimCrosshair"/> moves it.</summary>
    public static AimCrosshair Crosshair(SceneObject hud, PlayerController player)
    {
        var mark = UiFactory.CreateImage(hud, "Crosshair", new Vector2(56), ProceduralPictures.Crosshair(64));
        mark.BlocksPointer = false;
        Rect(mark).Place(Middle, new Vector2(56), Vector2.Zero);
        var aim = mark.Owner.Add<AimCrosshair>();
        aim.mark = mark;
        aim.player = player;
        return aim;
    }

    /// <summary>The level timer under the level number (under the hearts on a wide screen), outside the interface that hides at the end so a revive can resume it.</summary>
    public static Timer LevelTimer(SceneObject canvas)
    {
        var label = UiFactory.CreateLabel(canvas, "Timer", new Vector2(360, 70), "00 : 00", 52);
        Rect(label).Place(Top, new Vector2(360, 70), new Vector2(0, -190));
        // On a wide screen it moves under the hearts, leaving the top middle to the end screens' titles it would show through.
        ShapePlacement.Set(Rect(label), Top, new Vector2(0, -190), new Vector2(0, 1), new Vector2(200, -190));
        label.Color = new Color(1, 1, 1, 0.85f);
        return label.Owner.Add<Timer>();
    }

    /// <summary>A dimmed full-screen page with a title, saved inactive; the game controller's event lists show it.</summary>
    public static SceneObject EndScreen(SceneObject canvas, string name, string title, Color titleColor)
    {
        var screen = UiFactory.CreateImage(canvas, name, Vector2.Zero, color: new Color(0.03f, 0.02f, 0.06f, 0.72f));
        screen.RectTransform!.Stretch();
        var label = UiFactory.CreateLabel(screen.Owner, "Title", new Vector2(1000, 160), title, 120);
        Rect(label).Place(Middle, new Vector2(1000, 160), new Vector2(0, 380));
        label.Color = titleColor;
        screen.Owner.SetActive(false);
        return screen.Owner;
    }

    public static Button ScreenButton(SceneObject screen, string name, string text, Vector2 position, Sprite picture, string shortcut = "")
    {
        var button = UiFactory.CreateButton(screen, name, new Vector2(460, 160), picture, text);
        Rect(button).Place(Middle, new Vector2(460, 160), position);
        button.Shortcut = shortcut;
        // Sized so the longest caption ("NEXT LEVEL") stays inside the button.
        if (button.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label) label.FontSize = 60f;
        return button;
    }

    private static RectTransform Rect(Component component) => component.Owner.Get<RectTransform>()!;
}
