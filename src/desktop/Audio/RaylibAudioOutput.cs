using System.Runtime.InteropServices;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Audio;

/// <summary>
/// Sound through the library's audio device. <see cref="Open"/> gives none when the device doesn't open (no sound card)
/// or sound is switched off, after one information line; callers then stay silent.
/// Seam: once the engine's audio backend interface exists, an adapter over this class implements it.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private readonly List<Sound> _sounds = new();
    private readonly List<int> _pausedByUs = new();
    private bool _paused;

    private RaylibAudioOutput()
    {
    }

    public static RaylibAudioOutput? Open(bool mute)
    {
        if (mute)
        {
            Log.Info("Sound is off (--mute).");
            return null;
        }
        // A missing device is expected (no sound card, CI): our own line below says so, without the library's warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        Log.Info("No audio device could be opened; the game runs without sound.");
        return null;
    }

    /// <summary>Makes a playable sound from 16-bit samples (interleaved when <paramref name="channels"/> is 2); returns its id.</summary>
    public int Load(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Sounds have one or two channels.");
        var bytes = samples.Length * sizeof(short);
        var buffer = NativeMemory.Alloc((nuint)bytes);
        try
        {
            samples.CopyTo(new Span<short>(buffer, samples.Length));
            // The library's "sample count" of a wave counts frames: one sample per channel.
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)sampleRate, SampleSize = 16, Channels = (uint)channels, Data = buffer };
            _sounds.Add(Raylib.LoadSoundFromWave(wave));
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
        return _sounds.Count - 1;
    }

    /// <summary>Plays sound <paramref name="id"/> from its start; <paramref name="pan"/> runs from 0 (left) to 1 (right).</summary>
    public void Play(int id, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (_paused || (uint)id >= (uint)_sounds.Count) return;
        var sound = _sounds[id];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch));
        Raylib.SetSoundPan(sound, Math.Clamp(pan, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public void Stop(int id)
    {
        if ((uint)id < (uint)_sounds.Count) Raylib.StopSound(_sounds[id]);
    }

    public bool IsPlaying(int id) => (uint)id < (uint)_sounds.Count && Raylib.IsSoundPlaying(_sounds[id]);

    /// <summary>Pauses every playing sound (and refuses new ones) until un-paused, which resumes them.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            if (value)
            {
                for (var i = 0; i < _sounds.Count; i++)
                {
                    if (!Raylib.IsSoundPlaying(_sounds[i])) continue;
                    Raylib.PauseSound(_sounds[i]);
                    _pausedByUs.Add(i);
                }
            }
            else
            {
                foreach (var i in _pausedByUs) Raylib.ResumeSound(_sounds[i]);
                _pausedByUs.Clear();
            }
        }
    }

    public void Dispose()
    {
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
