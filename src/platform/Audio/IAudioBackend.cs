namespace Duskhand.Platform.Audio;

/// <summary>A playing sound of a backend; <see cref="None"/> is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}

/// <summary>The two volume channels every voice plays on: sound effects, or the music loops.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// Plays clips: the silent backend in headless runs and tests and where there is no sound device, the window host's
/// real one otherwise. A voice plays its clip from the start; a non-looping voice ends when the clip has played through
/// at its pitch. While paused no voice advances. Called on the main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice on <paramref name="channel"/>; it sounds at its own volume times the channel's and the master volume.</summary>
    AudioVoice Play(AudioClip clip, float pitch, float volume, bool loop, AudioChannel channel);

    void Stop(AudioVoice voice);

    void SetPitch(AudioVoice voice, float pitch);

    void SetVolume(AudioVoice voice, float volume);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>True until the voice is stopped or has played through; true also while paused.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Seconds into the clip.</summary>
    float PositionOf(AudioVoice voice);

    void SetPaused(bool paused);

    void SetMasterVolume(float volume);

    /// <summary>Scales every voice of <paramref name="channel"/>, those playing now included.</summary>
    void SetChannelVolume(AudioChannel channel, float volume);

    /// <summary>Advances by <paramref name="realSeconds"/>; called once a frame, after the late steps.</summary>
    void Update(float realSeconds);

    void StopAll();
}
