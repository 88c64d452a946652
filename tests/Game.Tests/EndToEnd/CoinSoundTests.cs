using Duskhand.Platform;
using Duskhand.Platform.Audio;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The ping of the victory's coins in the shipped game scene: it rises an octave over two seconds, quickening as it
/// goes, and is cut off four seconds after the win. The shipped ping is short and ends by itself well before four
/// seconds, so the test gives the source a long clip to show where it is cut.
/// </summary>
[Collection("Engine")]
public sealed class CoinSoundTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public CoinSoundTests() => _play.InPlay();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void The_coin_ping_rises_an_octave_in_two_seconds_and_stops_at_four()
    {
        var sound = _play.Game.coinSound!;
        sound.Clip = new AudioClip("long ping", new short[AudioClip.DefaultSampleRate * 10]);
        var start = _play.Time;
        foreach (var enemy in _play.LiveEnemies()) enemy.Dead(true, "Horizontal");
        var pitchAt = new SortedList<double, float>();
        var lastPlaying = 0.0;
        while (_play.Time - start < 4.5)
        {
            _play.Frame();
            var at = _play.Time - start;
            pitchAt[at] = sound.Pitch;
            if (sound.IsPlaying) lastPlaying = at;
        }

        float Pitch(double at) => pitchAt.First(p => p.Key >= at).Value;
        // Eased in: a quarter of the rise by the half-way point, all of it at two seconds.
        Assert.Equal(1f, Pitch(0), 1);
        Assert.InRange(Pitch(1.0), 1.2f, 1.3f);
        Assert.InRange(Pitch(2.05), 1.99f, 2.01f);
        Assert.Equal(pitchAt.Values, pitchAt.Values.Order());
        Assert.InRange(lastPlaying, 3.95, 4.05);
    }
}
