using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Input;

/// <summary>
/// Counts mouse button presses as they arrive, so a press and release between two frames (a touchpad tap, a very short
/// click) is still a click. The graphics library reads the buttons once per frame and loses such a pair; its window
/// layer (statically linked into it) takes one button callback per window. On Linux we find that layer's setter in the
/// library's own symbol table, put our callback in front of the library's, and pass every event on unchanged. Where that
/// can't be done safely (another system, a stripped library, symbols that don't line up) nothing is installed and
/// <see cref="PressesSinceLastTake"/> falls back to the per-frame reading.
/// </summary>
internal static unsafe class MouseClickLatch
{
    private const int Buttons = 3;
    private const int GlfwPress = 1;

    private static readonly int[] Presses = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _libraryCallback;

    public static bool Installed { get; private set; }

    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int PressesSinceLastTake(int button)
    {
        if ((uint)button >= Buttons) return 0;
        if (!Installed) return Raylib.IsMouseButtonPressed((MouseButton)button) ? 1 : 0;
        var count = Presses[button];
        Presses[button] = 0;
        return count;
    }

    /// <summary>Installs the callback on the open window; false (and the fallback) where it can't be done.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux() || LoadedLibraryPath() is not { } path) return false;
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow", "GetWindowHandle");
            if (symbols is null) return false;
            if (!NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)
                || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var getWindowHandle)) return false;
            var loadBias = initWindow - (nint)symbols["InitWindow"];
            // Two exports must agree on where the library sits before anything found by name alone is called.
            if (loadBias + (nint)symbols["GetWindowHandle"] != getWindowHandle) return false;
            var setter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (loadBias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            _libraryCallback = setter(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Info($"Short mouse clicks are read once per frame ({e.Message}).");
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < Buttons) Presses[button]++;
        if (_libraryCallback != null) _libraryCallback(window, button, action, mods);
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && line.EndsWith("libraylib.so", StringComparison.Ordinal)) return line[at..];
        }
        return null;
    }

    /// <summary>Reads function symbols' addresses from a 64-bit little-endian ELF file's full symbol table.</summary>
    private static class ElfSymbols
    {
        private const uint SymbolTable = 2;
        private const int FunctionType = 2;

        public static Dictionary<string, ulong>? Read(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            var span = file.AsSpan();
            if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1) return null;
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            if (sectionSize < 64 || sectionsAt + (long)sectionSize * sectionCount > file.Length) return null;
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var i = 0; i < sectionCount; i++)
            {
                var header = span.Slice((int)(sectionsAt + (long)i * sectionSize), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
                var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
                var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                if (offset + size > file.Length || link >= sectionCount) return null;
                var strings = span.Slice((int)(sectionsAt + (long)link * sectionSize), sectionSize);
                var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
                if (stringsAt + stringsSize > file.Length) return null;
                var table = span.Slice((int)stringsAt, (int)stringsSize);
                for (var at = offset; at + 24 <= offset + size; at += 24)
                {
                    var symbol = span.Slice((int)at, 24);
                    if ((symbol[4] & 0xF) != FunctionType) continue;
                    var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if (nameAt >= table.Length) continue;
                    var rest = table[nameAt..];
                    var name = System.Text.Encoding.ASCII.GetString(rest[..Math.Max(0, rest.IndexOf((byte)0))]);
                    if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
            return found.Count == wanted.Count ? found : null;
        }
    }
}
