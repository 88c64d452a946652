using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Pictures of the four weapons, rendered once from the very models the hands hold, with the hands' materials, each
/// turned so its shape reads at a glance: the sword on the diagonal, the glaive's ring tilted towards the eye, the
/// tonfa's baton across with its handle up, the claw's blades fanned forward.
/// </summary>
internal static class WeaponPictures
{
    public const int Size = 256;

    private const string Folder = "Pictures/Weapons/";

    // Drawing takes a good part of a second in all, and the pictures never change: they are drawn once per process,
    // however many engines (tests, a restarted game) ask for them.
    private static readonly Dictionary<(Weapons, int), Sprite> Drawn = new();
    private static readonly System.Threading.Lock Gate = new();

    public static string PathOf(Weapons weapon) => Folder + weapon;

    public static void Register(ResourceStore resources)
    {
        for (var weapon = Weapons.Swords; weapon <= Weapons.Claws; weapon++)
        {
            var held = weapon;
            resources.Register(PathOf(held), () => Cached(held, Size));
        }
    }

    /// <summary>The picture of <paramref name="weapon"/> from the resource store.</summary>
    public static Sprite Of(Weapons weapon) => ContentAssets.Picture(PathOf(weapon));

    /// <summary>All four, indexed by weapon.</summary>
    public static Sprite?[] All() => [Of(Weapons.Swords), Of(Weapons.Glaives), Of(Weapons.Tonfas), Of(Weapons.Claws)];

    private static Sprite Cached(Weapons weapon, int size)
    {
        lock (Gate)
        {
            if (!Drawn.TryGetValue((weapon, size), out var picture)) Drawn[(weapon, size)] = picture = Render(weapon, size);
            return picture;
        }
    }

    public static Sprite Render(Weapons weapon, int size)
    {
        var root = SceneObject.Template(weapon + "Picture");
        var trim = WeaponLooks.Solid(weapon == Weapons.Tonfas ? WeaponLooks.DarkSteel : WeaponLooks.Gold);
        WeaponModels.Build(root, weapon, WeaponLooks.Lit(WeaponLooks.Steel, 0.15f), trim);
        var options = new ModelPictureOptions { Turn = Rotations.Euler(View(weapon)), Supersampling = 2 };
        return ModelPicture.Render(root, size, size, options, weapon.ToString());
    }

    // Degrees about Z, then X, then Y, as the world applies Euler angles.
    private static Vector3 View(Weapons weapon) => weapon switch
    {
        Weapons.Swords => new Vector3(0, 25, -45),
        Weapons.Glaives => new Vector3(-62, 0, 0),
        Weapons.Tonfas => new Vector3(20, 90, 30),
        _ => new Vector3(-58, 0, -35),
    };
}
