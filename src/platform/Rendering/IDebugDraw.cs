using System.Numerics;

namespace Duskhand.Platform;

/// <summary>Where debug-drawing steps draw: lines and wire shapes in world space, drawn by the window host's overlay.</summary>
public interface IDebugDraw
{
    void Line(Vector3 from, Vector3 to, Color color);

    void WireSphere(Vector3 center, float radius, Color color);

    void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color);
}

/// <summary>A debug sink that draws nothing (headless runs).</summary>
public sealed class NullDebugDraw : IDebugDraw
{
    public static readonly NullDebugDraw Instance = new();

    public void Line(Vector3 from, Vector3 to, Color color) { }

    public void WireSphere(Vector3 center, float radius, Color color) { }

    public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) { }
}
