using System.Collections.Concurrent;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Pictures;

/// <summary>
/// Pictures drawn in code are drawn once per process: the same recipe and arguments always give the same pixels, and
/// nothing changes a picture's pixels once it is made, so every scene and every engine shares one.
/// </summary>
public static class PictureCache
{
    private static readonly ConcurrentDictionary<object, Sprite> Made = new();

    /// <summary>
    /// The picture <paramref name="draw"/> makes of <paramref name="key"/> (the recipe's name and every argument),
    /// drawn at the first call. Don't change the pixels of a picture got from here.
    /// </summary>
    public static Sprite Once<TKey>(TKey key, Func<TKey, Sprite> draw) where TKey : notnull =>
        Made.TryGetValue(key, out var sprite) ? sprite : Made.GetOrAdd(key, static (k, d) => d((TKey)k), draw);
}
