using System.Globalization;
using System.Reflection;

namespace TALMOR.Duskhand;

/// <summary>A "key: value" line of a content file, with where its value starts (lines and columns from 1).</summary>
internal readonly record struct DataEntry(string Key, string Value, int Line, int KeyColumn, int ValueColumn);

/// <summary>A "[name]" block of a content file and the entries under it.</summary>
internal sealed class DataSection(string name, int line)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public List<DataEntry> Entries { get; } = new();

    public DataEntry? Find(string key)
    {
        foreach (var entry in Entries)
            if (entry.Key == key) return entry;
        return null;
    }
}

/// <summary>
/// Reads the game's content files: "key: value" lines, "[name]" headings that start a block, "//" comments and blank
/// lines between. Every fault becomes a <see cref="LevelProblem"/> rather than an exception, so a checker can list them all.
/// </summary>
internal static class DataText
{
    /// <summary>The text split into lines, without the line ends ("\r\n" or "\n").</summary>
    public static string[] Lines(string text) => text.Replace("\r", "").Split('\n');

    /// <summary>True for a line with nothing in it but spaces or a comment.</summary>
    public static bool IsBlank(string line)
    {
        var trimmed = line.AsSpan().Trim();
        return trimmed.Length == 0 || trimmed.StartsWith("//");
    }

    /// <summary>Reads "key: value" from <paramref name="line"/>; false when the line has no colon after a key.</summary>
    public static bool TryEntry(string line, int lineNumber, out DataEntry entry)
    {
        entry = default;
        var colon = line.IndexOf(':');
        if (colon <= 0) return false;
        var key = line[..colon].Trim();
        if (key.Length == 0 || key.Contains(' ')) return false;
        var keyColumn = line.Length - line.TrimStart().Length + 1;
        var rest = line[(colon + 1)..];
        var value = rest.Trim();
        var valueColumn = colon + 2 + (rest.Length - rest.TrimStart().Length);
        entry = new DataEntry(key, value, lineNumber, keyColumn, valueColumn);
        return true;
    }

    /// <summary>Reads a file of "[name]" blocks; lines before the first heading or of no known form are problems.</summary>
    public static List<DataSection> Sections(string text, string file, List<LevelProblem> problems)
    {
        var sections = new List<DataSection>();
        var lines = Lines(text);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (IsBlank(line)) continue;
            var trimmed = line.Trim();
            var number = i + 1;
            if (trimmed.StartsWith('[') && trimmed.EndsWith(']') && trimmed.Length > 2)
            {
                var name = trimmed[1..^1].Trim();
                var column = line.IndexOf('[') + 2;
                foreach (var earlier in sections)
                    if (earlier.Name == name) problems.Add(new LevelProblem(file, number, column, $"'{name}' is named twice (first on line {earlier.Line})"));
                sections.Add(new DataSection(name, number));
                continue;
            }
            if (!TryEntry(line, number, out var entry))
            {
                problems.Add(new LevelProblem(file, number, 1, "the line is neither \"[name]\" nor \"key: value\""));
                continue;
            }
            if (sections.Count == 0)
            {
                problems.Add(new LevelProblem(file, number, 1, "a \"[name]\" heading comes before the first value"));
                continue;
            }
            sections[^1].Entries.Add(entry);
        }
        return sections;
    }

    /// <summary>The text of an embedded content file (a game resource such as "Data/environments.txt").</summary>
    public static string Embedded(string resource)
    {
        var assembly = typeof(DataText).Assembly;
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The game carries no content file '{resource}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Names of the embedded content files under <paramref name="prefix"/>, in ordinal name order.</summary>
    public static string[] EmbeddedNames(string prefix)
    {
        var names = new List<string>();
        foreach (var name in typeof(DataText).Assembly.GetManifestResourceNames())
            if (name.StartsWith(prefix, StringComparison.Ordinal)) names.Add(name);
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    public static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>Reads "a b c" (three numbers between spaces).</summary>
    public static bool TryTriple(string text, out Vector3 value)
    {
        value = default;
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 3 || !TryNumber(words[0], out var x) || !TryNumber(words[1], out var y) || !TryNumber(words[2], out var z)) return false;
        value = new Vector3(x, y, z);
        return true;
    }

    /// <summary>A numeric value of <paramref name="section"/> within the bounds; a missing or bad one is a problem and gives <paramref name="fallback"/>.</summary>
    public static float Number(DataSection section, string key, float minimum, float maximum, float fallback, string file, List<LevelProblem> problems)
    {
        if (section.Find(key) is not { } entry)
        {
            problems.Add(new LevelProblem(file, section.Line, 1, $"[{section.Name}] has no '{key}'"));
            return fallback;
        }
        return Number(entry, minimum, maximum, fallback, file, problems);
    }

    public static float Number(DataEntry entry, float minimum, float maximum, float fallback, string file, List<LevelProblem> problems)
    {
        if (TryNumber(entry.Value, out var value) && value >= minimum && value <= maximum) return value;
        problems.Add(new LevelProblem(file, entry.Line, entry.ValueColumn, $"{entry.Key} '{entry.Value}' is not a number from {Plain(minimum)} to {Plain(maximum)}"));
        return fallback;
    }

    public static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);
}
