using System.Reflection;

namespace Duskhand.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = Scenarios.All();
        if (args.Length == 0 || !scenarios.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"Usage: dotnet run -c Release --project bench -- NAME   (NAME: {string.Join(", ", scenarios.Keys.Order())})");
            return 2;
        }
        Console.WriteLine(run());
        return 0;
    }
}

/// <summary>Marks a static <c>string Run()</c> as a benchmark scenario; it returns one JSON line of figures.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ScenarioAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class Scenarios
{
    public static Dictionary<string, Func<string>> All()
    {
        var all = new Dictionary<string, Func<string>>(StringComparer.Ordinal);
        foreach (var type in typeof(Scenarios).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (method.GetCustomAttribute<ScenarioAttribute>() is { } attribute)
                all[attribute.Name] = method.CreateDelegate<Func<string>>();
        return all;
    }
}
