/*
 * Assembles a weapon from primitive meshes hung on one new child of the caller's object. Build
 * makes that child through Node, picks the weapon's builder, which adds the parts in the child's
 * space, and returns the child for the caller to move. Tip and Middle are separate hand-kept
 * points in that same space: SpellTemplates shifts the model by minus Middle so it spins about its
 * centre, and hangs the trail at Tip. Resizing a part therefore means checking both points, and it
 * changes the rendered weapon pictures too.
 */
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The four weapons as compound models of primitive parts, shared by the hands and the flying spells. Each model's
/// origin is where a fist holds it: the sword's blade points up (+Y), the glaive's ring lies flat (XZ), the tonfa's
/// baton runs along the forearm (Z) under the fist, the claw's three blades point forward (+Z) from the knuckles.
/// </summary>
internal static class WeaponModels
{
    /// <summary>Where a tip trail goes, in the model's space.</summary>
    public static Vector3 Tip(Weapons weapon) => weapon switch
    {
        Weapons.Swords => new Vector3(0, 0.78f, 0),
        Weapons.Glaives => new Vector3(0.24f, 0, 0),
        Weapons.Tonfas => new Vector3(0, -0.06f, -0.38f),
        _ => new Vector3(0, 0, 0.4f),
    };

    /// <summary>The model's middle, about which a flying spell spins.</summary>
    public static Vector3 Middle(Weapons weapon) => weapon switch
    {
        Weapons.Swords => new Vector3(0, 0.34f, 0),
        Weapons.Glaives => Vector3.Zero,
        Weapons.Tonfas => new Vector3(0, -0.05f, -0.12f),
        _ => new Vector3(0, 0, 0.2f),
    };

    /// <summary>Builds the weapon under <paramref name="parent"/>; <paramref name="blade"/> colours the cutting parts.</summary>
    public static SceneObject Build(SceneObject parent, Weapons weapon, Material blade, Material trim)
    {
        var root = Node(parent, weapon + "Model", Vector3.Zero);
        switch (weapon)
        {
            case Weapons.Swords:
                Sword(root, blade, trim);
                break;
            case Weapons.Glaives:
                Glaive(root, blade, trim);
                break;
            case Weapons.Tonfas:
                Tonfa(root, blade, trim);
                break;
            // Claws land here, as does any undefined value; Tip and Middle fall back to the claw
            // in the same way, so the three agree.
            default:
                Claw(root, blade, trim);
                break;
        }
        return root;
    }

