using Duskhand.Platform.Tweens;

namespace Duskhand.Platform.Audio;

/// <summary>
/// Plays one clip at a time on its object. <see cref="Play"/> starts the clip from the beginning (a playing clip
/// restarts); disabling or deactivating the source stops it; with <see cref="PlayOnEnable"/> it starts each time it is
/// enabled. Pitch and volume apply at once to the playing voice, so tweens can drive them.
/// </summary>
public sealed class AudioSource : Behaviour, ITweenableAudio
{
    private float _pitch = 1;
    private float _volume = 1;
    private bool _loop;

    public AudioClip? Clip;

    /// <summary>Starts playing whenever the source is enabled (also when its object becomes active).</summary>
    public bool PlayOnEnable;

    /// <summary>Plays on the music channel instead of the effects channel.</summary>
    public bool IsMusic;

    [NonSerialized] private AudioVoice _voice;

    /// <summary>Playback speed and pitch factor; 2 plays an octave higher in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? value : 1;
            if (!_voice.IsNone) Backend?.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (!_voice.IsNone) Backend?.SetVolume(_voice, _volume);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (!_voice.IsNone) Backend?.SetLoop(_voice, value);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip has played through (never, when looping) or is stopped; paused audio still counts.</summary>
    public bool IsPlaying => !_voice.IsNone && Backend is { } backend && backend.IsPlaying(_voice);

    /// <summary>Seconds into the clip.</summary>
    public float Time => !_voice.IsNone && Backend is { } backend ? backend.PositionOf(_voice) : 0;

    /// <summary>The backend's handle of the playing voice (none when silent).</summary>
    public AudioVoice Voice => _voice;

    /// <summary>Plays the clip from its start. A source that is not active and enabled, or has no clip, plays nothing.</summary>
    public void Play()
    {
        if (Backend is not { } backend) return;
        if (!_voice.IsNone) backend.Stop(_voice);
        _voice = AudioVoice.None;
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source on '{Owner.Name}' is not active and enabled, so it cannot play.");
            return;
        }
        _voice = backend.Play(Clip, _pitch, _volume, _loop, IsMusic ? AudioChannel.Music : AudioChannel.Effects);
    }

    public void Stop()
    {
        if (!_voice.IsNone) Backend?.Stop(_voice);
        _voice = AudioVoice.None;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    private IAudioBackend? Backend => OwnerEngine is { IsDisposed: false } engine ? AudioSystem.Of(engine).Backend : null;
}
