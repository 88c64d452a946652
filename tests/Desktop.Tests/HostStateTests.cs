using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;

namespace Desktop.Tests;

[Collection("Engine")]
public sealed class HostStateTests
{
    [Fact]
    public void Pausing_stops_game_time_and_resuming_restores_the_scale_unless_the_game_changed_it()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var pause = new PauseControl();
        engine.Time.TimeScale = 0.5f;

        pause.Toggle(engine);
        Assert.True(pause.Paused);
        Assert.Equal(0f, engine.Time.TimeScale);
        var before = engine.Time.Time;
        engine.Step(10);
        Assert.Equal(before, engine.Time.Time);

        pause.Toggle(engine);
        Assert.False(pause.Paused);
        Assert.Equal(0.5f, engine.Time.TimeScale);

        pause.Toggle(engine);
        engine.Time.TimeScale = 2f;
        pause.Toggle(engine);
        Assert.Equal(2f, engine.Time.TimeScale);
    }

    [Fact]
    public void Timing_medians_cover_only_the_last_second()
    {
        var history = new TimingHistory();
        history.Add(0.0, 0.9, 0, 0, 0);
        for (var i = 1; i <= 5; i++) history.Add(1.0 + i * 0.1, i * 0.001, 0, 0, 0);

        Assert.Equal(0.003, history.Median(TimingHistory.Kind.Update, 1.5), 9);
        Assert.Equal(0.0035, history.Median(TimingHistory.Kind.Update, 2.15), 9);
        Assert.Equal(0, history.Median(TimingHistory.Kind.Update, 10));
    }
}
