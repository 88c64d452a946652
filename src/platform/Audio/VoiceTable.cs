namespace Duskhand.Platform.Audio;

/// <summary>Told by <see cref="VoiceTable.Advance"/> when a voice's clip has played through.</summary>
public interface IVoiceEndings
{
    /// <summary>A looping voice went round; its position has already wrapped.</summary>
    void Looped(int slot);

    /// <summary>A voice played through; the backend ends it (<see cref="VoiceTable.End"/>).</summary>
    void Finished(int slot);
}

/// <summary>
/// The voices an audio backend plays, in a fixed table: handles carry a generation, so a stale handle never reaches a
/// later voice in the same slot; each voice keeps its own time (clip length ÷ pitch); when every slot is taken, the
/// voice that started first gives way. Nothing here allocates.
/// </summary>
public sealed class VoiceTable
{
    public struct Voice
    {
        public int Generation;
        public bool Playing;
        public AudioClip? Clip;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public AudioChannel Channel;
        public double Position;
        public long StartOrder;
    }

    private readonly Voice[] _voices;
    private readonly int _slotBits;
    private readonly int _generationMask;
    private long _started;

    public VoiceTable(int slotBits)
    {
        if (slotBits is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(slotBits), "A voice table has 2 to 65536 slots.");
        _slotBits = slotBits;
        _generationMask = (1 << (31 - slotBits)) - 1;
        _voices = new Voice[1 << slotBits];
    }

    public int Capacity => _voices.Length;

    /// <summary>Voices playing now.</summary>
    public int Active { get; private set; }

    public ref Voice this[int slot] => ref _voices[slot];

    /// <summary>A free slot, or — when all play — the oldest voice's, still playing, for the caller to end first.</summary>
    public int SlotForNewVoice()
    {
        var oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Playing) return i;
            if (_voices[i].StartOrder < _voices[oldest].StartOrder) oldest = i;
        }
        return oldest;
    }

    /// <summary>Starts a voice in a free slot and returns its handle.</summary>
    public AudioVoice Start(int slot, AudioClip clip, float pitch, float volume, bool loop, AudioChannel channel = AudioChannel.Effects)
    {
        ref var v = ref _voices[slot];
        if (v.Playing) throw new InvalidOperationException("End the voice in this slot before starting another.");
        v.Generation = (v.Generation + 1) & _generationMask;
        if (v.Generation == 0) v.Generation = 1;
        v.Playing = true;
        v.Clip = clip;
        v.Pitch = pitch;
        v.Volume = volume;
        v.Loop = loop;
        v.Channel = channel;
        v.Position = 0;
        v.StartOrder = ++_started;
        Active++;
        return new AudioVoice((v.Generation << _slotBits) | slot);
    }

    /// <summary>The slot of a voice that still plays; false for a stale or empty handle.</summary>
    public bool TryFind(AudioVoice voice, out int slot)
    {
        slot = voice.Id & (_voices.Length - 1);
        return !voice.IsNone && _voices[slot].Playing && _voices[slot].Generation == voice.Id >> _slotBits;
    }

    public void End(int slot)
    {
        ref var v = ref _voices[slot];
        if (!v.Playing) return;
        v.Playing = false;
        v.Clip = null;
        Active--;
    }

    /// <summary>Moves every playing voice on by <paramref name="realSeconds"/> at its pitch and reports the ones that reached their end.</summary>
    public void Advance(float realSeconds, IVoiceEndings endings)
    {
        if (realSeconds <= 0 || Active == 0) return;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Playing) continue;
            v.Position += realSeconds * Math.Abs(v.Pitch);
            var length = v.Clip!.Length;
            if (v.Position < length - 1e-6) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
                endings.Looped(i);
            }
            else
            {
                endings.Finished(i);
            }
        }
    }
}
