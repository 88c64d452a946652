/*
 * Turns debug shapes into single 3D lines: boxes and spheres are broken down until they reach
 * Line, which does the drawing and reports to the frame's stats. It sets no camera or depth state,
 * so the caller must have a 3D mode active.
 */
using System.Numerics;
using Duskhand.Platform;
using Raylib_cs;
using Color = Duskhand.Platform.Color;

namespace Duskhand.Desktop.Rendering;

/// <summary>The debug-drawing sink of the overlay: lines and wire shapes in engine world coordinates, drawn over everything.</summary>
internal sealed class DebugLines : IDebugDraw
{
    private const int CircleSegments = 24;
    private readonly FrameStats _stats;
    private readonly uint _white = Rlgl.GetTextureIdDefault();

    public DebugLines(FrameStats stats)
    {
        _stats = stats;
    }

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        _stats.Batched(_white);
        Raylib.DrawLine3D(from, to, color.ToRaylib());
    }

    /// <summary>
    /// Three great circles, one in each plane of the world axes, 72 lines in all.
    /// </summary>
    public void WireSphere(Vector3 center, float radius, Color color)
    {
        Circle(center, Vector3.UnitX * radius, Vector3.UnitY * radius, color);
        Circle(center, Vector3.UnitY * radius, Vector3.UnitZ * radius, color);
        Circle(center, Vector3.UnitZ * radius, Vector3.UnitX * radius, color);
    }

    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the + side on X, Y and Z, so corner 5 is (+X,
            // -Y, +Z).
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        // Two corners share an edge when their indices differ in one bit. Going only from a clear
        // bit to a set one draws each of the 12 edges once: corner 1 joins 3 and 5.
        for (var i = 0; i < 8; i++)
        for (var bit = 1; bit < 8; bit <<= 1)
            if ((i & bit) == 0) Line(c[i], c[i | bit], color);
    }

    /// <summary>
    /// a and b must be perpendicular and equally long, or the result is an ellipse. Step 6 of 24 is
    /// a quarter turn and lands on center + b.
    /// </summary>
    private void Circle(Vector3 center, Vector3 a, Vector3 b, Color color)
    {
        var previous = center + a;
        for (var s = 1; s <= CircleSegments; s++)
        {
            var angle = 2 * MathF.PI * s / CircleSegments;
            var next = center + a * MathF.Cos(angle) + b * MathF.Sin(angle);
            Line(previous, next, color);
            previous = next;
        }
    }
}
