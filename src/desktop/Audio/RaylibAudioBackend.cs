using System.Runtime.InteropServices;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Raylib_cs;

namespace Duskhand.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through the library's audio device. Each clip is uploaded once; each voice plays an alias
/// of it (the library's cheap second handle on the same samples), and aliases are reused, so playing allocates nothing
/// once warm. Voice times are kept here, as the silent backend keeps them, so positions and ends agree across backends.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IVoiceEndings, IDisposable
{
    private const int SlotBits = 7;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly VoiceTable _voices = new(SlotBits);
    private readonly Sound[] _sounds = new Sound[1 << SlotBits];
    private readonly float[] _channelVolumes = [1f, 1f];
    private bool _gamePaused;
    private bool _hostPaused;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>The backend, or none after one information line when sound is off or no device opens (no sound card).</summary>
    public static RaylibAudioBackend? Open(bool mute)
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
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("No audio device could be opened; the game runs without sound.");
        return null;
    }

    /// <summary>The host's own pause (its pause panel), kept apart from the game's sound switch.</summary>
    public bool HostPaused
    {
        get => _hostPaused;
        set
        {
            var before = Paused;
            _hostPaused = value;
            ApplyPause(before);
        }
    }

    private bool Paused => _gamePaused || _hostPaused;

    public AudioVoice Play(AudioClip clip, float pitch, float volume, bool loop, AudioChannel channel)
    {
        if (_disposed || clip.Samples.Length == 0) return AudioVoice.None;
        var slot = _voices.SlotForNewVoice();
        End(slot);
        var sound = Sounds(clip).Rent();
        _sounds[slot] = sound;
        var voice = _voices.Start(slot, clip, pitch, volume, loop, channel);
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, MathF.Abs(pitch)));
        Raylib.SetSoundVolume(sound, Loudness(slot));
        Raylib.PlaySound(sound);
        if (Paused) Raylib.PauseSound(sound);
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.TryFind(voice, out var slot)) End(slot);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!_voices.TryFind(voice, out var slot)) return;
        _voices[slot].Pitch = pitch;
        Raylib.SetSoundPitch(_sounds[slot], Math.Max(0.01f, MathF.Abs(pitch)));
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!_voices.TryFind(voice, out var slot)) return;
        _voices[slot].Volume = volume;
        Raylib.SetSoundVolume(_sounds[slot], Loudness(slot));
    }

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        _channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);
        if (_disposed) return;
        for (var i = 0; i < _voices.Capacity; i++)
            if (_voices[i].Playing && _voices[i].Channel == channel) Raylib.SetSoundVolume(_sounds[i], Loudness(i));
    }

    /// <summary>A voice's own volume times its channel's; the device applies the master volume on top.</summary>
    private float Loudness(int slot) => Math.Clamp(_voices[slot].Volume, 0f, 1f) * _channelVolumes[(int)_voices[slot].Channel];

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_voices.TryFind(voice, out var slot)) _voices[slot].Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryFind(voice, out _);

    public float PositionOf(AudioVoice voice) => _voices.TryFind(voice, out var slot) ? (float)_voices[slot].Position : 0;

    public void SetPaused(bool paused)
    {
        var before = Paused;
        _gamePaused = paused;
        ApplyPause(before);
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float realSeconds)
    {
        if (!_disposed && !Paused) _voices.Advance(realSeconds, this);
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Capacity; i++) End(i);
    }

    void IVoiceEndings.Looped(int slot) => Raylib.PlaySound(_sounds[slot]);

    void IVoiceEndings.Finished(int slot) => End(slot);

    private void ApplyPause(bool before)
    {
        if (_disposed || before == Paused) return;
        for (var i = 0; i < _voices.Capacity; i++)
        {
            if (!_voices[i].Playing) continue;
            if (Paused) Raylib.PauseSound(_sounds[i]);
            else Raylib.ResumeSound(_sounds[i]);
        }
    }

    private ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = new ClipSounds(Upload(clip));
        _clips.Add(clip, sounds);
        return sounds;
    }

    private static Sound Upload(AudioClip clip)
    {
        var bytes = clip.Samples.Length * sizeof(short);
        var buffer = NativeMemory.Alloc((nuint)bytes);
        try
        {
            clip.Samples.AsSpan().CopyTo(new Span<short>(buffer, clip.Samples.Length));
            // The library's "sample count" of a wave counts frames; clips are mono, so frames and samples agree.
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = buffer };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private void End(int slot)
    {
        ref var v = ref _voices[slot];
        if (!v.Playing) return;
        if (!_disposed) Raylib.StopSound(_sounds[slot]);
        _clips[v.Clip!].Return(_sounds[slot]);
        _voices.End(slot);
    }

    public void Dispose()
    {
        if (_disposed) return;
        StopAll();
        foreach (var sounds in _clips.Values) sounds.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _disposed = true;
    }

    /// <summary>A clip's uploaded sound and the aliases of it that are free to play.</summary>
    private sealed class ClipSounds
    {
        private readonly Sound _source;
        private readonly List<Sound> _all = new();
        private readonly Stack<Sound> _free = new();

        public ClipSounds(Sound source)
        {
            _source = source;
        }

        public Sound Rent()
        {
            if (_free.Count > 0) return _free.Pop();
            var alias = Raylib.LoadSoundAlias(_source);
            _all.Add(alias);
            return alias;
        }

        public void Return(Sound sound) => _free.Push(sound);

        public void Unload()
        {
            foreach (var alias in _all) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(_source);
        }
    }
}
