namespace TALMOR.Duskhand;

// A stand-in for the player's controller until the player's own code arrives: only what enemies read and call.
// Remove this file when the real controller is merged.
public class PlayerController : Singletone<PlayerController>
{
    public bool isDead;
    public bool isImmune;

    public void Push(Vector3 dir) => Get<Rigidbody>()?.AddForce(dir * 5f, ForceMode.Impulse);

    public void Revive()
    {
        isDead = false;
        if (isImmune) return;
        isImmune = true;
        CallLater(nameof(ResetImmunity), 3f);
    }

    private void ResetImmunity() => isImmune = false;
}

public partial class GameController
{
    partial void RevivePlayerAfterHit() => PlayerController.Instance.Revive();

    partial void MarkPlayerDead() => PlayerController.Instance.isDead = true;
}
