/*
 * Keeps a few lines of text about the running frame and draws them on a dark panel in the window's
 * top left corner. Draw rebuilds the lines through Describe when they are half a second old and
 * otherwise repeats the stored ones. The figures come from Timings, the shared FrameStats and the
 * engine's registries.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>The F3 overlay's text: frame timings (medians of the last second) and the frame's GPU work, in window pixels.</summary>
internal sealed unsafe class DebugOverlay
{
    private const float TextSize = 18f;
    private const double RefreshSeconds = 0.5;

    private readonly FontSet _font;
    /// <summary>
    /// Passed in and not disposed here, so it must outlive the overlay.
    /// </summary>
    private readonly Utf8Text _utf8;
    private readonly FrameStats _stats;
    private string[] _lines = Array.Empty<string>();
    /// <summary>
    /// Negative infinity makes the first Draw build the text whatever the clock reads.
    /// </summary>
    private double _refreshedAt = double.NegativeInfinity;

    public DebugOverlay(FontSet font, Utf8Text utf8, FrameStats stats)
    {
        _font = font;
        _utf8 = utf8;
        _stats = stats;
    }

    public TimingHistory Timings { get; } = new();

    /// <summary>
    /// Call it with no 2D camera active, as positions are window pixels. now is in seconds.
    /// </summary>
    public void Draw(Engine engine, int gpuMeshes, int textures, double now)
    {
        // The text is rebuilt twice a second, so the overlay itself allocates next to nothing per frame.
        if (now - _refreshedAt >= RefreshSeconds)
        {
            _refreshedAt = now;
            // Built before the panel and text are counted below, so the draw calls shown cover the
            // frame up to this point, without the overlay's own.
            _lines = Describe(engine, gpuMeshes, textures, now);
        }
        var spacing = _font.Spacing(TextSize);
        var width = 0f;
        foreach (var line in _lines) width = MathF.Max(width, Raylib.MeasureTextEx(_font.Font, _utf8.Set(line), TextSize, spacing).X);
        // The panel leaves 8 pixels on either side of the widest line; five lines make it 5 * 22 +
        // 12 = 122 high.
        Raylib.DrawRectangle(4, 4, (int)width + 16, (int)(_lines.Length * (TextSize + 4)) + 12, new Raylib_cs.Color(0, 0, 0, 170));
        _stats.Batched(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < _lines.Length; i++)
        {
            _stats.Batched(_font.TextureId);
            Raylib.DrawTextEx(_font.Font, _utf8.Set(_lines[i]), new Vector2(12, 10 + i * (TextSize + 4)), TextSize, spacing, new Raylib_cs.Color(235, 240, 210, 255));
        }
    }

    private string[] Describe(Engine engine, int gpuMeshes, int textures, double now)
    {
        // Medians are in seconds, so 0.004 is shown as 4.00 ms.
        double Ms(TimingHistory.Kind kind) => Timings.Median(kind, now) * 1000;
        // The frame rate is the inverse of this median: 0.02 s gives 50 fps. A median of 0 is
        // shown as 0 fps, avoiding a division by zero.
        var frame = Timings.Median(TimingHistory.Kind.Frame, now);
        var render = RenderRegistry.Of(engine);
        var draw = DrawRegistry.Of(engine);
        var lines = new List<string>(6);
        // The recording and replay lines come first and only while they apply, so the panel grows
        // by up to two lines.
        if (engine.Input.Tap is InputRecorder recorder) lines.Add($"REC   input is being recorded to {Path.GetFileName(recorder.Path)}");
        if (engine.Input.FeedsLocked) lines.Add("REPLAY   the recorded input plays; your own is ignored");
        lines.AddRange(new[]
        {
            $"{(frame > 0 ? 1 / frame : 0):0} fps   frame {frame * 1000:0.0} ms (median of the last second)",
            $"update {Ms(TimingHistory.Kind.Update):0.00} ms   physics {Ms(TimingHistory.Kind.Physics):0.00} ms   draw {Ms(TimingHistory.Kind.Draw):0.00} ms",
            $"draw calls {_stats.DrawCalls}   triangles {_stats.Triangles}   uploads {_stats.Uploads}   GPU meshes {gpuMeshes}   textures {textures}",
            $"renderers {render.Renderers.Count}   effects {draw.World.Count}   canvases {draw.Canvases.Count}   time scale {engine.Time.TimeScale:0.##}",
            $"scene {engine.Scenes.ActiveName}   frame {engine.Time.FrameCount}",
        });
        return lines.ToArray();
    }
}
