using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>Writes what has been drawn this frame as a PNG. Call after drawing and before the frame is presented.</summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the picture; null when done, else why it couldn't be (the caller reports it once).</summary>
    public static string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return "the screenshot couldn't be encoded as PNG.";
            try
            {
                Startup.ScreenshotTarget.PrepareFolder(path);
                File.WriteAllBytes(Path.GetFullPath(path), new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the screenshot couldn't be written to {path}: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
