using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>The colours of each weapon's spells, explosions and trails, and the shared materials of the models.</summary>
internal static class WeaponLooks
{
    public static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    public static readonly Color Sleeve = new(0.16f, 0.13f, 0.2f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    public static readonly Color DarkSteel = new(0.32f, 0.33f, 0.38f);
    public static readonly Color Leather = new(0.36f, 0.2f, 0.1f);
    public static readonly Color Gold = new(0.95f, 0.75f, 0.25f);
    public static readonly Color Wood = new(0.42f, 0.27f, 0.14f);

    public static Color Glow(Weapons weapon) => weapon switch
    {
        Weapons.Swords => new Color(0.35f, 0.85f, 1f),
        Weapons.Glaives => new Color(1f, 0.72f, 0.2f),
        Weapons.Tonfas => new Color(0.75f, 0.45f, 1f),
        _ => new Color(0.4f, 1f, 0.45f),
    };

    /// <summary>The super form glows hotter: its colour pushed towards white.</summary>
    public static Color SuperGlow(Weapons weapon)
    {
        var c = Glow(weapon);
        return new Color(0.5f + c.R * 0.5f, 0.5f + c.G * 0.5f, 0.5f + c.B * 0.5f);
    }

    public static Material Solid(Color color) => new(color);

    /// <summary>A lit material: its own colour shines regardless of the light.</summary>
    public static Material Lit(Color color, float strength = 1f) =>
        new(color, new Color(color.R * strength, color.G * strength, color.B * strength));

    public static Material Flash(Color color) =>
        new(color.WithAlpha(0.55f), color) { Transparent = true };
}
