/*
 * Steps the enemy ragdoll, the gate and the moving platform through a simulated arena and checks
 * the flags, layers and positions that result. xUnit builds a new instance of the class, and so a
 * new EnemyArena, for each test case and disposes it afterwards. A test places its objects, lets
 * frames or seconds pass so that physics and behaviours act, triggers one event and then asserts.
 * The classes share the "Engine" collection because they read static state such as the physics
 * layer table and Helper.totalEnemies.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

[Collection("Engine")]
public sealed class RagdollTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Sits on the player's object and appends the other collider of each collision it enters, so a
    /// repeated contact appears more than once until the test clears the list.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public readonly List<Collider> Touched = new();

        protected override void OnCollisionEntered(Collision collision) => Touched.Add(collision.Other);
    }

    [Fact]
    public void Alive_the_main_body_carries_the_enemy_dead_the_limbs_take_over_on_the_dead_limb_layer()
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        var ragdoll = enemy.m_Ragdoll!;
        _arena.Frames(1);
        Assert.True(ragdoll.m_Collider!.Enabled);
        Assert.False(ragdoll.m_Rigidbody!.IsKinematic);
        // The collision mode goes with the kinematic flag: the body that physics moves is
        // Continuous, the kinematic ones are ContinuousSpeculative. Death has to swap both
        // together.
        Assert.Equal(CollisionDetectionMode.Continuous, ragdoll.m_Rigidbody.CollisionDetectionMode);
        Assert.Equal(4, ragdoll.m_Colliders.Length);
        // One index walks both arrays, so m_Rigidbodies needs an entry for each of the four
        // colliders.
        for (var i = 0; i < ragdoll.m_Colliders.Length; i++)
        {
            Assert.False(ragdoll.m_Colliders[i]!.Enabled);
            Assert.True(ragdoll.m_Rigidbodies[i]!.IsKinematic);
            Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, ragdoll.m_Rigidbodies[i]!.CollisionDetectionMode);
        }

        // No frame runs between this call and the assertions, so Dead has to finish the hand-over
        // itself. All four limbs switch, whichever cut is named.
        enemy.Dead(true, "Vertical");

        Assert.False(ragdoll.m_Collider.Enabled);
        Assert.True(ragdoll.m_Rigidbody.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, ragdoll.m_Rigidbody.CollisionDetectionMode);
        for (var i = 0; i < ragdoll.m_Colliders.Length; i++)
        {
            Assert.True(ragdoll.m_Colliders[i]!.Enabled);
            Assert.False(ragdoll.m_Rigidbodies[i]!.IsKinematic);
            Assert.Equal(CollisionDetectionMode.Continuous, ragdoll.m_Rigidbodies[i]!.CollisionDetectionMode);
            Assert.Equal(GameLayers.DeadLimbs, ragdoll.m_Colliders[i]!.Owner.Layer);
        }
    }

    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    public void Dead_limbs_fall_apart_onto_the_floor_through_the_player_and_out_of_reach_of_spells(string cut)
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        // A kinematic player stands inside the dead body, where every half falls.
        _arena.PlacePlayer(new Vector3(0, 0, 0));
        _arena.PlayerBody.IsKinematic = true;
        var log = _arena.PlayerObject.Add<ContactLog>();
        _arena.Frames(1);
        enemy.Dead(true, cut);
        // The player stood inside the living enemy for a frame, so contacts from before the death
        // may be logged. Only those made by the falling halves should count.
        log.Touched.Clear();
        // The cut picks the child that holds its pair of halves, 1 for horizontal and 2 for
        // vertical, so reordering the enemy's children breaks this lookup.
        var halves = enemy.Transform.GetChild(cut == "Horizontal" ? 1 : 2);
        var a = halves.GetChild(0);
        var b = halves.GetChild(1);

        _arena.Seconds(2);

        // Checks the layer as well as the ancestry, so a limb that was reparented or put on
        // another layer is still caught. Touching the floor remains allowed.
        Assert.DoesNotContain(log.Touched, c => c.Owner.Layer == GameLayers.DeadLimbs || c.Owner.Transform.IsChildOf(enemy.Transform));
        // Height is left out, so one half lying above the other does not count as having parted.
        var apart = a.Position - b.Position;
        Assert.True(new Vector2(apart.X, apart.Z).Length() > 0.6f, $"the halves did not part: {a.Position} {b.Position}");
        foreach (var half in new[] { a, b })
        {
            Assert.InRange(half.Position.Y, 0.05f, 0.6f);
            // Both vectors have length 1, so the dot product is the cosine of the tilt: below 0.7
            // means leaning more than about 45 degrees.
            Assert.True(Vector3.Dot(half.Up, Vector3.UnitY) < 0.7f, $"{half.Owner.Name} did not topple");
            Assert.True(half.Owner.Get<Rigidbody>()!.Velocity.Length() < 0.5f, $"{half.Owner.Name} has not come to rest");
        }
        // True means that the two layers pass through each other, so limbs must collide with the
        // ground but not with spells or living enemies.
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.DeadLimbs, GameLayers.Ground));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.DeadLimbs, GameLayers.Spell));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.DeadLimbs, GameLayers.Enemy));
        // With the main collider off, nothing of the enemy is left on its layer for spells to find.
        Assert.Equal(0, Physics.OverlapSphere(enemy.Transform.Position, 1f, LayerMask.Of(GameLayers.Enemy), new List<Collider>()));
    }
}

[Collection("Engine")]
public sealed class DoorTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_opens_a_gate_and_only_the_last_gate_hides_the_enemies_and_wins(bool isLastGate)
    {
        var gate = Objects.Instantiate(FurnitureTemplates.Gate(isLastGate), _arena.Section.Transform);
        gate.Transform.Position = new Vector3(0, 0, 8);
        var door = gate.Get<Door>()!;
        // Turned by 180 degrees, the enemies look along -Z, away from the player, who is to keep
        // all three lives.
        var enemies = new[] { _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(-8, 0, -8), 180), _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(8, 0, -8), 180) };
        _arena.PlacePlayer(new Vector3(0, 0, 3));
        _arena.Frames(2);
        Assert.Equal(2, Helper.totalEnemies);

        // A crate shoved into the trigger does nothing.
        var crate = Objects.Instantiate(FurnitureTemplates.Prop(), new Vector3(1.5f, 0.5f, 8), Quaternion.Identity, _arena.Section.Transform);
        _arena.Frames(3);
        Assert.False(door.isOpen);
        crate.Destroy();

        _arena.PlacePlayer(new Vector3(0, 0, 7));
        _arena.Frames(2);

        Assert.True(door.isOpen);
        Assert.True(gate.Get<AudioSource>()!.IsPlaying);
        Assert.True(gate.Get<LegacyAnimation>()!.IsPlaying);
        // Only the last gate ends the game, and the same flag decides the enemies' fate: they are
        // hidden behind a last gate and stay active otherwise.
        Assert.Equal(isLastGate, _arena.Controller.IsGameOver);
        Assert.All(enemies, e => Assert.Equal(!isLastGate, e.Owner.ActiveSelf));
        // Hiding is not killing: the enemies leave the scene but stay in the total.
        Assert.Equal(2, Helper.totalEnemies);
        Assert.Equal(3, _arena.Controller.LifeCount);

        _arena.Seconds(1.5);
        // Angles read back from 0 to 360, so a quarter turn the negative way shows as about 270;
        // the range leaves slack around it.
        Assert.True(gate.Transform.Find("Hinge")!.LocalEulerAngles.Y is > 200 and < 300, "the leaf did not swing open");
        // Open, the leaf stands along the passage's side, clear of the opening between the posts.
        var leaf = Vector3.Transform(gate.Transform.Find("Hinge")!.GetChild(0).Position - gate.Transform.Position, Quaternion.Inverse(gate.Transform.Rotation));
        Assert.True(MathF.Abs(leaf.X + FurnitureTemplates.GateWidth / 2) < 0.1f && leaf.Z > 1f, $"the open leaf stands at {leaf}, in the opening");
    }
}

[Collection("Engine")]
public sealed class PlatformMoverTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Sets the values on the template before it is copied, so the copy already carries them when
    /// it comes to life. The platform travels between -2 and 2 on its axis.
    /// </summary>
    private PlatformMover Mover(Direction direction, float waitTime, float speed = 5f)
    {
        var template = FurnitureTemplates.Platform(direction, -2f, 2f);
        var mover = template.Get<PlatformMover>()!;
        mover.waitTime = waitTime;
        mover.speed = speed;
        return Objects.Instantiate(template, _arena.Section.Transform).Get<PlatformMover>()!;
    }

    [Theory]
    [InlineData(7f, 4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 2f)]
    public void A_platform_waits_its_clamped_time_at_each_end(float inScene, float waits)
    {
        var mover = Mover(Direction.Horizontal, inScene);
        // No frame has run yet, so the clamp to 0 to 4 seconds is already in force once the copy
        // exists: 7 becomes 4, -1 becomes 0 and 2 stays.
        Assert.Equal(waits, mover.waitTime);

        // The whole track is 4 units, which takes 0.8 s at speed 5, so one second is enough from
        // any starting point.
        Assert.True(_arena.Until(() => mover.currentValue >= 2f, 1));
        var arrived = _arena.Runner.Engine.Time.Time;
        Assert.Equal(new Vector3(2, 0, 0), mover.Transform.Position);
        Assert.True(_arena.Until(() => mover.currentValue < 2f, 5));
        var waited = _arena.Runner.Engine.Time.Time - arrived;
        // A frame lasts 0.02 s, so the upper bound allows about two frames of delay in noticing
        // the arrival and the departure.
        Assert.InRange(waited, waits, waits + 0.05);
        Assert.Equal(-1f, mover.directionMultiplier);
    }

    /// <summary>A map's "vertical" runs along the world's forward axis (+Z), its "horizontal" along +X.</summary>
    [Theory]
    [InlineData(Direction.Horizontal, 1f, 0f)]
    [InlineData(Direction.Vertical, 0f, 1f)]
    [InlineData(Direction.Both, 1f, 1f)]
    public void A_platform_moves_along_its_axis_at_its_speed_on_each(Direction direction, float x, float z)
    {
        var mover = Mover(direction, 0f);
        _arena.Frames(1);
        var from = mover.Transform.Position;
        _arena.Frames(10);
        // Ten frames make 0.2 s, in which the platform covers 1 unit, too little to reach its far
        // end and turn. With Both, each axis gets the full 5, so the diagonal speed is about 7.07.
        var moved = (mover.Transform.Position - from) / 0.2f;

        Assert.Equal(5f * x, moved.X, 2);
        Assert.Equal(0f, moved.Y, 2);
        Assert.Equal(5f * z, moved.Z, 2);
    }

    [Fact]
    public void A_platform_carries_the_player_standing_on_its_deck()
    {
        var mover = Mover(Direction.Vertical, 0f, speed: 1f);
        var deck = mover.Transform.GetChild(0);
        // The deck is moved to x = 6 and the player is placed just above it, so only the deck can
        // carry him.
        deck.LocalPosition = new Vector3(6, 0.5f, 0);
        _arena.PlacePlayer(new Vector3(6, 0.7f, 0));
        _arena.PlayerBody.Mass = 1f;
        var start = _arena.PlayerObject.Transform.Position;
        _arena.Seconds(1.5);
        var end = _arena.PlayerObject.Transform.Position;
        // At speed 1 the platform covers at most 1.5 units in this time, so passing z = 1 also
        // shows that it did not start from its -2 end.
        Assert.True(mover.Transform.Position.Z > 1f, $"the platform did not run forward (z = {mover.Transform.Position.Z})");
        Assert.InRange(end.Z - mover.Transform.Position.Z, -0.3f, 0.3f);
        Assert.InRange(end.X - start.X, -0.3f, 0.3f);
        Assert.True(end.Y > 0.5f, "the player fell off");
    }
}
