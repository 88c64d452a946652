using TALMOR;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.Services;

namespace Duskhand.Desktop.Recording;

/// <summary>
/// --replay FILE: plays a recording back, headless (or in the window with --window), from the recorded seed and
/// starting preferences in a folder of its own, so the player's saves are never touched. It ends with the recorded
/// run's summary line; a damaged recording, one of another version, or a game that takes another course stops with a
/// message naming the frame (exit code 3).
/// </summary>
internal static class ReplayHost
{
    public const int Diverged = 3;

    public static int Run(HostOptions options, BuildSettings settings, TextWriter output, TextWriter error)
    {
        var folder = Directory.CreateTempSubdirectory("duskhand-replay-").FullName;
        try
        {
            var replay = InputReplay.Load(options.ReplayFile!, GameVersion.Current);
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), replay.Header.Preferences);
            var replayer = new InputReplayer(replay);
            var replaying = options with
            {
                DataDirectory = folder,
                // A replay never writes into the player's data folder, not even a crash report.
                ReportDirectory = Path.GetTempPath(),
                Seed = replay.Header.Seed,
                Ads = replay.Header.Options.TryGetValue("ads", out var ads) ? ads : options.Ads,
                Frames = (int)Math.Min(int.MaxValue, Math.Max(1, replay.EndFrame)),
                Seconds = null,
                Headless = !options.ReplayInWindow,
                Replayer = replayer,
                RecordedInWindow = replay.Header.Options.TryGetValue("host", out var host) && host == "window",
            };
            var code = replaying.Headless ? HeadlessHost.Run(replaying, settings, output) : WindowHost.Run(replaying, settings, error);
            if (code != HostProgram.Success) return code;
            if (!replayer.Finished)
            {
                error.WriteLine($"duskhand: the replay was stopped at frame {replayer.FramesStepped}, before the recording's end at frame {replay.EndFrame}.");
                return HostProgram.Success;
            }
            if (replay.Summary is null)
            {
                error.WriteLine($"duskhand: the recording stops at frame {replay.EndFrame} without the run's end (the recorded run was killed or crashed there); the replay went as far.");
                return HostProgram.Success;
            }
            if (replayer.EndSummary != replay.Summary)
            {
                error.WriteLine($"duskhand: the replay diverged from the recording at frame {replay.EndFrame}: it ended with another summary than the recorded run ({replay.Summary}).");
                return Diverged;
            }
            return HostProgram.Success;
        }
        catch (ReplayStoppedException stopped)
        {
            error.WriteLine($"duskhand: {stopped.Message}");
            return Diverged;
        }
        finally
        {
            TryDelete(folder);
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
