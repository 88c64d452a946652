namespace TALMOR.Duskhand;

// The game controller's calls into the player.
public partial class GameController
{
    partial void RevivePlayerAfterHit() => PlayerController.Instance.Revive();

    partial void MarkPlayerDead() => PlayerController.Instance.isDead = true;
}
