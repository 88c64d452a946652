using Duskhand.Platform.Physics;

namespace TALMOR.Duskhand;

/// <summary>
/// The game's physics layers and which of them touch. <see cref="Apply"/> writes both into a physics world;
/// <see cref="GameContent.Register"/> does that for every engine the game runs on.
/// </summary>
public static class GameLayers
{
    public const int Default = PhysicsLayers.Default;

    /// <summary>Limbs of a dead enemy: they collide with the ground, walls, props and each other, never with the player,
    /// living enemies or spells.</summary>
    public const int DeadLimbs = 1;

    public const int Player = 2;
    public const int Enemy = 3;

    /// <summary>Static walls and props that block walking and sight.</summary>
    public const int Obstacle = 4;

    public const int Spell = 5;

    /// <summary>Loose props that spells knock about.</summary>
    public const int Prop = 6;

    public const int Ground = 7;

    /// <summary>Touches nothing in the simulation.</summary>
    public const int UI = 8;

    /// <summary>Names the layers in <paramref name="world"/> and sets the game's collision rules, from a matrix where everything touches.</summary>
    public static void Apply(PhysicsWorld world)
    {
        world.NameLayer(DeadLimbs, nameof(DeadLimbs));
        world.NameLayer(Player, nameof(Player));
        world.NameLayer(Enemy, nameof(Enemy));
        world.NameLayer(Obstacle, nameof(Obstacle));
        world.NameLayer(Spell, nameof(Spell));
        world.NameLayer(Prop, nameof(Prop));
        world.NameLayer(Ground, nameof(Ground));
        world.NameLayer(UI, nameof(UI));

        world.ResetLayerCollisions();
        world.SetLayerCollision(DeadLimbs, Player, false);
        world.SetLayerCollision(DeadLimbs, Enemy, false);
        world.SetLayerCollision(DeadLimbs, Spell, false);
        for (var i = 0; i < PhysicsLayers.Count; i++) world.SetLayerCollision(UI, i, false);
        // Walls and gate posts don't grip: the player (who doesn't either) slides along them and round their corners.
        world.SetStaticFriction(Obstacle, 0f);
    }
}
