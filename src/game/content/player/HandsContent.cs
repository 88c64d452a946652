using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// One weapon's first-person hands: two forearms with fists under the camera, a weapon in each fist, trails at the
/// weapon tips, swing sounds, an impact burst and (for the claws) sparks; an animator that sways while idle, swings on
/// the attack index and strikes with both arms on the special trigger, with events that throw the spells.
/// </summary>
internal static class HandsContent
{
    public const string Right = "Right";
    public const string Left = "Left";
    public const string IdleState = "Idle";
    public const string AttackState = "Attack";
    public const string LeftAttackState = "AttackLeft";
    public const string SpecialState = "Special";

    private const string AttackParameter = "Attack";
    private const string SpecialParameter = "Special";

    // The hands' own point (throws start ahead of it) stays where it was; the arms under it are framed for a wide view:
    // the fists in the lower corners, turned a little inwards so the weapons lean towards the middle without covering it
    // or the crosshair.
    private static readonly Vector3 HandsOffset = new(0f, -0.08f, 0.35f);

    private static readonly Vector3 RightRest = new(0.44f, -0.3f, 0.15f);

    private static readonly Vector3 RightRestEuler = new(-10f, -16f, 0f);

    public static SceneObject Build(SceneObject camera, Weapons weapon)
    {
        var hands = new SceneObject(weapon + "Hands", camera);
        // Held out in front of the eye, low and to the sides, so the fists and weapons frame the view rather than fill it.
        hands.Transform.LocalPosition = HandsOffset;
        var controller = hands.Add<HandsAnimController>();
        var skin = WeaponLooks.Solid(WeaponLooks.Skin);
        var sleeve = WeaponLooks.Solid(WeaponLooks.Sleeve);
        var blade = WeaponLooks.Lit(WeaponLooks.Steel, 0.15f);
        var trim = WeaponLooks.Solid(weapon == Weapons.Tonfas ? WeaponLooks.DarkSteel : WeaponLooks.Gold);

        var trails = new List<RibbonTrail?>();
        var sparks = new List<SceneObject?>();
        foreach (var side in new[] { 1f, -1f })
        {
            var arm = Arm(hands, side > 0 ? Right : Left, side, skin, sleeve);
            var weaponNode = WeaponModels.Node(arm.Fist, "Weapon", HeldOffset(weapon, side), HeldPose(weapon, side));
            var model = WeaponModels.Build(weaponNode, weapon, blade, trim);
            var tip = WeaponModels.Node(model, "Tip", WeaponModels.Tip(weapon));
            trails.Add(Trail(tip, WeaponLooks.Glow(weapon)));
            if (weapon == Weapons.Claws) sparks.Add(Sparks(tip));
        }
        controller.meleeWeaponTrails = trails.ToArray();
        controller.clawSparks = sparks.ToArray();
        controller.sounds =
        [
            WeaponSounds.Source(hands, "Swing", WeaponSounds.Whoosh, 1.15f, 0.7f),
            WeaponSounds.Source(hands, "Heavy Swing", WeaponSounds.Whoosh, 0.75f, 0.9f),
        ];
        controller.impactParticle = Impact(hands, WeaponLooks.Glow(weapon));

        var animator = hands.Add<Animator>();
        animator.ApplyRootMotion = false;
        animator.Controller = Controller(weapon);
        // Drawn after the world over a cleared depth, so the hands and weapons never cut into a wall the player stands at.
        Models.SetLayer(hands, RenderLayer.Overlay);
        hands.SetActive(false);
        return hands;
    }

    private readonly record struct ArmParts(SceneObject Pivot, SceneObject Fist);

    private static ArmParts Arm(SceneObject hands, string name, float side, Material skin, Material sleeve)
    {
        var pivot = WeaponModels.Node(hands, name, Mirror(RightRest, side), MirrorEuler(RightRestEuler, side));
        Models.AddPart(pivot, "Sleeve", MeshShape.Cylinder, sleeve, new Vector3(0, 0, -0.16f), new Vector3(0.13f, 0.22f, 0.13f), new Vector3(90, 0, 0));
        Models.AddPart(pivot, "Forearm", MeshShape.Capsule(0.5f, 4.4f), skin, new Vector3(0, 0, 0.14f), new Vector3(0.1f, 0.1f, 0.1f), new Vector3(90, 0, 0));
        var fist = WeaponModels.Node(pivot, "Fist", new Vector3(0, 0, 0.4f));
        Models.AddPart(fist, "Palm", MeshShape.Box, skin, Vector3.Zero, new Vector3(0.1f, 0.095f, 0.11f));
        for (var i = 0; i < 4; i++)
            Models.AddPart(fist, "Knuckle " + i, MeshShape.Sphere, skin, new Vector3(-0.036f + 0.024f * i, 0.03f, 0.055f), new Vector3(0.03f, 0.03f, 0.03f));
        Models.AddPart(fist, "Thumb", MeshShape.Capsule(0.5f, 2.6f), skin, new Vector3(-0.05f * side, 0.01f, 0.03f), new Vector3(0.026f, 0.026f, 0.026f), new Vector3(80, 0, 40 * side));
        return new ArmParts(pivot, fist);
    }

