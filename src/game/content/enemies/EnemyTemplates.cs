/*
 * Builds the two ordinary enemies and the shuriken the ranged one throws, as object trees whose
 * components already point at one another. Build puts the physics, navigation and behaviour
 * components on the root, then makes the intact body, and then cuts that finished body into the
 * waist and head-to-crotch halves. The order matters: the cuts copy whatever parts the body holds
 * at that moment, and the order in which the three bodies are added gives them their child
 * indexes. References between components are filled in last, once everything they name exists.
 */
using Duskhand.Platform.Animation;
using Duskhand.Platform.Navigation;

namespace TALMOR.Duskhand;

/// <summary>
/// The two kinds of ordinary enemy as templates. Place a copy with its origin 1 unit above the floor (the figure's
/// middle): child 0 is the intact, animated body, child 1 the horizontally and child 2 the vertically cut body.
/// </summary>
public static class EnemyTemplates
{
    public const float ViewRadius = 12f;
    public const float ViewAngle = 120f;
    public const float Speed = 3.5f;
    public const float CloseCombatReach = 1.6f;
    public const float RangedReach = 1.6f;
    /// <summary>
    /// Half the capsule's height and also the agent's base offset; the figure's feet hang 1 unit
    /// below its origin (hips at -0.1, legs 0.9 long), so changing this alone would lift or sink
    /// the model against the floor.
    /// </summary>
    public const float HalfHeight = 1f;

    public static SceneObject CloseCombat() => Build("CloseCombatEnemy", closeCombat: true, EnemyModels.CloseCombatPalette);

    public static SceneObject Ranged() => Build("RangedEnemy", closeCombat: false, EnemyModels.RangedPalette);

    /// <summary>A thrown shuriken: a spinning star on a trigger that flies without gravity and is gone after 4 s.</summary>
    public static SceneObject Shuriken()
    {
        var root = SceneObject.Template("Shuriken");
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        var body = root.Add<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.1f;
        // Physics leaves the root's rotation alone; the visible spin comes from the clip on the
        // child star.
        body.FreezeRotation = true;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var shuriken = root.Add<Shuriken>();
        shuriken.rb = body;
        shuriken.speed = 9f;
        shuriken.lifetime = 4f;
        var star = EnemyModels.Star(root, "Star", 0.36f);
        Spin(star, 0.25f);
        return root;
    }

    private static SceneObject Build(string name, bool closeCombat, EnemyModels.Palette palette)
    {
        var root = SceneObject.Template(name);
        root.Tag = Tags.ENEMY;
        root.Layer = GameLayers.Enemy;

        var capsule = root.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f * HalfHeight;
        var body = root.Add<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotation = true;

        var agent = root.Add<NavAgent>();
        agent.Speed = Speed;
        agent.StoppingDistance = closeCombat ? CloseCombatReach : RangedReach;
        agent.Radius = 0.45f;
        agent.BaseOffset = HalfHeight;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;

        var controller = root.Add<EnemyController>();
        var ragdoll = root.Add<Ragdoll>();
        var eyes = root.Add<EnemyFieldOfView>();

        var model = EnemyModels.IntactBody(root, palette);
        var animator = model.Add<Animator>();
        animator.Controller = EnemyAnimations.Controller(closeCombat);
        animator.ApplyRootMotion = false;
        // Sits on the model beside the animator, because the clips' events are called on the
        // animated object.
        var events = model.Add<EnemyAnimController>();
        // Must come before the cuts, which go through the renderers under the model: this way the
        // star in the hand ends up on the halves too.
        if (!closeCombat) ArmWithShuriken(model, events);

        var horizontal = EnemyModels.HorizontalCut(root, model, out var upper, out var lower);
        var vertical = EnemyModels.VerticalCut(root, model, out var left, out var right);
        horizontal.SetActive(false);
        vertical.SetActive(false);
        // The boxes meet at the cut. Lower: pivot -0.5 plus centre 0.075, half of 1.15 either way,
        // spans -1 to 0.15; upper: 0.45 plus 0.12, half of 0.84 either way, spans 0.15 to 0.99.
        // Moving the waist cut or a pivot means reworking these numbers.
        var limbs = new[]
        {
            // Each half gets a shove that tips it away from the cut: the upper half backwards, the legs forwards, the sides outwards.
            Limb(upper, new Vector3(0.8f, 0.84f, 0.3f), new Vector3(0, 0.12f, 0), new Vector3(0, 1f, -1.2f), new Vector3(-3f, 0, 0.6f)),
            Limb(lower, new Vector3(0.55f, 1.15f, 0.3f), new Vector3(0, 0.075f, 0), new Vector3(0, 0, 0.6f), new Vector3(3f, 0, 0)),
            Limb(left, new Vector3(0.44f, 1.98f, 0.3f), new Vector3(-0.04f, 0, 0), new Vector3(-1.2f, 0.6f, 0), new Vector3(0, 0, 2.2f)),
            Limb(right, new Vector3(0.44f, 1.98f, 0.3f), new Vector3(0.04f, 0, 0), new Vector3(1.2f, 0.6f, 0), new Vector3(0, 0, -2.2f)),
        };

        controller.agent = agent;
        controller.m_Ragdoll = ragdoll;
        controller.isCloseCombat = closeCombat;
        controller.lookRadius = ViewRadius;
        ragdoll.m_Animator = animator;
        ragdoll.m_Collider = capsule;
        ragdoll.m_Rigidbody = body;
        // Both arrays come from the same list, so an index names the same half in each.
        ragdoll.m_Colliders = Array.ConvertAll(limbs, l => (Collider?)l.Collider);
        ragdoll.m_Rigidbodies = Array.ConvertAll(limbs, l => (Rigidbody?)l.Body);
        eyes.m_EnemyController = controller;
        eyes.viewRadius = ViewRadius;
        eyes.viewAngle = ViewAngle;
        eyes.targetMask = LayerMask.Of(GameLayers.Player);
        eyes.obstacleMask = LayerMask.Of(GameLayers.Obstacle);
        return root;
    }

