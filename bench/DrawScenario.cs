using System.Diagnostics;
using System.Numerics;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Rendering;
using Raylib_cs;
using TALMOR.Duskhand;

namespace Duskhand.Bench;

/// <summary>
/// The game's renderer against the floor for the same work. The busiest level section (the most mesh renderers) is
/// loaded in the shipped scene and seen from its spawn point; in a hidden window, into an offscreen 1280 × 720 target,
/// the game's world renderer draws it as in play (culling, grouping, instance data written every frame, the hands'
/// pass), and then a bare program draws exactly the instances the renderer chose (the same meshes, the same detail) with
/// the library's own instanced draw, one call per mesh, its transforms made once before timing. "ratio" is the
/// renderer's median frame over the bare one's, both without shadows (the bare draw has none), so it is what culling,
/// grouping and writing the instances every frame cost over the draws themselves; "shadowed_ms_median" is the
/// renderer's frame with shadows on; "all_bare_ms_median" draws every renderer of the level that way, unculled. Each
/// frame ends by reading the picture back (not timed), so no frame's drawing spills into the next one's time.
/// Needs a display: run it under xvfb-run -a.
/// </summary>
public static class DrawScenario
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 120;

    private static Stage? _stage;

    [Scenario("draw", "ratio<=1.5")]
    public static Figures Draw()
    {
        var stage = _stage ??= Stage.Open();
        var renderer = new double[MeasuredFrames];
        var shadowed = new double[MeasuredFrames];
        var bare = new double[MeasuredFrames];
        var everything = new double[MeasuredFrames];
        for (var i = 0; i < WarmUpFrames; i++)
        {
            // Two in a row, so a frame also reads a shadow map the one before it drew.
            stage.Renderer(shadows: true);
            stage.Renderer(shadows: true);
            stage.Renderer(shadows: false);
            stage.Bare();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) renderer[i] = stage.Renderer(shadows: false);
        for (var i = 0; i < MeasuredFrames; i++) shadowed[i] = stage.Renderer(shadows: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        for (var i = 0; i < MeasuredFrames; i++) bare[i] = stage.Bare();
        for (var i = 0; i < MeasuredFrames; i++) everything[i] = stage.Bare(everything: true);

        var ours = Median(renderer);
        var floor = Median(bare);
        return new Figures { AllocatedBytes = allocated }
            .Add("level_index", stage.LevelIndex, "F0")
            .Add("renderers", stage.RendererCount, "F0")
            .Add("renderer_ms_median", ours)
            .Add("shadowed_ms_median", Median(shadowed))
            .Add("bare_ms_median", floor)
            .Add("all_bare_ms_median", Median(everything))
            .Add("renderer_draw_calls", stage.DrawCalls, "F0")
            .Add("bare_draw_calls", stage.BareDrawCalls, "F0")
            .Add("ratio", ours / floor);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The window, the loaded level and both ways of drawing it, made once for all runs.</summary>
    private sealed class Stage
    {
        private readonly HeadlessRunner _runner;
        private readonly RenderRegistry _registry;
        private readonly WorldRenderer _world;
        private readonly FrameStats _stats = new();
        private readonly RenderTexture2D _target;
        private readonly BareDraw _bare;
        private readonly BareDraw _everything;

        private Stage(HeadlessRunner runner, int levelIndex)
        {
            _runner = runner;
            LevelIndex = levelIndex;
            _registry = RenderRegistry.Of(runner.Engine);
            _world = new WorldRenderer(_stats);
            _target = Raylib.LoadRenderTexture(Width, Height);
            _world.Prepare(_registry, View, shadows: false);
            _bare = new BareDraw(_world.Meshes, _world.SolidInstances().Select(i => (i.Slot, i.Model, i.Material.Color)));
            var all = _registry.Renderers.Select(r => (_world.Meshes.SlotOf(r.Shape), r.Transform.LocalToWorld, r.Material.Color)).ToList();
            _everything = new BareDraw(_world.Meshes, all);
        }

        public int LevelIndex { get; }

        public int RendererCount => _registry.Renderers.Count;

        public int DrawCalls { get; private set; }

        public int BareDrawCalls => _bare.DrawCalls;

        public static Stage Open()
        {
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("The draw scenario needs a display: run it under xvfb-run -a.");
            var runner = new HeadlessRunner(seed: 3);
            GameContent.Register(runner.Engine);
            var index = BusiestSection(runner);
            Prefs.SetInt(PlayerPrefsKey.LEVEL_INDEX, index);
            runner.Load(SceneNames.GameScene);
            runner.Frames(1);
            GameController.Instance.StartGame();
            runner.Frames(30);

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Width, Height, "draw benchmark");
            return new Stage(runner, index);
        }

        // The section with the most mesh renderers, counted in the built scene where every section still lies inactive.
        private static int BusiestSection(HeadlessRunner runner)
        {
            runner.Load(SceneNames.GameScene);
            var levels = Objects.FindFirst<LevelController>()!.levels;
            var best = 0;
            var most = -1;
            for (var i = 0; i < levels.Length; i++)
            {
                var count = levels[i]?.GetAllInChildren<MeshRenderer>(includeInactive: true).Length ?? 0;
                if (count <= most) continue;
                most = count;
                best = i;
            }
            return best;
        }

        private CameraView View => CameraView.Of(_registry.MainCamera, Width / (float)Height);

        /// <summary>One frame of the game's world drawing; milliseconds until all of it was handed to the driver.</summary>
        public double Renderer(bool shadows)
        {
            var view = View;
            _stats.BeginFrame();
            var start = Stopwatch.GetTimestamp();
            _world.Prepare(_registry, view, shadows);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _world.Begin(view, (0, 0, Width, Height), Height);
            _world.DrawOverlay(_registry, view);
            _world.DrawMeshes(_registry, view, sky: false);
            _world.End(Width, Height);
            Raylib.EndTextureMode();
            // The next frame's shadow map, as the game draws it after presenting; timed with the frame that made it.
            _world.DrawShadowMap();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            DrawCalls = _stats.DrawCalls;
            Settle();
            return ms;
        }

        /// <summary>One frame of the bare instanced draw of what the renderer draws, or of every renderer.</summary>
        public double Bare(bool everything = false)
        {
            var bare = everything ? _everything : _bare;
            var view = View;
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _world.Begin(view, (0, 0, Width, Height), Height);
            bare.Draw();
            _world.End(Width, Height);
            Raylib.EndTextureMode();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Settle();
            return ms;
        }

        // Reading the picture back waits for the driver to finish it, so the next frame starts with nothing queued.
        private void Settle()
        {
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The floor: the library's instanced draw with the same lighting of the given instances, one call per mesh, each
    /// mesh in the colour of its first instance, transforms made once.
    /// </summary>
    private sealed class BareDraw
    {
        private const string Vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            uniform vec4 colDiffuse;
            out vec3 worldPosition;
            out vec3 worldNormal;
            out vec4 surfaceColor;
            out vec4 surfaceEmission;
            out vec4 lightSpace;
            void main()
            {
                vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
                worldPosition = world.xyz;
                worldNormal = mat3(instanceTransform) * vertexNormal;
                surfaceColor = colDiffuse;
                surfaceEmission = vec4(0.0);
                lightSpace = vec4(0.0, 0.0, 2.0, 1.0);
                gl_Position = mvp * world;
            }
            """;

        private readonly List<(Mesh Mesh, Raylib_cs.Material Material, Matrix4x4[] Transforms)> _groups = new();

        public BareDraw(GpuMeshes meshes, IEnumerable<(int Slot, Matrix4x4 Model, Platform.Color Color)> instances)
        {
            var shader = Raylib.LoadShaderFromMemory(Vertex, ShaderSources.LitFragment);
            unsafe
            {
                shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
                // The library takes the instance transforms from the attribute found at the model-matrix slot.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            SetUniforms(shader);
            foreach (var group in instances.GroupBy(i => i.Slot))
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = shader;
                var colour = group.First().Color;
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), (byte)255);
                }
                var transforms = group.Select(i => Handedness.ToLibrary(i.Model)).ToArray();
                _groups.Add((meshes[group.Key], material, transforms));
            }
        }

        public int DrawCalls => _groups.Count;

        private static void SetUniforms(Shader shader)
        {
            void Vec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
            void Float(string name, float v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Float);
            Vec3("lightDirection", Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)));
            Vec3("lightColor", new Vector3(1f, 0.96f, 0.9f));
            Vec3("ambientColor", new Vector3(0.38f, 0.4f, 0.46f));
            Vec3("fogColor", new Vector3(0.7f, 0.76f, 0.84f));
            Float("fogDensity", 0.015f);
            Float("shadowStrength", 0f);
        }

        public void Draw()
        {
            foreach (var (mesh, material, transforms) in _groups) Raylib.DrawMeshInstanced(mesh, material, transforms, transforms.Length);
        }
    }
}
