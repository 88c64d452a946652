namespace Duskhand.Platform.Audio;

/// <summary>
/// A sound: 16-bit mono samples at <see cref="SampleRate"/>. Clips are shared assets; nothing changes their samples.
/// A clip made from a recipe renders its samples the first time they are read, which happens only where a sound
/// device plays it: without one, and for its length, nothing is rendered.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Lazy<short[]> _samples;

    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate)
        : this(name, (samples ?? throw new ArgumentNullException(nameof(samples))).Length, sampleRate, new Lazy<short[]>(samples))
    {
    }

    private AudioClip(string name, int frames, int sampleRate, Lazy<short[]> samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip has a positive sample rate.");
        Name = name;
        Frames = frames;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>A clip of <paramref name="frames"/> samples that <paramref name="render"/> makes when they are first read.</summary>
    public static AudioClip Rendered(string name, int frames, int sampleRate, Func<short[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        return new AudioClip(name, frames, sampleRate, new Lazy<short[]>(() =>
        {
            var samples = render();
            if (samples.Length != frames) throw new InvalidOperationException($"The sound '{name}' rendered {samples.Length} samples instead of {frames}.");
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    public string Name { get; }

    public short[] Samples => _samples.Value;

    /// <summary>How many samples the clip holds, known without rendering them.</summary>
    public int Frames { get; }

    /// <summary>True once the samples exist (always, for a clip made from samples).</summary>
    public bool IsRendered => _samples.IsValueCreated;

    public int SampleRate { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