    private readonly record struct LimbParts(BoxCollider Collider, Rigidbody Body);

    private static LimbParts Limb(SceneObject half, Vector3 size, Vector3 centre, Vector3 velocity, Vector3 spin)
    {
        half.Layer = GameLayers.Enemy;
        var collider = half.Add<BoxCollider>();
        collider.Size = size;
        collider.Center = centre;
        var body = half.Add<Rigidbody>();
        body.Mass = 20f;
        // While kinematic, a half ignores gravity and impacts; the velocity and spin below are
        // only stored on the scatter component here, not applied.
        body.IsKinematic = true;
        body.AngularDrag = 0.5f;
        var scatter = half.Add<LimbScatter>();
        scatter.body = body;
        scatter.velocity = velocity;
        scatter.angularVelocity = spin;
        return new LimbParts(collider, body);
    }

    private static void ArmWithShuriken(SceneObject model, EnemyAnimController events)
    {
        var hand = FindPath(model.Transform, EnemyModels.HandR).Owner;
        var held = EnemyModels.Star(hand, "HeldShuriken", 0.3f);
        held.Transform.LocalPosition = new Vector3(0, -0.06f, 0.08f);
        // The star is built flat in the XZ plane; a quarter turn about X stands it upright in the
        // hand.
        held.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Hung on the model rather than the hand, so the swinging arm does not move the point.
        var spawn = SceneObject.Template("ShurikenSpawn", model);
        spawn.Transform.LocalPosition = new Vector3(0.3f, 0.45f, 0.6f);
        events.shurikenObj = held;
        events.shurikenPrefab = Shuriken();
        events.spawnPoint = spawn.Transform;
    }

    /// <summary>
    /// Goes down one name at a time and throws at the first one missing, so a renamed pivot shows
    /// up while the template is built.
    /// </summary>
    private static Transform FindPath(Transform from, string path)
    {
        foreach (var name in path.Split('/')) from = from.Find(name) ?? throw new InvalidOperationException($"The model has no '{path}'.");
        return from;
    }

    private static void Spin(SceneObject star, float secondsPerTurn)
    {
        // Keys every 120 degrees keep the direction of each step clear: 0 and 360 are the same
        // orientation, so those two alone could blend into no turn at all. At 0.25 seconds a turn
        // the star makes four turns a second.
        var clip = new AnimationClip("Spin", secondsPerTurn, looping: true);
        clip.Rotation().Add(0, Vector3.Zero).Add(secondsPerTurn / 3, new Vector3(0, 120, 0)).Add(2 * secondsPerTurn / 3, new Vector3(0, 240, 0))
            .Add(secondsPerTurn, new Vector3(0, 360, 0));
        var spin = star.Add<LegacyAnimation>();
        spin.DefaultClip = clip;
    }
}
