using Duskhand.Desktop.Audio;
using Duskhand.Platform;

namespace Duskhand.Desktop.Hosting;

/// <summary>The host's sound output as seen from inside the engine (the showcase's clicks); silent when there is no device.</summary>
public sealed class HostAudio : EngineSystem
{
    private int _click = -1;

    internal RaylibAudioOutput? Output { get; private set; }

    public bool HasSound => Output is not null;

    internal void Attach(RaylibAudioOutput? output)
    {
        Output = output;
        _click = output?.Load(Tones.Blip(), Tones.SampleRate) ?? -1;
    }

    public void PlayClick(float pitch = 1f) => Output?.Play(_click, 0.6f, pitch);
}
