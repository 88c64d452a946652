using Duskhand.Platform.Audio;

namespace TALMOR.Duskhand;

/// <summary>
/// The game's sounds, made in code: each once per process, and its samples only where a sound device plays it.
/// Every call returns the same clip.
/// </summary>
public static class Sounds
{
    /// <summary>A dull knock of a body or prop hitting the ground.</summary>
    public static AudioClip Thud() => ThudClip;

    private static readonly AudioClip ThudClip = SoundBuilder.Later("Thud", 0.3f, static b => b
            .Tone(0, 0.3f, 130, 42, Waveform.Sine, 0.9f, Envelope.Strike(0.28f))
            .Noise(0, 0.08f, 0.5f, Envelope.Strike(0.07f), 0.08f));

    /// <summary>A sharp slicing hit.</summary>
    public static AudioClip Hit() => HitClip;

    private static readonly AudioClip HitClip = SoundBuilder.Later("Hit", 0.22f, static b => b
            .Noise(0, 0.16f, 0.8f, Envelope.Strike(0.15f), 0.35f, 0.9f)
            .Tone(0, 0.12f, 320, 110, Waveform.Square, 0.25f, Envelope.Strike(0.11f))
            .Tone(0, 0.22f, 90, 50, Waveform.Sine, 0.6f, Envelope.Strike(0.2f)));

    /// <summary>Air swept by a thrown weapon: noise that swells and brightens, then fades.</summary>
    public static AudioClip Whoosh() => WhooshClip;

    private static readonly AudioClip WhooshClip = SoundBuilder.Later("Whoosh", 0.45f, static b => b
            .Noise(0, 0.45f, 0.9f, new Envelope(0.18f, 0.2f, 0.3f, 0.08f), 0.25f, 0.03f));

    /// <summary>The bright ping of a coin landing in the counter.</summary>
    public static AudioClip CoinPing() => CoinPingClip;

    private static readonly AudioClip CoinPingClip = SoundBuilder.Later("CoinPing", 0.45f, static b => b
            .Tone(0, 0.06f, 1318.5f, 1318.5f, Waveform.Sine, 0.45f, Envelope.Strike(0.06f))
            .Tone(0.055f, 0.39f, 1975.5f, 1975.5f, Waveform.Sine, 0.55f, Envelope.Strike(0.38f))
            .Tone(0.055f, 0.25f, 3951f, 3951f, Waveform.Sine, 0.12f, Envelope.Strike(0.2f)));

    /// <summary>A slow wooden creak of a gate opening.</summary>
    public static AudioClip DoorCreak() => DoorCreakClip;

    private static readonly AudioClip DoorCreakClip = SoundBuilder.Later("DoorCreak", 1.0f, static b => b
            .Tone(0, 1.0f, 95, 150, Waveform.Sawtooth, 0.35f, new Envelope(0.12f, 0.5f, 0.5f, 0.25f), 7.5f, 0.12f)
            .Tone(0, 1.0f, 190, 300, Waveform.Triangle, 0.15f, new Envelope(0.2f, 0.4f, 0.4f, 0.3f), 11f, 0.08f)
            .Noise(0, 1.0f, 0.12f, Envelope.Swell(0.1f, 0.3f), 0.05f));

    /// <summary>A rising four-note fanfare for a newly unlocked weapon.</summary>
    public static AudioClip UnlockFanfare() => UnlockFanfareClip;

    private static readonly AudioClip UnlockFanfareClip = SoundBuilder.Later("UnlockFanfare", 1.1f, static builder => ComposeFanfare(builder));

    private static SoundBuilder ComposeFanfare(SoundBuilder builder)
    {
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.12f;
            var last = i == notes.Length - 1;
            var length = last ? 1.1f - start : 0.16f;
            builder.Tone(start, length, notes[i], notes[i], Waveform.Triangle, 0.5f, last ? new Envelope(0.01f, 0.3f, 0.5f, 0.5f) : Envelope.Strike(0.15f));
            builder.Tone(start, length, notes[i] * 2, notes[i] * 2, Waveform.Sine, 0.15f, Envelope.Strike(length));
        }
        return builder;
    }
}
