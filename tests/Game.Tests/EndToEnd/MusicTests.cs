/*
 * Loads two levels with different lighting in turn and checks that the Music object loops the
 * right clip and that its backend voice follows the music volume.
 */
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>The music of the shipped game scene: the loop of each level's lighting, on the music channel.</summary>
[Collection("Engine")]
public sealed class MusicTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_level_plays_its_lightings_loop_on_the_music_channel_under_the_music_volume()
    {
        var maps = LevelMap.Shipped();
        // FindIndex gives -1 when no loop differs, and level 0 cannot differ from itself, so a
        // result above 0 means a real second loop.
        var other = Array.FindIndex(maps, m => Sounds.Music(m.Environment) != Sounds.Music(maps[0].Environment));
        Assert.True(other > 0, "the campaign has more than one lighting");

        foreach (var level in new[] { 0, other })
        {
            _play.InLevel(level);
            _play.Seconds(0.5);
            var music = Objects.FindByName("Music")!.Get<AudioSource>()!;

            Assert.True(music.IsPlaying && music.Loop && music.IsMusic);
            Assert.Same(Sounds.Music(maps[level].Environment), music.Clip);
            var backend = (SilentAudioBackend)AudioSystem.Of(_play.Engine).Backend;
            AudioOutput.EffectsVolume = 1;
            // The voice must come out at the source's own volume times 0.5.
            AudioOutput.MusicVolume = 0.5f;
            Assert.Equal(music.Volume * 0.5f, backend.VolumeOf(music.Voice), 4);
            // AudioOutput is static, so full volume is restored for whatever runs next.
            AudioOutput.MusicVolume = 1;
        }
    }
}
