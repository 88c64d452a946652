using System.Numerics;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Where the main light's shadow map looks: a square box along the light, centred a little ahead of the eye, so the
/// shadows of what the player sees are sharp and what lies far behind casts none. The box moves in whole texels, so
/// shadow edges don't crawl as the camera moves.
/// </summary>
internal readonly record struct ShadowView(Matrix4x4 ViewProjection)
{
    /// <summary>Half the width of the square the map covers, in world units.</summary>
    public const float HalfSize = 14f;

    /// <summary>How far towards the light a caster may stand above the covered square.</summary>
    public const float Reach = 60f;

    public static ShadowView Around(Vector3 eye, Vector3 forward, Quaternion lightRotation, int resolution)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = eye + ahead * (HalfSize * 0.5f);

        var right = Vector3.Transform(Vector3.UnitX, lightRotation);
        var up = Vector3.Transform(Vector3.UnitY, lightRotation);
        var along = Vector3.Transform(Vector3.UnitZ, lightRotation);
        var texel = 2 * HalfSize / resolution;
        var x = Vector3.Dot(focus, right);
        var y = Vector3.Dot(focus, up);
        focus += right * (MathF.Round(x / texel) * texel - x) + up * (MathF.Round(y / texel) * texel - y);

        var view = Handedness.View(focus - along * Reach, lightRotation);
        return new ShadowView(view * Orthographic(HalfSize, 0.5f, Reach + HalfSize * 2));
    }

    /// <summary>A depth −1..1 orthographic projection for a view looking down −Z, as a row-vector matrix.</summary>
    public static Matrix4x4 Orthographic(float halfSize, float near, float far) => new(
        1 / halfSize, 0, 0, 0,
        0, 1 / halfSize, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>A rotation that turns +Z into <paramref name="direction"/>, for a light that has no object to ask.</summary>
    public static Quaternion Facing(Vector3 direction) => Rotations.FromToRotation(Vector3.UnitZ, Vector3.Normalize(direction));
}

/// <summary>The depth texture the main light's view is drawn into, and the framebuffer that holds it.</summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 1024;

    private readonly uint _framebuffer;

    private ShadowMap(uint framebuffer, uint depthTexture)
    {
        _framebuffer = framebuffer;
        DepthTexture = depthTexture;
    }

    public uint DepthTexture { get; }

    /// <summary>A shadow map, or none (with a log line) where the graphics driver can't draw into a depth texture.</summary>
    public static ShadowMap? Create()
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Log.Warning("No framebuffer for the shadow map; the world is drawn without shadows.");
            return null;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        var depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (complete) return new ShadowMap(framebuffer, depth);
        Log.Warning("The shadow map's framebuffer is incomplete on this driver; the world is drawn without shadows.");
        Rlgl.UnloadFramebuffer(framebuffer);
        return null;
    }

    /// <summary>Draws into the map from here until <see cref="End"/>: its own viewport, its depth cleared.</summary>
    public void Begin()
    {
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearScreenBuffers();
    }

    public void End() => Rlgl.DisableFramebuffer();

    public void Dispose() => Rlgl.UnloadFramebuffer(_framebuffer); // unloads the attached depth texture with it
}
