namespace Duskhand.Desktop.Hosting;

/// <summary>
/// One window frame, in this order: sample input once (and apply the host's own commands), step the engine on the wall
/// clock, draw, present, and then draw what the next frame reads (the shadow map). Each role lives in its own class; this one only keeps their order.
/// </summary>
internal sealed class WindowLoop
{
    private readonly WindowInput _input;
    private readonly WindowStepper _stepper;
    private readonly WindowDrawing _drawing;

    public WindowLoop(WindowInput input, WindowStepper stepper, WindowDrawing drawing, WindowMeasurement measurement)
    {
        _input = input;
        _stepper = stepper;
        _drawing = drawing;
        Measurement = measurement;
    }

    public WindowMeasurement Measurement { get; }

    public WindowDrawing Drawing => _drawing;

    public void Execute(GameWindow window)
    {
        while (!_stepper.Quit && !window.CloseRequested)
        {
            Measurement.FrameStarted();
            _input.Sample();
            Measurement.InputSampled();
            var last = _stepper.Step(_input.Paused);
            Measurement.Stepped();

            Measurement.DrawStarted();
            _drawing.Draw(_input.Layer, takeScreenshot: last);
            Measurement.DrawEnded(_stepper.BotAllocatedBytes);
            _drawing.Present();
            Measurement.Presented();
            _drawing.PrepareNextFrame();
            if (last) break;
        }
        // Closed before the last frame: draw the scene once more so there is a picture to write.
        _drawing.EnsureScreenshot(_input.Layer);
    }
}
