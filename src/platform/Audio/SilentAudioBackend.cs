namespace Duskhand.Platform.Audio;

/// <summary>
/// Plays nothing but keeps every voice's time, so sources report playing for as long as their clip would last
/// (length ÷ pitch, longer while paused). A fixed table of voices: playing allocates nothing; when the table is full the
/// voice that started first is dropped.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend, IVoiceEndings
{
    private readonly VoiceTable _voices = new(10);
    private bool _paused;

    /// <summary>Voices playing now.</summary>
    public int ActiveVoices => _voices.Active;

    public float MasterVolume { get; private set; } = 1;

    private readonly float[] _channelVolumes = [1f, 1f];

    public bool Paused => _paused;

    public AudioVoice Play(AudioClip clip, float pitch, float volume, bool loop, AudioChannel channel)
    {
        var slot = _voices.SlotForNewVoice();
        _voices.End(slot);
        return _voices.Start(slot, clip, pitch, volume, loop, channel);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.TryFind(voice, out var slot)) _voices.End(slot);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_voices.TryFind(voice, out var slot)) _voices[slot].Pitch = pitch;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryFind(voice, out var slot)) _voices[slot].Volume = volume;
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_voices.TryFind(voice, out var slot)) _voices[slot].Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => _voices.TryFind(voice, out _);

    public float PositionOf(AudioVoice voice) => _voices.TryFind(voice, out var slot) ? (float)_voices[slot].Position : 0;

    /// <summary>The volume a voice plays at (its own times its channel's and the master volume), 0 when it does not play.</summary>
    public float VolumeOf(AudioVoice voice) =>
        _voices.TryFind(voice, out var slot) ? _voices[slot].Volume * _channelVolumes[(int)_voices[slot].Channel] * MasterVolume : 0;

    public float PitchOf(AudioVoice voice) => _voices.TryFind(voice, out var slot) ? _voices[slot].Pitch : 0;

    public void SetPaused(bool paused) => _paused = paused;

    public void SetMasterVolume(float volume) => MasterVolume = Math.Clamp(volume, 0f, 1f);

    public void SetChannelVolume(AudioChannel channel, float volume) => _channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);

    public void Update(float realSeconds)
    {
        if (!_paused) _voices.Advance(realSeconds, this);
    }

    public void StopAll()
    {
        for (var i = 0; i < _voices.Capacity; i++) _voices.End(i);
    }

    void IVoiceEndings.Looped(int slot)
    {
    }

    void IVoiceEndings.Finished(int slot) => _voices.End(slot);
}
