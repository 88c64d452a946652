using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;

namespace TALMOR.Duskhand;

/// <summary>
/// A gate that opens once when the player walks into its trigger. The last gate of a level hides the enemies still
/// about and wins the level; the enemy counter is left as it is.
/// </summary>
public class Door : Behaviour
{
    internal bool isLastGate;
    [NonSerialized] internal bool isOpen;

    [NonSerialized] private readonly List<EnemyController> _enemies = new();

    /// <summary>Switches the gate's own collider on; for scenes that start it off.</summary>
    public void EnableDoor()
    {
        var trigger = Get<Collider>();
        if (trigger is not null) trigger.Enabled = true;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (isOpen) return;
        if (!other.CompareTag(Tags.PLAYER) && other.Get<PlayerController>() is null) return;
        isOpen = true;
        Get<AudioSource>()?.Play();
        Get<LegacyAnimation>()?.Play();
        if (!isLastGate) return;
        HideEnemies();
        GameController.Instance.Victory();
    }

    private void HideEnemies()
    {
        _enemies.Clear();
        Objects.FindAll(_enemies);
        for (var i = 0; i < _enemies.Count; i++)
            if (_enemies[i].IsActiveAndEnabled) _enemies[i].Hide();
        _enemies.Clear();
    }
}