    // How each weapon sits in the fist: swords tilt forward and outward, glaives stand up turned half away from the view,
    // tonfas lie along the forearm, claws point ahead.
    private static Vector3 HeldPose(Weapons weapon, float side) => weapon switch
    {
        Weapons.Swords => new Vector3(35, 0, -18 * side),
        Weapons.Glaives => new Vector3(-90, 45 * side, 0),
        Weapons.Tonfas => Vector3.Zero,
        _ => new Vector3(-4, 0, 0),
    };

    // The glaives are wide: held a little outward and lower, their inner spikes stay out of the middle of the view.
    private static Vector3 HeldOffset(Weapons weapon, float side) =>
        weapon == Weapons.Glaives ? new Vector3(0.07f * side, -0.05f, 0.02f) : new Vector3(0, 0.01f, 0.02f);

    private static Vector3 Mirror(Vector3 v, float side) => new(v.X * side, v.Y, v.Z);

    private static Vector3 MirrorEuler(Vector3 e, float side) => new(e.X, e.Y * side, e.Z * side);

    private static RibbonTrail Trail(SceneObject tip, Color glow)
    {
        var trail = tip.Add<RibbonTrail>();
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0;
        trail.Lifetime = 0.18f;
        trail.StartColor = glow.WithAlpha(0.8f);
        trail.EndColor = glow.WithAlpha(0);
        return trail;
    }

    private static SceneObject Sparks(SceneObject tip)
    {
        var obj = new SceneObject("Sparks", tip);
        var sparks = obj.Add<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        sparks.Looping = true;
        sparks.EmissionRate = 40;
        sparks.StartSpeed = new FloatRange(1f, 3f);
        obj.SetActive(false);
        return obj;
    }

    private static ParticleSystem Impact(SceneObject hands, Color glow)
    {
        var obj = WeaponModels.Node(hands, "Impact", new Vector3(0, -0.1f, 0.7f));
        var burst = obj.Add<ParticleSystem>().ApplyPreset(ParticlePreset.Stars);
        burst.PlayOnAwake = false;
        burst.StartColorA = glow;
        burst.StartColorB = Color.White;
        burst.Radius = 0.15f;
        WeaponSounds.AddTo(obj, WeaponSounds.Impact, 1f, 0.8f);
        return burst;
    }

    /// <summary>
    /// Idle sways; the attack index −1 (the first attack control) swings the right arm, 1 (the second, shown for the
    /// glaives) the left one — for the other weapons both swing the right arm; the special trigger strikes with both.
    /// </summary>
    private static AnimatorController Controller(Weapons weapon)
    {
        var controller = new AnimatorController(weapon + "Hands");
        controller.AddInt(AttackParameter).AddTrigger(SpecialParameter);
        var idle = controller.AddState(IdleState, HandsClips.Idle(weapon));
        var attack = controller.AddState(AttackState, HandsClips.Attack(weapon, Right));
        var special = controller.AddState(SpecialState, HandsClips.Special(weapon));
        if (weapon == Weapons.Glaives)
        {
            var left = controller.AddState(LeftAttackState, HandsClips.Attack(weapon, Left));
            controller.AddTransition(idle, attack).WhenEquals(AttackParameter, PlayerController.ATTACKS[0]).WithDuration(0.05f);
            controller.AddTransition(idle, left).WhenEquals(AttackParameter, PlayerController.ATTACKS[1]).WithDuration(0.05f);
            controller.AddTransition(left, idle).AfterExitTime(1f).WithDuration(0.1f);
        }
        else
        {
            controller.AddTransition(idle, attack).WhenNotEquals(AttackParameter, 0).WithDuration(0.05f);
        }
        controller.AddTransition(attack, idle).AfterExitTime(1f).WithDuration(0.1f);
        controller.AddAnyStateTransition(special).WhenTriggered(SpecialParameter).WithDuration(0.05f);
        controller.AddTransition(special, idle).AfterExitTime(1f).WithDuration(0.15f);
        return controller;
    }

    internal static Vector3 RestPosition(float side) => Mirror(RightRest, side);

    internal static Vector3 RestEuler(float side) => MirrorEuler(RightRestEuler, side);
}
