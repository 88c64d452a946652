/*
 * Guards the rule that a running UI allocates no managed memory per frame. A screen with buttons,
 * labels, a joystick, a slider and sound is built once, then driven by a local Frame function that
 * feeds input, steps the engine, updates widgets and draws into a NullRenderer. Warm-up frames
 * come first so that one-time costs stay out of the measurement.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class UiFrameCostTests
{
    /// <summary>
    /// Counts calls without storing them, because a recording renderer would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class NullRenderer : ICanvasRenderer
    {
        public int Calls;

        public void DrawImage(Sprite? sprite, Rect destination, Rect uv, Color tint) => Calls++;

        public void DrawText(string text, Rect area, float fontSize, Color color, TextAlignment alignment) => Calls++;

        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;
    }

    [Fact]
    public void A_busy_screen_costs_no_allocation_per_frame_once_running()
    {
        using var ui = new UiFixture();
        for (var i = 0; i < 40; i++)
        {
            var button = ui.AddButton("Button" + i, new Vector2(100 + i * 20, 200 + i * 10), new Vector2(120, 60));
            // Twelve key names are shared by 40 buttons, so F3 belongs to those numbered 3, 15, 27
            // and 39.
            button.Shortcut = "F" + (i % 12);
            UiFactory.CreateLabel(button.Owner, "Text", new Vector2(120, 60), "GO");
        }
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", 200);
        stick.Owner.Get<RectTransform>()!.AnchoredPosition = UiFixture.ToLayout(new Vector2(240, 1600));
        var timer = UiFactory.CreateLabel(ui.Root, "Timer", new Vector2(300, 80));
        var slider = UiFactory.CreateSlider(ui.Root, "Health", new Vector2(300, 30));
        var sound = new SceneObject("Sound").Add<AudioSource>();
        sound.Clip = new SoundBuilder(0.45f).Tone(0, 0.4f, 1975.5f, 1975.5f, Waveform.Sine, 0.5f, Envelope.Strike(0.38f)).Build("Ping");
        var renderer = new NullRenderer();
        var input = ui.Engine.Input;

        void Frame(int i)
        {
            input.FeedTouch(0, true, new Vector2(240 + (i % 7) * 10, 1600));
            // Touch 1 alternates between pressed on even frames and released on odd ones, over the
            // overlapping buttons 7 to 9, so taps keep happening.
            input.FeedTouch(1, i % 2 == 0, new Vector2(300, 260));
            input.FeedKey("F3", i % 4 == 0);
            ui.Frame();
            timer.SetFormat("{0:00} : {1:00}", 0, i / 600);
            slider.Value = (i % 10) / 10f;
            if (i % 30 == 0) sound.Play();
            ui.Canvas.Draw(renderer);
        }

        for (var i = 0; i < 120; i++) Frame(i);
        // This counter covers the current thread only, so work on other threads does not affect
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 120; i < 420; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without any draw calls a result of zero bytes would prove little about drawing.
        Assert.True(renderer.Calls > 0);
        Assert.True(allocated == 0, $"300 frames allocated {allocated} bytes.");
    }
}
