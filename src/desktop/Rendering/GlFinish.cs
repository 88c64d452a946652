using System.Runtime.InteropServices;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// The system OpenGL library's glFinish, looked up once by name (no reflection): waits until the driver has done
/// everything queued. The library we draw through keeps no such call. Where the system library can't be found it does
/// nothing, which only costs the wait being taken later.
/// </summary>
internal static unsafe class GlFinish
{
    private static readonly delegate* unmanaged<void> Finish = Find();

    public static void Now()
    {
        if (Finish != null) Finish();
    }

    private static delegate* unmanaged<void> Find()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        return NativeLibrary.TryGetExport(library, "glFinish", out var address) ? (delegate* unmanaged<void>)address : null;
    }
}
