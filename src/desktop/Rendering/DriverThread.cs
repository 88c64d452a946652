using System.Runtime.InteropServices;
using Duskhand.Platform;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Asks the Mesa OpenGL drivers (Linux's own, software or hardware) to run the driver on a thread of its own, before the
/// window makes its context: the frame then only queues its draws, and the driver works through them (vertex work and
/// binning, on a software rasteriser most of a frame's drawing) while the game goes on with the rest of the frame;
/// presenting waits for both.
/// A value set for the variable before start wins, so "mesa_glthread=false" puts the driver back on the game's thread.
/// Other drivers ignore the variable.
/// </summary>
internal static partial class DriverThread
{
    public const string Variable = "mesa_glthread";

    /// <summary>True when the driver was asked to thread here, false when the choice was left to what was set before start.</summary>
    public static bool Request()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return false;
        // The runtime keeps its own copy of the environment; the driver reads the process's, so it is set there.
        try
        {
            return SetEnvironment(Variable, "true", 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The game plays as well with the driver sharing its thread; its frames only take longer.
            Log.Info($"The graphics driver stays on the game's thread ({e.Message}).");
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
