using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The boss as a template: a warrior half as big again as an ordinary enemy, in a dark cuirass under a steel helmet,
/// pauldrons and bracers, with its origin at its feet. Child 0 is the animated body, child 1 the point over its head
/// where its health bar floats, child 2 the body cut down the middle and child 3 the body cut across, both saved
/// inactive.
/// </summary>
public static class BossTemplates
{
    public const float Scale = 1.5f;
    public const float Height = 2f * Scale;
    public const float Reach = 2.3f;
    public const float HeadPointHeight = Height + 0.5f;

    public static SceneObject Boss()
    {
        var root = SceneObject.Template("Boss");
        root.Tag = Tags.ENEMY;
        root.Layer = GameLayers.Enemy;
        var capsule = root.Add<CapsuleCollider>();
        capsule.Radius = 0.55f;
        capsule.Height = Height;
        capsule.Center = new Vector3(0, Height / 2, 0);
        var body = root.Add<Rigidbody>();
        body.Mass = 250f;
        body.FreezeRotation = true;
        var roar = root.Add<AudioSource>();
        roar.Clip = ContentAssets.Sound(ContentAssets.Roar);

        var model = EnemyModels.IntactBody(root, BossModels.Palette);
        Fit(model);
        BossModels.Armour(model);
        var headPoint = SceneObject.Template("HeadPoint", root);
        headPoint.Transform.LocalPosition = new Vector3(0, HeadPointHeight, 0);

        var vertical = EnemyModels.VerticalCut(root, model, out var left, out var right);
        var horizontal = EnemyModels.HorizontalCut(root, model, out var upper, out var lower);
        foreach (var cut in new[] { vertical, horizontal })
        {
            Fit(cut);
            cut.Add<BossDeathMoment>();
            var lastRoar = cut.Add<AudioSource>();
            lastRoar.Clip = ContentAssets.Sound(ContentAssets.Roar);
            lastRoar.Pitch = 0.8f;
            cut.SetActive(false);
        }
        Limb(left, new Vector3(0.44f, 1.98f, 0.3f), new Vector3(-0.04f, 0, 0), new Vector3(-1.2f, 0.6f, 0), new Vector3(0, 0, 2f));
        Limb(right, new Vector3(0.44f, 1.98f, 0.3f), new Vector3(0.04f, 0, 0), new Vector3(1.2f, 0.6f, 0), new Vector3(0, 0, -2f));
        Limb(upper, new Vector3(0.8f, 0.84f, 0.3f), new Vector3(0, 0.12f, 0), new Vector3(0, 1f, -1.2f), new Vector3(-2.5f, 0, 0.5f));
        Limb(lower, new Vector3(0.55f, 1.15f, 0.3f), new Vector3(0, 0.075f, 0), new Vector3(0, 0, 0.6f), new Vector3(2.5f, 0, 0));

        var animator = root.Add<Animator>();
        animator.Controller = BossAnimations.Controller();
        var boss = root.Add<BossController>();
        boss._moveSpeed = 5f;
        boss._stoppingDistance = Reach;
        boss._hitCount = 3;
        return root;
    }

    /// <summary>
    /// Dresses a placed boss as its tier says: its walking speed, the hits it takes, and its armour — the template's
    /// steel, or blackened or gilded plates swapped in through <see cref="ReplaceMaterials"/>.
    /// </summary>
    internal static void Dress(SceneObject boss, BossTier tier)
    {
        if (boss.Get<BossController>() is { } controller)
        {
            controller._moveSpeed = tier.Speed;
            controller._hitCount = tier.Hits;
            controller.DisplayName = NameOf(tier.Armour);
        }
        if (tier.Armour == BossArmour.Steel) return;
        var swap = boss.Add<ReplaceMaterials>();
        swap.matName = BossModels.PlateName;
        swap.mat = tier.Armour == BossArmour.Black ? BossModels.BlackPlate : BossModels.GoldPlate;
    }

    /// <summary>The name over the health bar: the steel warlord, then his blackened and gilded successors.</summary>
    internal static string NameOf(BossArmour armour) => armour switch
    {
        BossArmour.Black => "THE SHADOW WARLORD",
        BossArmour.Gold => "THE GILDED WARLORD",
        _ => "THE IRON WARLORD",
    };

