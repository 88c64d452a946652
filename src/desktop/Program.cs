using Duskhand.Platform;

namespace Duskhand.Desktop;

/// <summary>Until the window host lands: runs the frame loop headless on the fixed clock.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = HeadlessOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            Seed = options.Seed,
            Clock = new FixedFrameClock(),
        });
        var frames = options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s * 60) : 600);
        engine.Step(frames);
        engine.Quit();
        return 0;
    }
}

internal sealed record HeadlessOptions(string? DataDirectory, int Seed, int? Frames, double? Seconds)
{
    public static HeadlessOptions? Parse(string[] args, out string error)
    {
        string? dir = null;
        int seed = 1;
        int? frames = null;
        double? seconds = null;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case "--headless": break;
                case "--data-dir": dir = Next(); break;
                case "--seed" when int.TryParse(Next(), out var v): seed = v; break;
                case "--frames" when int.TryParse(Next(), out var v) && v >= 0: frames = v; break;
                case "--seconds" when double.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0: seconds = v; break;
                default:
                    error = $"Unknown option or bad value: {args[i]}";
                    return null;
            }
        }
        return new HeadlessOptions(dir, seed, frames, seconds);
    }
}
