namespace Duskhand.Platform;

/// <summary>
/// Named assets the content provides, loaded on first request and kept for the life of the engine.
/// Names are paths: "Settings" at the top level, "Icons/Coin" in a folder. A missing asset is null, never an error.
/// </summary>
public sealed class ResourceStore
{
    private readonly List<(string Path, Func<object> Factory)> _entries = new();
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>Adds an asset made on first load; entries keep the order they were added in, which is the folder order.</summary>
    public void Register(string path, Func<object> factory)
    {
        _entries.RemoveAll(e => e.Path == path);
        _loaded.Remove(path);
        _entries.Add((path, factory));
    }

    public void Register(string path, object asset) => Register(path, () => asset);

    public bool Contains(string path) => _entries.Exists(e => e.Path == path);

    /// <summary>The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>; null otherwise.</summary>
    public T? Load<T>(string path) where T : class => Load(path) as T;

    public object? Load(string path)
    {
        if (_loaded.TryGetValue(path, out var asset)) return asset;
        foreach (var entry in _entries)
        {
            if (entry.Path != path) continue;
            asset = entry.Factory();
            if (asset is EngineObject { Name.Length: 0 } named) named.Name = path[(path.LastIndexOf('/') + 1)..];
            _loaded[path] = asset;
            return asset;
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> directly in <paramref name="folder"/>, in the store's order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var results = new List<T>();
        foreach (var entry in _entries.ToArray())
        {
            if (!entry.Path.StartsWith(prefix, StringComparison.Ordinal) || entry.Path.IndexOf('/', prefix.Length) >= 0) continue;
            if (Load(entry.Path) is T asset) results.Add(asset);
        }
        return results.ToArray();
    }
}

/// <summary>Shortcuts to the running engine's resource store.</summary>
public static class Assets
{
    public static T? Load<T>(string path) where T : class => Engine.Require.Resources.Load<T>(path);

    public static T[] LoadAll<T>(string folder) where T : class => Engine.Require.Resources.LoadAll<T>(folder);
}
