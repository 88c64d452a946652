/*
 * Checks state the host keeps around the engine: the pause, the sampled input, the frame timings
 * and the draw counters. The first two tests drive a real engine, which is why the class belongs
 * to the engine collection. The other two feed plain objects with times and counts chosen by the
 * test, so their results don't depend on a clock or a window.
 */
using System.Numerics;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Input;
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
        // A scale other than 1 shows that resuming brings back the remembered value and doesn't
        // just reset to normal speed.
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
        // Changed during the pause, so the resume must keep this 2 and not bring back the 0.5 from
        // before.
        engine.Time.TimeScale = 2f;
        pause.Toggle(engine);
        Assert.Equal(2f, engine.Time.TimeScale);
    }

    [Fact]
    public void What_the_host_samples_reaches_the_engine_in_the_next_frame()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var device = new FakeInputDevice { MousePosition = new Vector2(270, 480), IsMouseDown = true };
        device.Down.UnionWith(new[] { Raylib_cs.KeyboardKey.Space, Raylib_cs.KeyboardKey.E, Raylib_cs.KeyboardKey.W });
        device.Pressed.Enqueue(Raylib_cs.KeyboardKey.Space);
        device.Typed.Enqueue('x');

        new InputMapper().Sample(device, GameArea.Fit(540, 960), new EngineInputSink(engine.Input), pointerBlocked: false);
        // The sink only hands the input over; it becomes the state of a frame in this step, so the
        // checks have to follow it.
        engine.Step();

        var input = engine.Input;
        Assert.True(input.GetKeyDown("Space"));
        Assert.Equal("x", input.TypedText.ToString());
        Assert.Equal(1f, input.GetAxis(InputMapper.Vertical));
        Assert.Equal(TurnInput.SlowDegreesPerSecond / TurnInput.PlayerTurnFactor, input.GetAxis(InputMapper.MouseX), 4);
        Assert.True(input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(540, 960), input.PointerPosition);
    }

    [Fact]
    public void Timing_medians_cover_only_the_last_second()
    {
        var history = new TimingHistory();
        // This large sample must drop out of each median below. At 1.5 the samples of 1 to 5 ms
        // count, giving 3 ms. At 2.15 the one from 1.1 is too old, and the middle two of 2, 3, 4
        // and 5 ms average 3.5 ms. At 10 none is left, which gives 0.
        history.Add(0.0, 0.9, 0, 0, 0);
        for (var i = 1; i <= 5; i++) history.Add(1.0 + i * 0.1, i * 0.001, 0, 0, 0);

        Assert.Equal(0.003, history.Median(TimingHistory.Kind.Update, 1.5), 9);
        Assert.Equal(0.0035, history.Median(TimingHistory.Kind.Update, 2.15), 9);
        Assert.Equal(0, history.Median(TimingHistory.Kind.Update, 10));
    }

    [Fact]
    public void Drawing_done_after_a_frame_ends_counts_with_the_next_frame()
    {
        // The shadow map is drawn after presenting: its draws belong to a frame, not to none.
        var stats = new FrameStats();
        stats.BeginFrame();
        stats.MeshDrawCall(100);
        stats.EndFrame();
        stats.MeshDrawCall(40);
        stats.MeshDrawCall(2);

        stats.BeginFrame();
        stats.DrawCall();
        stats.EndFrame();

        // The second frame has the two late mesh draws and its own draw call, which adds no
        // triangles: 3 draws and 40 + 2 = 42 triangles. The totals add the first frame's 1 draw
        // and 100 triangles.
        Assert.Equal((3, 42), (stats.DrawCalls, stats.Triangles));
        Assert.Equal((4L, 142L, 2L), (stats.TotalDrawCalls, stats.TotalTriangles, stats.Frames));
    }
}
