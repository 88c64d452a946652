/*
 * Tests PlayerController inside a full player rig: walking, turning, pushes, immunity, death, and
 * what changes with the weapon. Load builds the rig with a floor and two attack buttons and
 * returns the controller; tests then feed input axes or call the controller, let frames or seconds
 * pass, and read the result from the rig, the buttons, the stored preferences or the pool.
 * PlayerWorld.DuringNextFrame places a call inside a frame step, which matters for values that
 * live for one frame only, and LateRecorder samples those at the end of each frame.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class PlayerControllerTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private Button[] _buttons = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With enableWeapon false the level set-up call is left out and the controller stays disabled,
    /// so input has no effect.
    /// </summary>
    private PlayerController Load(bool enableWeapon = true)
    {
        _world.LoadWithRig(_ =>
        {
            var ground = new SceneObject("Ground") { Tag = Tags.GROUND };
            // The box is one unit high, so its top lies at y = 0, where the player stands.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<Duskhand.Platform.Physics.BoxCollider>().Size = new Vector3(100, 1, 100);
            var canvas = UiFactory.CreateCanvas().Owner;
            _buttons = [UiFactory.CreateButton(canvas, "Attack", new Vector2(100, 100)), UiFactory.CreateButton(canvas, "Second Attack", new Vector2(100, 100))];
            // Set while the scene is being built, before EnableWeapon and the first frame, so the
            // weapon set-up already acts on these buttons.
            _world.Rig.Controller.buttons = _buttons;
        }, enableWeapon);
        return _world.Rig.Controller;
    }

    private bool[] ButtonsShown => _buttons.Select(b => b.Owner.ActiveSelf).ToArray();

    [Fact]
    public void An_attack_shows_its_index_to_the_hands_for_exactly_one_frame()
    {
        var player = Load();
        var animator = player.HandsAnimator!;
        var seen = new List<int>();
        var recorder = new SceneObject("Recorder").Add<LateRecorder>();
        recorder.Record = () => seen.Add(animator.GetInt(AnimatorParams.ATTACK));
        _world.Frames(1);
        // Drops the sample of the settling frame; the three left are the frame of the press and
        // the two after it.
        seen.Clear();

        _world.DuringNextFrame(() => player.Attack(1));
        _world.Frames(2);

        // Seen at the end of each frame, after the animator stepped: the index for the frame of the press only.
        Assert.Equal(new[] { 1, 0, 0 }, seen);
        Assert.Equal(HandsContent.AttackState, animator.CurrentStateName);
    }

    /// <summary>
    /// The velocity is read right after the call with no frame between, so gravity and walking have
    /// no share in the change of 5.
    /// </summary>
    [Fact]
    public void A_push_is_an_impulse_of_five_times_the_direction()
    {
        var player = Load();
        _world.Frames(5);
        var rb = player.rb!;
        var before = rb.Velocity;

        player.Push(new Vector3(0, 0, 1));

        Assert.True(Vector3.Distance(before + new Vector3(0, 0, 5), rb.Velocity) < 1e-4f, $"{rb.Velocity}");
    }

    /// <summary>
    /// Immunity lasts three seconds from the first revive. The second revive comes at 2 s; at 2.95
    /// s the player is still immune, at 3.05 s no longer. Had it restarted the time, immunity would
    /// last until 5 s.
    /// </summary>
    [Fact]
    public void A_revive_within_the_immunity_does_not_extend_it()
    {
        var player = Load();
        player.isDead = true;

        player.Revive();
        Assert.False(player.isDead);
        Assert.True(player.isImmune);
        _world.Seconds(2);
        player.Revive();
        _world.Seconds(0.95);
        Assert.True(player.isImmune);
        _world.Seconds(0.1);

        Assert.False(player.isImmune);
    }

    [Fact]
    public void The_player_walks_with_the_stick_and_turns_with_the_turning_axis_and_the_camera_looks_the_same_way()
    {
        var player = Load();
        _world.Runner.Input.FeedAxis(Axis.VERTICAL, 1);
        _world.Seconds(1);
        var walked = player.Transform.Position;
        Assert.InRange(walked.Z, 4.5f, 5.2f);
        Assert.True(MathF.Abs(walked.X) < 0.05f);

        _world.Runner.Input.FeedAxis(Axis.VERTICAL, 0);
        // The axis turns the player by 7 degrees per unit and second, so 90/7 held for one second
        // gives 90 degrees.
        _world.Runner.Input.FeedAxis("Mouse X", 90f / 7f);
        _world.Seconds(1);
        _world.Runner.Input.FeedAxis("Mouse X", 0);
        _world.Seconds(0.1);

        Assert.InRange(player.Transform.EulerAngles.Y, 88f, 92f);
        Assert.True(Rotations.Angle(player.Transform.Rotation, _world.Rig.Camera.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void A_flick_of_one_frame_turns_by_its_whole_amount_whether_or_not_the_frame_has_a_physics_step_of_its_own()
    {
        var player = Load();
        _world.Frames(3);
        // Six frames of 1/60 s against physics steps of 1/50 s: one frame in six has no step of its own.
        const float rate = 600f / 7f;
        // Each pass takes 1 + 3 + 1 = 5 frames, one short of the six-frame pattern, so the flick
        // falls on a different place in it each time and meets all six. The turns add up to 60
        // degrees, so the yaw never wraps past 360.
        for (var phase = 0; phase < 6; phase++)
        {
            var before = player.Transform.EulerAngles.Y;
            _world.Runner.Input.FeedAxis("Mouse X", rate);
            _world.Frames(1);
            _world.Runner.Input.FeedAxis("Mouse X", 0);
            _world.Frames(3);
            var turned = player.Transform.EulerAngles.Y - before;
            Assert.True(MathF.Abs(turned - 10f) < 0.05f, $"phase {phase}: a 10° flick turned {turned}°");
            _world.Frames(1);
        }
    }

    [Fact]
    public void While_dead_the_player_neither_moves_nor_turns_and_the_camera_keeps_its_rotation()
    {
        var player = Load();
        // Lets the body settle on the floor first, so that settling is not taken for movement.
        _world.Seconds(0.2);
        var position = player.Transform.Position;
        var camera = _world.Rig.Camera.Transform.Rotation;
        player.isDead = true;

        _world.Runner.Input.FeedAxis(Axis.VERTICAL, 1);
        _world.Runner.Input.FeedAxis(Axis.HORIZONTAL, 1);
        _world.Runner.Input.FeedAxis("Mouse X", 20);
        _world.Seconds(1);

        Assert.True(Vector3.Distance(position, player.Transform.Position) < 0.01f);
        Assert.Equal(camera, _world.Rig.Camera.Transform.Rotation);
        Assert.True(Rotations.Angle(Quaternion.Identity, player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Before_the_level_set_up_the_player_stays_put_and_no_hands_show()
    {
        var player = Load(enableWeapon: false);
        _world.Runner.Input.FeedAxis(Axis.VERTICAL, 1);
        _world.Seconds(0.5);

        Assert.False(player.Enabled);
        Assert.True(player.Transform.Position.Z < 0.01f);
        // All four hands stay hidden, including those of the stored weapon 0.
        Assert.All(Enumerable.Range(0, 4), k => Assert.False(_world.Rig.Camera.Transform.GetChild(k).Owner.ActiveSelf));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(3, true, false)]
    public void Each_weapon_shows_the_attack_controls_it_uses(int weapon, bool first, bool second)
    {
        var player = Load();
        // Both buttons start in the opposite of the expected state, so a button that CheckWeapon
        // does not touch fails the test.
        _buttons[0].Owner.SetActive(!first);
        _buttons[1].Owner.SetActive(!second);

        player.CheckWeapon(weapon);

        Assert.Equal(new[] { first, second }, ButtonsShown);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_unknown_weapon_leaves_the_attack_controls_as_they_are(int weapon)
    {
        var player = Load();
        // Hidden first and shown second is a state no known weapon produces, so a fallback to one
        // of them would be noticed.
        _buttons[0].Owner.SetActive(false);
        _buttons[1].Owner.SetActive(true);

        player.CheckWeapon(weapon);

        Assert.Equal(new[] { false, true }, ButtonsShown);
    }

    [Fact]
    public void Changing_to_the_glaives_switches_hands_stored_weapon_controls_and_spell_pools()
    {
        var player = Load();
        var camera = _world.Rig.Camera.Transform;
        Assert.Equal(new[] { true, false }, ButtonsShown);
        Assert.True(camera.GetChild(0).Owner.ActiveSelf);

        player.ChangeWeaponByIndex((int)Weapons.Glaives);

        Assert.False(camera.GetChild(0).Owner.ActiveSelf);
        Assert.True(camera.GetChild(1).Owner.ActiveSelf);
        Assert.Same(camera.GetChild(1).Owner.Get<Duskhand.Platform.Animation.Animator>(), player.HandsAnimator);
        // The default of -1 keeps a missing entry from passing as a stored weapon.
        Assert.Equal(1, Prefs.GetInt(PlayerPrefsKey.WEAPON_INDEX, -1));
        Assert.Equal(new[] { true, true }, ButtonsShown);
        Assert.Equal((int)Weapons.Glaives, _world.Rig.Caster.CurrentSet!.WeaponIndex);
        Assert.Equal(5, _world.Pool.itemsToPool.Count);
        // The spell of the new weapon's set must be the first pool item, since thrown spells are
        // looked up by pool index.
        Assert.Same(_world.Rig.Caster.CurrentSet.Spell, _world.Pool.itemsToPool[0].objectToPool);
    }

    [Fact]
    public void Every_hit_makes_the_player_immune_and_the_last_one_marks_the_player_dead()
    {
        var player = Load();
        var controller = new SceneObject("GameController").Add<GameController>();
        _world.Frames(1);

        controller.DecreaseHealth();
        Assert.True(player.isImmune);
        Assert.False(player.isDead);
        // Outlasts the three seconds of immunity, so the flag checked at the end comes from the
        // later hits and not from the first.
        _world.Seconds(3.1);
        Assert.False(player.isImmune);
        controller.DecreaseHealth();
        controller.DecreaseHealth();

        Assert.True(player.isDead);
        Assert.True(controller.IsGameOver);
        Assert.True(player.isImmune);
    }
}

/// <summary>
/// Calls back in the late step, after the frame step and the animator, so it sees the values a
/// frame ends with; without a callback it does nothing.
/// </summary>
internal sealed class LateRecorder : Behaviour
{
    public Action? Record;

    protected override void OnLateFrame() => Record?.Invoke();
}
