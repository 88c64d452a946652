/*
 * Checks when an AudioSource plays, for how long and at what volume, by stepping a headless engine
 * frame by frame. Setup builds a runner and a speaker object with a half-second clip, and
 * FramesPlaying turns the remaining play time into a frame count. The tests of pitch and volume
 * ask the SilentAudioBackend what the source's Voice was given, after the static AudioOutput
 * settings have had their effect.
 */
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Tweens;

namespace Platform.Tests.Audio;

/// <summary>
/// AudioOutput is static, so these tests join the Engine collection and do not run in parallel with
/// others in it.
/// </summary>
[Collection("Engine")]
public sealed class AudioSourceTests
{
    // Half a second of silence: 30 frames at 60 per second.
    private static readonly AudioClip HalfSecond = new("Half", new short[22050]);

    /// <summary>
    /// The object stays inactive until configure has run, so a setting such as PlayOnEnable is in
    /// place when activation happens. The caller owns the runner and must dispose it.
    /// </summary>
    private static (HeadlessRunner Runner, AudioSource Source) Setup(Action<AudioSource>? configure = null)
    {
        var runner = new HeadlessRunner();
        var obj = new SceneObject("Speaker");
        obj.SetActive(false);
        var source = obj.Add<AudioSource>();
        source.Clip = HalfSecond;
        configure?.Invoke(source);
        obj.SetActive(true);
        return (runner, source);
    }

    /// <summary>
    /// The frame in which the voice ends is counted too, so the whole clip gives 30. The limit ends
    /// the loop for a source that plays on, and is then the result.
    /// </summary>
    private static int FramesPlaying(HeadlessRunner runner, AudioSource source, int limit = 1000)
    {
        var frames = 0;
        while (source.IsPlaying && frames < limit)
        {
            runner.Frames(1);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The expected count is 30 / pitch: pitch 2 gives 15 and pitch 0.5 gives 60. The looping case
    /// expects 1000 because that is the limit of FramesPlaying, not a length of sound.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(2f, false, 15)]
    [InlineData(0.5f, false, 60)]
    [InlineData(1f, true, 1000)]
    public void A_source_plays_for_the_clip_length_divided_by_its_pitch_or_for_ever_when_looping(float pitch, bool loop, int frames)
    {
        var (runner, source) = Setup();
        using var _ = runner;
        source.Pitch = pitch;
        source.Loop = loop;

        source.Play();

        Assert.Equal(frames, FramesPlaying(runner, source));
    }

    [Fact]
    public void Play_restarts_from_the_start_and_stop_ends_it()
    {
        var (runner, source) = Setup();
        using var _ = runner;
        source.Play();
        runner.Frames(20);
        Assert.Equal(20 / 60f, source.Time, 3);

        source.Play();
        Assert.Equal(0, source.Time);
        // A full 30 frames remain, not the 10 left over from the first play.
        Assert.Equal(30, FramesPlaying(runner, source));

        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_voice_where_it_is()
    {
        var (runner, source) = Setup();
        using var _ = runner;
        source.Play();
        runner.Frames(10);

        AudioOutput.Paused = true;
        runner.Frames(100);
        // A paused voice still counts as playing. Its time stands at 10 frames, so 20 of the 30
        // remain after the pause.
        Assert.True(source.IsPlaying);
        Assert.Equal(10 / 60f, source.Time, 3);
        Assert.True(AudioOutput.Paused);

        AudioOutput.Paused = false;
        Assert.Equal(20, FramesPlaying(runner, source));
    }

    [Fact]
    public void Audio_runs_in_real_time_whatever_the_time_scale()
    {
        var (runner, source) = Setup();
        using var _ = runner;
        // Game time stands still from here on, yet the voice ends after its usual 30 frames.
        runner.Engine.Time.TimeScale = 0;
        source.Play();
        Assert.Equal(30, FramesPlaying(runner, source));
    }

    [Fact]
    public void Play_on_enable_starts_with_the_object_and_hiding_it_stops_the_sound()
    {
        var (runner, source) = Setup(s => s.PlayOnEnable = true);
        using var _ = runner;
        Assert.True(source.IsPlaying);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);

        // Playing on an inactive object is refused with a log line, not an exception. The
        // activation below starts the sound because PlayOnEnable is still set.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(runner.Lines, line => line.Message.Contains("cannot play"));

        source.Owner.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Pitch_and_volume_reach_the_playing_voice_as_tweens_set_them()
    {
        var (runner, source) = Setup();
        using var _ = runner;
        // The cast relies on the headless runner using the silent backend, which can report what a
        // voice was given.
        var backend = (SilentAudioBackend)AudioSystem.Of(runner.Engine).Backend;
        source.Play();
        ITweenableAudio tweened = source;

        tweened.Pitch = 1.5f;
        // Volume is limited to 1, so with the master at 0.5 the voice gets 1 * 0.5 = 0.5.
        tweened.Volume = 3;
        AudioOutput.MasterVolume = 0.5f;

        Assert.Equal(1.5f, backend.PitchOf(source.Voice));
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0.5f, backend.VolumeOf(source.Voice));
    }

    [Fact]
    public void Music_and_effects_follow_their_own_channel_volume_while_they_play()
    {
        var (runner, effect) = Setup(s => s.Loop = true);
        using var _ = runner;
        var backend = (SilentAudioBackend)AudioSystem.Of(runner.Engine).Backend;
        var music = new SceneObject("Music").Add<AudioSource>();
        music.Clip = HalfSecond;
        music.Loop = true;
        music.IsMusic = true;
        effect.Play();
        music.Play();

        AudioOutput.MusicVolume = 0.25f;
        AudioOutput.EffectsVolume = 0.5f;
        AudioOutput.MasterVolume = 0.5f;

        // The channel is multiplied by the master: 0.5 * 0.5 = 0.25 for the effect and 0.25 * 0.5
        // = 0.125 for the music. Both voices started before the volumes were set, so the changes
        // must reach voices already playing.
        Assert.Equal((0.25f, 0.125f), (backend.VolumeOf(effect.Voice), backend.VolumeOf(music.Voice)));

        // A backend installed later starts from the channel volumes already chosen.
        var later = new SilentAudioBackend();
        AudioSystem.Of(runner.Engine).Backend = later;
        // Played again so that the music has a voice on the new backend, which is the one asked
        // below.
        music.Play();
        Assert.Equal(0.125f, later.VolumeOf(music.Voice));
        // NaN is taken as silence, so the voice gets 0 and not NaN.
        AudioOutput.MusicVolume = float.NaN;
        Assert.Equal(0f, later.VolumeOf(music.Voice));
    }

    [Fact]
    public void A_copied_source_has_its_own_voice()
    {
        var (runner, source) = Setup();
        using var _ = runner;
        source.Play();

        // Copied while the source plays, yet the copy starts silent. Stopping the source later
        // leaves the copy's voice running, though both use the same clip object.
        var copy = Objects.Instantiate(source);

        Assert.False(copy.IsPlaying);
        copy.Play();
        source.Stop();
        Assert.True(copy.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);
    }
}
