using Duskhand.Platform.Audio;

namespace TALMOR.Duskhand;

/// <summary>Plays a sound while its object is active: from the start on each activation, stopped on deactivation.</summary>
public class PlayAudioOnEnable : Behaviour
{
    /// <summary>Empty means the audio source on the same object.</summary>
    internal AudioSource? sound;

    protected override void OnEnabled()
    {
        if (!sound.IsLive()) sound = Get<AudioSource>();
        if (sound.IsLive()) sound.Play();
    }

    protected override void OnDisabled()
    {
        if (sound.IsLive()) sound.Stop();
    }
}
