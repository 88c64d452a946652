using System.Globalization;
using System.Reflection;
using System.Text;

namespace Duskhand.Bench;

public static class Program
{
    /// <summary>Each scenario runs this many times in one process; allocation is checked in every run.</summary>
    public const int Runs = 5;

    public static int Main(string[] args)
    {
        var scenarios = Scenarios.All();
        if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var scenario))
        {
            Console.Error.WriteLine($"Usage: dotnet run -c Release --project bench -- NAME   (NAME: {string.Join(", ", scenarios.Keys.Order())})");
            return 2;
        }
        var runs = new Figures[Runs];
        for (var i = 0; i < Runs; i++) runs[i] = scenario.Run();
        var report = Report.Of(scenario, runs);
        Console.WriteLine(report.Json);
        if (report.Failures.Count > 0) Console.Error.WriteLine($"{scenario.Name}: check failed: {string.Join("; ", report.Failures)}");
        return report.Failures.Count == 0 ? 0 : 1;
    }
}

/// <summary>
/// Marks a static <c>Figures Run()</c> as a benchmark scenario. Each goal reads "figure&lt;=limit" and is checked
/// against the figure's median over the runs; every scenario also checks that no run allocated.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScenarioAttribute(string name, params string[] goals) : Attribute
{
    public string Name { get; } = name;
    public string[] Goals { get; } = goals;
}

/// <summary>What one run of a scenario measured: named figures in the order they print, and the bytes its measured part allocated.</summary>
public sealed class Figures
{
    internal readonly List<(string Name, double Value, string Format)> Values = new();

    /// <summary>Bytes allocated on the measuring thread during the measured frames or steps (not the set-up or warm-up).</summary>
    public long AllocatedBytes { get; set; }

    public Figures Add(string name, double value, string format = "F3")
    {
        Values.Add((name, value, format));
        return this;
    }
}

public sealed record Scenario(string Name, string[] Goals, Func<Figures> Run);

public static class Scenarios
{
    public static Dictionary<string, Scenario> All()
    {
        var all = new Dictionary<string, Scenario>(StringComparer.Ordinal);
        foreach (var type in typeof(Scenarios).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (method.GetCustomAttribute<ScenarioAttribute>() is { } attribute)
                all[attribute.Name] = new Scenario(attribute.Name, attribute.Goals, method.CreateDelegate<Func<Figures>>());
        return all;
    }
}

/// <summary>
/// One JSON line for a scenario: each figure is the median over the runs; "allocated_bytes_worst_run" is the most any
/// run allocated while measuring; "check" is "pass" or what failed.
/// </summary>
public sealed class Report
{
    private Report(string json, List<string> failures)
    {
        Json = json;
        Failures = failures;
    }

    public string Json { get; }
    public List<string> Failures { get; }

    public static Report Of(Scenario scenario, Figures[] runs)
    {
        var failures = new List<string>();
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"scenario\":\"{scenario.Name}\",\"runs\":{runs.Length},\"figures_are\":\"median of the runs\"");
        var medians = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, _, format) in runs[0].Values)
        {
            var values = runs.Select(r => r.Values.First(v => v.Name == name).Value).Order().ToArray();
            var median = values[values.Length / 2];
            medians[name] = median;
            json.Append(CultureInfo.InvariantCulture, $",\"{name}\":{median.ToString(format, CultureInfo.InvariantCulture)}");
        }
        var worst = runs.Max(r => r.AllocatedBytes);
        json.Append(CultureInfo.InvariantCulture, $",\"allocated_bytes_worst_run\":{worst}");
        for (var i = 0; i < runs.Length; i++)
            if (runs[i].AllocatedBytes != 0) failures.Add($"run {i + 1} allocated {runs[i].AllocatedBytes} bytes");
        foreach (var goal in scenario.Goals)
        {
            var parts = goal.Split("<=");
            var limit = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (!medians.TryGetValue(parts[0], out var value)) failures.Add($"goal on unknown figure '{parts[0]}'");
            else if (value > limit) failures.Add($"{parts[0]} {value.ToString("0.###", CultureInfo.InvariantCulture)} > {parts[1]}");
        }
        json.Append(",\"goals\":\"").Append(string.Join(", ", scenario.Goals.Append("0 bytes in every run"))).Append('"');
        json.Append(",\"check\":\"").Append(failures.Count == 0 ? "pass" : "fail: " + string.Join("; ", failures)).Append("\"}");
        return new Report(json.ToString(), failures);
    }
}
