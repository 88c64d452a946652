namespace TALMOR.Duskhand;

/// <summary>The templates a level section is furnished with: the two kinds of enemy, the boss, gates, the moving platform and loose props.</summary>
internal static class LevelPieces
{
    public static SceneObject CloseCombat() => EnemyTemplates.CloseCombat();

    public static SceneObject Ranged() => EnemyTemplates.Ranged();

    public static SceneObject Boss() => BossTemplates.Boss();

    public static SceneObject Gate(bool isLastGate) => FurnitureTemplates.Gate(isLastGate);

    public static SceneObject Platform(Direction direction, float min, float max) => FurnitureTemplates.Platform(direction, min, max);

    public static SceneObject Prop() => FurnitureTemplates.Prop();
}
