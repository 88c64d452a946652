using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class GameTimerTests : IDisposable
{
    private readonly GameWorld _world = new(frameSeconds: 0.125);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_timer_shows_whole_seconds_and_allows_an_ad_from_31_seconds_on_across_scene_loads()
    {
        TextLabel label = null!;
        _world.Load("timer", _ =>
        {
            var canvas = UiFactory.CreateCanvas();
            label = UiFactory.CreateLabel(canvas.Owner, "Seconds", new System.Numerics.Vector2(200, 60), "");
            canvas.Owner.Add<GameTimer>()._timerText = label;
        });
        _world.Frames(7);
        Assert.Equal("0", label.Text);
        _world.Frames(1);
        Assert.Equal("1", label.Text);

        var timer = GameTimer.Instance!;
        _world.Runner.Load("timer");
        _world.Frames(1);
        Assert.Same(timer, GameTimer.Instance);
        Assert.Single(Objects.FindAll<GameTimer>());

        _world.Runner.Seconds(30.875 - timer.CurrentTime);
        Assert.Equal(30.875f, timer.CurrentTime);
        Assert.False(timer.CanShowAd);
        _world.Frames(1);
        Assert.True(timer.CanShowAd);
        timer.ResetTimer();
        Assert.False(timer.CanShowAd);
    }
}
