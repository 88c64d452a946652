namespace Duskhand.Desktop.Startup;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Frames a headless run takes when neither --frames nor --seconds is given.</summary>
    public const int DefaultHeadlessFrames = 600;

    public string? DataDirectory { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when --width or --height was given: the stored window size is then not used.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? SettingsFile { get; init; }
    public bool HashPassword { get; init; }

    /// <summary>The bot plays, through the same touch axes and button presses a person uses.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Level wins after which an autoplay run ends; null plays on until the frame or time limit.</summary>
    public int? Levels { get; init; }
}
