using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game started as a process of its own (the executable beside the tests), so long runs go side by side with each
/// other and with the rest of the suite instead of one after another inside the test process.
/// </summary>
internal static class ChildRun
{
    public sealed record Result(int Code, string Output, string Error)
    {
        /// <summary>The run's summary: the last line of its output that is a JSON object.</summary>
        public string Summary => Output.Split('\n').Last(l => l.StartsWith('{')).TrimEnd('\r');

        public override string ToString() => $"exit code {Code}\n{Output}\n{Error}";
    }

    /// <summary>
    /// How long a run may take before it counts as hung: generous, since a machine running two suites side by side
    /// makes a thirty-level run take minutes.
    /// </summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Runs the game headless (or under <paramref name="launcher"/>, e.g. a virtual screen) and waits at most
    /// <paramref name="limit"/>; <paramref name="environment"/> adds variables to the run's environment.
    /// </summary>
    public static async Task<Result> RunAsync(string[] args, (string File, string[] Prefix)? launcher = null, TimeSpan? limit = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var (file, prefix) = launcher ?? ("dotnet", Array.Empty<string>());
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment is not null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        foreach (var a in prefix) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "duskhand.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit ?? Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the run ({string.Join(' ', args)}) did not finish within {(limit ?? Limit).TotalSeconds} s");
        }
        return new Result(process.ExitCode, await output, await error);
    }

    public static Result Run(params string[] args) => RunAsync(args).GetAwaiter().GetResult();
}
