using Duskhand.Platform.Physics;

namespace Platform.Tests;

/// <summary>
/// Layers as a game would name them, for tests of the engine's layer mechanism. The engine itself names none; a test
/// that relies on rules between them sets them with <see cref="ApplyLimbRules"/>, as a game does at start.
/// </summary>
internal static class TestLayers
{
    public const int DeadLimbs = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Obstacle = 4;
    public const int Spell = 5;
    public const int Prop = 6;
    public const int Ground = 7;

    /// <summary>Names the layers and keeps dead limbs off the player, enemies and spells.</summary>
    public static void ApplyLimbRules(PhysicsWorld world)
    {
        world.NameLayer(Player, nameof(Player));
        world.NameLayer(Enemy, nameof(Enemy));
        world.NameLayer(Spell, nameof(Spell));
        world.SetLayerCollision(DeadLimbs, Player, false);
        world.SetLayerCollision(DeadLimbs, Enemy, false);
        world.SetLayerCollision(DeadLimbs, Spell, false);
    }
}
