namespace Duskhand.Desktop.Audio;

/// <summary>Small synthesized sounds for the host's own feedback.</summary>
internal static class Tones
{
    public const int SampleRate = 44100;

    /// <summary>A short click: a sine at <paramref name="frequency"/> that dies away over <paramref name="seconds"/>.</summary>
    public static short[] Blip(float frequency = 880f, float seconds = 0.08f, float volume = 0.5f)
    {
        var samples = new short[(int)(SampleRate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = MathF.Exp(-t * 40f) * Math.Min(1f, i / 64f);
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * frequency * t) * envelope * volume * short.MaxValue);
        }
        return samples;
    }
}
