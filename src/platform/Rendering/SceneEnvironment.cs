namespace Duskhand.Platform.Rendering;

/// <summary>
/// The look of a scene around its objects: ambient light, fog and the sky. A scene carries one on any object; the most
/// recently activated one counts, and with none the defaults below apply. Lighting presets change its values.
/// </summary>
public sealed class SceneEnvironment : Component
{
    public static readonly Color DefaultAmbientColor = new(0.38f, 0.4f, 0.46f);
    public static readonly Color DefaultFogColor = new(0.7f, 0.76f, 0.84f);
    public const float DefaultFogDensity = 0.015f;

    private SkyMaterial? _sky;

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = DefaultAmbientColor;

    public Color FogColor { get; set; } = DefaultFogColor;

    /// <summary>How quickly distance fades into <see cref="FogColor"/>, per world unit; 0 switches fog off.</summary>
    public float FogDensity { get; set; } = DefaultFogDensity;

    /// <summary>The sky behind everything; shared like any material.</summary>
    public SkyMaterial Sky
    {
        get => _sky ??= new SkyMaterial();
        set => _sky = value;
    }

    /// <summary>The environment of the running engine's scene, or none.</summary>
    public static SceneEnvironment? Current => Engine.Current is { IsDisposed: false } engine ? RenderRegistry.Of(engine).Environment : null;

    internal override void Activated() => RenderRegistry.For(this)?.Set(this, true);

    internal override void Deactivated() => RenderRegistry.For(this)?.Set(this, false);
}
