using TALMOR;
using System.Globalization;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Settings;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace Duskhand.Desktop.Recording;

/// <summary>
/// Ties recording and replay into a run: picks the engine's clock (the recorder or the replayer in front of the real
/// one), attaches it once the engine exists, and closes it when the run ends.
/// </summary>
internal static class RecordingSession
{
    /// <summary>False, with a one-line reason, when the recording file can't be written.</summary>
    public static bool CanRecordTo(string path, out string problem)
    {
        problem = "";
        try
        {
            // A line is written, not only the file opened: a full disk (or /dev/full) takes the open and refuses the bytes.
            // The recording replaces the file from its start anyway.
            using (var probe = new FileStream(Path.GetFullPath(path), FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                probe.WriteByte((byte)'\n');
                probe.Flush();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--record: the file '{path}' can't be written: {e.Message}";
            return false;
        }
    }

    /// <summary>The clock the engine runs on: <paramref name="clock"/>, or a recorder or replayer in front of it.</summary>
    public static IFrameClock ClockFor(HostOptions options, IFrameClock clock)
    {
        if (options.Replayer is { } replayer) return replayer;
        return options.RecordFile is { } file ? new InputRecorder(file, clock) : clock;
    }

    public static void Attach(Engine engine, HostOptions options, IFrameClock realClock)
    {
        switch (engine.Options.Clock)
        {
            case InputRecorder recorder:
                recorder.Attach(engine, Header(engine, options, realClock));
                break;
            case InputReplayer replayer:
                replayer.Attach(engine);
                // A pause menu's choice replays as the menu would carry it out, an options change as the options screen
                // would. Made at the first choice only: the settings must not touch the run before the player did.
                PauseActions? actions = null;
                PauseActions Actions() => actions ??= new PauseActions(engine, null, new PlayFocus(engine),
                    new DesktopSettingsHolder(engine, DesktopSettings.Load(engine.Preferences, engine.Log), remember: false), new ReplayedWindow());
                // The window's menu offered OPTIONS: so does the replay's, or its menu would not be the one recorded.
                if (options.RecordedInWindow && options.Headless) PlatformServices.Of(engine).Options = new ReplayedOptionsScreen(() => Actions());
                replayer.HostAction = name =>
                {
                    if (CanvasSizeEvent.TryRead(name, out var canvas))
                    {
                        CanvasArea.Resize(canvas);
                        return;
                    }
                    if (ControlSchemeEvent.TryRead(name, out var scheme))
                    {
                        engine.Input.ControlScheme = scheme;
                        return;
                    }
                    if (OptionEvent.TryReplay(name, Actions().Options!)) return;
                    var colon = name.IndexOf(':');
                    var step = colon >= 0 && int.TryParse(name.AsSpan(colon + 1), out var parsed) ? parsed : 0;
                    if (Enum.TryParse<PauseItem>(colon >= 0 ? name[..colon] : name, out var item)) Actions().Choose(item, step);
                };
                break;
        }
    }

    /// <summary>The run is over: a recording gets its last line and closes; a replay checks its last state.</summary>
    public static void RunEnded(Engine engine, string summary)
    {
        switch (engine.Options.Clock)
        {
            case InputRecorder recorder:
                recorder.Finish(summary);
                recorder.Dispose();
                break;
            case InputReplayer replayer:
                if (replayer.Finished) replayer.VerifyEnd();
                replayer.EndSummary = summary;
                break;
        }
    }

    private static RecordingHeader Header(Engine engine, HostOptions options, IFrameClock realClock)
    {
        var played = new Dictionary<string, string>
        {
            ["host"] = options.Headless ? "headless" : "window",
            ["autoplay"] = options.Autoplay ? "true" : "false",
        };
        if (options.Levels is { } levels) played["levels"] = levels.ToString(CultureInfo.InvariantCulture);
        // The house ads' behaviour changes play (what shows, what pays), so a replay needs the same.
        played["ads"] = options.Ads ?? BuildSettings.Of(engine).AdNetworkMode;
        return new RecordingHeader
        {
            Version = GameVersion.Current,
            Seed = options.Seed,
            FrameSeconds = realClock is FixedFrameClock fixedClock ? fixedClock.FrameSeconds : 1.0 / 60.0,
            Options = played,
            Preferences = engine.Preferences.ToJson(),
        };
    }
}
