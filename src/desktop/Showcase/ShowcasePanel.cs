/*
 * Draws and drives a small control panel. OnEnabled puts it in the engine's draw registry and
 * OnDisabled takes it out; OnFrame turns pointer state into clicks and drags, and Draw paints from
 * the fields OnFrame leaves behind. Input and drawing share the same static rectangles, so what is
 * hit stays in line with what is shown. The button steps through ShowcasePresets and the slider
 * writes a fog density to Environment. Both scene references are optional: without them the panel
 * still draws and keeps its own state.
 */
using System.Numerics;
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Showcase;

/// <summary>
/// The showcase's user interface, drawn on the canvas: a title, a button that switches the lighting preset (with a click
/// when sound is on) and a slider that sets the fog. Driven by the engine's pointer, so the mouse works through the letterbox.
/// </summary>
internal sealed class ShowcasePanel : Behaviour, ICanvasDrawable
{
    private static readonly Rect TitleBar = new(0, 0, 1080, 210);
    private static readonly Rect Badge = new(40, 45, 120, 120);
    private static readonly Rect Bottom = new(60, 1540, 960, 320);
    private static readonly Rect Button = new(100, 1600, 440, 150);
    private static readonly Rect Track = new(600, 1690, 360, 16);
    /// <summary>
    /// Larger than the 16-high track so that the knob can be grabbed: 20 spare on the left and
    /// right, 70 above and 74 below.
    /// </summary>
    private static readonly Rect SliderHit = new(580, 1620, 400, 160);

    public SceneEnvironment? Environment;
    public DirectionalLight? Sun;

    [NonSerialized] private Sprite? _badge;
    [NonSerialized] private int _preset;
    [NonSerialized] private bool _buttonHeld;
    [NonSerialized] private bool _sliding;
    [NonSerialized] private float _fog = 0.2f;
    [NonSerialized] private string _buttonText = "";

    public int SortOrder => 0;

    protected override void OnCreate()
    {
        _badge = MakeBadge();
        _buttonText = Label();
        ApplyFog();
    }

    protected override void OnEnabled() => DrawRegistry.Of(Engine.Require).Add(this);

    protected override void OnDisabled() => DrawRegistry.Of(Engine.Require).Remove(this);

    protected override void OnFrame()
    {
        var input = Engine.Require.Input;
        var p = input.PointerPosition;
        // The press is handled before the release, so a press and release within one frame still
        // counts as a click.
        if (input.PointerPressedThisFrame)
        {
            _buttonHeld = Button.Contains(p);
            _sliding = SliderHit.Contains(p);
        }
        if (_sliding && input.PointerDown)
        {
            // _sliding lasts until the release, so the pointer may leave SliderHit during a drag;
            // the clamp then pins the value. At X 780 the result is (780 - 600) / 360 = 0.5, and
            // anything left of 600 gives 0.
            _fog = Math.Clamp((p.X - Track.X) / Track.Width, 0f, 1f);
            ApplyFog();
        }
        if (input.PointerReleasedThisFrame)
        {
            // The release must land on the button too: moving off it before letting go cancels the
            // click.
            if (_buttonHeld && Button.Contains(p)) NextPreset();
            _buttonHeld = false;
            _sliding = false;
        }
    }

    private void NextPreset()
    {
        _preset = (_preset + 1) % ShowcasePresets.Count;
        // Only the scene change depends on live references; the index, the label and the click
        // advance without them.
        if (Environment.IsLive() && Sun.IsLive()) ShowcasePresets.Apply(_preset, Environment, Sun);
        _buttonText = Label();
        Engine.Require.GetSystem<HostAudio>().PlayClick(1f + _preset * 0.25f);
    }

    private string Label() => $"LIGHT: {ShowcasePresets.NameOf(_preset)}";

    private void ApplyFog()
    {
        // Maps the slider's 0 to 1 onto a density of 0 to 0.09; the starting 0.2 gives 0.018.
        if (Environment.IsLive()) Environment.FogDensity = _fog * 0.09f;
    }

    public void Draw(ICanvasRenderer canvas)
    {
        canvas.DrawImage(null, TitleBar, Rect.Unit, new Color(0.05f, 0.05f, 0.1f, 0.45f));
        canvas.DrawImage(_badge, Badge, Rect.Unit, Color.White);
        canvas.DrawText("DUSKHAND", new Rect(0, 30, 1080, 120), 104, Color.White, TextAlignment.Center);
        canvas.DrawText("WASD move  Q/E turn  F3 debug  Esc pause", new Rect(0, 140, 1080, 50), 36, new Color(0.85f, 0.88f, 0.95f), TextAlignment.Center);

        canvas.DrawImage(null, Bottom, Rect.Unit, new Color(0.06f, 0.07f, 0.12f, 0.6f));
        var buttonColor = _buttonHeld ? new Color(0.95f, 0.62f, 0.22f) : new Color(0.82f, 0.42f, 0.12f);
        canvas.DrawImage(null, Button, Rect.Unit, buttonColor);
        canvas.DrawText(_buttonText, Button, 54, Color.White, TextAlignment.Center);

        canvas.DrawText("FOG", new Rect(Track.X, 1610, Track.Width, 60), 44, Color.White, TextAlignment.Left);
        canvas.DrawImage(null, Track, Rect.Unit, new Color(0.8f, 0.82f, 0.9f, 0.8f));
        canvas.DrawImage(null, new Rect(Track.X, Track.Y, Track.Width * _fog, Track.Height), Rect.Unit, new Color(0.95f, 0.62f, 0.22f));
        var knob = new Vector2(Track.X + Track.Width * _fog, Track.Center.Y);
        canvas.DrawImage(_badge, new Rect(knob.X - 36, knob.Y - 36, 72, 72), Rect.Unit, Color.White);
    }

    /// <summary>A round badge: a warm disc with a light rim, generated rather than loaded.</summary>
    private static Sprite MakeBadge()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the centre in radii, taken at the pixel's middle: about 0.02 for the
            // pixel at 32, 32 and 1.39 for a corner.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            var i = (y * size + x) * 4;
            var rim = d > 0.8f;
            pixels[i] = (byte)(rim ? 250 : 235);
            pixels[i + 1] = (byte)(rim ? 240 : 140 + 80 * (1 - d));
            pixels[i + 2] = (byte)(rim ? 220 : 60);
            // (1 - d) * 32 is the distance to the edge in pixels, so the last pixel fades: half a
            // pixel inside gives 127. The clamp has to come before the cast because the value is
            // negative in the corners.
            pixels[i + 3] = (byte)(Math.Clamp((1 - d) * size / 2f, 0f, 1f) * 255);
        }
        return new Sprite("Badge", size, size, pixels);
    }
}
