/*
 * Turns the program's arguments into a HostOptions or a reason for refusing them. Each option is a
 * field that serves as the key for its value; the constructor attaches checks on single values,
 * then checks on combinations, and gathers the options in one root command. Parse makes a fresh
 * instance and calls Read, which deals with help, errors and the version in that order before it
 * copies the values out. BotKinds translates between the bot's kinds and their names for both the
 * check and the copy.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Startup;

/// <summary>The names of the bot's kinds on the command line.</summary>
internal static class BotKinds
{
    public const string Names = "expert, newcomer";

    /// <summary>
    /// Matching is exact and case-sensitive. On false, kind is still Expert, so a caller may ignore
    /// the result and get the default.
    /// </summary>
    public static bool TryParse(string? name, out TALMOR.Duskhand.BotKind kind)
    {
        kind = TALMOR.Duskhand.BotKind.Expert;
        switch (name)
        {
            // Null means that no name was given: it takes the expert's kind but returns false,
            // because nothing was parsed.
            case null or "expert":
                return name is not null;
            case "newcomer":
                kind = TALMOR.Duskhand.BotKind.Newcomer;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The reverse of TryParse for the two names; any kind other than Newcomer comes out as
    /// "expert".
    /// </summary>
    public static string Name(TALMOR.Duskhand.BotKind kind) => kind == TALMOR.Duskhand.BotKind.Newcomer ? "newcomer" : "expert";
}

/// <summary>Reads the command line: the same options in window and headless mode.</summary>
internal sealed class HostCommandLine
{
    /// <summary>
    /// Tells the caller what Read did: Run comes with filled options, Invalid with a one-line
    /// error, and the other two have already written their text to the output.
    /// </summary>
    public enum Outcome
    {
        Run,
        HelpShown,
        VersionShown,
        Invalid,
    }

    /// <summary>
    /// The option objects are instance fields because the validators, the command and Read must all
    /// use the same object to find a value.
    /// </summary>
    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Folder for saves, the log, analytics and shared pictures (default: the per-user data folder).", HelpName = "DIR" };
    private readonly Option<bool> _fresh = new("--fresh") { Description = "Start from an empty temporary data folder (for tests and bug reports): no saves, no settings of an earlier run." };
    /// <summary>
    /// The default factory gives this option a result even when it isn't typed. Checks for a typed
    /// seed therefore have to look at Implicit, not just at whether a result exists; the same goes
    /// for the width and height.
    /// </summary>
    private readonly Option<int> _seed = new("--seed") { Description = "Seed of the random numbers; a run is repeatable for the same seed and the same data folder (use --fresh for an empty one).", HelpName = "N", DefaultValueFactory = _ => 1 };
    private readonly Option<bool> _headless = new("--headless") { Description = "No window: the same frame loop on a fixed clock, as fast as possible." };
    /// <summary>
    /// Has no default, so a missing result means no limit; Read turns that into null.
    /// </summary>
    private readonly Option<int> _frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
    private readonly Option<double> _seconds = new("--seconds") { Description = "Stop after S seconds of game time.", HelpName = "S" };
    private readonly Option<string> _screenshot = new("--screenshot") { Description = "Write a PNG of the last drawn frame before exiting (window mode).", HelpName = "FILE" };
    // A test's measure of how enemies stand out: the last frame's world drawn with and without them. Not for people.
    private readonly Option<string> _enemyMaskShots = new("--enemy-mask-shots") { Hidden = true };
    private readonly Option<int> _width = new("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => HostOptions.DefaultWidth };
    private readonly Option<int> _height = new("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => HostOptions.DefaultHeight };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
    private readonly Option<bool> _mute = new("--mute") { Description = "Start without sound." };
    private readonly Option<bool> _fast = new("--fast") { Description = "In the window: step the game a fixed 1/60 s a frame and draw frames as fast as the machine can, with no frame cap and no vsync (for tests and quick looks; a run repeats)." };
    private readonly Option<string> _settings = new("--settings") { Description = "A settings file whose values replace those shipped with the build.", HelpName = "FILE" };
    private readonly Option<bool> _hashPassword = new("--hash-password") { Description = "Read a developer password from standard input and print the hash to put in the settings." };
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "The bot plays: it enters the game, fights and goes on to the next level after a win." };
    private readonly Option<int> _levels = new("--levels") { Description = "With --autoplay: stop after K levels won in a row.", HelpName = "K" };
    private readonly Option<string> _bot = new("--bot") { Description = "With --autoplay or --balance: which player the bot is: expert (knows the whole level; the default) or newcomer (knows what the screen shows, with a person's reactions).", HelpName = "KIND" };
    private readonly Option<string> _balance = new("--balance") { Description = "Play every level headless, once per seed, each from the save the campaign reaches it with, on all cores; write DIR/balance.json and DIR/balance.png.", HelpName = "DIR" };
    private readonly Option<int> _seeds = new("--seeds") { Description = "With --balance: play each level with the seeds 1 to N (default 5).", HelpName = "N" };
    // The balance report's own children: not for people, so not in the help.
    private readonly Option<string> _balanceSaves = new("--balance-saves") { Hidden = true };
    private readonly Option<string> _balanceAttempt = new("--balance-attempt") { Hidden = true };
    private readonly Option<string> _ads = new("--ads") { Description = "How the house ads behave: ready, slow, fail or flaky (loads fail half the time, displays now and then).", HelpName = "MODE" };
    private readonly Option<string> _record = new("--record") { Description = "Record the run's input, frame by frame, to FILE (JSON lines); attach it to a bug report.", HelpName = "FILE" };
    private readonly Option<string> _replay = new("--replay") { Description = "Play back a recording made with --record, headless unless --window is given; stops with exit code 3 where it diverges.", HelpName = "FILE" };
    private readonly Option<bool> _window = new("--window") { Description = "With --replay: play the recording back in the window." };
    /// <summary>
    /// The names come from the scene list itself, so a scene added there shows up in the help and
    /// passes the check below.
    /// </summary>
    private readonly Option<string> _showcase = new("--showcase") { Description = $"Open a showcase of the utility library instead of the menu: {string.Join(", ", Showcase.UtilityShowcase.Names)}.", HelpName = "NAME" };
    private readonly Option<string> _level = new("--level") { Description = "Play one level file (see docs/levels.md); after a win it starts again. In the window, saving the file restarts it.", HelpName = "FILE" };
    private readonly Option<string> _levelsDir = new("--levels-dir") { Description = "Play the level files (*.level) of a folder as a campaign, in name order; in the window, saving one restarts it.", HelpName = "DIR" };
    /// <summary>
    /// Zero or more values: a bare --check-levels is valid and stands for the shipped levels, while
    /// "--check-levels a b" takes both files without repeating the option.
    /// </summary>
    private readonly Option<string[]> _checkLevels = new("--check-levels")
    {
        Description = "Check level files (or folders of them as campaigns; none: the shipped levels) and exit: 0 when they pass, 2 with one line per problem \"FILE:LINE:COLUMN: problem\".",
        HelpName = "FILE",
        Arity = ArgumentArity.ZeroOrMore,
        AllowMultipleArgumentsPerToken = true,
    };
    private readonly RootCommand _command;

    /// <summary>
    /// Checks on single values come first in the code, then the command with its checks on
    /// combinations. Validators don't throw; they add errors to the result, which Read looks at
    /// later.
    /// </summary>
    private HostCommandLine()
    {
        // An upper bound of int.MaxValue stands for no upper limit and changes the wording of the
        // error.
        _frames.Validators.Add(r => Within(r, 1, int.MaxValue));
        _seconds.Validators.Add(r =>
        {
            // Written as !(value > 0) so that NaN is refused too, since every comparison with NaN
            // is false; IsFinite then catches infinity. So 0, -1 and NaN fail and 0.5 passes.
            if (TryGet(r, out double value) && (!(value > 0) || !double.IsFinite(value))) r.AddError($"--seconds must be a number of seconds above zero, not '{Token(r)}'.");
        });
        _levels.Validators.Add(r => Within(r, 1, int.MaxValue));
        _seeds.Validators.Add(r => Within(r, 1, 1000));
        _bot.Validators.Add(r =>
        {
            // Uses the parser that Read uses later, so a name accepted here can't fall back to the
            // default there.
            if (TryGet(r, out string? value) && !BotKinds.TryParse(value, out _)) r.AddError($"--bot must be one of {BotKinds.Names}, not '{Token(r)}'.");
        });
        // Only the error that NotBlank may add matters here. The folder needn't exist, since it is
        // where the report is written.
        _balance.Validators.Add(r => NotBlank(r));
        _showcase.Validators.Add(r =>
        {
            // An exact, case-sensitive search; the message lists the valid names from the same
            // array.
            if (TryGet(r, out string? name) && Array.IndexOf(Showcase.UtilityShowcase.Names, name) < 0)
                r.AddError($"--showcase: there is no showcase '{Token(r)}'; there are {string.Join(", ", Showcase.UtilityShowcase.Names)}.");
        });
        // Both bounds are inclusive: 120 and 16384 pass, 119 doesn't.
        _width.Validators.Add(r => Within(r, 120, 16384));
        _height.Validators.Add(r => Within(r, 120, 16384));
        _dataDir.Validators.Add(r => NotBlank(r));
        _ads.Validators.Add(r =>
        {
            // The names and the test both come from HouseAdModes, so the message follows the modes
            // it accepts.
            if (TryGet(r, out string? value) && !HouseAdModes.TryParse(value, out _)) r.AddError($"--ads must be one of {HouseAdModes.Names}, not '{Token(r)}'.");
        });
        _record.Validators.Add(r => NotBlank(r));
        _replay.Validators.Add(r =>
        {
            // NotBlank goes first so that a blank path gets one message, not a second about a
            // missing file. The path is looked up as typed, so a relative one counts from the
            // current directory.
            if (NotBlank(r) && !File.Exists(r.GetValueOrDefault<string>())) r.AddError($"--replay: there is no file '{Token(r)}'.");
        });
        _screenshot.Validators.Add(r => NotBlank(r));
        _enemyMaskShots.Validators.Add(r => NotBlank(r));
        _level.Validators.Add(r =>
        {
            // File.Exists is false for a folder, so a folder is refused here; --levels-dir is the
            // option for that.
            if (NotBlank(r) && !File.Exists(r.GetValueOrDefault<string>())) r.AddError($"--level: there is no file '{Token(r)}'.");
        });
        _levelsDir.Validators.Add(r =>
        {
            // Only the folder's existence is checked: one without any level files passes at this
            // stage.
            if (NotBlank(r) && !Directory.Exists(r.GetValueOrDefault<string>())) r.AddError($"--levels-dir: there is no folder '{Token(r)}'.");
        });
        _settings.Validators.Add(r =>
        {
            // A mistyped settings path stops the start here instead of leaving the run on the
            // shipped values unnoticed.
            if (NotBlank(r) && !File.Exists(r.GetValueOrDefault<string>())) r.AddError($"--settings: there is no file '{Token(r)}'.");
        });

        // The parser knows only the options in this list. A new field has to be added here too, or
        // typing it is an error.
        _command = new RootCommand("Duskhand: a first-person action game. Without options it opens the game window.")
        {
            _dataDir, _fresh, _seed, _headless, _frames, _seconds, _screenshot, _enemyMaskShots, _width, _height, _fullscreen, _mute, _fast, _settings, _hashPassword, _autoplay, _levels, _record, _replay, _window, _showcase, _ads, _bot, _balance, _seeds, _balanceSaves, _balanceAttempt, _level, _levelsDir, _checkLevels,
        };
        // Rules between options, which no single option can check. GetResult asks whether an
        // option is present, GetValue whether a flag is on; several rules can fail at once, and
        // Read then shows the first.
        _command.Validators.Add(r =>
        {
            if (r.GetResult(_screenshot) is not null && r.GetValue(_headless)) r.AddError("--screenshot needs the window: it cannot be used with --headless.");
            if (r.GetResult(_enemyMaskShots) is not null && r.GetValue(_headless)) r.AddError("--enemy-mask-shots needs the window: it cannot be used with --headless.");
            // Three ways of running count as headless here: --headless, --balance, and --replay
            // without --window. So "--fast --replay FILE --window" is allowed, and the same
            // without --window is refused.
            if (r.GetValue(_fast) && (r.GetValue(_headless) || r.GetResult(_balance) is not null || (r.GetResult(_replay) is not null && !r.GetValue(_window))))
                r.AddError("--fast is for the window: a headless run already steps its fixed clock as fast as it can.");
            if (r.GetResult(_levels) is not null && !r.GetValue(_autoplay)) r.AddError("--levels counts the bot's wins: it needs --autoplay.");
            // Either of the two modes that use the bot is enough.
            if (r.GetResult(_bot) is not null && !r.GetValue(_autoplay) && r.GetResult(_balance) is null) r.AddError("--bot chooses who the bot is: it needs --autoplay or --balance.");
            if (r.GetResult(_seeds) is not null && r.GetResult(_balance) is null) r.AddError("--seeds counts the balance report's runs: it needs --balance.");
            // The mirror of the rules for --replay: the report starts games of its own, so a mode
            // that drives or records a single game makes no sense beside it.
            if (r.GetResult(_balance) is not null && (r.GetValue(_autoplay) || r.GetResult(_replay) is not null || r.GetResult(_record) is not null))
                r.AddError("--balance runs its own games: it cannot be used with --autoplay, --record or --replay.");
            // Replays are headless by default, so without --replay this flag would change nothing.
            if (r.GetResult(_window) is not null && r.GetResult(_replay) is null) r.AddError("--window chooses where a replay plays: it needs --replay.");
            if (r.GetResult(_replay) is not null)
            {
                if (r.GetResult(_record) is not null) r.AddError("--replay plays a recording back: it cannot be used with --record.");
                if (r.GetValue(_autoplay)) r.AddError("--replay plays the recorded input: it cannot be used with --autoplay.");
                // A seed result exists even when the option isn't typed, because of its default.
                // Implicit is false only for a typed one; without this test every replay would be
                // refused.
                if (r.GetResult(_seed) is { Implicit: false }) r.AddError("--replay takes the seed from the recording: it cannot be used with --seed.");
                // Checked inside the replay block because --window without --replay is already an
                // error.
                if (r.GetValue(_window) && r.GetValue(_headless)) r.AddError("--window and --headless exclude each other.");
            }
            // Both options decide where the data lives, so just one may be given.
            if (r.GetResult(_dataDir) is not null && r.GetValue(_fresh)) r.AddError("--fresh makes its own empty data folder: it cannot be used with --data-dir.");
            if (r.GetResult(_level) is not null && r.GetResult(_levelsDir) is not null) r.AddError("--level plays one file and --levels-dir a folder: give one of them.");
        });
    }

    /// <summary>Parses <paramref name="args"/>; help goes to <paramref name="output"/>, a one-line reason for refusal to <paramref name="error"/>.</summary>
    public static Outcome Parse(string[] args, TextWriter output, out HostOptions options, out string error) =>
        new HostCommandLine().Read(args, output, out options, out error);

    /// <summary>
    /// Each early return leaves options at their defaults; the values are copied only after the
    /// arguments have passed every check.
    /// </summary>
    private Outcome Read(string[] args, TextWriter output, out HostOptions options, out string error)
    {
        // Both out parameters are set first, so each way out returns usable objects: default
        // options and an empty error unless something replaces them.
        options = new HostOptions();
        error = "";
        var result = _command.Parse(args);
        // Comes before the error check, so a request for help is answered without reporting errors
        // beside it. The help is written to the given writer, not straight to the console.
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            return Outcome.HelpShown;
        }
        if (result.Errors.Count > 0)
        {
            // Only the first error is shown, to keep the refusal to one line; the next one appears
            // once that is put right.
            error = Plain(result.Errors[0].Message);
            return Outcome.Invalid;
        }
        // The root command adds the version option itself, so it has to be found by type among the
        // options. The text is written here rather than by the library's action, which keeps it
        // the same as the version in recordings.
        if (result.Action is not null && _command.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) is not null)
        {
            output.WriteLine($"duskhand {Version}");
            return Outcome.VersionShown;
        }
        // An int or double option that isn't given would read as 0, so Frames, Seconds and Levels
        // become null when there is no result, and BalanceSeeds takes its default. SizeGiven tests
        // Implicit because width and height always have a value. CheckLevels keeps three cases
        // apart: null when not asked for, an empty array for the bare option, and the paths
        // otherwise.
        options = new HostOptions
        {
            DataDirectory = result.GetValue(_dataDir),
            Fresh = result.GetValue(_fresh),
            Seed = result.GetValue(_seed),
            Headless = result.GetValue(_headless),
            Frames = result.GetResult(_frames) is null ? null : result.GetValue(_frames),
            Seconds = result.GetResult(_seconds) is null ? null : result.GetValue(_seconds),
            Screenshot = result.GetValue(_screenshot),
            EnemyMaskShots = result.GetValue(_enemyMaskShots),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            SizeGiven = result.GetResult(_width) is { Implicit: false } || result.GetResult(_height) is { Implicit: false },
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            Fast = result.GetValue(_fast),
            SettingsFile = result.GetValue(_settings),
            HashPassword = result.GetValue(_hashPassword),
            Autoplay = result.GetValue(_autoplay),
            Levels = result.GetResult(_levels) is null ? null : result.GetValue(_levels),
            Ads = result.GetValue(_ads),
            Bot = BotKinds.TryParse(result.GetValue(_bot), out var bot) ? bot : TALMOR.Duskhand.BotKind.Expert,
            BalanceDirectory = result.GetValue(_balance),
            BalanceSavesDirectory = result.GetValue(_balanceSaves),
            BalanceAttemptFile = result.GetValue(_balanceAttempt),
            BalanceSeeds = result.GetResult(_seeds) is null ? Balance.BalanceRun.DefaultSeeds : result.GetValue(_seeds),
            RecordFile = result.GetValue(_record),
            ReplayFile = result.GetValue(_replay),
            ReplayInWindow = result.GetValue(_window),
            Showcase = result.GetValue(_showcase),
            LevelFile = result.GetValue(_level),
            LevelsDirectory = result.GetValue(_levelsDir),
            CheckLevels = result.GetResult(_checkLevels) is null ? null : result.GetValue(_checkLevels) ?? [],
        };
        return Outcome.Run;
    }

    /// <summary>The program's version as the build stamps it, with the commit it was built from (recordings carry the same).</summary>
    public static string Version => Recording.GameVersion.Current;

    // The parser names the .NET type it wanted ("as expected type 'System.Int32'"); a player wants the kind of value.
    private static string Plain(string message)
    {
        // Tied to the parser's English wording. A message without this text, such as those from
        // the validators above, is returned unchanged.
        const string marker = " as expected type '";
        var at = message.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return message;
        // Finds the quote that closes the type's name. If there is none, the type is taken as
        // empty, which leads to the general wording, and nothing follows it.
        var end = message.IndexOf('\'', at + marker.Length);
        var type = end < 0 ? "" : message[(at + marker.Length)..end];
        // Covers the types of the options above that can fail to convert; a new numeric type needs
        // a line here, or it gets the general wording.
        var kind = type switch
        {
            "System.Int32" or "System.Int64" => "a whole number",
            "System.Double" or "System.Single" => "a number",
            "System.Boolean" => "true or false",
            _ => "a value of the right kind",
        };
        var rest = end < 0 ? "" : message[(end + 1)..];
        // For example "Cannot parse argument 'abc' for option '--frames' as expected type
        // 'System.Int32'." becomes "Cannot parse argument 'abc' for option '--frames': it must be
        // a whole number."
        return message[..at] + ": it must be " + kind + rest;
    }

    /// <summary>
    /// The first value as it was typed, for quoting in an error; empty when the option came without
    /// one.
    /// </summary>
    private static string Token(OptionResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    /// <summary>The option's value; false when it didn't convert, which the parser reports by itself.</summary>
    private static bool TryGet<T>(OptionResult r, out T value)
    {
        try
        {
            // Throws InvalidOperationException when the text can't be converted. That is caught
            // because the parser adds its own error for it, and a second from a validator would
            // only repeat it.
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            // Only a placeholder to satisfy the out parameter; callers must not use it after
            // false.
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// Adds an error when the number lies outside the inclusive range, and stays silent when it is
    /// inside or didn't convert.
    /// </summary>
    private static void Within(OptionResult r, int minimum, int maximum)
    {
        if (!TryGet(r, out int value) || (value >= minimum && value <= maximum)) return;
        // With --frames 0 this reads "--frames must be at least 1, not '0'."; with --width 50,
        // "--width must be between 120 and 16384, not '50'."
        r.AddError(maximum == int.MaxValue
            ? $"{r.Option.Name} must be at least {minimum}, not '{Token(r)}'."
            : $"{r.Option.Name} must be between {minimum} and {maximum}, not '{Token(r)}'.");
    }

    /// <summary>
    /// Returns false only when it has added an error itself. A value that didn't convert also
    /// returns true, because the parser reports that one.
    /// </summary>
    private static bool NotBlank(OptionResult r)
    {
        // White space alone counts as blank, so a quoted space is refused like an empty string.
        if (!TryGet(r, out string? value) || !string.IsNullOrWhiteSpace(value)) return true;
        r.AddError($"{r.Option.Name} needs a value.");
        return false;
    }
}
