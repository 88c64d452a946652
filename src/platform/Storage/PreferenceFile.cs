using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskhand.Platform;

internal enum PreferenceKind
{
    Int,
    Float,
    Text,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text);

/// <summary>
/// The preference file's layout: sections "ints", "floats" and "strings" of key/value pairs, one pair a line, and a
/// "checks" section holding a short checksum per key, so a value changed by damage is told from a good one.
/// Reading keeps every entry it can: a file that doesn't parse is read line by line, and only the lines that are
/// damaged are lost. A file without checks (older or written by hand) is taken as it stands.
/// </summary>
internal sealed class PreferenceFile
{
    private const string Ints = "ints";
    private const string Floats = "floats";
    private const string Strings = "strings";
    private const string Checks = "checks";
    private static readonly string[] SectionOrder = { Ints, Floats, Strings, Checks };

    private readonly Dictionary<string, string> _checks = new(StringComparer.Ordinal);

    // Every value read for a key, with the section it stood in and where; a key met twice (damage can turn one name
    // into another) keeps the copy that passes its check.
    private readonly Dictionary<string, List<Candidate>> _candidates = new(StringComparer.Ordinal);

    // Uncertain: read after a damaged line, so the section it was filed under is only a guess.
    private readonly record struct Candidate(int Section, JsonElement Value, string Where, bool Uncertain = false);

    /// <summary>Every entry read and not found damaged.</summary>
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>What couldn't be read: entry names where known ("ints.Currency"), line numbers otherwise.</summary>
    public List<string> Damaged { get; } = new();

    /// <summary>True when the file didn't parse as a whole and was read line by line.</summary>
    public bool Salvaged { get; private set; }

