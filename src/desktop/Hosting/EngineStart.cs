using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Services;
using Duskhand.Desktop.Settings;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The engine's side of a window run's start: the sound device (its backend attached before anything plays, so the
/// menu's music starts on it), the window's services, the desktop settings, the input and the first scene. None of it
/// draws or asks the window anything, so it is made while the window opens; it comes out the same on whatever thread,
/// and from the first frame on the engine runs on the main thread alone.
/// </summary>
internal sealed record EngineStart(RaylibAudioBackend? Audio, DesktopSettingsHolder Desktop, WindowInput Input, bool SceneOpened)
{
    /// <param name="fixedFrameSeconds">The length of every frame when the run steps a fixed clock, else null.</param>
    /// <param name="soundDeviceTried">Set once the sound device is open or known missing, also when that failed.</param>
    public static EngineStart Make(Engine engine, HostOptions options, DesktopSettings stored, StopRule stop, double? fixedFrameSeconds, ManualResetEventSlim soundDeviceTried)
    {
        RaylibAudioBackend? audio;
        try
        {
            audio = RaylibAudioBackend.Open(options.Mute);
        }
        finally
        {
            soundDeviceTried.Set();
        }
        if (audio is not null) AudioSystem.Of(engine).Backend = audio;
        DesktopServices.InstallWindowed(engine);
        var desktop = new DesktopSettingsHolder(engine, stored with { Fullscreen = options.Fullscreen || stored.Fullscreen }, remember: !stop.IsLimited && !options.Autoplay);
        // Before the first scene, so the menu finds the options screen to offer.
        var input = new WindowInput(engine, audio, desktop, botPlays: options.Autoplay, fixedFrameSeconds: fixedFrameSeconds, replaying: options.Replayer is not null, recordedInWindow: options.RecordedInWindow);
        var opened = HostProgram.OpenFirstScene(engine);
        // The first scene's pictures are painted here too, while the window is still opening.
        Sprite.PaintAll();
        return new EngineStart(audio, desktop, input, opened);
    }
}
