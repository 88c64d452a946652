using System.Collections;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Tells the player, on the menu, that the scene they asked for couldn't be loaded (the log has the details), for a
/// few seconds; the menu is where a failed load lands.
/// </summary>
public sealed class LoadFailureNotice : Behaviour
{
    public const string Message = "THAT COULDN'T BE LOADED. PLEASE TRY AGAIN.";
    private const float ShownSeconds = 4f;

    // Set in the scene.
    internal TextLabel? label;

    protected override void OnFirstFrame()
    {
        if (Engine.Require.Scenes.TakeLastFailure() is null) return;
        if (!label.IsLive()) return;
        label.Text = Message;
        label.Owner.SetActive(true);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShownSeconds);
        if (label.IsLive()) label.Owner.SetActive(false);
    }

    /// <summary>The notice's label under <paramref name="canvas"/>, hidden until a failure is shown.</summary>
    public static LoadFailureNotice Build(SceneObject canvas)
    {
        var text = UiFactory.CreateLabel(canvas, "LoadFailure", new Vector2(1000, 90), "", 40, TextAlignment.Center);
        text.RectTransform!.Place(new Vector2(0.5f, 0.45f), new Vector2(1000, 90), Vector2.Zero);
        text.Color = new Color(1f, 0.55f, 0.45f);
        text.Owner.SetActive(false);
        var notice = canvas.Add<LoadFailureNotice>();
        notice.label = text;
        return notice;
    }
}