    // The enemy figures stand with their middle at the origin; the boss's stand on its feet, half as big again.
    private static void Fit(SceneObject figure)
    {
        figure.Transform.LocalPosition = new Vector3(0, EnemyTemplates.HalfHeight * Scale, 0);
        figure.Transform.LocalScale = new Vector3(Scale);
    }

    // The halves are simulated from the moment they show; on the dead-limb layer they never touch the player or spells.
    private static void Limb(SceneObject half, Vector3 size, Vector3 centre, Vector3 velocity, Vector3 spin)
    {
        half.Layer = GameLayers.DeadLimbs;
        var collider = half.Add<BoxCollider>();
        collider.Size = size;
        collider.Center = centre;
        var body = half.Add<Rigidbody>();
        body.Mass = 60f;
        body.AngularDrag = 0.5f;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var scatter = half.Add<LimbScatter>();
        scatter.body = body;
        scatter.velocity = velocity;
        scatter.angularVelocity = spin;
    }
}

/// <summary>
/// The boss's look: a dark cuirass and greaves, crimson cloth, black leggings and a gold sash, with its tier's plates
/// (helmet, pauldrons, bracers) over the enemy figure. The dark parts make up most of the figure, so in daylight it
/// reads as a dark shape against pale stone with its plates catching the light; in the dark presets they glow with
/// the preset's enemy glow, the cloth in its crimson, so the figure reads pale against the dark.
/// </summary>
internal static class BossModels
{
    // What the gold and the metals give off in any light; first, as the materials below are made from them.
    private static readonly Color SashLight = new(0.3f, 0.2f, 0f);
    private static readonly Color SteelLight = new(0.08f, 0.08f, 0.1f);
    private static readonly Color BlackLight = new(0.05f, 0.02f, 0.02f);
    private static readonly Color GoldLight = new(0.25f, 0.16f, 0f);

    public static readonly EnemyModels.Palette Palette = new(
        new Material(new Color(0.5f, 0.06f, 0.08f)) { Name = "BossClothes", Rim = EnemyModels.DarkClothRim },
        new Material(new Color(0.78f, 0.6f, 0.48f)) { Name = "BossSkin" },
        new Material(new Color(0.95f, 0.72f, 0.2f), SashLight) { Name = "BossSash" },
        new Material(new Color(0.08f, 0.08f, 0.1f)) { Name = "BossLegs", Rim = EnemyModels.DarkClothRim });

    public const string PlateName = "BossPlate";

    private static readonly Material Plate = new(new Color(0.7f, 0.72f, 0.78f), SteelLight) { Name = PlateName };
    public static readonly Material BlackPlate = new(new Color(0.22f, 0.22f, 0.26f), BlackLight) { Name = "BossBlackPlate" };
    public static readonly Material GoldPlate = new(new Color(0.95f, 0.74f, 0.22f), GoldLight) { Name = "BossGoldPlate" };
    private static readonly Material Cuirass = new(new Color(0.1f, 0.09f, 0.1f)) { Name = "BossCuirass", Rim = EnemyModels.DarkClothRim };
    private static readonly Material Horn = new(new Color(0.95f, 0.9f, 0.75f)) { Name = "BossHorn" };

    /// <summary>
    /// How much of a preset's enemy glow each part takes: the cuirass and the leggings nearly all of it, the cloth a
    /// strong crimson share, the plates their metal's colour (the blackened ones little, so they stay dark on the
    /// glowing figure), and the sash, skin and horns enough to keep their colours on it.
    /// </summary>
    public static EnemyModels.GlowingMaterial[] Glowing { get; } =
    [
        new(Cuirass, new Color(1.2f, 1.1f, 1.1f)),
        new(Palette.Legs, new Color(1.1f, 1.1f, 1.1f)),
        new(Palette.Clothes, new Color(1.5f, 0.7f, 0.7f)),
        new(Palette.Skin, new Color(0.6f, 0.46f, 0.36f)),
        new(Palette.Sash, new Color(1f, 0.8f, 0.16f), SashLight),
        new(Horn, new Color(0.8f, 0.76f, 0.64f)),
        new(Plate, new Color(0.8f, 0.84f, 0.92f), SteelLight),
        new(BlackPlate, new Color(0.3f, 0.28f, 0.3f), BlackLight),
        new(GoldPlate, new Color(1.1f, 0.85f, 0.3f), GoldLight),
    ];

