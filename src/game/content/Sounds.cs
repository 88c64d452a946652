using Duskhand.Platform.Audio;

namespace TALMOR.Duskhand;

/// <summary>The game's sounds, made in code.</summary>
public static class Sounds
{
    /// <summary>A dull knock of a body or prop hitting the ground.</summary>
    public static AudioClip Thud() => new SoundBuilder(0.3f)
        .Tone(0, 0.3f, 130, 42, Waveform.Sine, 0.9f, Envelope.Strike(0.28f))
        .Noise(0, 0.08f, 0.5f, Envelope.Strike(0.07f), 0.08f)
        .Build("Thud");

    /// <summary>A sharp slicing hit.</summary>
    public static AudioClip Hit() => new SoundBuilder(0.22f)
        .Noise(0, 0.16f, 0.8f, Envelope.Strike(0.15f), 0.35f, 0.9f)
        .Tone(0, 0.12f, 320, 110, Waveform.Square, 0.25f, Envelope.Strike(0.11f))
        .Tone(0, 0.22f, 90, 50, Waveform.Sine, 0.6f, Envelope.Strike(0.2f))
        .Build("Hit");

    /// <summary>Air swept by a thrown weapon: noise that swells and brightens, then fades.</summary>
    public static AudioClip Whoosh() => new SoundBuilder(0.45f)
        .Noise(0, 0.45f, 0.9f, new Envelope(0.18f, 0.2f, 0.3f, 0.08f), 0.25f, 0.03f)
        .Build("Whoosh");

    /// <summary>The bright ping of a coin landing in the counter.</summary>
    public static AudioClip CoinPing() => new SoundBuilder(0.45f)
        .Tone(0, 0.06f, 1318.5f, 1318.5f, Waveform.Sine, 0.45f, Envelope.Strike(0.06f))
        .Tone(0.055f, 0.39f, 1975.5f, 1975.5f, Waveform.Sine, 0.55f, Envelope.Strike(0.38f))
        .Tone(0.055f, 0.25f, 3951f, 3951f, Waveform.Sine, 0.12f, Envelope.Strike(0.2f))
        .Build("CoinPing");

    /// <summary>A slow wooden creak of a gate opening.</summary>
    public static AudioClip DoorCreak() => new SoundBuilder(1.0f)
        .Tone(0, 1.0f, 95, 150, Waveform.Sawtooth, 0.35f, new Envelope(0.12f, 0.5f, 0.5f, 0.25f), 7.5f, 0.12f)
        .Tone(0, 1.0f, 190, 300, Waveform.Triangle, 0.15f, new Envelope(0.2f, 0.4f, 0.4f, 0.3f), 11f, 0.08f)
        .Noise(0, 1.0f, 0.12f, Envelope.Swell(0.1f, 0.3f), 0.05f)
        .Build("DoorCreak");

