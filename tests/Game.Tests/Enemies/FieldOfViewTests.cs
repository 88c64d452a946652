/*
 * Tests what an enemy's eyes see and how long it keeps its target. Eyes builds a free-standing
 * field of view with fixed radius, angle and masks, so the results do not depend on an enemy's
 * template. One test calls the search directly, one waits for the search that runs by itself, and
 * one checks only the angle arithmetic.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

[Collection("Engine")]
public sealed class FieldOfViewTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>Eyes at (0, 1, 0) looking along +Z with a 180-degree cone of radius 10.</summary>
    private EnemyFieldOfView Eyes(EnemyController? controller = null)
    {
        var obj = new SceneObject("Eyes");
        obj.Transform.Position = new Vector3(0, 1, 0);
        var eyes = obj.Add<EnemyFieldOfView>();
        eyes.viewRadius = 10f;
        eyes.viewAngle = 180f;
        eyes.targetMask = LayerMask.Of(GameLayers.Player);
        eyes.obstacleMask = LayerMask.Of(GameLayers.Obstacle);
        eyes.m_EnemyController = controller;
        return eyes;
    }

    /// <summary>
    /// A cone of 180 degrees has a half angle of 90. The player at (5, 0, 0.1) is about 88.9
    /// degrees off the axis and is seen; at (5, 0, 0) it is exactly 90 degrees off and is not, so
    /// the limit itself is outside.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f, false, true)]      // straight ahead
    [InlineData(5f, 0f, 0.1f, false, true)]    // just inside the half angle
    [InlineData(5f, 0f, 0f, false, false)]     // exactly at the half angle
    [InlineData(0f, 0f, -5f, false, false)]    // behind
    [InlineData(0f, 0f, 11f, false, false)]    // beyond the radius
    [InlineData(0f, 0f, 6f, true, false)]      // behind a wall
    public void What_the_eyes_see(float x, float y, float z, bool wall, bool seen)
    {
        var eyes = Eyes();
        _arena.PlacePlayer(new Vector3(x, y, z));
        // The wall spans heights 0 to 2 at z = 3, across the line from the eyes to the player at z
        // = 6.
        if (wall) _arena.Wall(new Vector3(0, 1, 3), new Vector3(4, 2, 0.3f));
        _arena.Frames(1);

        eyes.FindVisibleTargets();

        Assert.Equal(seen ? new[] { _arena.PlayerObject.Transform } : [], eyes.visibleTargets.ToArray());
    }

    [Fact]
    public void The_first_target_seen_stays_the_enemys_target_after_it_leaves_the_cone()
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(10, 0, 0));
        // Switched off, the enemy does not run after the player, but the eyes can still hand it a
        // target.
        enemy.Enabled = false;
        var eyes = Eyes(enemy);
        _arena.PlacePlayer(new Vector3(0, 0, 6));
        // Nothing is found by 0.19 s and the target is there by 0.22 s, so the first search runs
        // at about 0.2 s.
        _arena.Seconds(0.19);
        Assert.Null(enemy.m_Target);
        _arena.Seconds(0.03);
        Assert.Same(_arena.PlayerObject.Transform, enemy.m_Target);

        _arena.PlacePlayer(new Vector3(0, 0, -6));
        // Further searches run in this time and empty the visible list, yet the target stays.
        _arena.Seconds(0.5);
        Assert.Empty(eyes.visibleTargets);
        Assert.Same(_arena.PlayerObject.Transform, enemy.m_Target);
    }

    [Fact]
    public void Directions_from_angles_add_the_own_yaw_unless_global()
    {
        var eyes = Eyes();
        eyes.Transform.Rotation = Rotations.Euler(0, 90, 0);
        AssertClose(new Vector3(1, 0, 0), eyes.DirFromAngle(90, true));
        // The own yaw of 90 is added to the angle of 90, and 180 degrees points along -Z.
        AssertClose(new Vector3(0, 0, -1), eyes.DirFromAngle(90, false));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
