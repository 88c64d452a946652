namespace TALMOR.Duskhand;

/// <summary>Takes the animation events of an enemy's animated model: the close-combat blow and the shuriken throw.</summary>
public class EnemyAnimController : Behaviour
{
    private const float ReloadDelay = 0.3f;

    /// <summary>The shuriken held in the hand, hidden for a moment after each throw.</summary>
    internal SceneObject? shurikenObj;

    internal SceneObject? shurikenPrefab;
    internal Transform? spawnPoint;

    [NonSerialized] private readonly ShurikenThrows _thrown = new();

    public void Attack() => GetInParents<EnemyController>()?.Attack();

    public void ThrowShuriken()
    {
        if (shurikenObj.IsLive()) shurikenObj.Hide();
        if (shurikenPrefab.IsLive() && spawnPoint.IsLive()) _thrown.Throw(shurikenPrefab, spawnPoint);
        CallLater(nameof(ResetShurikenObj), ReloadDelay);
    }

    internal void ResetShurikenObj()
    {
        if (shurikenObj.IsLive()) shurikenObj.Show();
    }
}
