using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Captures the pointer for mouse look (hidden, relative motion) while the host asks for it, and gives it back
/// otherwise. The first frame after capturing reports no motion, since the library's first delta is the jump to the centre.
/// </summary>
internal sealed class PointerCapture
{
    private bool _fresh;

    public bool Captured { get; private set; }

    /// <summary>True when the mouse's motion this frame is look motion.</summary>
    public bool LookActive => Captured && !_fresh;

    public void Want(bool capture)
    {
        _fresh = false;
        if (capture == Captured) return;
        if (capture) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        Captured = capture;
        _fresh = capture;
    }
}