    /// <summary>A rising four-note fanfare for a newly unlocked weapon.</summary>
    public static AudioClip UnlockFanfare()
    {
        var builder = new SoundBuilder(1.1f);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.12f;
            var last = i == notes.Length - 1;
            var length = last ? 1.1f - start : 0.16f;
            builder.Tone(start, length, notes[i], notes[i], Waveform.Triangle, 0.5f, last ? new Envelope(0.01f, 0.3f, 0.5f, 0.5f) : Envelope.Strike(0.15f));
            builder.Tone(start, length, notes[i] * 2, notes[i] * 2, Waveform.Sine, 0.15f, Envelope.Strike(length));
        }
        return builder.Build("UnlockFanfare");
    }

    /// <summary>A bright rising double chime: an enemy has noticed the player.</summary>
    public static AudioClip Alert() => new SoundBuilder(0.32f)
        .Tone(0, 0.12f, 880, 900, Waveform.Triangle, 0.45f, Envelope.Strike(0.11f))
        .Tone(0.1f, 0.22f, 1318.5f, 1340, Waveform.Triangle, 0.5f, Envelope.Strike(0.2f))
        .Tone(0.1f, 0.18f, 2637f, 2637f, Waveform.Sine, 0.1f, Envelope.Strike(0.15f))
        .Build("Alert");

    /// <summary>A short pained grunt: a falling buzz over a dull thump.</summary>
    public static AudioClip Hurt() => new SoundBuilder(0.34f)
        .Tone(0, 0.3f, 210, 120, Waveform.Sawtooth, 0.35f, new Envelope(0.01f, 0.2f, 0.2f, 0.08f), 28f, 0.04f)
        .Tone(0, 0.2f, 95, 55, Waveform.Sine, 0.7f, Envelope.Strike(0.18f))
        .Noise(0, 0.1f, 0.35f, Envelope.Strike(0.09f), 0.2f)
        .Build("Hurt");

    /// <summary>The boss's roar: a low growl that swells, wavers and falls away, with breath in it.</summary>
    public static AudioClip Roar() => new SoundBuilder(1.3f)
        .Tone(0, 1.3f, 120, 68, Waveform.Sawtooth, 0.45f, new Envelope(0.15f, 0.4f, 0.6f, 0.45f), 9f, 0.06f)
        .Tone(0, 1.3f, 181, 101, Waveform.Square, 0.15f, new Envelope(0.2f, 0.4f, 0.5f, 0.45f), 7f, 0.05f)
        .Noise(0, 1.3f, 0.4f, new Envelope(0.12f, 0.4f, 0.5f, 0.5f), 0.12f, 0.3f)
        .Build("Roar");

    /// <summary>A soft click: the hands are ready to throw again.</summary>
    public static AudioClip ReadyClick() => new SoundBuilder(0.05f)
        .Tone(0, 0.04f, 2400, 1800, Waveform.Square, 0.18f, Envelope.Strike(0.03f, 0.001f))
        .Noise(0, 0.02f, 0.2f, Envelope.Strike(0.015f, 0.001f), 0.9f)
        .Build("ReadyClick");

    /// <summary>Seconds in one pass of an environment's music loop: 12 beats at 90 a minute.</summary>
    public const float MusicLoopSeconds = 8f;

    private const int MusicSampleRate = 22050;
    private const float Beat = MusicLoopSeconds / 12;

    /// <summary>The music of the five lighting presets: its drone root (Hz), its plucked voice and the beats of its phrase.</summary>
    private static readonly (float Root, Waveform Voice, int[] Steps)[] Moods =
    [
        (110f, Waveform.Triangle, [0, 2, 3, 2, 4, -1, 3, 2, 0, -1, 1, -1]), // dusk: a calm phrase
        (98f, Waveform.Sine, [0, -1, 3, -1, 2, -1, 0, -1, 4, -1, 3, -1]), // moonlit night: sparse and low
        (130.81f, Waveform.Triangle, [0, 2, 4, 2, 3, 4, 2, 1, 0, 2, 1, -1]), // day: brighter and busier
        (116.54f, Waveform.Sine, [0, -1, -1, 2, -1, -1, 3, -1, -1, 1, -1, -1]), // mist: slow and hollow
        (87.31f, Waveform.Triangle, [0, 1, 0, 3, -1, 2, 0, 1, 4, 3, 1, -1]), // torch-lit hall: close and tense
    ];

    // Minor pentatonic steps above the root, as frequency ratios.
    private static readonly float[] Pentatonic = [1f, 1.1892f, 1.3348f, 1.4983f, 1.7818f];

    private static readonly AudioClip?[] MusicClips = new AudioClip?[Moods.Length];

    /// <summary>Number of distinct music loops; an environment index wraps onto them.</summary>
    public static int MusicCount => Moods.Length;

    /// <summary>
    /// The quiet music loop of lighting preset <paramref name="environment"/>: a steady drone a whole number of cycles
    /// long, so the loop joins without a click, under a plucked phrase whose last note dies away before the loop turns.
    /// Made once and shared: a clip never changes.
    /// </summary>
    public static AudioClip Music(int environment)
    {
        var index = ((environment % Moods.Length) + Moods.Length) % Moods.Length;
        lock (MusicClips) return MusicClips[index] ??= MakeMusic(index);
    }

    private static AudioClip MakeMusic(int index)
    {
        var (root, voice, steps) = Moods[index];
        // A whole number of drone cycles in the loop, so the end meets the start.
        var drone = MathF.Round(root / 2 * MusicLoopSeconds) / MusicLoopSeconds;
        var held = new Envelope(0, 0, 1, 0);
        var b = new SoundBuilder(MusicLoopSeconds, MusicSampleRate)
            .Tone(0, MusicLoopSeconds, drone, drone, Waveform.Sine, 0.3f, held)
            .Tone(0, MusicLoopSeconds, drone * 1.5f, drone * 1.5f, Waveform.Sine, 0.08f, held);
        for (var beat = 0; beat < steps.Length; beat++)
        {
            if (steps[beat] < 0) continue;
            var hz = root * 2 * Pentatonic[steps[beat]];
            var length = Math.Min(Beat * 1.6f, MusicLoopSeconds - beat * Beat - 0.01f);
            b.Tone(beat * Beat, length, hz, hz, voice, 0.22f, Envelope.Strike(length * 0.9f, 0.01f));
        }
        // Mastered quiet: music sits under the fight.
        return Quieter(b.Build("Music " + index), 0.35f);
    }

    private static AudioClip Quieter(AudioClip clip, float gain)
    {
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(samples[i] * gain);
        return clip;
    }
}
