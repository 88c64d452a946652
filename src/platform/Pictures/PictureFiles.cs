using Duskhand.Platform.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Duskhand.Platform.Pictures;

/// <summary>Pictures in PNG files: loading content pictures and saving one (the share picture).</summary>
public static class PictureFiles
{
    /// <summary>Reads a PNG (or any format the decoder knows) as RGBA; throws <see cref="InvalidDataException"/> for a file that is not a picture.</summary>
    public static Sprite Load(string path, string? name = null) =>
        Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    public static Sprite Decode(byte[] data, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a picture the decoder reads: {e.Message}", e);
        }
        return new Sprite(name, image.Width, image.Height, image.Data);
    }

    public static byte[] EncodePng(Sprite sprite)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(sprite.Pixels, sprite.Width, sprite.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the picture as a PNG file, replacing any file of that name; creates the folder if needed.</summary>
    public static void SavePng(Sprite sprite, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, EncodePng(sprite));
    }

    /// <summary>
    /// Registers every PNG under <paramref name="directory"/> in the resource store by its path relative to the folder,
    /// without the extension ("Icons/Heart" for Icons/Heart.png), loaded on first request. Returns how many.
    /// </summary>
    public static int RegisterFolder(ResourceStore store, string directory, string prefix = "")
    {
        if (!Directory.Exists(directory)) return 0;
        var files = Directory.GetFiles(directory, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(directory, file).Replace('\\', '/');
            var key = prefix + relative[..^Path.GetExtension(relative).Length];
            var path = file;
            store.Register(key, () => Load(path));
        }
        return files.Length;
    }
}
