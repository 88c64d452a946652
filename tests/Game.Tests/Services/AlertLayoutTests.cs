/*
 * Plays the shipped level through PlayWorld up to the start of play, raises alerts at different
 * moments and compares their canvas rectangles with each other and with the HUD's. It then lets
 * them run out and checks that the first row is free again.
 */
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>Where alerts show in the shipped level: in one style, one below another, clear of the top of the HUD.</summary>
[Collection("Engine")]
public sealed class AlertLayoutTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: rows from 0 to 10
    /// and from 10 to 20 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static Rect RectOf(string name) => Objects.FindByName(name)!.Get<RectTransform>()!.CanvasRect;

    [Fact]
    public void Alerts_raised_close_together_stack_without_overlap_below_the_timer_and_the_start_hint_and_all_in_capitals()
    {
        _play.AtStartScreen();
        _play.PressPlay();
        var alerts = AlertManager.Instance;
        alerts.Alert(WeaponSelection.NotEnoughDiamonds);
        // The second alert comes while the first is still showing, and the third in the same
        // instant as the second, so both kinds of crowding are tried.
        _play.Seconds(0.2);
        alerts.Alert("Ad is not available");
        alerts.Alert("third");
        _play.Seconds(0.4);

        var shown = Objects.FindAll<Alert>().Select(a => (Text: a.alertText!.Text, Rect: a.Owner.Get<RectTransform>()!.CanvasRect)).ToArray();
        Assert.Equal(["NOT ENOUGH DIAMONDS", "AD IS NOT AVAILABLE", "THIRD"], shown.Select(a => a.Text).ToArray());
        var hud = new[] { RectOf("Timer"), RectOf("Tutorial"), RectOf("LevelText"), RectOf("Currency") };
        for (var i = 0; i < shown.Length; i++)
        {
            for (var j = i + 1; j < shown.Length; j++) Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"'{shown[i].Text}' and '{shown[j].Text}' overlap");
            foreach (var widget in hud) Assert.False(Overlap(shown[i].Rect, widget), $"'{shown[i].Text}' covers {widget}");
        }

        // Once they have gone, the next alert takes the first row again.
        _play.Seconds(AlertContent.Seconds);
        alerts.Alert("again");
        var again = Objects.FindAll<Alert>().Single(a => a.alertText!.Text == "AGAIN");
        // Compares with the place measured before the wait, to one decimal, so tiny layout
        // differences do not fail the test.
        Assert.Equal(shown[0].Rect.Center.Y, again.Owner.Get<RectTransform>()!.CanvasRect.Center.Y, 1);
    }
}
