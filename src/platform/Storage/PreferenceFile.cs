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
        }
        if (document is not null)
        {
            using (document) file.ReadDocument(document.RootElement);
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
                Damaged.Add(section.Name);
                continue;
            }
            var index = Array.IndexOf(SectionOrder, section.Name);
            if (index < 0)
            {
                // A heading changed by damage: its entries belong to the section that comes next in the fixed order.
                Damaged.Add($"the heading \"{section.Name}\"");
                index = Math.Min(lastSection + 1, SectionOrder.Length - 1);
            }
            lastSection = index;
            var name = SectionOrder[index];
            var position = 0;
            foreach (var entry in section.Value.EnumerateObject())
            {
                position++;
                TakeGuarded(name, entry, () => $"{name}.{entry.Name}", () => $"entry {position} of {name}");
            }
        }
    }

    // Our own writer puts every pair on a line of its own, so damage costs only the lines it touches. A section
    // heading that is itself damaged is taken to be the next one in the fixed order.
    private void Salvage(ReadOnlySpan<byte> bytes)
    {
        Salvaged = true;
        string? section = null;
        var lastSection = -1;
        var lineNumber = 0;
        foreach (var range in bytes.Split((byte)'\n'))
        {
            lineNumber++;
            var line = bytes[range].Trim(" \t\r"u8);
            if (line.IsEmpty || line.SequenceEqual("{"u8) || line.SequenceEqual("}"u8) || line.SequenceEqual("},"u8)) continue;
            if (line[^1] == (byte)'{')
            {
                var named = ParseSingle([.. "{"u8, .. line, .. "}}"u8]);
                var index = named is { } n ? Array.IndexOf(SectionOrder, n.Name) : -1;
                if (index < 0)
                {
                    index = Math.Min(lastSection + 1, SectionOrder.Length - 1);
                    Damaged.Add($"line {lineNumber}");
                }
                lastSection = index;
                section = SectionOrder[index];
                continue;
            }
            if (line[^1] == (byte)',') line = line[..^1];
            var entry = ParseSingle([.. "{"u8, .. line, .. "}"u8]);
            if (entry is not { } pair || section is null)
            {
                Damaged.Add($"line {lineNumber}");
                continue;
            }
            TakeGuarded(section, pair.Property, () => $"{section}.{pair.Name} (line {lineNumber})", () => $"line {lineNumber}");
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

    // Text with invalid UTF-8 parses but can't be read as text: that entry alone is damaged.
    private void TakeGuarded(string section, JsonProperty entry, Func<string> description, Func<string> where)
    {
        try
        {
            Take(section, entry, description);
        }
        catch (InvalidOperationException)
        {
            Damaged.Add(where());
        }
    }

    private void Take(string section, JsonProperty entry, Func<string> description)
    {
        if (section == Checks)
        {
            if (entry.Value.ValueKind == JsonValueKind.String) _checks[entry.Name] = entry.Value.GetString()!;
            return;
        }
        if (TryRead(section, entry.Value, out var value)) Values[entry.Name] = value;
        else Damaged.Add(description());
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
