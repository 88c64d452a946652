/*
 * Drives the whole balance measurement by starting copies of the game and gathering the files they
 * leave in a temporary folder. One campaign child must finish first, since its saves decide which
 * levels exist and what each attempt starts from. Then every pair of level and seed becomes a job,
 * the jobs run in parallel with a data folder each, and their facts are summed into the report.
 * The exit code is 2 when the target folder can't be made, 1 when the campaign or any attempt
 * failed, else 0. Worker threads share the error writer, which is also the lock that keeps their
 * lines whole.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Duskhand.Desktop.Startup;

namespace Duskhand.Desktop.Balance;

/// <summary>
/// --balance DIR: plays every level of the campaign once per seed, headless, each from the save the campaign reaches it
/// with (diamonds and weapon), in child processes on all cores, and writes DIR/balance.json and DIR/balance.png.
/// The campaign's saves come first from one expert run of seed 1. Progress goes to the terminal as runs finish.
/// </summary>
internal static class BalanceRun
{
    public const int DefaultSeeds = 5;

    /// <summary>Wins after which the save-collecting campaign gives up: it normally ends when it wraps round.</summary>
    private const int CampaignLevels = 100;

    /// <summary>
    /// Needs BalanceDirectory to be set. The target folder is made before any child starts, so a
    /// bad path is reported at once and not after the long runs.
    /// </summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        var target = Path.GetFullPath(options.BalanceDirectory!);
        try
        {
            Directory.CreateDirectory(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"duskhand: --balance: the folder '{target}' can't be made: {e.Message}");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("duskhand-balance-").FullName;
        try
        {
            return Run(options, target, work, output, error);
        }
        finally
        {
            // An IOException while deleting the work folder is swallowed, so leftovers don't
            // replace the exit code or hide an exception from the run itself.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Run(HostOptions options, string target, string work, TextWriter output, TextWriter error)
    {
        var saves = Path.Combine(work, "saves");
        error.WriteLine("balance: collecting the campaign's saves (the expert plays it once) …");
        var campaign = Start(options, ["--headless", "--autoplay", "--levels", Number(CampaignLevels), "--seed", "1", "--data-dir", Path.Combine(work, "campaign"), "--balance-saves", saves]);
        // CampaignSaves makes this folder when it is constructed, so a missing one means the child
        // never got that far, whatever its exit code.
        if (campaign.Exit != 0 || !Directory.Exists(saves))
        {
            error.WriteLine($"duskhand: --balance: the campaign run failed (exit {campaign.Exit}): {FirstLine(campaign.Error)}");
            return 1;
        }
        var levels = LevelsIn(saves);
        // Levels times seeds: 12 levels with 5 seeds make 60 jobs, grouped by level.
        var jobs = new List<BalanceJob>();
        foreach (var level in levels)
            for (var seed = 1; seed <= options.BalanceSeeds; seed++) jobs.Add(new BalanceJob(level, seed));

        var progress = new BalanceProgress(jobs.Count, error);
        // Each iteration writes only its own slot, so no lock is needed and the results stay in
        // job order however the runs finish.
        var results = new LevelAttemptFacts?[jobs.Count];
        var failures = 0;
        // Each worker blocks until its child exits, so this limit is also the number of games
        // running at once.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = Play(options, jobs[i], saves, work, out var problem);
            if (problem is not null)
            {
                Interlocked.Increment(ref failures);
                // BalanceProgress locks the same writer, which keeps this message from landing
                // inside a progress line.
                lock (error) error.WriteLine($"balance: level {jobs[i].Level}, seed {jobs[i].Seed}: {problem}");
            }
            progress.OneDone();
        });
        progress.Finish();

        var report = BalanceReport.From(BotKinds.Name(options.Bot), options.BalanceSeeds, levels, jobs, results);
        var json = Path.Combine(target, "balance.json");
        File.WriteAllText(json, report.ToJson());
        var picture = Path.Combine(target, "balance.png");
        // A picture that can't be drawn is reported but leaves the exit code alone; the JSON is
        // already written by then.
        if (!BalancePicture.TryDraw(report, picture, out var drawProblem)) error.WriteLine($"balance: {drawProblem}");
        output.WriteLine(report.Table());
        output.WriteLine($"balance: wrote {json}" + (File.Exists(picture) ? $" and {picture}" : ""));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns null exactly when problem is set. The caller counts and prints the problem, and the
    /// report skips the null.
    /// </summary>
    private static LevelAttemptFacts? Play(HostOptions options, BalanceJob job, string saves, string work, out string? problem)
    {
        // One folder per job, such as run-3-2 for level 3 and seed 2, so parallel children don't
        // write to each other's data.
        var data = Path.Combine(work, $"run-{Number(job.Level)}-{Number(job.Seed)}");
        Directory.CreateDirectory(data);
        var save = CampaignSaves.FileFor(saves, job.Level);
        // Level 0 has no file, as CampaignSaves treats it as already written; its run starts with
        // no save.
        if (File.Exists(save)) File.Copy(save, Path.Combine(data, "preferences.json"));
        var facts = Path.Combine(data, "attempt.json");
        var run = Start(options, ["--headless", "--autoplay", "--bot", BotKinds.Name(options.Bot), "--levels", "1", "--seed", Number(job.Seed), "--data-dir", data, "--balance-attempt", facts]);
        problem = null;
        if (run.Exit != 0 || !File.Exists(facts))
        {
            problem = $"the run failed (exit {run.Exit}): {FirstLine(run.Error)}";
            return null;
        }
        try
        {
            return LevelAttemptFacts.Parse(File.ReadAllText(facts));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = $"its facts can't be read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Adds to the list it is given, so each call needs a fresh one. Blocks until the child exits.
    /// </summary>
    private static (int Exit, string Error) Start(HostOptions options, List<string> arguments)
    {
        if (options.SettingsFile is { } settings) arguments.AddRange(["--settings", settings]);
        if (options.Ads is { } ads) arguments.AddRange(["--ads", ads]);
        using var process = Process.Start(GameCommand.With(arguments))!;
        // Both pipes must be drained while the child runs: if one filled up, the child would block
        // on writing and never exit. Hence errors are read in the background while the output is
        // read here and dropped.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors.Result);
    }

    private static int[] LevelsIn(string saves)
    {
        // Level 0 is put in by hand because it leaves no file. The set sorts by number, so 10
        // comes after 2, unlike file names.
        var levels = new SortedSet<int> { 0 };
        foreach (var file in Directory.GetFiles(saves, "level-*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // NumberStyles.None takes digits only, so a name with a sign, a space or other text
            // after the dash is passed over.
            if (int.TryParse(name.AsSpan("level-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) levels.Add(index);
        }
        return levels.ToArray();
    }

    private static string FirstLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Prefers the last line the game marked as its own, then the first line of any kind:
        // "warning" followed by "duskhand: bad save" gives the second.
        var line = lines.LastOrDefault(l => l.StartsWith("duskhand:", StringComparison.Ordinal)) ?? lines.FirstOrDefault() ?? "no message";
        return line.Length > 300 ? line[..300] + "…" : line;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One balance run: a level played from its save with a seed.</summary>
internal readonly record struct BalanceJob(int Level, int Seed);

/// <summary>Tells the terminal how far the runs are: runs done of all, and the time left at the pace so far.</summary>
internal sealed class BalanceProgress
{
    private readonly int _total;
    private readonly TextWriter _error;
    /// <summary>
    /// Runs from construction, so the object should be made right before the first job or the
    /// estimate comes out too long.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _overwrite = !Console.IsErrorRedirected;
    private int _done;
    /// <summary>
    /// Starts at -1 so the first finished run prints even when it falls in tenth 0.
    /// </summary>
    private int _lastTenth = -1;

    public BalanceProgress(int total, TextWriter error)
    {
        _total = total;
        _error = error;
    }

    public void OneDone()
    {
        var done = Interlocked.Increment(ref _done);
        var elapsed = _clock.Elapsed.TotalSeconds;
        // Mean time per finished run times the runs left: 10 of 60 done after 30 s gives 30 / 10 *
        // 50 = 150 s. Parallel runs are already reflected in that pace.
        var left = done == 0 ? 0 : elapsed / done * (_total - done);
        var line = $"balance: {done}/{_total} runs done, about {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s left";
        lock (_error)
        {
            if (_overwrite)
            {
                // The carriage return goes back to the line's start, and the trailing spaces cover
                // the end of a slightly longer line before it.
                _error.Write("\r" + line + "   ");
                return;
            }
            // Into a file or a pipe, a line every tenth of the way.
            var tenth = done * 10 / _total;
            // With 60 runs, 1 to 5 done are tenth 0 and 6 is tenth 1, so a log gets about eleven
            // lines at most.
            if (tenth == _lastTenth) return;
            _lastTenth = tenth;
            _error.WriteLine(line);
        }
    }

    public void Finish()
    {
        lock (_error)
        {
            // Ends the line being overwritten, so the summary starts on its own.
            if (_overwrite) _error.WriteLine();
            _error.WriteLine($"balance: {_total} runs in {_clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
        }
    }
}
