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

    // A thrower throws again before a missed shuriken has flown its lifetime: three cover a fight.
    private const int ShurikensUpFront = 3;

    protected override void OnCreate()
    {
        if (shurikenPrefab.IsLive()) _thrown.Prepare(shurikenPrefab, ShurikensUpFront);
    }

    public void Attack() => GetInParents<EnemyController>()?.Attack();

    public void ThrowShuriken()
    {
        if (shurikenObj.IsLive()) shurikenObj.Hide();
        if (shurikenPrefab.IsLive() && spawnPoint.IsLive()) _thrown.Throw(shurikenPrefab, spawnPoint, GetInParents<EnemyController>()?.Transform);
        CallLater(nameof(ResetShurikenObj), ReloadDelay);
    }

    [CalledByName]
    internal void ResetShurikenObj()
    {
        if (shurikenObj.IsLive()) shurikenObj.Show();
    }
}
