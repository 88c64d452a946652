namespace Duskhand.Platform;

/// <summary>
/// Key/value preferences (32-bit integers, 32-bit floats, texts) kept in one JSON file, "preferences.json", in the data
/// folder. Values change in memory at once and reach the disk at <see cref="Save"/> (and at quit), written on a thread
/// of their own in the order they were saved.
/// <para>
/// The promise: a completed save is never lost, and a damaged file never costs more than the entries that are actually
/// damaged. A save writes a temporary file, flushes it, renames it over the old one and flushes the folder; the
/// generation it replaces is kept beside it as "preferences.json.previous". Every entry carries a short check. At
/// start the file is read only if it is a regular file of a sane size (a folder, FIFO, device or huge file in its
/// place is refused at once); a file that doesn't parse is read line by line; entries that are unreadable or fail
/// their check are taken from the previous generation. Whatever was damaged is moved aside as
/// "preferences.json.damaged-&lt;time&gt;" and the log says what was kept, what came from where, and what was lost.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Suffix of the generation a save replaced, kept beside the file to recover damaged entries from.</summary>
    public const string PreviousSuffix = ".previous";

    /// <summary>Largest file read as preferences; anything larger is no save of ours.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Logger _log;
    private bool _dirty;
    private PreferenceWriter? _writer;

    public PreferenceStore(string? dataDirectory, Logger log)
    {
        _log = log;
        if (dataDirectory is null) return;
        _path = Path.Combine(dataDirectory, FileName);
        Load();
    }

    /// <summary>The file the store lives in; null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>Where the previous generation is kept; null for an in-memory store.</summary>
    public string? PreviousPath => _path is null ? null : _path + PreviousSuffix;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every value as one line of JSON, in the file's own layout (a recording starts from it).</summary>
    public string ToJson() => System.Text.Encoding.UTF8.GetString(PreferenceFile.Write(_values, indented: false)).TrimEnd('\n');

    /// <summary>A number that changes whenever any value does; the same for the same values in any order.</summary>
    public uint ContentHash()
    {
        var sum = (uint)_values.Count;
        foreach (var (key, value) in _values) sum += Convert.ToUInt32(PreferenceFile.CheckOf(key, value)[..8], 16);
        return sum;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Writes unsaved values to disk, durably, keeping the generation it replaces as the previous one. The writing
    /// happens on a thread of its own and this returns at once; saves reach the disk in order. A failure is logged
    /// and the values stay in memory for the next save.
    /// </summary>
    public void Save()
    {
        if (_writer is null || (!_dirty && !_writer.LastFailed)) return;
        _writer.Write(PreferenceFile.Write(_values));
        _dirty = false;
    }

    /// <summary>Waits until every save made so far is on disk (or has failed); the engine calls it as it quits.</summary>
    public void Flush() => _writer?.Flush();

    private void Load()
    {
        var current = SafeFile.Read(_path!, MaxFileBytes);
        _writer = new PreferenceWriter(_path!, PreviousPath!, _log, null);
        if (current.Outcome == SafeReadOutcome.Missing) return;
        PreferenceFile? file = null;
        string reason;
        if (current.Outcome == SafeReadOutcome.Read)
        {
            file = ReadOrNothing(current.Bytes);
            foreach (var (key, value) in file.Values) _values[key] = value;
            if (file.IsClean)
            {
                _writer = new PreferenceWriter(_path!, PreviousPath!, _log, current.Bytes);
                return;
            }
            reason = file.Damaged.Count == 0
                ? "it didn't parse as a whole"
                : $"these entries are damaged: {string.Join(", ", file.Damaged)}";
        }
        else
        {
            reason = current.Reason;
        }

        var recovered = RecoverFromPrevious();
        var aside = MoveAside();
        var kept = file?.Values.Count ?? 0;
        var outcome = kept + recovered.Count == 0
            ? "starting from defaults"
            : $"kept {kept} readable {(kept == 1 ? "entry" : "entries")}" + (recovered.Count == 0
                ? ""
                : $" and brought back {string.Join(", ", recovered)} from the previous generation {PreviousPath}");
        var where = aside is null ? "couldn't be moved aside" : $"were moved to {aside}";
        _log.Write(LogLevel.Error, $"Preferences in {_path} {where} because {reason}; {outcome}.");
        if (_values.Count > 0)
        {
            // The recovered values go back into place at once, so the next start finds a whole file again.
            _dirty = true;
            Save();
        }
    }

    /// <summary>Fills every key the damaged file lacks from the previous generation; returns the keys brought back.</summary>
    private List<string> RecoverFromPrevious()
    {
        var recovered = new List<string>();
        var previous = SafeFile.Read(PreviousPath!, MaxFileBytes);
        if (previous.Outcome != SafeReadOutcome.Read) return recovered;
        var file = ReadOrNothing(previous.Bytes);
        foreach (var key in file.Values.Keys.Order(StringComparer.Ordinal))
        {
            if (_values.ContainsKey(key)) continue;
            _values[key] = file.Values[key];
            recovered.Add(key);
        }
        return recovered;
    }

    // Reading never fails the start: whatever the reader couldn't cope with counts as a file with nothing readable.
    private PreferenceFile ReadOrNothing(byte[] bytes)
    {
        try
        {
            return PreferenceFile.Read(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return PreferenceFile.Unreadable($"the whole file ({e.GetType().Name}: {e.Message})");
        }
    }

    private string? MoveAside()
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            SafeFile.MoveAside(_path!, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"Preferences in {_path} couldn't be moved aside: {e.Message}");
            return null;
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
