using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>The parts of the player rig that the scene wires to the rest of the level.</summary>
public sealed class PlayerRigParts
{
    /// <summary>The capsule body tagged "Player" on the player layer, carrying the controller.</summary>
    public SceneObject Player = null!;

    /// <summary>Starts switched off; <see cref="PlayerController.EnableWeapon"/> shows the hands and lets it move.</summary>
    public PlayerController Controller = null!;

    /// <summary>The first-person camera; its children are the four weapons' hands in weapon order, all hidden at first.</summary>
    public SceneObject Camera = null!;

    /// <summary>The eye point on the player, which the camera follows once play starts.</summary>
    public SceneObject Head = null!;

    /// <summary>The spell caster, on its own object together with the object pool it fills.</summary>
    public SpellCaster Caster = null!;
}

/// <summary>
/// The player as the scene editor saved it: a capsule body with the controller and the knock-back sound, a head at eye
/// height, the first-person camera that follows the head and holds the four weapons' hands, and the spell caster
/// with its object pool and blood burst.
/// </summary>
public static class PlayerRig
{
    public const float EyeHeight = 1.6f;
    private const float BodyHeight = 1.8f;
    private const float BodyRadius = 0.35f;

    public static PlayerRigParts Build(SceneObject? parent = null)
    {
        var player = Child("Player", parent);
        player.Tag = Tags.PLAYER;
        player.Layer = GameLayers.Player;
        var capsule = player.Add<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        capsule.Center = new Vector3(0, BodyHeight / 2, 0);
        var body = player.Add<Rigidbody>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        // The body is walked by moves, not pushed by its feet: without grip it slides along walls and round corners.
        body.Friction = 0f;
        WeaponSounds.AddTo(player, WeaponSounds.Impact, 0.8f);

        var head = new SceneObject("Head", player);
        head.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);

        var cameraObject = Child("PlayerCamera", parent);
        cameraObject.Transform.SetPositionAndRotation(head.Transform.Position, player.Transform.Rotation);
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 65f;
        // The hands keep the view's own angle, so the trails their weapons leave in the world stay on the blades.
        camera.OverlayFieldOfView = 65f;
        camera.NearPlane = 0.05f;
        cameraObject.Add<CameraFollow>().m_Target = head.Transform;
        for (var weapon = Weapons.Swords; weapon <= Weapons.Claws; weapon++) HandsContent.Build(cameraObject, weapon);

        var controller = player.Add<PlayerController>();
        controller.rb = body;
        controller.playerCam = camera;
        controller.moveSpeed = 5f;
        controller.turnSpeed = 7f;
        var click = new SceneObject("Ready Click", player).Add<AudioSource>();
        click.Clip = ContentAssets.Sound(ContentAssets.ReadyClick);
        click.Volume = 0.45f;
        controller.readySound = click;
        controller.Enabled = false;

        var casterObject = Child("SpellCaster", parent);
        casterObject.Add<ObjectPooler>();
        var caster = casterObject.Add<SpellCaster>();
        caster.bloodExplosion = SpellTemplates.BloodBurst();

        return new PlayerRigParts { Player = player, Controller = controller, Camera = cameraObject, Head = head, Caster = caster };
    }

    private static SceneObject Child(string name, SceneObject? parent) => parent is null ? new SceneObject(name) : new SceneObject(name, parent);
}
