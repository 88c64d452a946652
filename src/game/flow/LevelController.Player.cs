/*
 * Links level start to the player: ordinary levels enable follow and weapon before placement, boss
 * levels place the player first and enable both after the flight.
 */
namespace TALMOR.Duskhand;

public partial class LevelController
{
    partial void EnableCameraFollow()
    {
        var follow = Objects.FindFirst<CameraFollow>();
        if (follow is not null) follow.Enabled = true;
    }

    partial void EnablePlayerWeapon() => PlayerController.Instance.EnableWeapon();

    /// <summary>
    /// Boss levels skip this, as their flight moves the main camera instead.
    /// </summary>
    partial void PlacePlayerCamera(Transform spawn)
    {
        var camera = PlayerController.Instance.playerCam;
        if (camera.IsLive()) camera.Transform.SetNewPositionAndRotation(spawn.Position, spawn.Rotation);
    }

    partial void PlacePlayer(Transform spawn) =>
        PlayerController.Instance.Transform.SetNewPositionAndRotation(spawn.Position, spawn.Rotation);
}
