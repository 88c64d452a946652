namespace Duskhand.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}

/// <summary>
/// Loudness over a sound's duration: a linear rise over <see cref="Attack"/> seconds, a fall to
/// <see cref="Sustain"/> (0 to 1) over <see cref="Decay"/> seconds (shaped like a struck string), then a linear fade
/// to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sounds: a quick rise, then dying away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Strike(float decay, float attack = 0.003f) => new(attack, decay, 0, 0.005f);

    /// <summary>Held sounds: a rise, a steady level and a fade.</summary>
    public static Envelope Swell(float attack, float release) => new(attack, 0, 1, release);

    public float GainAt(float t, float duration)
    {
        float gain;
        if (t < Attack) gain = Attack > 0 ? t / Attack : 1;
        else if (t < Attack + Decay)
        {
            var x = 1 - (t - Attack) / Decay;
            gain = Sustain + (1 - Sustain) * x * x;
        }
        else gain = Sustain;
        var untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) gain *= Math.Max(0, untilEnd / Release);
        return gain;
    }
}

/// <summary>
/// Mixes tones and noise into a buffer and makes an <see cref="AudioClip"/> of it. Everything is computed from the
/// arguments alone (the noise has a fixed seed), so a sound comes out the same on every run.
/// </summary>
public sealed class SoundBuilder
{
    private readonly float[] _mix;
    private readonly int _rate;
    private uint _noiseState = 0x9E3779B9u;

    public SoundBuilder(float seconds, int sampleRate = AudioClip.DefaultSampleRate)
        : this(seconds, sampleRate, mix: true)
    {
    }

    private SoundBuilder(float seconds, int sampleRate, bool mix)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than zero seconds.");
        _rate = sampleRate;
        _frames = (int)MathF.Ceiling(seconds * sampleRate);
        _mix = mix ? new float[_frames] : [];
    }

    private readonly int _frames;

    public float Duration => (float)_mix.Length / _rate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds whose frequency glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, with an optional vibrato.
    /// </summary>
    public SoundBuilder Tone(float start, float duration, float fromHz, float toHz, Waveform wave, float amplitude, Envelope envelope,
        float vibratoHz = 0, float vibratoDepth = 0)
    {
        var first = (int)(start * _rate);
        var count = Math.Min((int)(duration * _rate), _mix.Length - first);
        double phase = 0;
        var ratio = toHz / fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / _rate;
            var hz = fromHz * MathF.Pow(ratio, t / duration);
            if (vibratoDepth > 0) hz *= 1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            phase += hz / _rate;
            phase -= Math.Floor(phase);
            _mix[first + i] += amplitude * envelope.GainAt(t, duration) * Shape(wave, (float)phase);
        }
        return this;
    }

    /// <summary>
    /// Adds noise; <paramref name="brightness"/> from 0 (a dull rumble) to 1 (a hiss) moves from
    /// <paramref name="brightnessFrom"/> to that value over the duration, a one-pole low-pass filter.
    /// </summary>
    public SoundBuilder Noise(float start, float duration, float amplitude, Envelope envelope, float brightness, float? brightnessFrom = null)
    {
        var first = (int)(start * _rate);
        var count = Math.Min((int)(duration * _rate), _mix.Length - first);
        var from = brightnessFrom ?? brightness;
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / _rate;
            var k = Math.Clamp(from + (brightness - from) * (t / duration), 0.001f, 1f);
            filtered += k * (NextNoise() - filtered);
            _mix[first + i] += amplitude * envelope.GainAt(t, duration) * filtered;
        }
        return this;
    }

    /// <summary>The mix as 16-bit samples, scaled down if it would clip.</summary>
    /// <summary>
    /// A clip of <paramref name="seconds"/> whose samples <paramref name="compose"/> mixes into a new builder the first
    /// time they are read (where a sound device plays it), instead of now.
    /// </summary>
    public static AudioClip Later(string name, float seconds, Func<SoundBuilder, SoundBuilder> compose, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var frames = new SoundBuilder(seconds, sampleRate, mix: false)._frames;
        return AudioClip.Rendered(name, frames, sampleRate, () => compose(new SoundBuilder(seconds, sampleRate)).Build(name).Samples);
    }

    public AudioClip Build(string name)
    {
        var peak = 0f;
        foreach (var s in _mix) peak = Math.Max(peak, Math.Abs(s));
        var gain = peak > 0.98f ? 0.98f / peak : 1f;
        var samples = new short[_mix.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)Math.Round(_mix[i] * gain * short.MaxValue);
        return new AudioClip(name, samples, _rate);
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2 * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1 : -1,
        Waveform.Triangle => phase < 0.5f ? 4 * phase - 1 : 3 - 4 * phase,
        _ => 2 * phase - 1,
    };

    private float NextNoise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return x / (float)uint.MaxValue * 2 - 1;
    }
}
