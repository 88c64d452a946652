/*
 * Checks the super power button's cooldown: it starts locked, opens after the delay, and a press
 * locks it again and starts the player's special attack. Load builds the button into a scene with
 * the player's rig and adds a listener that records the presses that got through.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class SuperPowerButtonTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private SuperPowerButton _button = null!;
    /// <summary>
    /// One entry per press that got through, holding the lock state its actions saw. An empty list
    /// means the press was ignored.
    /// </summary>
    private readonly List<bool> _pressedWhileLocked = new();

    public void Dispose() => _world.Dispose();

    private SuperPowerButton Load(float? delay = null)
    {
        _world.LoadWithRig(_ =>
        {
            var canvas = UiFactory.CreateCanvas().Owner;
            _button = SuperPowerButtonContent.Build(canvas, _world.Rig.Controller);
            // Set while the scene is being built, before the first cooldown and its fill speed are
            // worked out.
            if (delay is { } d) _button.activationDelay = d;
            _button.OnButtonClicked.AddListener(() => _pressedWhileLocked.Add(_button.IsLocked));
        });
        return _button;
    }

    private SceneObject Overlay => _button.fillAnim!.Owner;

    private LegacyAnimationState Fill => _button.fillAnim![SuperPowerButton.animName]!;

    [Fact]
    public void The_button_starts_locked_and_ignores_presses_until_the_cooldown_ends()
    {
        var button = Load();
        Assert.True(button.IsLocked);
        Assert.True(Overlay.ActiveSelf);

        // 9.9 and then 0.15 seconds bracket the default cooldown of ten.
        _world.Seconds(9.9);
        button.OnSuperPowerButtonClicked();
        Assert.Empty(_pressedWhileLocked);
        _world.Seconds(0.15);

        Assert.False(button.IsLocked);
        Assert.False(Overlay.ActiveSelf);
    }

    [Fact]
    public void A_press_when_unlocked_locks_before_its_actions_run_and_restarts_the_cooldown()
    {
        var button = Load();
        _world.Seconds(10.1);

        button.OnSuperPowerButtonClicked();
        // Falls into the new cooldown, so only the first press may be recorded.
        button.OnSuperPowerButtonClicked();

        Assert.Equal(new[] { true }, _pressedWhileLocked);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(0f, Fill.Time, 3);
        _world.Seconds(9.9);
        Assert.True(button.IsLocked);
        _world.Seconds(0.15);
        Assert.False(button.IsLocked);
    }

    [Fact]
    public void The_fill_plays_once_over_the_cooldown_from_full_to_empty()
    {
        var button = Load(delay: 5);
        Assert.Equal(1f, Fill.Length);
        // A clip one second long must play at 1 / 5 = 0.2 to last the five seconds; after 2.5
        // seconds the overlay is half full.
        Assert.Equal(0.2f, Fill.Speed, 4);

        _world.Seconds(2.5);
        var overlay = Overlay.Get<Image>()!;
        Assert.InRange(overlay.FillAmount, 0.45f, 0.55f);
        _world.Seconds(2.6);

        Assert.False(button.IsLocked);
    }

    [Fact]
    public void A_press_fires_the_players_special_attack()
    {
        var button = Load();
        _world.Seconds(10.1);
        var animator = _world.Rig.Controller.HandsAnimator!;

        // The press happens inside a frame, as a real click would; the next frame lets the
        // animator enter the state.
        _world.DuringNextFrame(button.OnSuperPowerButtonClicked);
        _world.Frames(1);

        Assert.Equal(HandsContent.SpecialState, animator.CurrentStateName);
    }
}
