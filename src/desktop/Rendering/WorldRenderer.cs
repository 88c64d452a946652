using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Draws the sky and every active mesh renderer from the main camera with our lighting shader: solid surfaces first,
/// then see-through ones from far to near. Shaders and meshes are made once; nothing is created per frame.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly SkyMaterial DefaultSky = new();

    private readonly FrameStats _stats;
    private readonly GpuMeshes _meshes;
    private readonly Shader _lit;
    private readonly Shader _sky;
    private readonly Material _material;
    private readonly int _emissionLoc, _lightDirLoc, _lightColorLoc, _ambientLoc, _viewPosLoc, _fogColorLoc, _fogDensityLoc;
    private readonly int _skyViewportLoc, _skyRightLoc, _skyUpLoc, _skyForwardLoc, _skyTanLoc, _skyTopLoc, _skyHorizonLoc, _skyBottomLoc;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _distances = new float[64];

    public WorldRenderer(FrameStats stats)
    {
        _stats = stats;
        _meshes = new GpuMeshes(stats);
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _emissionLoc = Raylib.GetShaderLocation(_lit, "emission");
        _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambientColor");
        _viewPosLoc = Raylib.GetShaderLocation(_lit, "viewPosition");
        _fogColorLoc = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogDensityLoc = Raylib.GetShaderLocation(_lit, "fogDensity");
        _skyViewportLoc = Raylib.GetShaderLocation(_sky, "viewport");
        _skyRightLoc = Raylib.GetShaderLocation(_sky, "cameraRight");
        _skyUpLoc = Raylib.GetShaderLocation(_sky, "cameraUp");
        _skyForwardLoc = Raylib.GetShaderLocation(_sky, "cameraForward");
        _skyTanLoc = Raylib.GetShaderLocation(_sky, "tanHalfFov");
        _skyTopLoc = Raylib.GetShaderLocation(_sky, "skyTop");
        _skyHorizonLoc = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _skyBottomLoc = Raylib.GetShaderLocation(_sky, "skyBottom");
    }

    /// <summary>True when both programs compiled (the library falls back to its default shader otherwise).</summary>
    public bool ShadersReady => _lit.Id != Rlgl.GetShaderIdDefault() && _sky.Id != Rlgl.GetShaderIdDefault();

    public int MeshCount => _meshes.Count;

    /// <summary>Fills the game area with the sky gradient seen from <paramref name="view"/> (2D drawing, before the world).</summary>
    public void DrawSky(in CameraView view, SceneEnvironment? environment, (int X, int Y, int Width, int Height) area, int windowHeight)
    {
        var sky = environment?.Sky;
        var top = sky?.TopColor ?? DefaultSky.TopColor;
        var horizon = sky?.HorizonColor ?? DefaultSky.HorizonColor;
        var bottom = sky?.BottomColor ?? DefaultSky.BottomColor;
        Raylib.BeginShaderMode(_sky);
        SetVec4(_sky, _skyViewportLoc, new Vector4(area.X, windowHeight - area.Y - area.Height, area.Width, area.Height));
        SetVec3(_sky, _skyRightLoc, view.Right);
        SetVec3(_sky, _skyUpLoc, view.Up);
        SetVec3(_sky, _skyForwardLoc, view.Forward);
        Raylib.SetShaderValue(_sky, _skyTanLoc, view.TanHalfFov, ShaderUniformDataType.Vec2);
        SetColor(_sky, _skyTopLoc, top);
        SetColor(_sky, _skyHorizonLoc, horizon);
        SetColor(_sky, _skyBottomLoc, bottom);
        Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        _stats.DrawCall();
        _stats.BatchEnded();
    }

    /// <summary>Starts drawing in the world: the game area's viewport, the camera's matrices, depth testing.</summary>
    public void Begin(in CameraView view, (int X, int Y, int Width, int Height) area, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _stats.BatchEnded();
        Rlgl.Viewport(area.X, windowHeight - area.Y - area.Height, area.Width, area.Height);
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

    public void DrawMeshes(RenderRegistry registry, in CameraView view)
    {
        SetFrameUniforms(registry, view);
        var renderers = registry.Renderers;
        var transparentCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material.Transparent)
            {
                AddTransparent(ref transparentCount, r, Vector3.DistanceSquared(r.Transform.Position, view.Position));
                continue;
            }
            Draw(r);
        }
        if (transparentCount == 0) return;

        Array.Sort(_distances, _transparent, 0, transparentCount);
        Rlgl.DisableDepthMask();
        for (var i = transparentCount - 1; i >= 0; i--) Draw(_transparent[i]);
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, transparentCount);
    }

    private void AddTransparent(ref int count, MeshRenderer renderer, float distance)
    {
        if (count == _transparent.Length)
        {
            Array.Resize(ref _transparent, count * 2);
            Array.Resize(ref _distances, count * 2);
        }
        _transparent[count] = renderer;
        _distances[count] = distance;
        count++;
    }

    private void Draw(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var color = material.Transparent ? material.Color : material.Color.WithAlpha(1f);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        SetColor(_lit, _emissionLoc, material.Emission);
        Raylib.DrawMesh(_meshes.Get(renderer.Shape), _material, Handedness.ToLibrary(renderer.Transform.LocalToWorld));
        _stats.DrawCall();
    }

    private void SetFrameUniforms(RenderRegistry registry, in CameraView view)
    {
        var light = registry.Light;
        var environment = registry.Environment;
        var direction = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)) : Vector3.Normalize(light.Direction);
        var lightColor = light is null ? new Vector3(1f, 0.96f, 0.9f) : Rgb(light.Color) * light.Intensity;
        SetVec3(_lit, _lightDirLoc, direction);
        SetVec3(_lit, _lightColorLoc, lightColor);
        SetColor(_lit, _ambientLoc, environment?.AmbientColor ?? SceneEnvironment.DefaultAmbientColor);
        SetColor(_lit, _fogColorLoc, environment?.FogColor ?? SceneEnvironment.DefaultFogColor);
        Raylib.SetShaderValue(_lit, _fogDensityLoc, environment?.FogDensity ?? SceneEnvironment.DefaultFogDensity, ShaderUniformDataType.Float);
        SetVec3(_lit, _viewPosLoc, view.Position);
    }

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    private static void SetColor(Shader shader, int location, Platform.Color color) => SetVec3(shader, location, Rgb(color));

    private static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader shader, int location, Vector4 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadMaterial(_material); // unloads the lit shader with it
        Raylib.UnloadShader(_sky);
    }
}
