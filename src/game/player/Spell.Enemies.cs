namespace TALMOR.Duskhand;

// What a spell does to the enemy or the boss it touches.
public partial class Spell
{
    partial void HitEnemy(Collider other)
    {
        var enemy = other.Get<EnemyController>();
        if (enemy.IsLive())
        {
            Explosion(other);
            var wasAlive = enemy.State != States.Dead;
            enemy.Dead(true, spellType.CutType());
            if (wasAlive) FightSignals.RaiseKilled(false);
            return;
        }
        // A boss in its immunity takes nothing and shows nothing.
        var boss = other.Get<BossController>();
        if (!boss.IsLive() || !boss.Dead(spellType.CutType())) return;
        Explosion(other);
        if (boss.HitCount <= 0) FightSignals.RaiseKilled(true);
    }
}
