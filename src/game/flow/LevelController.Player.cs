namespace TALMOR.Duskhand;

public partial class LevelController
{
    partial void EnableCameraFollow()
    {
        var follow = Objects.FindFirst<CameraFollow>();
        if (follow is not null) follow.Enabled = true;
    }

    partial void EnablePlayerWeapon() => PlayerController.Instance.EnableWeapon();

    partial void PlacePlayerCamera(Transform spawn)
    {
        var camera = PlayerController.Instance.playerCam;
        if (camera.IsLive()) camera.Transform.SetNewPositionAndRotation(spawn.Position, spawn.Rotation);
    }

    // The body is placed along with the object: the player's first physics step moves on from the body's own
    // position, which would otherwise still be where the rig was built.
    partial void PlacePlayer(Transform spawn)
    {
        var player = PlayerController.Instance;
        player.Transform.SetNewPositionAndRotation(spawn.Position, spawn.Rotation);
        if (!player.rb.IsLive()) return;
        player.rb.Position = spawn.Position;
        player.rb.Rotation = spawn.Rotation;
    }
}
