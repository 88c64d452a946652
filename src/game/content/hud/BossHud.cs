using Duskhand.Platform.Pictures;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The health bar of each boss in the level sections: a wide bright-red bar across the top of the view under the
/// timer, edged in white and black and named on a dark plate, so it reads against any sky or wall; it shows while its
/// boss's section is in play.
/// </summary>
internal static class BossHud
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 BarSize = new(900, 42);
    private static readonly Vector2 BarHome = new(0, -330);
    private static readonly Vector2 PlateSize = new(600, 60);
    private const float OutlineMargin = 9f;

    public static void Attach(SceneObject hud, IEnumerable<SceneObject> sections)
    {
        var outlinePicture = Outline((int)(BarSize.X + 2 * OutlineMargin), (int)(BarSize.Y + 2 * OutlineMargin));
        var platePicture = ProceduralPictures.RoundedPanel((int)PlateSize.X, (int)PlateSize.Y, 18, new Color(0.04f, 0.02f, 0.03f, 0.82f), Color.White.WithAlpha(0.9f), 3);
        foreach (var section in sections)
        foreach (var boss in section.GetAllInChildren<BossController>(includeInactive: true))
        {
            var slider = UiFactory.CreateSlider(hud, "Boss Health", BarSize, background: new Color(0.14f, 0.02f, 0.03f, 0.92f), fill: new Color(1f, 0.16f, 0.12f));
            slider.Owner.Get<RectTransform>()!.Place(Top, BarSize, BarHome);
            slider.Interactable = false;
            // A bar that only shows is not greyed out like a control that is switched off.
            slider.Transition = SelectionTransition.None;

            var outline = UiFactory.CreateImage(slider.Owner, "Outline", BarSize + new Vector2(2 * OutlineMargin), outlinePicture);
            outline.RectTransform!.Place(Middle, BarSize + new Vector2(2 * OutlineMargin), Vector2.Zero);
            var plate = UiFactory.CreateImage(slider.Owner, "Name Plate", PlateSize, platePicture);
            plate.RectTransform!.Place(Middle, PlateSize, new Vector2(0, BarSize.Y / 2 + OutlineMargin + PlateSize.Y / 2 + 4));
            var name = UiFactory.CreateLabel(plate.Owner, "Name", PlateSize - new Vector2(24, 8), boss.DisplayName, 40);
            name.RectTransform!.Place(Middle, PlateSize - new Vector2(24, 8), Vector2.Zero);
            name.Alignment = TextAlignment.Center;
            name.Color = Color.White;

            foreach (var image in slider.Owner.GetAllInChildren<Image>()) image.BlocksPointer = false;
            var bar = slider.Owner.Add<BossBar>();
            bar.section = section.Transform;
            bar.home = BarHome;
            bar.nameLabel = name;
            boss._healthSlider = slider;
            slider.Owner.SetActive(false);
        }
    }

    /// <summary>A frame with a clear middle: black outside, white inside, so the bar's edge shows on light and dark alike.</summary>
    private static Sprite Outline(int width, int height)
    {
        var b = new PictureBuilder(width, height);
        b.RoundedRect(0, 0, width, height, 12, Color.Black.WithAlpha(0.85f));
        b.RoundedRect(3, 3, width - 6, height - 6, 10, Color.White);
        b.Erase = true;
        b.RoundedRect(OutlineMargin - 1, OutlineMargin - 1, width - 2 * (OutlineMargin - 1), height - 2 * (OutlineMargin - 1), 4, Color.White);
        return b.ToSprite("BossBarOutline");
    }
}

/// <summary>Keeps a boss's health bar in its place at the top of the view while the boss's section is in play, and out of sight otherwise.</summary>
internal sealed class BossBar : Behaviour
{
    private static readonly Vector2 OffScreen = new(-4000, 4000);

    internal Transform? section;
    internal Vector2 home;
    internal TextLabel? nameLabel;

    [NonSerialized] private RectTransform? _rect;

    public bool InView => _rect.IsLive() && _rect.AnchoredPosition == home;

    protected override void OnCreate() => _rect = Get<RectTransform>();

    protected override void OnLateFrame()
    {
        if (!_rect.IsLive()) return;
        _rect.AnchoredPosition = section.IsLive() && section.Owner.ActiveInHierarchy ? home : OffScreen;
    }
}
