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
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int SlotBits = 7;
    private const int Capacity = 1 << SlotBits;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Voice[] _voices = new Voice[Capacity];
    private bool _gamePaused;
    private bool _hostPaused;
    private bool _disposed;
    private long _started;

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

    public AudioVoice Play(AudioClip clip, float pitch, float volume, bool loop)
    {
        if (_disposed || clip.Samples.Length == 0) return AudioVoice.None;
        var slot = FreeSlot();
        ref var v = ref _voices[slot];
        v.Generation = (v.Generation + 1) & 0xFFFFFF;
        if (v.Generation == 0) v.Generation = 1;
        v.Sound = Sounds(clip).Rent();
        v.Clip = clip;
        v.Playing = true;
        v.Loop = loop;
        v.Pitch = pitch;
        v.Position = 0;
        v.StartOrder = ++_started;
        Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, MathF.Abs(pitch)));
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(v.Sound);
        if (Paused) Raylib.PauseSound(v.Sound);
        return new AudioVoice((v.Generation << SlotBits) | slot);
    }

    public void Stop(AudioVoice voice)
    {
        if (TryFind(voice, out var slot)) End(ref _voices[slot]);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!TryFind(voice, out var slot)) return;
        _voices[slot].Pitch = pitch;
        Raylib.SetSoundPitch(_voices[slot].Sound, Math.Max(0.01f, MathF.Abs(pitch)));
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryFind(voice, out var slot)) Raylib.SetSoundVolume(_voices[slot].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (TryFind(voice, out var slot)) _voices[slot].Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => TryFind(voice, out _);

    public float PositionOf(AudioVoice voice) => TryFind(voice, out var slot) ? (float)_voices[slot].Position : 0;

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
        if (_disposed || Paused || realSeconds <= 0) return;
        for (var i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Playing) continue;
            v.Position += realSeconds * MathF.Abs(v.Pitch);
            var length = v.Clip!.Length;
            if (v.Position < length - 1e-6) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                End(ref v);
            }
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < Capacity; i++)
            if (_voices[i].Playing) End(ref _voices[i]);
    }

    private void ApplyPause(bool before)
    {
        if (_disposed || before == Paused) return;
        for (var i = 0; i < Capacity; i++)
        {
            if (!_voices[i].Playing) continue;
            if (Paused) Raylib.PauseSound(_voices[i].Sound);
            else Raylib.ResumeSound(_voices[i].Sound);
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

    private void End(ref Voice v)
    {
        if (!_disposed) Raylib.StopSound(v.Sound);
        _clips[v.Clip!].Return(v.Sound);
        v.Playing = false;
        v.Clip = null;
    }

    private bool TryFind(AudioVoice voice, out int slot)
    {
        slot = voice.Id & (Capacity - 1);
        return !voice.IsNone && _voices[slot].Playing && _voices[slot].Generation == voice.Id >> SlotBits;
    }

    private int FreeSlot()
    {
        var oldest = 0;
        for (var i = 0; i < Capacity; i++)
        {
            if (!_voices[i].Playing) return i;
            if (_voices[i].StartOrder < _voices[oldest].StartOrder) oldest = i;
        }
        End(ref _voices[oldest]);
        return oldest;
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

    private struct Voice
    {
        public int Generation;
        public bool Playing;
        public bool Loop;
        public AudioClip? Clip;
        public Sound Sound;
        public float Pitch;
        public double Position;
        public long StartOrder;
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