    /// <summary>
    /// Helmet with horns, pauldrons and bracers of the tier's plate, and the dark cuirass and greaves, on the intact
    /// figure's pivots so they move with it.
    /// </summary>
    public static void Armour(SceneObject body)
    {
        var torso = Part(body, EnemyModels.Torso);
        Models.AddPart(torso, "Breastplate", MeshShape.Box, Cuirass, new Vector3(0, 0.42f, 0.04f), new Vector3(0.6f, 0.5f, 0.3f));
        // The helmet sits high, so the glowing eyes show under its rim.
        Models.AddPart(torso, "Helmet", MeshShape.Sphere, Plate, new Vector3(0, 1.05f, -0.02f), new Vector3(0.38f, 0.26f, 0.38f));
        Models.AddPart(torso, "Crest", MeshShape.Box, Palette.Sash, new Vector3(0, 1.16f, -0.02f), new Vector3(0.05f, 0.08f, 0.34f));
        foreach (var side in new[] { -1, 1 })
        {
            Models.AddPart(torso, "Horn", MeshShape.Cone, Horn, new Vector3(side * 0.22f, 1.14f, 0), new Vector3(0.1f, 0.28f, 0.1f), new Vector3(0, 0, -side * 35));
            var arm = Part(body, side < 0 ? EnemyModels.ArmL : EnemyModels.ArmR);
            Models.AddPart(arm, "Pauldron", MeshShape.Sphere, Plate, new Vector3(side * 0.04f, 0.02f, 0), new Vector3(0.3f, 0.22f, 0.3f));
            Models.AddPart(arm, "Bracer", MeshShape.Box, Plate, new Vector3(0, -0.5f, 0), new Vector3(0.19f, 0.22f, 0.19f));
            var leg = Part(body, side < 0 ? EnemyModels.LegL : EnemyModels.LegR);
            Models.AddPart(leg, "Greave", MeshShape.Box, Cuirass, new Vector3(0, -0.55f, 0.02f), new Vector3(0.23f, 0.35f, 0.25f));
        }
    }

    private static SceneObject Part(SceneObject body, string path)
    {
        var at = body.Transform;
        foreach (var name in path.Split('/')) at = at.Find(name) ?? throw new InvalidOperationException($"The figure has no '{path}'.");
        return at.Owner;
    }
}

/// <summary>
/// The boss's animator controller, on the boss's own object: "Locomotion" blends standing into a walk whose root motion
/// carries the boss forwards, by the float "Blend"; the triggers "Attack" and "Hit" play a two-handed smash (its event
/// calls <c>OnReceiveAttack</c>) and a recoil. Both carry <see cref="Movable"/>, so the boss stands while it strikes or reels.
/// </summary>
internal static class BossAnimations
{
    private const string Body = "Body/";
    private const string Torso = Body + EnemyModels.Torso;
    private const string ArmL = Body + EnemyModels.ArmL;
    private const string ArmR = Body + EnemyModels.ArmR;
    private const string LegL = Body + EnemyModels.LegL;
    private const string LegR = Body + EnemyModels.LegR;

