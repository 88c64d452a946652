using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Hosting;

/// <summary>--headless: the same frame loop without a window, on the fixed clock, as fast as the CPU allows.</summary>
internal static class HeadlessHost
{
    public static int Run(HostOptions options, BuildSettings settings, TextWriter error)
    {
        using var engine = HostProgram.CreateEngine(options, settings, new FixedFrameClock());
        if (!HostProgram.OpenFirstScene(engine)) return HostProgram.Failure;

        var stop = new StopRule(options.Frames ?? (options.Seconds is null ? HostOptions.DefaultHeadlessFrames : null), options.Seconds);
        // With only a game-time limit, a game that stops its clock for good would run forever: give up well past it.
        var realLimit = options.Seconds is { } s ? s * 10 + 60 : double.PositiveInfinity;
        long frames = 0;
        while (!engine.HasQuit && !stop.Reached(engine, frames))
        {
            engine.Step();
            frames++;
            if (engine.Time.UnscaledTime > realLimit)
            {
                Log.Warning($"Game time stood still for too long; stopping after {frames} frames.");
                break;
            }
        }
        engine.Quit();
        return HostProgram.Success;
    }
}
