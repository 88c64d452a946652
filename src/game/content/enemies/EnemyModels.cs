using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The enemies' figures, built from primitives around the enemy's origin at the middle of its body (feet 1 unit
/// below): the intact, animated body and the two cut bodies whose halves are ragdoll limbs, cut from the intact one.
/// </summary>
internal static class EnemyModels
{
    public const string Torso = "Torso";
    public const string ArmL = "Torso/ArmL";
    public const string ArmR = "Torso/ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string HandR = "Torso/ArmR/Hand";

    /// <summary>The torso's pivot, at the hips.</summary>
    public static readonly Vector3 TorsoPosition = new(0, -0.1f, 0);

    private const float HipWidth = 0.14f;
    private const float ShoulderWidth = 0.36f;
    private const float ShoulderHeight = 0.65f;
    private static readonly Vector3 TorsoSize = new(0.55f, 0.7f, 0.3f);
    private static readonly Vector3 ArmSize = new(0.16f, 0.7f, 0.16f);
    private static readonly Vector3 LegSize = new(0.2f, 0.9f, 0.22f);
    private const float HeadSize = 0.34f;
    private const float HeadHeight = 0.92f;

    /// <summary>
    /// A material that glows with a lighting preset's enemy glow, times <paramref name="Tint"/> channel by channel, on
    /// top of the light <paramref name="Own"/> it gives off in any preset (none when left out).
    /// </summary>
    public readonly record struct GlowingMaterial(Material Material, Color Tint, Color Own = default)
    {
        public void Apply(Color glow) =>
            Material.Emission = new Color(Own.R + glow.R * Tint.R, Own.G + glow.G * Tint.G, Own.B + glow.B * Tint.B);
    }

    /// <summary>The light edge on the boss's dark cloth, so its figure stands out from dark walls in night and torch light.</summary>
    public const float DarkClothRim = 0.9f;

    /// <summary>Colours of one kind of enemy.</summary>
    public sealed record Palette(Material Clothes, Material Skin, Material Sash, Material Legs);

    public static readonly Material Cut = new(new Color(0.75f, 0.02f, 0.04f), new Color(0.25f, 0f, 0f)) { Name = "Cut" };
    public static readonly Material Eyes = new(new Color(1f, 0.9f, 0.3f), new Color(0.9f, 0.7f, 0.1f)) { Name = "Eyes" };
    public static readonly Material Steel = new(new Color(0.72f, 0.74f, 0.8f)) { Name = "Steel" };

    public static Palette CloseCombatPalette { get; } = new(
        new Material(new Color(0.1f, 0.1f, 0.12f)) { Name = "Clothes" },
        new Material(new Color(0.86f, 0.66f, 0.52f)) { Name = "Skin" },
        new Material(new Color(0.8f, 0.12f, 0.1f)) { Name = "Sash" },
        new Material(new Color(0.07f, 0.07f, 0.08f)) { Name = "Legs" });

    public static Palette RangedPalette { get; } = new(
        new Material(new Color(0.08f, 0.12f, 0.26f)) { Name = "Clothes" },
        new Material(new Color(0.86f, 0.66f, 0.52f)) { Name = "Skin" },
        new Material(new Color(0.95f, 0.75f, 0.15f)) { Name = "Sash" },
        new Material(new Color(0.07f, 0.09f, 0.18f)) { Name = "Legs" });

    /// <summary>
    /// What of the figures takes a lighting preset's enemy glow, and how much of it: the cloth nearly all of it, tinted
    /// so each kind keeps its colour; the sash and the skin a share in their own colour, so they still read on the
    /// lit cloth. Where a preset has no glow the figures stay dark against the walls.
    /// </summary>
    public static GlowingMaterial[] Glowing { get; } =
    [
        new(CloseCombatPalette.Clothes, new Color(1f, 1f, 1f)),
        new(CloseCombatPalette.Legs, new Color(0.9f, 0.9f, 0.9f)),
        new(CloseCombatPalette.Sash, new Color(0.9f, 0.14f, 0.12f)),
        new(CloseCombatPalette.Skin, new Color(0.6f, 0.46f, 0.36f)),
        new(RangedPalette.Clothes, new Color(0.78f, 0.92f, 1.3f)),
        new(RangedPalette.Legs, new Color(0.7f, 0.84f, 1.2f)),
        new(RangedPalette.Sash, new Color(1f, 0.8f, 0.16f)),
        new(RangedPalette.Skin, new Color(0.6f, 0.46f, 0.36f)),
        .. BossModels.Glowing,
    ];

    /// <summary>The intact figure: a torso pivoting at the hips with head and arms, and two legs pivoting at the hips.</summary>
    public static SceneObject IntactBody(SceneObject root, Palette palette)
    {
        var body = SceneObject.Template("Body", root);
        var torso = Pivot(body, "Torso", TorsoPosition);
        Models.AddPart(torso, "Chest", MeshShape.Box, palette.Clothes, new Vector3(0, TorsoSize.Y / 2, 0), TorsoSize);
        Models.AddPart(torso, "Sash", MeshShape.Box, palette.Sash, new Vector3(0, 0.08f, 0), new Vector3(0.57f, 0.1f, 0.32f));
        Head(torso, palette, new Vector3(0, HeadHeight, 0), full: true);
        foreach (var side in Sides)
        {
            var arm = Pivot(torso, side < 0 ? "ArmL" : "ArmR", new Vector3(side * ShoulderWidth, ShoulderHeight, 0));
            Models.AddPart(arm, "Sleeve", MeshShape.Box, palette.Clothes, new Vector3(0, -ArmSize.Y / 2 + 0.03f, 0), ArmSize);
            var hand = Pivot(arm, "Hand", new Vector3(0, -ArmSize.Y + 0.02f, 0));
            Models.AddPart(hand, "Fist", MeshShape.Sphere, palette.Skin, Vector3.Zero, new Vector3(0.14f));
        }
        foreach (var side in Sides)
        {
            var leg = Pivot(body, side < 0 ? "LegL" : "LegR", new Vector3(side * HipWidth, TorsoPosition.Y, 0));
            Models.AddPart(leg, "Leg", MeshShape.Box, palette.Legs, new Vector3(0, -LegSize.Y / 2, 0), LegSize);
            Models.AddPart(leg, "Foot", MeshShape.Box, palette.Legs, new Vector3(0, -LegSize.Y + 0.04f, 0.06f), new Vector3(0.21f, 0.08f, 0.32f));
        }
        return body;
    }

    /// <summary>Where the waist cut runs, in the figure's space: just above the sash.</summary>
    public static readonly Vector3 WaistCut = new(0, 0.15f, 0);

    private static readonly Vector3 UpperPivot = new(0, 0.45f, 0);
    private static readonly Vector3 LowerPivot = new(0, -0.5f, 0);
    private static readonly Vector3 LeftPivot = new(-0.18f, 0, 0);
    private static readonly Vector3 RightPivot = new(0.18f, 0, 0);

    /// <summary>
    /// The figure <paramref name="intact"/> cut across the waist: an upper half (chest, head, arms) and a lower half (hips
    /// and legs), each made of the figure's own parts cut by the plane, with a red face where the cut runs.
    /// </summary>
    public static SceneObject HorizontalCut(SceneObject root, SceneObject intact, out SceneObject upper, out SceneObject lower)
    {
        var cutBody = SceneObject.Template("HorizontalCut", root);
        upper = Pivot(cutBody, "Upper", UpperPivot);
        lower = Pivot(cutBody, "Lower", LowerPivot);
        FigureCuts.Split(intact, WaistCut, Vector3.UnitY, upper, UpperPivot, lower, LowerPivot, Cut);
        return cutBody;
    }

    /// <summary>The figure <paramref name="intact"/> cut from head to crotch: a left and a right half, each with an arm and a leg.</summary>
    public static SceneObject VerticalCut(SceneObject root, SceneObject intact, out SceneObject left, out SceneObject right)
    {
        var cutBody = SceneObject.Template("VerticalCut", root);
        left = Pivot(cutBody, "Left", LeftPivot);
        right = Pivot(cutBody, "Right", RightPivot);
        FigureCuts.Split(intact, Vector3.Zero, Vector3.UnitX, right, RightPivot, left, LeftPivot, Cut);
        return cutBody;
    }

    /// <summary>A flat four-pointed steel star lying in the object's XZ plane.</summary>
    public static SceneObject Star(SceneObject parent, string name, float size)
    {
        var star = SceneObject.Template(name, parent);
        Models.AddPart(star, "BladeA", MeshShape.Box, Steel, Vector3.Zero, new Vector3(size, 0.02f, size * 0.22f), new Vector3(0, 45, 0));
        Models.AddPart(star, "BladeB", MeshShape.Box, Steel, Vector3.Zero, new Vector3(size, 0.02f, size * 0.22f), new Vector3(0, -45, 0));
        Models.AddPart(star, "BladeC", MeshShape.Box, Steel, Vector3.Zero, new Vector3(size * 0.7f, 0.025f, size * 0.7f));
        Models.AddPart(star, "Hub", MeshShape.Cylinder, Cut, Vector3.Zero, new Vector3(size * 0.2f, 0.03f, size * 0.2f));
        return star;
    }

    private static void Head(SceneObject parent, Palette palette, Vector3 centre, bool full)
    {
        // Not "Head": the camera flight of a boss level looks up the player's eye point by that name.
        Models.AddPart(parent, "Skull", MeshShape.Sphere, palette.Skin, centre, new Vector3(HeadSize));
        Models.AddPart(parent, "Hood", MeshShape.Box, palette.Clothes, centre + new Vector3(0, 0.06f, -0.03f), new Vector3(HeadSize + 0.02f, HeadSize * 0.55f, HeadSize * 0.9f));
        if (!full) return;
        foreach (var side in Sides)
            Models.AddPart(parent, "Eye", MeshShape.Sphere, Eyes, centre + new Vector3(side * 0.08f, 0.03f, HeadSize * 0.45f), new Vector3(0.06f));
    }

    private static void Leg(SceneObject parent, Palette palette, Vector3 hip)
    {
        Models.AddPart(parent, "Leg", MeshShape.Box, palette.Legs, hip + new Vector3(0, -LegSize.Y / 2, 0), LegSize);
        Models.AddPart(parent, "Foot", MeshShape.Box, palette.Legs, hip + new Vector3(0, -LegSize.Y + 0.04f, 0.06f), new Vector3(0.21f, 0.08f, 0.32f));
    }

    private static SceneObject Pivot(SceneObject parent, string name, Vector3 localPosition)
    {
        var pivot = SceneObject.Template(name, parent);
        pivot.Transform.LocalPosition = localPosition;
        return pivot;
    }

    private static readonly int[] Sides = [-1, 1];
}