    /// <summary>How far one pass of the walk carries the boss, before the controller's speed multiplier.</summary>
    public const float StridePerSecond = 0.42f;

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Boss");
        controller.AddFloat("Blend").AddTrigger("Attack").AddTrigger("Hit");
        var locomotion = controller.AddBlendState("Locomotion", "Blend", IdleClip(), 0, WalkClip(), 1);
        var attack = controller.AddState("Attack", SmashClip());
        var hit = controller.AddState("Hit", RecoilClip());
        attack.AddBehaviour(new Movable());
        hit.AddBehaviour(new Movable());
        controller.AddTransition(locomotion, attack).WhenTriggered("Attack").WithDuration(0.1f);
        controller.AddTransition(attack, locomotion).AfterExitTime(1f).WithDuration(0.15f);
        controller.AddAnyStateTransition(hit).WhenTriggered("Hit").WithDuration(0.05f);
        controller.AddTransition(hit, locomotion).AfterExitTime(1f).WithDuration(0.15f);
        return controller;
    }

    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", 2f, looping: true);
        var rest = EnemyModels.TorsoPosition;
        clip.Position(Torso).Add(0, rest).Add(1, rest + new Vector3(0, 0.02f, 0)).Add(2, rest).Smooth();
        clip.Rotation(ArmL).Add(0, new Vector3(-10, 0, -14)).Add(1, new Vector3(-14, 0, -18)).Add(2, new Vector3(-10, 0, -14)).Smooth();
        clip.Rotation(ArmR).Add(0, new Vector3(-10, 0, 14)).Add(1, new Vector3(-14, 0, 18)).Add(2, new Vector3(-10, 0, 14)).Smooth();
        return clip;
    }

    // A heavy stride: legs swing about the hips, arms against them, the torso sways; the root moves steadily forwards.
    private static AnimationClip WalkClip()
    {
        const float length = 1.1f;
        var clip = new AnimationClip("Walk", length, looping: true);
        Swing(clip.Rotation(LegL), length, 28f, 0f);
        Swing(clip.Rotation(LegR), length, -28f, 0f);
        Swing(clip.Rotation(ArmL), length, -25f, -14f);
        Swing(clip.Rotation(ArmR), length, 25f, 14f);
        var rest = EnemyModels.TorsoPosition;
        clip.Position(Torso).Add(0, rest).Add(length / 4, rest + new Vector3(0, 0.04f, 0)).Add(length / 2, rest)
            .Add(3 * length / 4, rest + new Vector3(0, 0.04f, 0)).Add(length, rest).Smooth();
        clip.RootPosition().Add(0, Vector3.Zero).Add(length, new Vector3(0, 0, StridePerSecond * length));
        return clip;
    }

    private static void Swing(RotationCurve curve, float length, float degrees, float roll) =>
        curve.Add(0, new Vector3(degrees, 0, roll)).Add(length / 2, new Vector3(-degrees, 0, roll)).Add(length, new Vector3(degrees, 0, roll)).Smooth();

    // Both arms rise over the head and come down together in front; the blow lands as they pass the chest.
    private static AnimationClip SmashClip()
    {
        var clip = new AnimationClip("Smash", 1.3f);
        foreach (var (arm, roll) in new[] { (ArmL, -8f), (ArmR, 8f) })
            clip.Rotation(arm).Add(0, new Vector3(-15, 0, roll)).Add(0.45f, new Vector3(-175, 0, roll)).Add(0.65f, new Vector3(-50, 0, roll))
                .Add(1.3f, new Vector3(-15, 0, roll));
        clip.Rotation(Torso).Add(0, Vector3.Zero).Add(0.45f, new Vector3(-12, 0, 0)).Add(0.65f, new Vector3(18, 0, 0)).Add(1.3f, Vector3.Zero).Smooth();
        clip.AddEvent(0.6f, nameof(BossController.OnReceiveAttack));
        return clip;
    }

    private static AnimationClip RecoilClip()
    {
        var clip = new AnimationClip("Recoil", 0.5f);
        clip.Rotation(Torso).Add(0, Vector3.Zero).Add(0.12f, new Vector3(-22, 0, 6)).Add(0.5f, Vector3.Zero).Smooth();
        clip.Rotation(ArmL).Add(0, new Vector3(-10, 0, -14)).Add(0.12f, new Vector3(-60, 0, -40)).Add(0.5f, new Vector3(-10, 0, -14)).Smooth();
        clip.Rotation(ArmR).Add(0, new Vector3(-10, 0, 14)).Add(0.12f, new Vector3(-60, 0, 40)).Add(0.5f, new Vector3(-10, 0, 14)).Smooth();
        return clip;
    }
}
