using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The menu: the game's title on its canvas. The way into the game arrives with the scene loader.</summary>
internal static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var backdrop = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0.08f, 0.06f, 0.12f));
        backdrop.RectTransform!.Stretch();
        var title = UiFactory.CreateLabel(canvas, "Title", new Vector2(1000, 220), "DUSKHAND", 150, TextAlignment.Center);
        title.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 220), Vector2.Zero);

        UiFactory.CreateEventSystem("EventSystem");
    }
}
