using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>Light from far away, shining along its object's forward axis. The scene is lit by the first active one.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplies <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void Activated() => RenderRegistry.For(this)?.Set(this, true);

    internal override void Deactivated() => RenderRegistry.For(this)?.Set(this, false);
}
