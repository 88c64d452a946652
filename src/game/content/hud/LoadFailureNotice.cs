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
    public const string LevelMessage = "THE LEVEL DIDN'T PASS ITS CHECK.";
    private const float ShownSeconds = 4f;

    // Set in the scene: the text, on a dark band that is shown and hidden with it.
    internal TextLabel? label;
    internal SceneObject? band;

    protected override void OnFirstFrame()
    {
        if (Engine.Require.Scenes.TakeLastFailure() is not { } failure) return;
        if (!label.IsLive() || !band.IsLive()) return;
        label.Text = failure.Contains(nameof(LevelCheckFailedException), StringComparison.Ordinal) ? LevelMessage : Message;
        band.SetActive(true);
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShownSeconds);
        if (band.IsLive()) band.SetActive(false);
    }

    /// <summary>The notice's label under <paramref name="canvas"/>, hidden until a failure is shown.</summary>
    public static LoadFailureNotice Build(SceneObject canvas)
    {
        var backing = UiFactory.CreateImage(canvas, "LoadFailure", new Vector2(1040, 110), color: new Color(0.05f, 0.04f, 0.09f, 0.8f));
        backing.RectTransform!.Place(new Vector2(0.5f, 0.45f), new Vector2(1040, 110), Vector2.Zero);
        backing.BlocksPointer = false;
        var text = UiFactory.CreateLabel(backing.Owner, "LoadFailureText", new Vector2(1000, 90), "", 40, TextAlignment.Center);
        text.RectTransform!.Stretch();
        text.Color = new Color(1f, 0.62f, 0.5f);
        backing.Owner.SetActive(false);
        var notice = canvas.Add<LoadFailureNotice>();
        notice.label = text;
        notice.band = backing.Owner;
        return notice;
    }
}
