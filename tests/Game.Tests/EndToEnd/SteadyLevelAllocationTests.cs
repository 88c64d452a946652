using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>
/// A level of the shipped game played by the bot, counted the way the window counts steady play: only frames in which
/// the level is in play from start to end, from a second after play began or was revived, and only the engine's step
/// (the bot and the play record are the harness, not the game).
/// </summary>
[Collection("Engine")]
public sealed class SteadyLevelAllocationTests
{
    private const int WarmUpFrames = 60;

    /// <summary>Run in a process of its own by <see cref="SteadyLevelAllocationRuns"/>.</summary>
    internal void Hits_a_game_over_a_revive_and_a_fight_to_victory_allocate_under_a_byte_a_frame_in_steady_play()
    {
        // The first run pays what the process pays once (compiled calls by name, first uses of the runtime's own
        // caches); the second, on a fresh engine, is the one a player meets level after level.
        using (var warmUp = new PlayWorld()) new SteadyRun(warmUp).Play();
        using var play = new PlayWorld();
        var run = new SteadyRun(play);

        run.Play();

        Assert.Equal(new[] { 3, 2, 1, 0 }, run.Lives.Take(4));
        Assert.Contains(play.Record.Levels, l => l.Outcome == LevelOutcome.Victory);
        Assert.True(run.EnemiesAfterRevive > 0, "enemies were left to kill after the revive");
        Assert.True(run.Frames > 1000, $"only {run.Frames} frames of steady play");
        // What is left is the solver's own: the first contacts of a new pair or a fast body now and then take a few
        // dozen bytes inside its step (some 800 bytes over this level), so the bound is under one byte a frame.
        Assert.True(run.Bytes < run.Frames, $"{run.Bytes} bytes over {run.Frames} frames of steady play");
    }

    private sealed class SteadyRun(PlayWorld play)
    {
        private int _framesInPlay;

        public List<int> Lives { get; } = new();
        public int EnemiesAfterRevive { get; private set; }
        public long Bytes { get; private set; }
        public long Frames { get; private set; }

        // First the bot only walks, so the enemies hit it three times; it takes the revive; then a fighting bot wins.
        public void Play()
        {
            play.WithBot(new AutoplayOptions { Attacks = false, Revives = true }).FromMenu();
            Assert.True(Until(() =>
            {
                if (InLevel() && (Lives.Count == 0 || Lives[^1] != play.Game.LifeCount)) Lives.Add(play.Game.LifeCount);
                return InLevel() && play.Game.IsGameOver;
            }, 120), play.Record.ToJson());
            Assert.True(Until(() => !play.Game.IsGameOver, 30), "the bot takes the revive");
            EnemiesAfterRevive = Helper.totalEnemies;
            play.WithBot(new AutoplayOptions { Levels = 1 });
            Assert.True(Until(() => play.Bot!.Finished, 150), play.Record.ToJson());
        }

        private bool InLevel() => play.Engine.Scenes.ActiveName == SceneNames.GameScene && Objects.FindFirst<GameController>() is { HasGameStarted: true };

        private bool InPlay() => InLevel() && !play.Game.IsGameOver;

        private bool Until(Func<bool> condition, double maxSeconds)
        {
            var end = play.Time + maxSeconds;
            while (!condition())
            {
                if (play.Time >= end) return false;
                var wasInPlay = InPlay();
                play.Bot?.BeforeFrame();
                var before = GC.GetAllocatedBytesForCurrentThread();
                play.Engine.Step();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                play.Record.AfterFrame();
                if (!wasInPlay || !InPlay())
                {
                    _framesInPlay = 0;
                    continue;
                }
                if (++_framesInPlay <= WarmUpFrames) continue;
                Bytes += allocated;
                Frames++;
            }
            return true;
        }
    }
}

/// <summary>Steady play counted in a process of its own, where nothing else allocates beside it.</summary>
public sealed class SteadyLevelAllocationRuns
{
    [Fact]
    public Task Hits_a_game_over_a_revive_and_a_fight_to_victory_allocate_under_a_byte_a_frame_in_steady_play() => SideBySide.Run<SteadyLevelAllocationTests>(nameof(SteadyLevelAllocationTests.Hits_a_game_over_a_revive_and_a_fight_to_victory_allocate_under_a_byte_a_frame_in_steady_play));
}
