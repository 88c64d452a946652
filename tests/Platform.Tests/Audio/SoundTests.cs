using Duskhand.Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class SoundTests
{
    private static int ZeroCrossings(AudioClip clip)
    {
        var count = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
            if ((clip.Samples[i - 1] < 0) != (clip.Samples[i] < 0)) count++;
        return count;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void A_steady_tone_has_its_frequency(Waveform wave)
    {
        var clip = new SoundBuilder(1).Tone(0, 1, 440, 440, wave, 0.5f, Envelope.Swell(0, 0)).Build("A");

        Assert.Equal(44100, clip.Samples.Length);
        Assert.InRange(ZeroCrossings(clip), 876, 884);
    }

    [Fact]
    public void A_sweep_glides_between_its_frequencies()
    {
        var clip = new SoundBuilder(1).Tone(0, 1, 200, 800, Waveform.Sine, 0.5f, Envelope.Swell(0, 0)).Build("Sweep");
        var firstTenth = new AudioClip("Start", clip.Samples[..4410]);
        var lastTenth = new AudioClip("End", clip.Samples[^4410..]);

        Assert.InRange(ZeroCrossings(firstTenth), 40, 46);
        // The glide is exponential: the last tenth averages about 747 Hz.
        Assert.InRange(ZeroCrossings(lastTenth), 146, 152);
    }

    [Fact]
    public void An_envelope_rises_falls_to_its_sustain_and_fades_out()
    {
        var envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.1f);

        Assert.Equal(0.5f, envelope.GainAt(0.05f, 1), 3);
        Assert.Equal(1f, envelope.GainAt(0.1f, 1), 3);
        Assert.Equal(0.5f, envelope.GainAt(0.5f, 1), 3);
        Assert.Equal(0.25f, envelope.GainAt(0.95f, 1), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(0));
    }
}
