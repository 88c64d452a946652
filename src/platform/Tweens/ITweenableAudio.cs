namespace Duskhand.Platform.Tweens;

/// <summary>An audio source whose pitch and volume audio tweens can change; the tween looks it up on its target object.</summary>
public interface ITweenableAudio
{
    /// <summary>Playback rate (1 = as recorded).</summary>
    float Pitch { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    float Volume { get; set; }
}
