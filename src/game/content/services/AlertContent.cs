using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>The alert manager with its canvas, its spawn point high on the screen (clear of PLAY and the controls) and the alert template.</summary>
internal static class AlertContent
{
    public const int SortOrder = 950;
    public const float Seconds = 2.5f;
    /// <summary>Canvas units from the top of the screen to the first row's middle: below the start hint's panel.</summary>
    public const float SpawnBelowTop = 590f;
    public const float RowSpacing = 170f;

    public static AlertManager Build()
    {
        var canvas = UiFactory.CreateCanvas("Alerts", SortOrder);
        canvas.ReceivesPointer = false;
        // Under the top of the screen's level number, diamonds, timer and start hint; more alerts stack downwards.
        var spawn = UiFactory.CreateRect(canvas.Owner, "Spawn Point", new Vector2(900, 150));
        spawn.Place(new Vector2(0.5f, 1), new Vector2(900, 150), new Vector2(0, -SpawnBelowTop));
        var manager = canvas.Owner.Add<AlertManager>();
        manager.alertPrefab = Template();
        manager.spawnPoint = spawn.Transform;
        manager.rowSpacing = RowSpacing;
        return manager;
    }

    private static LegacyAnimation Template()
    {
        var template = SceneObject.Template("Alert");
        template.Add<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(900, 150), Vector2.Zero);
        var panel = template.Add<Image>();
        panel.Sprite = ProceduralPictures.RoundedPanel(180, 30, 12, new Color(0.1f, 0.08f, 0.14f), new Color(1f, 0.78f, 0.45f), 1.5f);
        panel.BlocksPointer = false;
        var label = UiFactory.CreateLabel(template, "Text", new Vector2(860, 130), "", 56);
        label.Color = new Color(1f, 0.92f, 0.8f);
        template.Add<Alert>().alertText = label;
        var animation = template.Add<LegacyAnimation>();
        animation.DefaultClip = Clip();
        return animation;
    }

    // Pops in, stays in its row while it is read, then fades away: ended, it is invisible until it is reused. It
    // doesn't drift, so it never climbs into the row above or the timer.
    private static AnimationClip Clip()
    {
        var clip = new AnimationClip(AlertManager.animName, Seconds);
        clip.Scale("").Add(0, new Vector3(0.8f)).Add(0.15f, new Vector3(1.06f)).Add(0.25f, Vector3.One);
        foreach (var path in new[] { "", "Text" })
            clip.Property(path, "Alpha").Add(0, 0).Add(0.15f, 1).Add(Seconds - 0.4f, 1).Add(Seconds, 0);
        return clip;
    }
}
