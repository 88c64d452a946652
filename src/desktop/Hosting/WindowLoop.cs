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
    private readonly bool _drawLastFrameOnly;

    /// <param name="drawLastFrameOnly">Step every frame but draw only the last (on a fixed clock): for pictures of one
    /// moment of play, where drawing the frames before it would only cost time.</param>
    public WindowLoop(WindowInput input, WindowStepper stepper, WindowDrawing drawing, WindowMeasurement measurement, bool drawLastFrameOnly = false)
    {
        _input = input;
        _stepper = stepper;
        _drawing = drawing;
        Measurement = measurement;
        _drawLastFrameOnly = drawLastFrameOnly;
    }

    public WindowMeasurement Measurement { get; }

    public WindowDrawing Drawing => _drawing;

    public void Execute(GameWindow window)
    {
        if (_drawLastFrameOnly)
        {
            StepToLastFrame(window);
            return;
        }
        while (!_stepper.Quit && !window.CloseRequested)
        {
            Measurement.FrameStarted();
            _input.Sample();
            Measurement.InputSampled();
            var last = _stepper.Step(_input.Paused);
            Measurement.Stepped();
            Show(takeScreenshot: last);
            if (last) break;
        }
        // Closed before the last frame: draw the scene once more so there is a picture to write.
        _drawing.EnsureScreenshot(_input.Layer);
    }

    private void StepToLastFrame(GameWindow window)
    {
        while (!_stepper.Quit && !window.CloseRequested)
        {
            _input.Sample();
            if (_stepper.Step(_input.Paused)) break;
            window.PollEvents();
        }
        // A frame's shadow map is drawn after it is shown, for the next one; so the last frame is drawn once to lay its
        // shadows where its casters stand, and again, nothing stepped in between, for the picture.
        _drawing.Draw(_input.Layer, takeScreenshot: false);
        _drawing.Present();
        _drawing.PrepareNextFrame();
        Measurement.FrameStarted();
        Show(takeScreenshot: true);
    }

    // Draws the stepped frame, presents it and lays what the next one reads, each part measured.
    private void Show(bool takeScreenshot)
    {
        Measurement.DrawStarted();
        _drawing.Draw(_input.Layer, takeScreenshot);
        Measurement.DrawEnded(_stepper.BotAllocatedBytes);
        _drawing.Present();
        Measurement.Presented();
        _drawing.PrepareNextFrame();
    }
}
