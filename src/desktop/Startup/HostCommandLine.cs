using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Duskhand.Desktop.Startup;

/// <summary>Reads the command line: the same options in window and headless mode.</summary>
internal sealed class HostCommandLine
{
    public enum Outcome
    {
        Run,
        HelpShown,
        Invalid,
    }

    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Folder for saves, the log, analytics and shared pictures (default: the per-user data folder).", HelpName = "DIR" };
    private readonly Option<int> _seed = new("--seed") { Description = "Seed of the random numbers; a run is the same for the same seed.", HelpName = "N", DefaultValueFactory = _ => 1 };
    private readonly Option<bool> _headless = new("--headless") { Description = "No window: the same frame loop on a fixed clock, as fast as possible." };
    private readonly Option<int> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
    private readonly Option<double> _seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
    private readonly Option<string> _screenshot = new("--screenshot") { Description = "Write a PNG of the last drawn frame before exiting (window mode).", HelpName = "FILE" };
    private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => HostOptions.DefaultWidth };
    private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => HostOptions.DefaultHeight };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
    private readonly Option<bool> _mute = new("--mute") { Description = "Start without sound." };
    private readonly Option<string> _settings = new("--settings") { Description = "A settings file whose values replace those shipped with the build.", HelpName = "FILE" };
    private readonly Option<bool> _hashPassword = new("--hash-password") { Description = "Read a developer password from standard input and print the hash to put in the settings." };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "The bot plays: it enters the game, fights and goes on to the next level after a win." };
    private readonly Option<int> _levels = new("--levels") { Description = "With --autoplay: stop after K levels won in a row.", HelpName = "K" };
    private readonly RootCommand _command;

    private HostCommandLine()
    {
        _frames.Validators.Add(r => Within(r, 1, int.MaxValue));
        _seconds.Validators.Add(r =>
        {
            if (TryGet(r, out double value) && (!(value > 0) || !double.IsFinite(value))) r.AddError($"--seconds must be a number of seconds above zero, not '{Token(r)}'.");
        });
        _levels.Validators.Add(r => Within(r, 1, int.MaxValue));
        _width.Validators.Add(r => Within(r, 120, 16384));
        _height.Validators.Add(r => Within(r, 120, 16384));
        _dataDir.Validators.Add(r => NotBlank(r));
        _screenshot.Validators.Add(r => NotBlank(r));
        _settings.Validators.Add(r =>
        {
            if (NotBlank(r) && !File.Exists(r.GetValueOrDefault<string>())) r.AddError($"--settings: there is no file '{Token(r)}'.");
        });

        _command = new RootCommand("Duskhand: a first-person action game. Without options it opens the game window.")
        {
            _dataDir, _seed, _headless, _frames, _seconds, _screenshot, _width, _height, _fullscreen, _mute, _settings, _hashPassword, _autoplay, _levels,
        };
        _command.Validators.Add(r =>
        {
            if (r.GetResult(_screenshot) is not null && r.GetValue(_headless)) r.AddError("--screenshot needs the window: it cannot be used with --headless.");
            if (r.GetResult(_levels) is not null && !r.GetValue(_autoplay)) r.AddError("--levels counts the bot's wins: it needs --autoplay.");
        });
    }

    /// <summary>Parses <paramref name="args"/>; help goes to <paramref name="output"/>, a one-line reason for refusal to <paramref name="error"/>.</summary>
    public static Outcome Parse(string[] args, TextWriter output, out HostOptions options, out string error) =>
        new HostCommandLine().Read(args, output, out options, out error);

    private Outcome Read(string[] args, TextWriter output, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        var result = _command.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            return Outcome.HelpShown;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return Outcome.Invalid;
        }
        options = new HostOptions
        {
            DataDirectory = result.GetValue(_dataDir),
            Seed = result.GetValue(_seed),
            Headless = result.GetValue(_headless),
            Frames = result.GetResult(_frames) is null ? null : result.GetValue(_frames),
            Seconds = result.GetResult(_seconds) is null ? null : result.GetValue(_seconds),
            Screenshot = result.GetValue(_screenshot),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            SizeGiven = result.GetResult(_width) is { Implicit: false } || result.GetResult(_height) is { Implicit: false },
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            SettingsFile = result.GetValue(_settings),
            HashPassword = result.GetValue(_hashPassword),
            Autoplay = result.GetValue(_autoplay),
            Levels = result.GetResult(_levels) is null ? null : result.GetValue(_levels),
        };
        return Outcome.Run;
    }

    private static string Token(OptionResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>The option's value; false when it didn't convert, which the parser reports by itself.</summary>
    private static bool TryGet<T>(OptionResult r, out T value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }

    private static void Within(OptionResult r, int minimum, int maximum)
    {
        if (!TryGet(r, out int value) || (value >= minimum && value <= maximum)) return;
        r.AddError(maximum == int.MaxValue
            ? $"{r.Option.Name} must be at least {minimum}, not '{Token(r)}'."
            : $"{r.Option.Name} must be between {minimum} and {maximum}, not '{Token(r)}'.");
    }

    private static bool NotBlank(OptionResult r)
    {
        if (!TryGet(r, out string? value) || !string.IsNullOrWhiteSpace(value)) return true;
        r.AddError($"{r.Option.Name} needs a value.");
        return false;
    }
}
