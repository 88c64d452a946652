namespace Duskhand.Desktop.Startup;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frames a headless run takes when neither --frames nor --seconds is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    public string? DataDirectory { get; init; }

    /// <summary>--fresh: run on a new, empty temporary data folder.</summary>
    public bool Fresh { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>
    /// A folder for two pictures of the last frame's world, without the UI and the held weapons: "with-enemies.png" and
    /// "without-enemies.png". The pixels that differ are the enemies'; a test measures how they stand out. The run
    /// steps on the fixed clock and draws only that last frame.
    /// </summary>
    public string? EnemyMaskShots { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when --width or --height was given: the stored window size is then not used.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }

    /// <summary>
    /// --fast: in the window, each frame steps the game by a fixed sixtieth of a second and the next frame comes as soon as
    /// this one is drawn, so a window run repeats and takes no longer than its drawing.
    /// </summary>
    public bool Fast { get; init; }

    /// <summary>
    /// The window steps a fixed sixtieth of a second a frame, as fast as it can: with --fast, and for the enemy-mask
    /// pictures, which draw only the last frame.
    /// </summary>
    public bool FixedClock => Fast || EnemyMaskShots is not null;
    public string? SettingsFile { get; init; }
    public bool HashPassword { get; init; }

    /// <summary>How the house ad network behaves (--ads); null keeps the setting's choice.</summary>
    public string? Ads { get; init; }

    /// <summary>The bot plays, through the same touch axes and button presses a person uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>--bot: which player the autoplay bot is.</summary>
    public TALMOR.Duskhand.BotKind Bot { get; init; } = TALMOR.Duskhand.BotKind.Expert;

    /// <summary>--balance: the folder the balance report is written to; null for an ordinary run.</summary>
    public string? BalanceDirectory { get; init; }

    /// <summary>A balance child run's task: write the campaign's save for each level to this folder.</summary>
    public string? BalanceSavesDirectory { get; init; }

    /// <summary>A balance child run's task: play one attempt and write its facts to this file.</summary>
    public string? BalanceAttemptFile { get; init; }

    /// <summary>--seeds: how many seeds the balance report plays each level with.</summary>
    public int BalanceSeeds { get; init; } = Balance.BalanceRun.DefaultSeeds;

    /// <summary>Level wins after which an autoplay run ends; null plays on until the frame or time limit.</summary>
    public int? Levels { get; init; }

    /// <summary>--record: the file the run's input is recorded to.</summary>
    public string? RecordFile { get; init; }

    /// <summary>--replay: a recording to play back instead of taking input.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>--window with --replay: the replay plays in the window rather than headless.</summary>
    public bool ReplayInWindow { get; init; }

    /// <summary>Set by the replay itself (not the command line): the recording that drives the engine's clock and input.</summary>
    public Duskhand.Platform.Input.InputReplayer? Replayer { get; init; }

    /// <summary>Set by the replay itself: the recording was made in the window, whose host offered its options screen.</summary>
    public bool RecordedInWindow { get; init; }

    /// <summary>Set by the replay itself: where a crash report goes when the data folder is a throwaway one.</summary>
    public string? ReportDirectory { get; init; }

    /// <summary>--level: one level file to play instead of the shipped levels.</summary>
    public string? LevelFile { get; init; }

    /// <summary>--levels-dir: a folder of level files to play as a campaign instead of the shipped levels.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>--check-levels: the level files or folders to check (empty: the shipped levels); null when not asked.</summary>
    public string[]? CheckLevels { get; init; }

    /// <summary>A showcase scene of the utility library to open instead of the menu; null for the game.</summary>
    public string? Showcase { get; init; }
}
