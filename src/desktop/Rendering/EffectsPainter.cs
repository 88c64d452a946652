using System.Numerics;
using Duskhand.Platform.Rendering;
using Raylib_cs;
using Color = Duskhand.Platform.Color;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Draws particles as soft round quads facing the camera and trails as ribbons turned towards it, in engine world
/// coordinates inside the world pass. They are blended without writing depth, so they never hide each other wrongly.
/// </summary>
internal sealed unsafe class EffectsPainter : IWorldRenderer, IDisposable
{
    private const int DotSize = 32;

    private readonly FrameStats _stats;
    private readonly Texture2D _dot;
    private readonly uint _white;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _eye;

    public EffectsPainter(FrameStats stats)
    {
        _stats = new FrameStats();
        _white = Rlgl.GetTextureIdDefault();
        var image = Raylib.GenImageColor(DotSize, DotSize, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < DotSize; y++)
        for (var x = 0; x < DotSize; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(DotSize / 2f)) / (DotSize / 2f);
            var a = Math.Clamp(1f - d * d, 0f, 1f);
            Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
        }
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        DrawFirstOfEach();
        _stats = stats;
    }

    // On the JIT the first call of each native drawing call compiles a stub for it on the calling thread, which
    // allocates, so the first dot or trail of a level would allocate in play: one billboard and one ribbon are drawn
    // here instead, before any frame, with every corner in one point so they cover no pixel, and counted nowhere.
    private void DrawFirstOfEach()
    {
        ReadOnlySpan<Vector3> points = [Vector3.Zero, Vector3.Zero];
        ReadOnlySpan<float> widths = [0f];
        var invisible = new Color(0, 0, 0, 0.01f);
        DrawBillboard(Vector3.Zero, 1f, invisible);
        DrawRibbon(points, widths, invisible, invisible);
        Rlgl.DrawRenderBatchActive();
    }

    public void Begin(in CameraView view)
    {
        _right = view.Right;
        _up = view.Up;
        _eye = view.Position;
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void DrawBillboard(Vector3 position, float size, Color color)
    {
        if (size <= 0 || color.A <= 0) return;
        var r = _right * (size / 2);
        var u = _up * (size / 2);
        var c = color.ToRaylib();
        _stats.Batched(_dot.Id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(position - r + u, 0, 0);
        Vertex(position - r - u, 0, 1);
        Vertex(position + r - u, 1, 1);
        Vertex(position + r + u, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawRibbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, Color headColor, Color tailColor)
    {
        if (points.Length < 2) return;
        _stats.Batched(_white);
        Rlgl.CheckRenderBatchLimit(4 * (points.Length - 1));
        Rlgl.SetTexture(_white);
        Rlgl.Begin((int)DrawMode.Quads);
        var last = points.Length - 1;
        var previousSide = Side(points, 0) * Width(widths, 0, last) / 2;
        for (var i = 0; i < last; i++)
        {
            var nextSide = Side(points, i + 1) * Width(widths, i + 1, last) / 2;
            var c0 = Color.Lerp(headColor, tailColor, (float)i / last).ToRaylib();
            var c1 = Color.Lerp(headColor, tailColor, (float)(i + 1) / last).ToRaylib();
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
            Vertex(points[i] + previousSide, 0, 0);
            Vertex(points[i] - previousSide, 0, 1);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
            Vertex(points[i + 1] - nextSide, 1, 1);
            Vertex(points[i + 1] + nextSide, 1, 0);
            previousSide = nextSide;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Width at point <paramref name="i"/>: the given widths stretched over the points, interpolated.</summary>
    private static float Width(ReadOnlySpan<float> widths, int i, int last)
    {
        if (widths.Length == 0) return 0.1f;
        if (widths.Length == 1 || last == 0) return widths[0];
        var t = (float)i / last * (widths.Length - 1);
        var k = Math.Min((int)t, widths.Length - 2);
        return widths[k] + (widths[k + 1] - widths[k]) * (t - k);
    }

    /// <summary>Across the ribbon at point <paramref name="i"/>: square to its run and to the line of sight.</summary>
    private Vector3 Side(ReadOnlySpan<Vector3> points, int i)
    {
        var along = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
        var side = Vector3.Cross(along, _eye - points[i]);
        var length = side.Length();
        return length > 1e-6f ? side / length : _up;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
