using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Draws the sky and every active mesh renderer from the main camera with our lighting shader. Renderers outside the
/// view are skipped; the rest are drawn instanced, one call per mesh: the main light's shadow map first (when shadows
/// are on), the overlay layer (what is held in front of the eye) in the nearest sliver of depth with its own field of
/// view, then solid surfaces, the sky where they left room, and see-through surfaces from far to near. Shaders, meshes and buffers are made once;
/// nothing is created per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly SkyMaterial DefaultSky = new();
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>Round parts whose radius is less than this share of their distance (about 40 pixels across at 720 high) are drawn coarse.</summary>
    private const float CoarseBeyond = 0.065f;

    /// <summary>The share of the depth range kept for the overlay layer, in front of the world's.</summary>
    private const float OverlayDepthShare = 1f / 256;

    private readonly FrameStats _stats;
    private readonly InstanceBuffer _instances;
    private readonly GpuMeshes _meshes;
    private readonly Shader _lit;
    private Shader _depth;
    private readonly Shader _sky;
    private ShadowMap? _shadowMap;
    private bool _shadowsUnavailable;
    private readonly LitUniforms _litAt;
    private int _depthViewProjectionLoc;
    private readonly int _skyViewportLoc, _skyRightLoc, _skyUpLoc, _skyForwardLoc, _skyTanLoc, _skyTopLoc, _skyHorizonLoc, _skyBottomLoc;
    private readonly InstancePass _casters = new();
    private readonly InstancePass _solid = new();
    private readonly InstancePass _seeThrough = new();
    private readonly InstancePass _overlay = new();
    private bool _castShadows;
    private bool _mapReady;
    private ShadowView _shadowView;
    private ShadowView _mapView;
    private Vector3 _lightDirection = DefaultLightDirection;
    private (int X, int Y, int Width, int Height) _viewport;

    private readonly record struct LitUniforms(int ViewProjection, int LightViewProjection, int NormalOffset, int LightDirection, int LightColor,
        int Ambient, int ViewPosition, int FogColor, int FogDensity, int ShadowMap, int ShadowStrength, int ShadowTexel, int DepthRange);

    public WorldRenderer(FrameStats stats)
    {
        _stats = stats;
        _instances = new InstanceBuffer();
        _meshes = new GpuMeshes(stats, _instances);
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _litAt = new LitUniforms(
            Raylib.GetShaderLocation(_lit, "viewProjection"),
            Raylib.GetShaderLocation(_lit, "lightViewProjection"),
            Raylib.GetShaderLocation(_lit, "shadowNormalOffset"),
            Raylib.GetShaderLocation(_lit, "lightDirection"),
            Raylib.GetShaderLocation(_lit, "lightColor"),
            Raylib.GetShaderLocation(_lit, "ambientColor"),
            Raylib.GetShaderLocation(_lit, "viewPosition"),
            Raylib.GetShaderLocation(_lit, "fogColor"),
            Raylib.GetShaderLocation(_lit, "fogDensity"),
            Raylib.GetShaderLocation(_lit, "shadowMap"),
            Raylib.GetShaderLocation(_lit, "shadowStrength"),
            Raylib.GetShaderLocation(_lit, "shadowTexel"),
            Raylib.GetShaderLocation(_lit, "depthRange"));
        _skyViewportLoc = Raylib.GetShaderLocation(_sky, "viewport");
        _skyRightLoc = Raylib.GetShaderLocation(_sky, "cameraRight");
        _skyUpLoc = Raylib.GetShaderLocation(_sky, "cameraUp");
        _skyForwardLoc = Raylib.GetShaderLocation(_sky, "cameraForward");
        _skyTanLoc = Raylib.GetShaderLocation(_sky, "tanHalfFov");
        _skyTopLoc = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizonLoc = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottomLoc = Raylib.GetShaderLocation(_sky, "skyBottom");
    }

    /// <summary>True when the programs compiled (the library falls back to its default shader otherwise).</summary>
    public bool ShadersReady => _lit.Id != Rlgl.GetShaderIdDefault() && _sky.Id != Rlgl.GetShaderIdDefault();

    /// <summary>False once the driver turned the shadow pass down (its program or its map); the world is then drawn without shadows.</summary>
    public bool ShadowsAvailable => !_shadowsUnavailable;

    public int MeshCount => _meshes.Count;

    internal GpuMeshes Meshes => _meshes;

    /// <summary>What the last <see cref="Prepare"/> chose to draw solid, in the world and the overlay layer.</summary>
    internal IEnumerable<(int Slot, Matrix4x4 Model, Platform.Rendering.Material Material)> SolidInstances()
    {
        for (var i = 0; i < _solid.Count; i++) yield return _solid[i];
        for (var i = 0; i < _overlay.Count; i++) yield return _overlay[i];
    }

    /// <summary>
    /// Fills what the solid world left empty with the sky gradient seen from <paramref name="view"/>: drawn after the
    /// solids at the far end of the depth range, so the driver shades only the sky that shows (none, indoors).
    /// </summary>
    private void DrawSky(in CameraView view, SceneEnvironment? environment)
    {
        var sky = environment?.Sky;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sky);
        SetVec4(_sky, _skyViewportLoc, new Vector4(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height));
        SetVec3(_sky, _skyRightLoc, view.Right);
        SetVec3(_sky, _skyUpLoc, view.Up);
        SetVec3(_sky, _skyForwardLoc, view.Forward);
        Raylib.SetShaderValue(_sky, _skyTanLoc, view.TanHalfFov, ShaderUniformDataType.Vec2);
        SetColor(_sky, _skyTopLoc, sky?.TopColor ?? DefaultSky.TopColor);
        SetColor(_sky, _skyHorizonLoc, sky?.HorizonColor ?? DefaultSky.HorizonColor);
        SetColor(_sky, _skyBottomLoc, sky?.BottomColor ?? DefaultSky.BottomColor);
        // Tested against the depth the solids left but never writing it; corners in the game area's own -1..1, which
        // the sky's vertex program places as they are.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1, -1);
        Rlgl.Vertex2f(1, -1);
        Rlgl.Vertex2f(1, 1);
        Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _stats.DrawCall();
        _stats.BatchEnded();
    }

    /// <summary>Starts drawing in the world: the game area's viewport, the camera's matrices, depth testing.</summary>
    public void Begin(in CameraView view, (int X, int Y, int Width, int Height) area, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        _viewport = (area.X, windowHeight - area.Y - area.Height, area.Width, area.Height);
        Rlgl.Viewport(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Handedness.ToLibrary(view.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Handedness.ToLibrary(view.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Handedness.CullLibraryFrontFaces);
    }

    /// <summary>Ends the world: back to full-window 2D drawing.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        Rlgl.SetCullFace(Handedness.CullLibraryBackFaces);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
    }

    /// <summary>
    /// Sorts the frame's renderers into passes and sends their instances to the GPU, before anything is drawn. With
    /// <paramref name="shadows"/> (and a driver that allows them) the frame also picks the main light's view and its
    /// casters, which <see cref="DrawShadowMap"/> draws once the frame is presented.
    /// </summary>
    public void Prepare(RenderRegistry registry, in CameraView view, bool shadows)
    {
        var light = registry.Light;
        _lightDirection = light is null ? DefaultLightDirection : Vector3.Normalize(light.Direction);
        _castShadows = shadows && !_shadowsUnavailable;
        if (!_castShadows) _mapReady = false;
        _shadowView = _castShadows
            ? ShadowView.Around(view.Position, view.Forward, light?.Transform.Rotation ?? ShadowView.Facing(_lightDirection), ShadowMap.Resolution)
            : default;
        Collect(registry, new ViewFrustum(view.ViewMatrix * view.ProjectionMatrix), _castShadows ? new ViewFrustum(_shadowView.ViewProjection) : default, _castShadows, view.Position);

        _instances.Clear();
        _casters.WriteGrouped(_instances);
        _solid.WriteGrouped(_instances);
        _seeThrough.WriteSorted(_instances);
        _overlay.WriteGrouped(_instances);
        _instances.Upload();
    }

    /// <summary>
    /// Draws the casters <see cref="Prepare"/> chose into the shadow map, for the frames that follow to read, outside any
    /// frame's drawing (the screen is not the target here, and the library's own drawing state is left as it was).
    /// </summary>
    /// <returns>True when a map was drawn.</returns>
    public bool DrawShadowMap()
    {
        if (!_castShadows || _casters.Count == 0 || !ShadowPassMade())
        {
            _mapReady = false;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        _shadowMap!.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Handedness.CullLibraryFrontFaces);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_depthViewProjectionLoc, Handedness.ToLibrary(_shadowView.ViewProjection));
        DrawBatches(_casters);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        _shadowMap.End();
        Rlgl.SetCullFace(Handedness.CullLibraryBackFaces);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        _mapView = _shadowView;
        _mapReady = true;
        return true;
    }

    /// <summary>
    /// The shadow pass's program and map, made when the first map is drawn: that is after the first frame is on screen
    /// (the first frame reads no map, as shadows trail their casters by a frame), so the first frame doesn't wait for them.
    /// </summary>
    private bool ShadowPassMade()
    {
        if (_shadowMap is not null) return true;
        if (_shadowsUnavailable) return false;
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        if (_depth.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The shadow shader didn't compile; the world is drawn without shadows.");
            _shadowsUnavailable = true;
            return false;
        }
        _depthViewProjectionLoc = Raylib.GetShaderLocation(_depth, "viewProjection");
        _shadowMap = ShadowMap.Create();
        _shadowsUnavailable = _shadowMap is null;
        return !_shadowsUnavailable;
    }

    /// <summary>
    /// The world's solid renderers, the sky (unless <paramref name="sky"/> is false) and the see-through renderers, as
    /// <see cref="Prepare"/> sorted them. The overlay layer is <see cref="DrawOverlay"/>'s.
    /// </summary>
    public void DrawMeshes(RenderRegistry registry, in CameraView view, bool sky = true)
    {
        Rlgl.EnableShader(_lit.Id);
        SetFrameUniforms(registry, view, _lightDirection, registry.Light);
        Rlgl.SetUniformMatrix(_litAt.ViewProjection, Handedness.ToLibrary(view.ViewMatrix * view.ProjectionMatrix));
        Rlgl.SetUniformMatrix(_litAt.LightViewProjection, Handedness.ToLibrary(_mapView.ViewProjection));
        SetDepthRange(1 - OverlayDepthShare, OverlayDepthShare);
        SetFloat(_litAt.ShadowStrength, _mapReady ? 1f : 0f);
        SetFloat(_litAt.ShadowTexel, 1f / ShadowMap.Resolution);
        SetFloat(_litAt.NormalOffset, 2.5f * ShadowView.HalfSize / ShadowMap.Resolution);
        var slot = 1;
        Rlgl.SetUniform(_litAt.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        BindShadowMap();
        DrawBatches(_solid);
        if (sky)
        {
            FinishPass();
            DrawSky(view, registry.Environment);
            if (_seeThrough.Count == 0) return;
            // The program keeps its uniforms in between.
            Rlgl.EnableShader(_lit.Id);
            BindShadowMap();
        }
        if (_seeThrough.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawBatches(_seeThrough);
            Rlgl.EnableDepthMask();
        }
        FinishPass();
    }

    private void BindShadowMap()
    {
        if (!_mapReady) return;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowMap!.DepthTexture);
    }

    /// <summary>
    /// The overlay layer (what is held in front of the eye), best drawn before the world: it takes the nearest sliver
    /// of the depth range for itself, so nothing in the world can cover it, and the world then isn't shaded where it
    /// stands. It has the camera's overlay field of view, widened on narrow windows so the same width of it is always
    /// in sight, and neither fog nor shadows.
    /// </summary>
    public void DrawOverlay(RenderRegistry registry, in CameraView view)
    {
        if (_overlay.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        Rlgl.EnableShader(_lit.Id);
        SetFrameUniforms(registry, view, _lightDirection, registry.Light);
        Rlgl.SetUniformMatrix(_litAt.ViewProjection, Handedness.ToLibrary(view.ViewMatrix * view.OverlayProjectionMatrix));
        SetDepthRange(OverlayDepthShare, OverlayDepthShare - 1);
        SetFloat(_litAt.ShadowStrength, 0f);
        SetFloat(_litAt.FogDensity, 0f);
        DrawBatches(_overlay);
        FinishPass();
    }

    // The overlay's -1..1 depth goes to the first share of the range and the world's to the rest (as clip-space
    // z' = z * scale + w * offset), so the overlay lies in front whichever is drawn first.
    private void SetDepthRange(float scale, float offset)
    {
        var range = new Vector2(scale, offset);
        Rlgl.SetUniform(_litAt.DepthRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    private void Collect(RenderRegistry registry, in ViewFrustum frustum, in ViewFrustum shadowFrustum, bool castShadows, Vector3 eye)
    {
        _casters.Clear();
        _solid.Clear();
        _seeThrough.Clear();
        _overlay.Clear();
        foreach (var r in registry.RendererSpan)
        {
            ref readonly var model = ref WorldMatrixOf(r);
            var material = r.Material;
            var (full, coarse) = _meshes.SlotsOf(r);
            if (r.Layer == RenderLayer.Overlay)
            {
                _overlay.Add(full, model, material);
                continue;
            }
            var slot = full;
            var centre = model.Translation;
            var radius = _meshes.RadiusOf(slot) * LargestScale(model);
            // What is small on screen is drawn with fewer triangles; the outline of a round part that far away doesn't change.
            if (radius < CoarseBeyond * Vector3.Distance(centre, eye)) slot = coarse;
            if (material.Transparent)
            {
                if (frustum.Intersects(centre, radius)) _seeThrough.Add(slot, model, material, Vector3.DistanceSquared(centre, eye));
                continue;
            }
            if (frustum.Intersects(centre, radius)) _solid.Add(slot, model, material);
            // A shadow's outline is soft anyway: casters always go in coarse.
            if (castShadows && r.CastsShadows && shadowFrustum.Intersects(centre, radius)) _casters.Add(coarse, model, material);
        }
    }

    // Most renderers of a level never move: their matrix is worked out again only when their placement changed.
    internal static ref readonly Matrix4x4 WorldMatrixOf(MeshRenderer r)
    {
        var t = r.Transform;
        var stamp = (long)t.PlacementVersion + 1;
        if (r.HostModelStamp != stamp)
        {
            r.HostModel = t.LocalToWorld;
            r.HostModelStamp = stamp;
        }
        return ref r.HostModel;
    }

    /// <summary>How much the matrix stretches the most stretched of its axes.</summary>
    internal static float LargestScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void DrawBatches(InstancePass pass)
    {
        foreach (var batch in pass.Batches)
        {
            var mesh = _meshes[batch.Slot];
            Rlgl.EnableVertexArray(mesh.VaoId);
            _instances.PointAt(batch.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
            _stats.MeshDrawCall(mesh.TriangleCount * batch.Count);
        }
    }

    private void FinishPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (_mapReady)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableShader();
    }

    private void SetFrameUniforms(RenderRegistry registry, in CameraView view, Vector3 direction, DirectionalLight? light)
    {
        var environment = registry.Environment;
        var lightColor = light is null ? new Vector3(1f, 0.96f, 0.9f) : Rgb(light.Color) * light.Intensity;
        SetVec3(_litAt.LightDirection, direction);
        SetVec3(_litAt.LightColor, lightColor);
        SetVec3(_litAt.Ambient, Rgb(environment?.AmbientColor ?? SceneEnvironment.DefaultAmbientColor));
        SetVec3(_litAt.FogColor, Rgb(environment?.FogColor ?? SceneEnvironment.DefaultFogColor));
        SetFloat(_litAt.FogDensity, environment?.FogDensity ?? SceneEnvironment.DefaultFogDensity);
        SetVec3(_litAt.ViewPosition, view.Position);
    }

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void SetColor(Shader shader, int location, Platform.Color color) => SetVec3(shader, location, Rgb(color));

    private static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader shader, int location, Vector4 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        _meshes.Dispose();
        _instances.Dispose();
        _shadowMap?.Dispose();
        Raylib.UnloadShader(_lit);
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_sky);
    }
}
