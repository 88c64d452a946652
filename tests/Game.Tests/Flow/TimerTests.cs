/*
 * Runs TALMOR.Timer in a tiny scene and checks its text, its pausing and its switching by the game
 * controller. Start builds the label and timer on one object; a test then either calls the timer
 * itself or goes through the controller. The timer counts only while it is resumed.
 */
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;
using Timer = TALMOR.Timer;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// Must equal the frame length GameWorld uses by default, since the text test subtracts it.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (Timer Timer, TextLabel Text) Start(bool withController = false)
    {
        Timer timer = null!;
        _world.Load("timed", _ =>
        {
            var label = new SceneObject("Timer").Add<TextLabel>();
            label.Text = "00 : 00";
            timer = label.Owner.Add<Timer>();
            if (withController) new SceneObject("GameController").Add<GameController>();
        }).Frames(1);
        return (timer, timer.Owner.Get<TextLabel>()!);
    }

    [Theory]
    [InlineData(59.99f, "00 : 59")]
    [InlineData(60f, "01 : 00")]
    [InlineData(75.9f, "01 : 15")]
    [InlineData(3599.5f, "59 : 59")]
    [InlineData(3600f, "00 : 00")]
    [InlineData(3725f, "02 : 05")]
    public void The_text_shows_whole_minutes_modulo_an_hour_and_whole_seconds(float seconds, string text)
    {
        var (timer, label) = Start();
        timer.ResumeTimer();
        // The coming frame adds this one frame back before the text is written. 3725 seconds is 62
        // minutes and 5 seconds, and 62 modulo 60 leaves 2, hence "02 : 05".
        timer.gameTimer = seconds - Frame;

        _world.Frames(1);

        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void The_timer_starts_switched_off_and_a_pause_freezes_count_and_text_until_resumed()
    {
        var (timer, label) = Start();
        Assert.Same(label, timer.timerText);
        _world.Runner.Seconds(2);
        Assert.Equal(0f, timer.gameTimer);
        Assert.Equal("00 : 00", label.Text);

        timer.ResumeTimer();
        // Half a second past the whole one, so rounding over 210 added frames can't tip the text
        // to a neighbouring second.
        _world.Runner.Seconds(3.5);
        Assert.Equal("00 : 03", label.Text);

        timer.PauseTimer();
        var frozen = timer.gameTimer;
        _world.Runner.Seconds(5);
        Assert.Equal(frozen, timer.gameTimer);
        Assert.Equal("00 : 03", label.Text);

        timer.ResumeTimer();
        // 3.5 counted seconds plus 1 gives 4.5; the five paused seconds must not be in it.
        _world.Runner.Seconds(1);
        Assert.Equal("00 : 04", label.Text);
    }

    [Fact]
    public void The_game_controller_runs_the_timer_in_play_only()
    {
        var (timer, _) = Start(withController: true);
        var game = GameController.Instance;

        game.StartGame();
        Assert.True(timer.Enabled);
        game.GameOver();
        Assert.False(timer.Enabled);
        game.Revive();
        Assert.True(timer.Enabled);
        game.Victory();
        Assert.False(timer.Enabled);
    }

    [Fact]
    public void A_scene_without_a_timer_gets_none_from_the_game_controller()
    {
        _world.Load("untimed", _ => new SceneObject("GameController").Add<GameController>()).Frames(1);
        var game = GameController.Instance;

        game.StartGame();
        game.GameOver();
        game.Revive();
        _world.Frames(1);

        // Inactive objects are searched too, so a timer hidden along with its owner would also
        // fail the test.
        Assert.Empty(Objects.FindAll<Timer>(includeInactive: true));
        Assert.DoesNotContain(_world.Messages(LogLevel.Info), m => m.Contains("TALMOR.Timer"));
    }
}
