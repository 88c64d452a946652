namespace Duskhand.Platform.Rendering;

/// <summary>
/// How a surface looks: its lit colour, the light it gives off itself and whether it is see-through.
/// A material is an asset: every renderer that holds it changes with it, and copying an object shares it.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, Color? emission = null)
    {
        Color = color;
        Emission = emission ?? Color.Black;
        Transparent = color.A < 1f;
    }

    public string Name { get; set; } = "";

    /// <summary>Colour under white light; its alpha counts only when <see cref="Transparent"/> is set.</summary>
    public Color Color { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Light added regardless of the scene's lights (glowing parts); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// A light edge where the surface turns away from the eye (0 none, 1 strong), so a figure stands out from a dark
    /// background in any light.
    /// </summary>
    public float Rim { get; set; }

    /// <summary>Blended over what lies behind, drawn after the solid surfaces from far to near.</summary>
    public bool Transparent { get; set; }

    public Material Clone() => new() { Name = Name, Color = Color, Emission = Emission, Rim = Rim, Transparent = Transparent };
}

/// <summary>The background behind everything: a vertical gradient from the zenith through the horizon to the ground below it.</summary>
public sealed class SkyMaterial
{
    public Color TopColor { get; set; } = new(0.33f, 0.52f, 0.82f);
    public Color HorizonColor { get; set; } = new(0.78f, 0.85f, 0.92f);
    public Color BottomColor { get; set; } = new(0.36f, 0.36f, 0.38f);

    public static SkyMaterial Solid(Color color) => new() { TopColor = color, HorizonColor = color, BottomColor = color };

    public static SkyMaterial Gradient(Color top, Color horizon, Color bottom) => new() { TopColor = top, HorizonColor = horizon, BottomColor = bottom };
}
