using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Hosting;

/// <summary>The executable's flow: command line, settings, then the window or the headless loop. Exit codes: 0 after a clean quit, 2 for a bad option or setting, 1 when the run itself fails.</summary>
internal static class HostProgram
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadUsage = 2;

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error, bool interactiveInput, string? shippedSettings = null)
    {
        switch (HostCommandLine.Parse(args, output, out var options, out var problem))
        {
            case HostCommandLine.Outcome.HelpShown:
                return Success;
            case HostCommandLine.Outcome.Invalid:
                error.WriteLine($"duskhand: {problem}");
                return BadUsage;
        }
        if (options.HashPassword) return PasswordHashTool.Run(input, interactiveInput, output, error);
        if (options.Showcase is { } showcase) Boot.FirstScene = Showcase.UtilityShowcase.Opening(Boot.FirstScene, showcase);

        var settings = SettingsLoader.Load(shippedSettings ?? SettingsLoader.ShippedFile, options.SettingsFile, SettingsLoader.EnvironmentPrefix, out var problems);
        if (settings is null)
        {
            foreach (var line in problems) error.WriteLine($"duskhand: {line}");
            return BadUsage;
        }
        return options.Headless ? HeadlessHost.Run(options, settings, output) : WindowHost.Run(options, settings, error);
    }

    /// <summary>A new engine with the build settings installed; the first scene opens with <see cref="OpenFirstScene"/>.</summary>
    public static Engine CreateEngine(HostOptions options, BuildSettings settings, IFrameClock clock)
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.Default(),
            Seed = options.Seed,
            Clock = clock,
            LogToConsole = true,
        });
        BuildSettings.Install(engine, settings);
        return engine;
    }

    /// <summary>Asks the boot hook for the first scene and loads it; false (with the reason logged) when it isn't registered.</summary>
    public static bool OpenFirstScene(Engine engine)
    {
        var first = Boot.FirstScene(engine);
        if (!engine.Scenes.IsRegistered(first))
        {
            Log.Error($"The first scene '{first}' is not registered, so there is nothing to run.");
            return false;
        }
        engine.Scenes.LoadNow(first);
        return true;
    }
}
