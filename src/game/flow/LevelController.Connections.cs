namespace TALMOR.Duskhand;

// Where the level controller reaches the player, the following camera and the boss. The player's and the boss's
// code implement these in their own LevelController files; until then the call does nothing, and
// tests/Game.Tests/SeamTests.cs fails unless the seam is listed there as pending.
public partial class LevelController
{
    /// <summary>Switches on the first camera-follow behaviour of the loaded scenes.</summary>
    partial void EnableCameraFollow();

    /// <summary>Shows the selected weapon's hands and switches the player controller on.</summary>
    partial void EnablePlayerWeapon();

    /// <summary>Places the player's camera at the spawn point's position and rotation.</summary>
    partial void PlacePlayerCamera(Transform spawn);

    /// <summary>Places the player's object at the spawn point's position and rotation.</summary>
    partial void PlacePlayer(Transform spawn);

    /// <summary>The scene object of the first boss in the loaded scenes.</summary>
    partial void LocateBoss(ref SceneObject? boss);
}