    public bool IsClean => Damaged.Count == 0 && !Salvaged;

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values, bool indented = true)
    {
        var keys = values.Keys.Order(StringComparer.Ordinal).ToArray();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            writer.WriteStartObject();
            WriteSection(writer, Ints, PreferenceKind.Int, keys, values);
            WriteSection(writer, Floats, PreferenceKind.Float, keys, values);
            WriteSection(writer, Strings, PreferenceKind.Text, keys, values);
            writer.WriteStartObject(Checks);
            foreach (var key in keys) writer.WriteString(key, CheckOf(key, values[key]));
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>A file of which nothing could be read, for the reason given.</summary>
    public static PreferenceFile Unreadable(string reason)
    {
        var file = new PreferenceFile { Salvaged = true };
        file.Damaged.Add(reason);
        return file;
    }

    public static PreferenceFile Read(ReadOnlySpan<byte> bytes)
    {
        var file = new PreferenceFile();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException)
        {
            file.Salvage(bytes);
            file.ResolveCandidates();
        }
        if (document is not null)
        {
            using (document)
            {
                try
                {
                    file.ReadDocument(document.RootElement);
                    file.ResolveCandidates();
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
                {
                    // A file that parses but can't be walked (say, invalid UTF-8 in a name) is read line by line instead.
                    file.Values.Clear();
                    file.Damaged.Clear();
                    file._checks.Clear();
                    file._candidates.Clear();
                    file.Salvage(bytes);
                    file.ResolveCandidates();
                }
            }
        }
        file.ApplyChecks();
        return file;
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, PreferenceKind kind, string[] keys, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.Int: writer.WriteNumber(key, v.Int); break;
                case PreferenceKind.Float:
                    if (float.IsFinite(v.Float)) writer.WriteNumber(key, v.Float);
                    else writer.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteString(key, v.Text); break;
            }
        }
        writer.WriteEndObject();
    }

    private void ReadDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Damaged.Add("the whole file (its top level is not an object)");
            return;
        }
        var lastSection = -1;
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Damaged.Add(NameOf(section));
                continue;
            }
            var index = Array.IndexOf(SectionOrder, NameOf(section));
            if (index < 0)
            {
                // A heading changed by damage: its entries belong to the section that comes next in the fixed order.
                Damaged.Add($"the heading \"{NameOf(section)}\"");
                index = Math.Min(lastSection + 1, SectionOrder.Length - 1);
            }
            lastSection = index;
            var position = 0;
            foreach (var entry in section.Value.EnumerateObject())
            {
                position++;
                var key = NameOf(entry);
                if (key.StartsWith('(')) Damaged.Add($"entry {position} of {SectionOrder[index]}");
                else AddCandidate(key, index, entry.Value, $"{SectionOrder[index]}.{key}");
            }
        }
    }

    private static string NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return "(a name that is not valid UTF-8)";
        }
    }

    // Our own writer puts every pair on a line of its own, so damage costs only the lines it touches. Which section a
    // line belongs to is a guess once a heading is damaged; an entry's check names its kind, so the check decides.
    private void Salvage(ReadOnlySpan<byte> bytes)
    {
        Salvaged = true;
        var section = -1;
        var lineNumber = 0;
        var uncertain = false;
        // Our writer ends the file with a line break: a last line without one was cut off, whatever it still reads as.
        var cutOff = bytes.IsEmpty || bytes[^1] != (byte)'\n';
        var lineCount = bytes.Count((byte)'\n') + 1;
        foreach (var range in bytes.Split((byte)'\n'))
        {
            lineNumber++;
            var line = bytes[range].Trim(" \t\r"u8);
            if (cutOff && lineNumber == lineCount && !line.IsEmpty)
            {
                Damaged.Add($"line {lineNumber} (cut off)");
                continue;
            }
            if (line.IsEmpty || line.SequenceEqual("{"u8) || line.SequenceEqual("}"u8) || line.SequenceEqual("},"u8)) continue;
            if (line[^1] == (byte)'{')
            {
                var named = ParseSingle([.. "{"u8, .. line, .. "}}"u8]);
                var index = named is { } n ? Array.IndexOf(SectionOrder, n.Name) : -1;
                if (index < 0)
                {
                    Damaged.Add($"line {lineNumber}");
                    index = Math.Min(section + 1, SectionOrder.Length - 1);
                }
                section = index;
                continue;
            }
            if (line[^1] == (byte)',') line = line[..^1];
            if (ParseSingle([.. "{"u8, .. line, .. "}"u8]) is not { } entry)
            {
                // The damaged line may have been a heading: what follows may belong to the next section.
                Damaged.Add($"line {lineNumber}");
                uncertain = true;
                continue;
            }
            var guess = Math.Max(section, 0);
            AddCandidate(entry.Name, guess, entry.Property.Value, $"{SectionOrder[guess]}.{entry.Name} (line {lineNumber})", uncertain);
        }
    }

    private void AddCandidate(string key, int section, JsonElement value, string where, bool uncertain = false)
    {
        if (!_candidates.TryGetValue(key, out var list)) _candidates[key] = list = new();
        list.Add(new Candidate(section, value, where, uncertain));
    }

    private void ResolveCandidates()
    {

        var checks = Array.IndexOf(SectionOrder, Checks);
        var strings = Array.IndexOf(SectionOrder, Strings);
        foreach (var (key, list) in _candidates)
        {
            // A check filed under the texts (its heading lost) is known by its form: next to the key's value, or alone
            // after a damaged line (its value was lost with the damage, and the previous generation must bring it back).
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var (guess, value, _, uncertain) = list[i];
                var isCheck = guess == checks || (guess == strings && (list.Count > 1 || uncertain) && TextOf(value) is { } t && IsWellFormed(t));
                if (!isCheck) continue;
                if (TextOf(value) is { } check) _checks.TryAdd(key, check);
                else Damaged.Add($"the check of {key} (not readable text)");
                list.RemoveAt(i);
            }
        }
        foreach (var (key, list) in _candidates)
        {
            if (list.Count == 0) continue;
            if (Resolve(key, list) is { } value) Values[key] = value;
            else Damaged.Add(list[0].Where);
        }
    }

    private PreferenceValue? Resolve(string key, List<Candidate> list)
    {
        var check = _checks.TryGetValue(key, out var c) && IsWellFormed(c) ? c : null;
        for (var n = list.Count - 1; n >= 0; n--)
        {
            var (guess, element, _, _) = list[n];
            for (var k = -1; k < 3; k++)
            {
                var section = k < 0 ? guess : k;
                if (section >= 3 || (k >= 0 && k == guess)) continue;
                if (check is null && k >= 0) break;
                try
                {
                    if (!TryRead(SectionOrder[section], element, out var value)) continue;
                    if (check is null || CheckOf(key, value) == check) return value;
                }
                catch (InvalidOperationException)
                {
                }
            }
        }
        return null;
    }

    private static string? TextOf(JsonElement value)
    {
        try
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static (string Name, JsonProperty Property)? ParseSingle(byte[] json)
    {
        try
        {
            var root = JsonDocument.Parse(json).RootElement;
            JsonProperty? only = null;
            foreach (var property in root.EnumerateObject())
            {
                if (only is not null) return null;
                only = property;
            }
            return only is { } p ? (p.Name, p) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    // One hand-edited value must not cost the player the rest of the save: it is counted as damaged and skipped.
    private static bool TryRead(string section, JsonElement element, out PreferenceValue value)
    {
        value = default;
        switch (section)
        {
            case Ints when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = new PreferenceValue(PreferenceKind.Int, i, 0, null);
                return true;
            case Floats when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f):
                value = new PreferenceValue(PreferenceKind.Float, 0, f, null);
                return true;
            case Floats when element.ValueKind == JsonValueKind.String && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                value = new PreferenceValue(PreferenceKind.Float, 0, g, null);
                return true;
            case Strings when element.ValueKind == JsonValueKind.String:
                value = new PreferenceValue(PreferenceKind.Text, 0, 0, element.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    // A value whose check disagrees was changed by damage. A check that fails its own last two digits is itself the
    // damaged part, so its value stands unverified, as does a value with no check at all.
    private void ApplyChecks()
    {
        foreach (var (key, check) in _checks)
        {
            if (!IsWellFormed(check))
            {
                Damaged.Add($"the check of {key}");
                continue;
            }
            if (!Values.TryGetValue(key, out var value))
            {
                if (!Damaged.Exists(d => d.Contains("." + key, StringComparison.Ordinal))) Damaged.Add(key);
                continue;
            }
            if (CheckOf(key, value) == check) continue;
            Values.Remove(key);
            Damaged.Add($"{key} (its value doesn't match its check)");
        }
    }

    internal static string CheckOf(string key, PreferenceValue value)
    {
        var canonical = value.Kind switch
        {
            PreferenceKind.Int => "i:" + value.Int.ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => "f:" + (float.IsNaN(value.Float) ? "NaN" : BitConverter.SingleToInt32Bits(value.Float).ToString("x8", CultureInfo.InvariantCulture)),
            _ => "s:" + value.Text,
        };
        var body = Hash(key + "\0" + canonical).ToString("x8", CultureInfo.InvariantCulture);
        return body + (Hash(body) & 0xff).ToString("x2", CultureInfo.InvariantCulture);
    }

    private static bool IsWellFormed(string check) =>
        check.Length == 10 && check.All(char.IsAsciiHexDigitLower)
        && (Hash(check[..8]) & 0xff).ToString("x2", CultureInfo.InvariantCulture) == check[8..];

    // FNV-1a over the UTF-8 bytes: enough to tell damage from a good value, not meant to resist tampering.
    private static uint Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return hash;
    }
}
