/*
 * Gives the UI tests an engine without a window, a canvas to build on, and helpers that feed
 * touches and step frames. The runner is created first because the canvas and event system are
 * built in its engine, and disposing the fixture disposes the runner. A pointer helper feeds one
 * touch state and runs one frame, so its effect can be asserted straight after the call. Draw
 * plays the canvases into a RecordingRenderer, whose list of DrawCall values can then be
 * inspected.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless engine with a canvas and an event system, and a pointer that taps and drags in canvas units.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(bool withEventSystem = true)
    {
        Runner = new HeadlessRunner();
        Canvas = UiFactory.CreateCanvas();
        if (withEventSystem) UiFactory.CreateEventSystem();
    }

    public HeadlessRunner Runner { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Owner;
    public Engine Engine => Runner.Engine;

    /// <summary>
    /// The centre is converted for the whole canvas, so with another parent it is exact only if
    /// that parent shares the canvas centre.
    /// </summary>
    public Button AddButton(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var button = UiFactory.CreateButton(parent ?? Root, name, size);
        button.Owner.Get<RectTransform>()!.AnchoredPosition = ToLayout(centre);
        return button;
    }

    /// <summary>The anchored position (y up, from the canvas centre) that puts a centred rectangle's centre at a canvas point.</summary>
    public static Vector2 ToLayout(Vector2 canvasPoint) => new(canvasPoint.X - 540, 960 - canvasPoint.Y);

    public void Frame(int frames = 1) => Runner.Frames(frames);

    public void Down(Vector2 at, int pointer = 0)
    {
        Engine.Input.FeedTouch(pointer, true, at);
        Frame();
    }

    /// <summary>
    /// Feeds the same held state as Down; it counts as a drag because the pointer was already down
    /// in an earlier frame.
    /// </summary>
    public void Move(Vector2 to, int pointer = 0)
    {
        Engine.Input.FeedTouch(pointer, true, to);
        Frame();
    }

    public void Up(Vector2 at, int pointer = 0)
    {
        Engine.Input.FeedTouch(pointer, false, at);
        Frame();
    }

    /// <summary>
    /// Press and release take a frame each, so the press is seen before the touch ends.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public RecordingRenderer Draw()
    {
        var renderer = new RecordingRenderer();
        foreach (var canvas in DrawRegistry.Of(Engine).Canvases) canvas.Draw(renderer);
        return renderer;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Counts calls of an event list's listener.</summary>
internal sealed class Counter
{
    public int Count;

    public Action Listener => () => Count++;
}

internal sealed class RecordingRenderer : ICanvasRenderer
{
    public readonly List<DrawCall> Calls = new();

    /// <summary>
    /// Images are stored with empty text and font size 0, and a missing sprite as an empty name,
    /// which tells them from text calls.
    /// </summary>
    public void DrawImage(Sprite? sprite, Rect destination, Rect uv, Color tint) => Calls.Add(new DrawCall(sprite?.Name ?? "", destination, uv, tint, "", 0));

    public void DrawText(string text, Rect area, float fontSize, Color color, TextAlignment alignment) =>
        Calls.Add(new DrawCall("", area, Rect.Unit, color, text, fontSize));

    /// <summary>
    /// A fixed measure, half the font size per character, keeps layout independent of real fonts:
    /// "GO" at size 40 measures 40 by 40.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}

internal readonly record struct DrawCall(string Sprite, Rect Area, Rect Uv, Color Color, string Text, float FontSize);
