namespace Duskhand.Platform.Audio;

/// <summary>
/// Plays nothing but keeps every voice's time, so sources report playing for as long as their clip would last
/// (length ÷ pitch, longer while paused). A fixed table of voices: playing allocates nothing; when the table is full the
/// voice that started first is dropped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const int SlotBits = 10;
    private const int Capacity = 1 << SlotBits;

    private readonly Voice[] _voices = new Voice[Capacity];
    private bool _paused;
    private long _started;

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices { get; private set; }

    public float MasterVolume { get; private set; } = 1;

    public bool Paused => _paused;

    public AudioVoice Play(AudioClip clip, float pitch, float volume, bool loop)
    {
        var slot = FreeSlot();
        ref var v = ref _voices[slot];
        v.Generation = (v.Generation + 1) & 0xFFFFF;
        if (v.Generation == 0) v.Generation = 1;
        v.Playing = true;
        v.Clip = clip;
        v.Pitch = pitch;
        v.Volume = volume;
        v.Loop = loop;
        v.Position = 0;
        v.StartOrder = ++_started;
        ActiveVoices++;
        return new AudioVoice((v.Generation << SlotBits) | slot);
    }

    public void Stop(AudioVoice voice)
    {
        if (!TryFind(voice, out var slot)) return;
        End(ref _voices[slot]);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (TryFind(voice, out var slot)) _voices[slot].Pitch = pitch;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryFind(voice, out var slot)) _voices[slot].Volume = volume;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (TryFind(voice, out var slot)) _voices[slot].Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => TryFind(voice, out _);

    public float PositionOf(AudioVoice voice) => TryFind(voice, out var slot) ? (float)_voices[slot].Position : 0;

    /// <summary>The volume a voice plays at (its own times the master volume), 0 when it does not play.</summary>
    public float VolumeOf(AudioVoice voice) => TryFind(voice, out var slot) ? _voices[slot].Volume * MasterVolume : 0;

    public float PitchOf(AudioVoice voice) => TryFind(voice, out var slot) ? _voices[slot].Pitch : 0;

    public void SetPaused(bool paused) => _paused = paused;

    public void SetMasterVolume(float volume) => MasterVolume = Math.Clamp(volume, 0f, 1f);

    public void Update(float realSeconds)
    {
        if (_paused || realSeconds <= 0 || ActiveVoices == 0) return;
        for (var i = 0; i < Capacity; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Playing) continue;
            v.Position += realSeconds * Math.Abs(v.Pitch);
            var length = v.Clip!.Length;
            if (v.Position < length - 1e-6) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else End(ref v);
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < Capacity; i++)
            if (_voices[i].Playing) End(ref _voices[i]);
    }

    private void End(ref Voice v)
    {
        v.Playing = false;
        v.Clip = null;
        ActiveVoices--;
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

    private struct Voice
    {
        public int Generation;
        public bool Playing;
        public AudioClip? Clip;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public double Position;
        public long StartOrder;
    }
}
