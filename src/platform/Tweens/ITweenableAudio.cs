namespace Duskhand.Platform.Tweens;

/// <summary>An audio source whose pitch and volume tweens can drive.</summary>
public interface ITweenableAudio
{
    float Pitch { get; set; }

    float Volume { get; set; }
}
