using System.Diagnostics;

namespace Duskhand.Desktop.Balance;

/// <summary>How to start another copy of this game: the executable itself, or the runtime with the game's assembly.</summary>
internal static class GameCommand
{
    private const string Name = "duskhand";

    /// <summary>A start description for the game with <paramref name="arguments"/>, its output captured.</summary>
    public static ProcessStartInfo With(IEnumerable<string> arguments)
    {
        var (program, first) = Resolve();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (first is not null) start.ArgumentList.Add(first);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    private static (string Program, string? FirstArgument) Resolve()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == Name) return (self, null);
        // Started from inside another process (the tests): the game's build output lies beside this assembly.
        var beside = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? Name + ".exe" : Name);
        if (File.Exists(beside)) return (beside, null);
        var runtime = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return (runtime, Path.Combine(AppContext.BaseDirectory, Name + ".dll"));
    }
}
