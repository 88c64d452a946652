using Duskhand.Platform.Animation;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The templates a spell set is made of: glowing, spinning, trailing weapon spells on the spell layer (a trigger and a
/// weightless body that keeps its speed), and explosions and the blood burst that play once and switch themselves off.
/// </summary>
internal static class SpellTemplates
{
    private const float SpellSpeed = 16f;
    private const float SuperSpellSpeed = 13f;
    private const float SpellLife = 2f;
    private const float SuperSpellLife = 2.5f;
    private const float ExplosionSeconds = 0.8f;
    private const float BloodSeconds = 1f;

    public static SpellSet Set(Weapons weapon) => new()
    {
        weaponIndex = (int)weapon,
        spell = Spell(weapon, super: false),
        spellExplosion = Explosion(weapon + "Explosion", WeaponLooks.Glow(weapon), 1f),
        superSpell = Spell(weapon, super: true),
        superSpellExplosion = Explosion("Super" + weapon + "Explosion", WeaponLooks.SuperGlow(weapon), 1.8f),
    };

    /// <summary>The spell kind a weapon throws: 2w for the normal form, 2w + 1 for the super form.</summary>
    public static Spells KindOf(Weapons weapon, bool super) => (Spells)((int)weapon * 2 + (super ? 1 : 0));

    public static SceneObject Spell(Weapons weapon, bool super)
    {
        var kind = KindOf(weapon, super);
        var root = SceneObject.Template(kind + "Spell");
        root.Layer = GameLayers.Spell;
        var body = root.Add<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0;
        body.AngularDrag = 0;
        body.FreezeRotation = true;
        var trigger = root.Add<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = super ? 0.7f : 0.4f;
        var spell = root.Add<Spell>();
        spell.rb = body;
        spell.spellType = kind;
        spell.lifeTime = super ? SuperSpellLife : SpellLife;
        spell.moveSpeed = super ? SuperSpellSpeed : SpellSpeed;

        var glow = super ? WeaponLooks.SuperGlow(weapon) : WeaponLooks.Glow(weapon);
        var spin = WeaponModels.Node(root, "Model", Vector3.Zero, SpinPose(weapon));
        spin.Transform.LocalScale = Vector3.One * (super ? 1.9f : 1.2f);
        var rotator = spin.Add<Rotator>();
        rotator.direction = Direction.Both;
        rotator.directionVector = SpinAxis(weapon);
        rotator.rotationSpeed = super ? 1080f : 900f;
        var model = WeaponModels.Build(spin, weapon, WeaponLooks.Lit(glow, 0.9f), WeaponLooks.Lit(WeaponLooks.Gold, 0.4f));
        model.Transform.LocalPosition = -WeaponModels.Middle(weapon);

        var tip = WeaponModels.Node(model, "Tip", WeaponModels.Tip(weapon));
        var trail = tip.Add<RibbonTrail>();
        trail.StartWidth = super ? 0.22f : 0.12f;
        trail.EndWidth = 0;
        trail.Lifetime = 0.25f;
        trail.StartColor = glow.WithAlpha(0.9f);
        trail.EndColor = glow.WithAlpha(0);
        return root;
    }

    // The sword and the tonfa whirl end over end about the sideways axis, the glaive spins flat, the claw drills.
    private static Vector3 SpinAxis(Weapons weapon) => weapon switch
    {
        Weapons.Swords => Vector3.UnitX,
        Weapons.Claws => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    private static Vector3 SpinPose(Weapons weapon) => weapon == Weapons.Tonfas ? new Vector3(0, 90, 0) : Vector3.Zero;

    /// <summary>A flash and a burst of sparks in the weapon's colour, with a bang; it switches itself off when done.</summary>
    public static SceneObject Explosion(string name, Color color, float size)
    {
        var root = SceneObject.Template(name);
        var particles = root.Add<ParticleSystem>().ApplyPreset(ParticlePreset.Explosion);
        particles.StartColorA = Color.Lerp(color, Color.White, 0.5f);
        particles.StartColorB = color;
        particles.StartSize = new FloatRange(0.2f * size, 0.5f * size);
        particles.StartSpeed = new FloatRange(3f * size, 7f * size);

        var flash = Models.AddPart(root, "Flash", MeshShape.Sphere, WeaponLooks.Flash(color), Vector3.Zero, Vector3.Zero).Owner;
        var clip = new AnimationClip(name + "Flash", ExplosionSeconds);
        clip.Scale(flash.Name).Add(0, Vector3.One * 0.2f * size).Add(0.12f, Vector3.One * 1.3f * size).Add(0.45f, Vector3.One * 0.6f * size).Add(ExplosionSeconds, Vector3.Zero);
        root.Add<LegacyAnimation>().DefaultClip = clip;
        root.Add<HitEffect>();
        WeaponSounds.AddTo(root, WeaponSounds.Blast, size > 1f ? 0.8f : 1.1f, 0.8f);
        root.Add<PlayAudioOnEnable>();
        return root;
    }

    /// <summary>A spray of blood where a spell struck an enemy; it switches itself off when done.</summary>
    public static SceneObject BloodBurst()
    {
        var root = SceneObject.Template("BloodExplosion");
        root.Add<ParticleSystem>().ApplyBloodBurst();
        var mist = Models.AddPart(root, "Mist", MeshShape.Sphere, WeaponLooks.Flash(new Color(0.6f, 0.02f, 0.02f)), Vector3.Zero, Vector3.Zero).Owner;
        var clip = new AnimationClip("BloodMist", BloodSeconds);
        clip.Scale(mist.Name).Add(0, Vector3.One * 0.1f).Add(0.15f, Vector3.One * 0.6f).Add(BloodSeconds * 0.6f, Vector3.Zero).Add(BloodSeconds, Vector3.Zero);
        root.Add<LegacyAnimation>().DefaultClip = clip;
        root.Add<HitEffect>();
        return root;
    }
}
