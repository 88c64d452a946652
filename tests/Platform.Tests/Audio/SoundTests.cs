/*
 * Measures rendered samples to check tones, sweeps and delayed rendering. Frequency is judged by
 * counting sign changes with ZeroCrossings, while the envelope test reads gains directly from
 * GainAt.
 */
using Duskhand.Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class SoundTests
{
    /// <summary>
    /// Zero counts as positive, so a plain tone gives two crossings per cycle. A clip with fewer
    /// than two samples gives 0.
    /// </summary>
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
        // 440 cycles in one second give about 880 crossings; the margin covers the ends of the
        // clip.
        Assert.InRange(ZeroCrossings(clip), 876, 884);
    }

    [Fact]
    public void A_sound_made_for_later_knows_its_length_at_once_and_renders_the_same_samples_once_when_read()
    {
        var renders = 0;
        SoundBuilder Compose(SoundBuilder b)
        {
            renders++;
            return b.Tone(0, 0.5f, 300, 600, Waveform.Triangle, 0.5f, Envelope.Strike(0.4f)).Noise(0, 0.2f, 0.3f, Envelope.Strike(0.2f), 0.2f);
        }
        var clip = SoundBuilder.Later("Later", 0.5f, Compose);

        Assert.False(clip.IsRendered);
        Assert.Equal((22050, 0.5f), (clip.Frames, clip.Length));
        Assert.Equal(0, renders);

        // This direct call is the first render and the first read of clip.Samples is the second,
        // so a final count of 2 shows that later reads reuse the array. Equal samples also require
        // the noise to be repeatable.
        var now = Compose(new SoundBuilder(0.5f)).Build("Now");
        Assert.Equal(now.Samples, clip.Samples);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsRendered);
        Assert.Equal(2, renders);
    }

    [Fact]
    public void A_sweep_glides_between_its_frequencies()
    {
        var clip = new SoundBuilder(1).Tone(0, 1, 200, 800, Waveform.Sine, 0.5f, Envelope.Swell(0, 0)).Build("Sweep");
        var firstTenth = new AudioClip("Start", clip.Samples[..4410]);
        var lastTenth = new AudioClip("End", clip.Samples[^4410..]);

        // The first tenth averages about 215 Hz, which makes some 43 crossings in 0.1 s.
        Assert.InRange(ZeroCrossings(firstTenth), 40, 46);
        // The glide is exponential: the last tenth averages about 747 Hz.
        Assert.InRange(ZeroCrossings(lastTenth), 146, 152);
    }

    [Fact]
    public void An_envelope_rises_falls_to_its_sustain_and_fades_out()
    {
        var envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.1f);

        // Halfway up the 0.1 s rise the gain is 0.5. At 0.95 of a 1 s sound it is halfway down the
        // 0.1 s fade, so half of the 0.5 sustain is left.
        Assert.Equal(0.5f, envelope.GainAt(0.05f, 1), 3);
        Assert.Equal(1f, envelope.GainAt(0.1f, 1), 3);
        Assert.Equal(0.5f, envelope.GainAt(0.5f, 1), 3);
        Assert.Equal(0.25f, envelope.GainAt(0.95f, 1), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(0));
    }
}
