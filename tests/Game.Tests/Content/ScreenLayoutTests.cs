using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using Game.Tests.EndToEnd;
using TALMOR.Duskhand;

namespace Game.Tests.Content;

/// <summary>
/// Every screen of the game laid out for windows from a portrait phone to 21:9: what is drawn lies on the canvas,
/// no two pieces overlap (one wholly inside another is a picture on its card, which is fine), and text is big enough
/// to read.
/// </summary>
[Collection("Engine")]
public sealed class ScreenLayoutTests
{
    // The banner strip below the game area, in canvas units, as the house ad network shows it.
    private const float Banner = 150;

    // Capital letters stand about 0.73 of the font size high; 12 pixels at 1280 × 720 is the least readable size.
    private const float CapitalsPerFontSize = 0.73f;
    private const float LeastCapitals = 12;

    public static TheoryData<int, int, bool, ControlScheme> Windows()
    {
        var data = new TheoryData<int, int, bool, ControlScheme>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080), (2560, 1080) })
        foreach (var scheme in new[] { ControlScheme.Touch, ControlScheme.KeyboardMouse })
            data.Add(w, h, true, scheme);
        data.Add(1280, 720, false, ControlScheme.KeyboardMouse);
        return data;
    }

    private static (float Scale, Vector2 Canvas) Fit(int width, int height, bool banner) =>
        CanvasArea.Fit(new Vector2(width, height), banner ? Banner : 0);

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_lies_on_the_canvas_with_nothing_overlapping_and_text_that_reads(int width, int height, bool banner, ControlScheme scheme)
    {
        var (scale, canvas) = Fit(width, height, banner);
        using var world = new PlayWorld();
        world.Engine.Input.ControlScheme = scheme;
        // As in the window, whose host has an options screen the menu offers.
        PlatformServices.Of(world.Engine).Options = new NoOptions();
        var faults = new List<string>();
        try
        {
            CanvasArea.Resize(canvas);
            world.FromMenu();
            world.Frame();
            faults.AddRange(Check("menu", canvas, scale));
            UiInput.Click(Objects.FindByName("Settings Button")!.Get<Button>()!);
            world.Frame();
            faults.AddRange(Check("menu settings", canvas, scale));

            world.AtStartScreen();
            world.Seconds(1.5);
            faults.AddRange(Check("start screen", canvas, scale));
            world.PressPlay();
            world.Seconds(1);
            // With developer mode on, as a developer plays: its seconds label shows beside the level timer.
            var developerSeconds = Objects.FindFirst<DeveloperModeView>()!.target!;
            developerSeconds.SetActive(true);
            faults.AddRange(Check("play", canvas, scale));
            // Two labels one inside the other pass the general rule (a picture on its card): text on text never does.
            var timer = Objects.FindByName("Timer")!.Get<RectTransform>()!.CanvasRect;
            var seconds = developerSeconds.Get<RectTransform>()!.CanvasRect;
            if (Overlap(timer, seconds)) faults.Add($"play: the developer seconds {seconds} lie on the level timer {timer}");
            developerSeconds.SetActive(false);

            world.Game.GameOver();
            world.Seconds(1.5);
            faults.AddRange(Check("game over", canvas, scale));
            // REVIVE shows the house network's rewarded card over everything.
            Assert.True(UiInput.Click(Objects.FindByName("Revive")!.Get<Button>()!));
            Assert.True(world.Until(() => world.AdCard is { Format: AdFormat.Rewarded }, 5), "a rewarded card shows");
            world.Frame();
            faults.AddRange(Check("rewarded card", canvas, scale));
            world.AdCard!.Close();
            world.Seconds(0.5);
            world.Game.Revive();
            world.Seconds(0.5);
            world.Game.Victory();
            world.Seconds(3);
            faults.AddRange(Check("level complete", canvas, scale));
        }
        finally
        {
            CanvasArea.Resize(CanvasArea.Portrait);
        }
        Assert.True(faults.Count == 0, $"{width} × {height} ({canvas.X:0} × {canvas.Y:0} units, {scheme}):\n" + string.Join("\n", faults));
    }

    private sealed class NoOptions : IOptionsScreen
    {
        public void Open()
        {
        }
    }

    /// <summary>
    /// What is drawn now, in drawing order: each visible graphic's rectangle, text only where it has some. A page that
    /// dims the whole screen and takes the pointer covers what lies under it, which is then no longer counted.
    /// </summary>
    private static List<(string Name, Rect Rect, SceneObject Owner)> Drawn(Vector2 size)
    {
        var found = new List<(string, Rect, SceneObject)>();
        var canvases = Objects.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
        foreach (var canvas in canvases) Walk(canvas.Owner, found);
        var lastCover = found.FindLastIndex(d => IsCover(d.Item3, d.Item2, size));
        return lastCover < 0 ? found : found.GetRange(lastCover + 1, found.Count - lastCover - 1);
    }

    private static bool IsCover(SceneObject owner, Rect rect, Vector2 size) =>
        owner.Get<Image>() is { BlocksPointer: true } image && image.DrawColor.A >= 0.75f && rect.Width >= size.X - 1 && rect.Height >= size.Y - 1;

    // Marks that follow the world (over an enemy, on the aimed point) lie where the world puts them, not in the layout.
    private static bool FollowsTheWorld(SceneObject obj) =>
        obj.Name == "Enemy Marks" || obj.Get<AimCrosshair>() is not null;

    private static void Walk(SceneObject obj, List<(string, Rect, SceneObject)> found)
    {
        if (FollowsTheWorld(obj)) return;
        var graphics = new List<Graphic>();
        obj.GetAll(graphics);
        foreach (var graphic in graphics)
        {
            if (!graphic.IsActiveAndEnabled || graphic.DrawColor.A <= 0.02f || graphic.RectTransform is not { } rect) continue;
            if (graphic is TextLabel { Text.Length: 0 }) continue;
            found.Add((Path(obj), rect.CanvasRect, obj));
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).Owner;
            if (child.ActiveInHierarchy && child.Get<Canvas>() is null) Walk(child, found);
        }
    }

    private static string Path(SceneObject obj)
    {
        var name = obj.Name;
        for (var t = obj.Transform.Parent; t is not null && t.Owner.Get<Canvas>() is null; t = t.Parent) name = t.Owner.Name + "/" + name;
        return name;
    }

    private static IEnumerable<string> Check(string screen, Vector2 canvas, float scale)
    {
        var drawn = Drawn(canvas);
        var whole = new Rect(0, 0, canvas.X, canvas.Y);
        foreach (var (name, rect, owner) in drawn)
        {
            if (!Inside(whole, rect, 1)) yield return $"{screen}: {name} {rect} leaves the canvas";
            if (owner.Get<TextLabel>() is { } label && label.FontSize * label.Transform.LossyScale.Y * scale * CapitalsPerFontSize < LeastCapitals * scale / (2f / 3f) - 0.01f)
                yield return $"{screen}: {name}'s text ({label.FontSize}) is too small";
        }
        for (var i = 0; i < drawn.Count; i++)
        for (var j = i + 1; j < drawn.Count; j++)
        {
            var (a, ra, _) = drawn[i];
            var (b, rb, _) = drawn[j];
            if (Overlap(ra, rb) && !Inside(ra, rb, 2) && !Inside(rb, ra, 2)) yield return $"{screen}: {a} {ra} and {b} {rb} overlap";
        }
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 2 && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 2;

    private static bool Inside(Rect outer, Rect inner, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;
}
