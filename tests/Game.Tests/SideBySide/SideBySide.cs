using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Game.Tests;

/// <summary>
/// Runs a long end-to-end test's body in a process of its own. The engine's statics there are its own, so such runs
/// need not wait for the tests that share the engine in this process: they go side by side with each other and with
/// the rest of the suite. The body is an instance method (internal, so the runner leaves it alone) of a class with a constructor without parameters (disposed
/// after, when it is disposable); it asserts as any test does, and its failure comes back as this test's failure.
/// </summary>
public static class SideBySide
{
    private const string Flag = "--side-by-side";
    // Generous: a machine running two suites side by side makes the campaign take minutes; this only catches a hang.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);
    private static readonly ConcurrentDictionary<string, Lazy<Task<(int Code, string Error)>>> Started = new();

    /// <summary>Starts the body now if it has not started yet, so several can run at once (a fixture starts them all).</summary>
    public static void Start<T>(string method, params object[] args) => _ = Begin(typeof(T), method, args);

    /// <summary>Runs the body (or waits for the one already started with the same arguments) and fails as it failed.</summary>
    public static async Task Run<T>(string method, params object[] args)
    {
        var (code, error) = await Begin(typeof(T), method, args);
        if (code != 0) Assert.Fail($"{typeof(T).Name}.{method}({string.Join(", ", args)}) failed in its own process (exit code {code}):\n{error}");
    }

    private static Task<(int Code, string Error)> Begin(Type type, string method, object[] args)
    {
        var words = new[] { Flag, type.FullName!, method }.Concat(args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)!)).ToArray();
        return Started.GetOrAdd(string.Join('\u001f', words), _ => new Lazy<Task<(int, string)>>(() => Launch(words))).Value;
    }

    private static async Task<(int, string)> Launch(string[] words)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(SideBySide).Assembly.Location);
        foreach (var w in words) start.ArgumentList.Add(w);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"did not finish within {Limit.TotalMinutes} minutes\n{await output}\n{await error}");
        }
        return (process.ExitCode, $"{await output}\n{await error}");
    }

    /// <summary>The test assembly started as a program: runs one body and exits 0, or prints its failure and exits 1.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: {Flag} TYPE METHOD [ARGUMENTS]");
            return 2;
        }
        var type = typeof(SideBySide).Assembly.GetType(args[1], throwOnError: true)!;
        var method = type.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingMethodException(type.FullName, args[2]);
        var parameters = method.GetParameters();
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var kind = parameters[i].ParameterType;
            values[i] = kind.IsEnum ? Enum.Parse(kind, args[3 + i]) : Convert.ChangeType(args[3 + i], kind, CultureInfo.InvariantCulture);
        }
        var instance = Activator.CreateInstance(type)!;
        try
        {
            method.Invoke(instance, values);
            return 0;
        }
        catch (TargetInvocationException e)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}
