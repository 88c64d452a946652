using System.Globalization;
using System.Text.Json;

namespace Duskhand.Platform;

/// <summary>
/// Key/value preferences (32-bit integers, 32-bit floats, texts) kept in one JSON file, "preferences.json",
/// in the data folder. Values change in memory at once and reach the disk at <see cref="Save"/> (and at quit).
/// A save writes a temporary file, flushes it and renames it over the old one, so the file on disk is always whole.
/// A damaged file is moved aside under a timestamped name, logged, and the store starts empty; a file with a few
/// unreadable entries keeps the rest, and a copy of the original is put aside.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private enum Kind
    {
        Int,
        Float,
        Text,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Logger _log;
    private bool _dirty;

    public PreferenceStore(string? dataDirectory, Logger log)
    {
        _log = log;
        if (dataDirectory is null) return;
        _path = Path.Combine(dataDirectory, FileName);
        Load();
    }

    /// <summary>The file the store lives in; null for an in-memory store.</summary>
    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes unsaved values to disk atomically. A failure is logged and the values stay in memory for the next save.</summary>
    public void Save()
    {
        if (_path is null || !_dirty) return;
        var temporary = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Preferences couldn't be saved to {_path}: {e.Message}");
            TryDelete(temporary);
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteSection(writer, "ints", Kind.Int);
            WriteSection(writer, "floats", Kind.Float);
            WriteSection(writer, "strings", Kind.Text);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter writer, string name, Kind kind)
    {
        writer.WriteStartObject(name);
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            var v = _values[key];
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: writer.WriteNumber(key, v.Int); break;
                case Kind.Float:
                    if (float.IsFinite(v.Float)) writer.WriteNumber(key, v.Float);
                    else writer.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: writer.WriteString(key, v.Text); break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it couldn't be read ({e.Message})");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            MoveAside($"it is damaged ({e.Message})");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var skipped = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                skipped.Add(section.Name);
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (TryRead(section.Name, entry.Value, out var value)) _values[entry.Name] = value;
                else skipped.Add($"{section.Name}.{entry.Name}");
            }
        }
        if (skipped.Count > 0) CopyAside($"these entries are unreadable and were skipped: {string.Join(", ", skipped)}");
    }

    // One hand-edited value must not cost the player the rest of the save: it is skipped, the original kept aside.
    private static bool TryRead(string section, JsonElement element, out Value value)
    {
        value = default;
        switch (section)
        {
            case "ints" when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i):
                value = new Value(Kind.Int, i, 0, null);
                return true;
            case "floats" when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var f) && float.IsFinite(f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case "floats" when element.ValueKind == JsonValueKind.String && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g):
                value = new Value(Kind.Float, 0, g, null);
                return true;
            case "strings" when element.ValueKind == JsonValueKind.String:
                value = new Value(Kind.Text, 0, 0, element.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    private void CopyAside(string reason)
    {
        var aside = AsideName();
        try
        {
            File.Copy(_path!, aside);
            _log.Write(LogLevel.Error, $"Preferences in {_path}: {reason}; the original was copied to {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Preferences in {_path}: {reason}; the original couldn't be copied aside: {e.Message}.");
        }
    }

    private string AsideName() => $"{_path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";

    private void MoveAside(string reason)
    {
        var aside = AsideName();
        try
        {
            File.Move(_path!, aside);
            _log.Write(LogLevel.Error, $"Preferences in {_path} were moved to {aside} because {reason}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Preferences in {_path} can't be used because {reason}, and couldn't be moved aside: {e.Message}; starting from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>Shortcuts to the running engine's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Engine.Require.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
