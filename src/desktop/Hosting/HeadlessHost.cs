using TALMOR;
using Duskhand.Desktop.Recording;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;
using Duskhand.Desktop.Balance;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// --headless: the same frame loop without a window, on the fixed clock, as fast as the CPU allows. At exit it prints
/// one line of JSON: the scene, the level, lives, the outcome, currency, enemies left and every level attempt.
/// </summary>
internal static class HeadlessHost
{
    /// <summary>Game seconds an autoplay run with --levels and no other limit may take per level.</summary>
    private const double SecondsPerLevel = 300;

    public static int Run(HostOptions options, BuildSettings settings, TextWriter output)
    {
        using var engine = HostProgram.CreateEngine(options, settings, new FixedFrameClock());
        if (!HostProgram.OpenFirstScene(engine)) return HostProgram.Failure;

        var record = new PlayRecord(engine);
        var bot = options.Autoplay ? new AutoplayBot(engine, record, new AutoplayOptions { Levels = options.Levels ?? 0, Seed = options.Seed, Bot = options.Bot, Revives = options.BalanceAttemptFile is null }) : null;
        var balance = BalanceChildFor(options, engine, record);
        var stop = StopRuleFor(options);
        // With only a game-time limit, a game that stops its clock for good would run forever: give up well past it.
        var realLimit = stop.Seconds is { } s ? s * 10 + 60 : double.PositiveInfinity;
        long frames = 0;
        while (!engine.HasQuit && !stop.Rule.Reached(engine, frames) && bot?.Finished != true && balance?.Done != true)
        {
            bot?.BeforeFrame();
            engine.Step();
            record.AfterFrame();
            balance?.AfterFrame();
            frames++;
            if (engine.Time.UnscaledTime > realLimit)
            {
                Log.Warning($"Game time stood still for too long; stopping after {frames} frames.");
                break;
            }
        }
        balance?.Finish();
        var summary = record.ToJson();
        RecordingSession.RunEnded(engine, summary);
        engine.Quit();
        output.WriteLine(summary);
        return HostProgram.Success;
    }

    private static IBalanceChildRun? BalanceChildFor(HostOptions options, Engine engine, PlayRecord record)
    {
        if (options.BalanceSavesDirectory is { } saves) return new CampaignSaves(engine, saves);
        if (options.BalanceAttemptFile is { } attempt) return new LevelAttemptRun(engine, record, attempt);
        return null;
    }

    private static (StopRule Rule, double? Seconds) StopRuleFor(HostOptions options)
    {
        if (options.Frames is null && options.Seconds is null && options.Autoplay && options.Levels is { } levels)
            return (new StopRule(null, levels * SecondsPerLevel), levels * SecondsPerLevel);
        var frames = options.Frames ?? (options.Seconds is null ? HostOptions.DefaultHeadlessFrames : null);
        return (new StopRule(frames, options.Seconds), options.Seconds);
    }
}
