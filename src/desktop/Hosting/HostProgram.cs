using TALMOR;
using Duskhand.Desktop.Services;
using Duskhand.Desktop.Recording;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The executable's flow: command line, settings, then the window or the headless loop. Exit codes: 0 after a clean
/// quit, 2 for a bad option or setting (or, with --check-levels, a level with problems), 3 when a replay stops, 1 when the run itself fails (after an unexpected error
/// it also leaves a crash report in the data folder).
/// </summary>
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
            case HostCommandLine.Outcome.VersionShown:
                return Success;
            case HostCommandLine.Outcome.Invalid:
                error.WriteLine($"duskhand: {problem}");
                return BadUsage;
        }
        if (options.HashPassword) return PasswordHashTool.Run(input, interactiveInput, output, error);
        if (options.CheckLevels is { } toCheck) return LevelCheckTool.Run(toCheck, output);
        // A run in the same process as an earlier one with --level (the tests) goes back to the shipped levels.
        if (options.LevelFile is { } file) LevelCampaign.Current = LevelCampaign.FromFile(file);
        else if (options.LevelsDirectory is { } folder) LevelCampaign.Current = LevelCampaign.FromDirectory(folder);
        else if (LevelCampaign.Current.IsCustom) LevelCampaign.Current = LevelCampaign.Shipped();
        // Headless, nobody can mend a broken level while the run waits at the menu, so the run doesn't start. The
        // window opens anyway: saving the mended file there starts the level.
        if (options.Headless && LevelCampaign.Current.IsCustom && LevelCampaign.Current.Check() is { Count: > 0 } broken)
        {
            foreach (var line in broken) error.WriteLine(line.ToString());
            error.WriteLine("duskhand: the levels didn't pass their check, so the headless run didn't start.");
            return BadUsage;
        }
        if (options.Showcase is { } showcase) Boot.FirstScene = Showcase.UtilityShowcase.Opening(Boot.FirstScene, showcase);

        var settings = SettingsLoader.Load(shippedSettings ?? SettingsLoader.ShippedFile, options.SettingsFile, SettingsLoader.EnvironmentPrefix, out var problems);
        if (settings is null)
        {
            foreach (var line in problems) error.WriteLine($"duskhand: {line}");
            return BadUsage;
        }
        foreach (var key in UnknownSettingKeys.In(options.SettingsFile)) error.WriteLine($"duskhand: warning: the settings file has no setting named '{key}'; it is ignored.");
        if (options.Screenshot is { } shot && ScreenshotTarget.Problem(shot) is { } unusable)
        {
            error.WriteLine($"duskhand: {unusable}");
            return BadUsage;
        }
        if (options.Fresh)
        {
            options = options with { DataDirectory = Directory.CreateTempSubdirectory("duskhand-fresh-").FullName };
            // Kept after the run: its log is what a bug report needs.
            error.WriteLine($"duskhand: this run's data folder is {options.DataDirectory}");
        }
        if (options.RecordFile is { } recording && !RecordingSession.CanRecordTo(recording, out var cannot))
        {
            error.WriteLine($"duskhand: {cannot}");
            return BadUsage;
        }
        if (options.BalanceDirectory is not null) return Balance.BalanceRun.Run(options, output, error);
        try
        {
            if (options.ReplayFile is not null) return ReplayHost.Run(options, settings, output, error);
            return options.Headless ? HeadlessHost.Run(options, settings, output) : WindowHost.Run(options, settings, error);
        }
        catch (Exception crash) when (crash is not Duskhand.Platform.Input.ReplayStoppedException)
        {
            error.WriteLine(CrashReporter.Report(crash, options.DataDirectory ?? DataFolder.Default()));
            return Failure;
        }
    }

    /// <summary>A new engine with the build settings installed; the first scene opens with <see cref="OpenFirstScene"/>.</summary>
    public static Engine CreateEngine(HostOptions options, BuildSettings settings, IFrameClock clock)
    {
        var dataDirectory = options.DataDirectory ?? DataFolder.Default();
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed,
            Clock = RecordingSession.ClockFor(options, clock),
            LogToConsole = true,
            LogListener = CrashReporter.Remember,
        });
        CrashReporter.Watch(engine, options.ReportDirectory ?? dataDirectory);
        BuildSettings.Install(engine, settings);
        DesktopServices.Install(engine, options, settings);
        RecordingSession.Attach(engine, options, clock);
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
