namespace TALMOR.Duskhand;

// What a spell does to the enemy it touches.
public partial class Spell
{
    partial void HitEnemy(Collider other)
    {
        var enemy = other.Get<EnemyController>();
        if (!enemy.IsLive()) return;
        Explosion(other);
        enemy.Dead(true, spellType.CutType());
    }
}
