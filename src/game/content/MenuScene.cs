using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The menu: the game's title and the PLAY control that enters the game through the level manager, behind the same
/// transition curtain as every scene switch.
/// </summary>
internal static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var backdrop = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0.08f, 0.06f, 0.12f));
        backdrop.RectTransform!.Stretch();
        var title = UiFactory.CreateLabel(canvas, "Title", new Vector2(1000, 220), "DUSKHAND", 150, TextAlignment.Center);
        title.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 220), Vector2.Zero);
        title.Color = new Color(1f, 0.78f, 0.45f);
        var tagline = UiFactory.CreateLabel(canvas, "Tagline", new Vector2(1000, 80), "THROW YOUR SPELLS BEFORE NIGHT FALLS", 44, TextAlignment.Center);
        tagline.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 80), new Vector2(0, -150));
        tagline.Color = new Color(0.85f, 0.82f, 0.95f);

        var manager = new SceneObject("LevelManager").Add<LevelManager>();
        var play = UiFactory.CreateButton(canvas, "Play", new Vector2(420, 150), ContentAssets.Picture(ContentAssets.Button), "PLAY");
        play.Owner.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.3f), new Vector2(420, 150), Vector2.Zero);
        play.Shortcut = "Return";
        play.OnClick.Add(manager, nameof(LevelManager.LoadGameScene));
        manager.transition = TransitionOverlay.Build(canvas);

        UiFactory.CreateEventSystem("EventSystem");
    }
}