    /// <summary>
    /// The child takes its kind from the parent, so a template's hierarchy is made of templates and
    /// a scene object's of scene objects. The angles are in degrees.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var obj = parent.IsTemplate ? SceneObject.Template(name, parent) : new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalEulerAngles = localEuler;
        return obj;
    }

    private static void Sword(SceneObject root, Material blade, Material trim)
    {
        var grip = WeaponLooks.Solid(WeaponLooks.Leather);
        Models.AddPart(root, "Blade", MeshShape.Box, blade, new Vector3(0, 0.42f, 0), new Vector3(0.055f, 0.62f, 0.012f));
        // Narrower than the blade but thicker (0.02 against 0.012), so it stands out 0.004 on both
        // faces as a ridge; at equal thickness it would vanish inside.
        Models.AddPart(root, "Edge", MeshShape.Box, blade, new Vector3(0, 0.42f, 0), new Vector3(0.012f, 0.62f, 0.02f));
        Models.AddPart(root, "Point", MeshShape.Cone, blade, new Vector3(0, 0.76f, 0), new Vector3(0.055f, 0.07f, 0.014f));
        Models.AddPart(root, "Guard", MeshShape.Box, trim, new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.03f, 0.05f));
        Models.AddPart(root, "Hilt", MeshShape.Cylinder, grip, Vector3.Zero, new Vector3(0.036f, 0.17f, 0.036f));
        Models.AddPart(root, "Pommel", MeshShape.Sphere, trim, new Vector3(0, -0.1f, 0), new Vector3(0.05f, 0.05f, 0.05f));
    }

    private static void Glaive(SceneObject root, Material blade, Material trim)
    {
        Models.AddPart(root, "Ring", MeshShape.Torus(0.09f), trim, Vector3.Zero, new Vector3(0.36f, 0.36f, 0.36f));
        Models.AddPart(root, "Hub", MeshShape.Torus(0.2f), blade, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f));
        for (var i = 0; i < 6; i++)
        {
            var angle = i * 60f;
            var radians = angle * Rotations.DegToRad;
            // Sine on X and cosine on Z put angle 0 at +Z and turn towards +X, in step with the
            // yaw given to the cone below.
            var direction = new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
            // The 90 lays the cone flat, and the extra 20 degrees sweep it off the radius: blade 1
            // sits at 60 degrees but points along 80.
            Models.AddPart(root, "Blade " + i, MeshShape.Cone, blade, direction * 0.2f, new Vector3(0.07f, 0.1f, 0.02f), new Vector3(90, angle + 20f, 0));
        }
    }

    private static void Tonfa(SceneObject root, Material blade, Material trim)
    {
        var wood = WeaponLooks.Solid(WeaponLooks.Wood);
        // Turned 90 degrees about X, the cylinder's length runs along Z: 0.52 centred on -0.12
        // spans -0.38 to 0.14, which are the Z of Tip and of the cap.
        Models.AddPart(root, "Baton", MeshShape.Cylinder, wood, new Vector3(0, -0.06f, -0.12f), new Vector3(0.05f, 0.52f, 0.05f), new Vector3(90, 0, 0));
        Models.AddPart(root, "Handle", MeshShape.Cylinder, wood, new Vector3(0, 0.0f, 0), new Vector3(0.034f, 0.13f, 0.034f));
        Models.AddPart(root, "Knob", MeshShape.Sphere, trim, new Vector3(0, 0.07f, 0), new Vector3(0.045f, 0.045f, 0.045f));
        Models.AddPart(root, "Band Front", MeshShape.Cylinder, blade, new Vector3(0, -0.06f, 0.12f), new Vector3(0.058f, 0.04f, 0.058f), new Vector3(90, 0, 0));
        Models.AddPart(root, "Band Back", MeshShape.Cylinder, blade, new Vector3(0, -0.06f, -0.36f), new Vector3(0.058f, 0.04f, 0.058f), new Vector3(90, 0, 0));
        Models.AddPart(root, "Cap", MeshShape.Sphere, trim, new Vector3(0, -0.06f, 0.14f), new Vector3(0.05f, 0.05f, 0.05f));
    }

    private static void Claw(SceneObject root, Material blade, Material trim)
    {
        Models.AddPart(root, "Plate", MeshShape.Box, trim, new Vector3(0, 0.02f, 0.03f), new Vector3(0.13f, 0.025f, 0.07f));
        for (var i = 0; i < 3; i++)
        {
            // Gives -0.04, 0 and 0.04; the same i - 1 yaws the blades by -4, 0 and 4 degrees, so
            // they spread towards their points.
            var x = (i - 1) * 0.04f;
            Models.AddPart(root, "Blade " + i, MeshShape.Box, blade, new Vector3(x, 0.01f, 0.2f), new Vector3(0.012f, 0.03f, 0.3f), new Vector3(6, (i - 1) * 4f, 0));
            // Continues the tilted blade: 0.17 beyond its centre, 4 degrees of yaw carry x from
            // 0.04 to about 0.052, hence the 1.3, and the 6 degree pitch lowers y by about 0.02.
            // The 96 is 90 to lay the cone forward plus that pitch.
            Models.AddPart(root, "Point " + i, MeshShape.Cone, blade, new Vector3(x * 1.3f, -0.01f, 0.37f), new Vector3(0.012f, 0.07f, 0.03f), new Vector3(96, (i - 1) * 4f, 0));
        }
    }
}
