using TALMOR.Duskhand;

namespace Game.Tests.Player;

/// <summary>A press made while the hands are still busy with a throw is kept for a quarter of a second.</summary>
[Collection("Engine")]
public sealed class ThrowBufferTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private int _clicks;

    public ThrowBufferTests() => ContentAssets.Register(_world.Engine.Resources);

    public void Dispose() => _world.Dispose();

    /// <summary>Presses at the given seconds and runs on; returns the seconds at which the hands started a throw.</summary>
    private List<double> ThrowStarts(params double[] presses)
    {
        _world.LoadWithRig();
        var player = _world.Rig.Controller;
        var animator = player.HandsAnimator!;
        var starts = new List<double>();
        var wasAttacking = false;
        var wasClicking = false;
        var start = _world.Engine.Time.Time;
        var next = 0;
        while (_world.Engine.Time.Time - start < 2.3)
        {
            var now = _world.Engine.Time.Time - start;
            if (next < presses.Length && now >= presses[next] - 1e-6)
            {
                next++;
                _world.DuringNextFrame(() => player.Attack(PlayerController.ATTACKS[0]));
            }
            else
            {
                _world.Frames(1);
            }
            var attacking = animator.IsInState(HandsContent.AttackState);
            if (attacking && !wasAttacking) starts.Add(_world.Engine.Time.Time - start);
            wasAttacking = attacking;
            var clicking = player.readySound!.IsPlaying;
            if (clicking && !wasClicking) _clicks++;
            wasClicking = clicking;
        }
        return starts;
    }

    [Theory]
    [InlineData(0.3, 2, 0.5)] // 0.2 s before the hands are back: kept, thrown the moment they are
    [InlineData(0.2, 1, 0.0)] // 0.3 s before: dropped, as a press long before the weapon is ready
    [InlineData(0.7, 2, 0.7)] // after the throw: at once
    public void A_press_during_the_throw_fires_as_soon_as_the_hands_are_ready_if_made_within_a_quarter_second(double second, int throws, double secondStart)
    {
        var starts = ThrowStarts(0, second);

        Assert.Equal(throws, starts.Count);
        if (throws == 2) Assert.InRange(starts[1], secondStart, secondStart + 0.06);
    }

    [Fact]
    public void Presses_a_third_of_a_second_apart_throw_at_the_weapons_full_rate_and_the_ready_click_sounds_after_each()
    {
        var starts = ThrowStarts(0, 0.3, 0.6, 0.9, 1.2, 1.5);

        // The sword's throw takes half a second: one starts every half second, none is lost to the cooldown.
        Assert.Equal(4, starts.Count);
        for (var i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 0.45, 0.56);
        Assert.Equal(starts.Count, _clicks);
    }
}
