namespace Duskhand.Platform.Audio;

/// <summary>
/// The engine's sound output: the backend that plays voices (silent until the host installs a real one), the global
/// pause switch and the master volume. Voices advance in real time after the late steps, unaffected by the time scale.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();
    private bool _paused;
    private float _masterVolume = 1;
    private float _effectsVolume = 1;
    private float _musicVolume = 1;

    public static AudioSystem Of(Engine engine) => engine.GetSystem<AudioSystem>();

    /// <summary>Replacing the backend stops every voice of the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            _backend.StopAll();
            _backend = value;
            _backend.SetPaused(_paused);
            _backend.SetMasterVolume(_masterVolume);
            _backend.SetChannelVolume(AudioChannel.Effects, _effectsVolume);
            _backend.SetChannelVolume(AudioChannel.Music, _musicVolume);
        }
    }

    /// <summary>Pauses every voice; sources keep reporting playing and resume where they were when unpaused.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Scales every sound that is not music.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = ClampVolume(value);
            _backend.SetChannelVolume(AudioChannel.Effects, _effectsVolume);
        }
    }

    /// <summary>Scales the music loops.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = ClampVolume(value);
            _backend.SetChannelVolume(AudioChannel.Music, _musicVolume);
        }
    }

    private static float ClampVolume(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);

    protected internal override void OnLateFrame(float deltaTime) => _backend.Update(Engine.Time.UnscaledDeltaTime);

    protected internal override void OnShutdown() => _backend.StopAll();
}

/// <summary>Shortcuts to the running engine's sound output.</summary>
public static class AudioOutput
{
    /// <summary>The global pause switch: true silences all game audio (the sound setting).</summary>
    public static bool Paused
    {
        get => AudioSystem.Of(Engine.Require).Paused;
        set => AudioSystem.Of(Engine.Require).Paused = value;
    }

    public static float MasterVolume
    {
        get => AudioSystem.Of(Engine.Require).MasterVolume;
        set => AudioSystem.Of(Engine.Require).MasterVolume = value;
    }

    /// <summary>The volume of every sound that is not music, 0 to 1.</summary>
    public static float EffectsVolume
    {
        get => AudioSystem.Of(Engine.Require).EffectsVolume;
        set => AudioSystem.Of(Engine.Require).EffectsVolume = value;
    }

    /// <summary>The volume of the music loops, 0 to 1.</summary>
    public static float MusicVolume
    {
        get => AudioSystem.Of(Engine.Require).MusicVolume;
        set => AudioSystem.Of(Engine.Require).MusicVolume = value;
    }
}
