/*
 * Checks that the newcomer bot plays within human limits: how fast it turns and presses, how its
 * aim scatters, what it can see and how long it remembers. The first test drives the limiters
 * alone with made-up frame times; the others run a PlayWorld and rebuild the camera's ViewCone to
 * compare the bot's knowledge with what the view really showed. NewcomerEyes learns only when Look
 * is called, and HitLedger only when AfterFrame is called, so these calls must keep pace with the
 * frames.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

[Collection("Engine")]
public sealed class NewcomerBotTests
{
    [Fact]
    public void Its_hands_keep_a_persons_limits_on_turning_pressing_and_aim()
    {
        const float dt = 1f / 60;
        var turn = new TurnLimiter();
        var previous = 0f;
        // Flicking hard one way and then the other: the rate never passes the cap nor changes faster than allowed.
        for (var frame = 0; frame < 120; frame++)
        {
            // The request of 5000 lies far beyond the cap, one second each way, so the limiter
            // alone decides the rate.
            var rate = turn.Next(frame < 60 ? 5000 : -5000, dt);
            Assert.InRange(MathF.Abs(rate), 0, NewcomerLimits.MaxTurnRate);
            Assert.InRange(MathF.Abs(rate - previous), 0, NewcomerLimits.MaxTurnAcceleration * dt + 1e-3f);
            previous = rate;
        }
        // One second must be enough to swing from full speed one way to full speed the other.
        Assert.Equal(-NewcomerLimits.MaxTurnRate, previous);

        var presses = new PressPacer();
        var pressed = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // The pacer works from the time it is given, here 0 to 1.98 s, and has to be told of
            // each press; eight in that span is about four a second.
            if (!presses.CanPress(frame * dt)) continue;
            presses.Pressed(frame * dt);
            pressed++;
        }
        Assert.Equal(8, pressed);

        // The fixed seed makes the draws repeatable. With 20000 of them and a spread near 1.5°,
        // the mean strays by about 0.01°, so the limit of 0.05 is wide enough.
        var scatter = new AimScatter(new Random(7));
        var errors = Enumerable.Range(0, 20000).Select(_ => (double)scatter.NextDegrees()).ToArray();
        var mean = errors.Average();
        var spread = Math.Sqrt(errors.Select(e => (e - mean) * (e - mean)).Average());
        Assert.InRange(mean, -0.05, 0.05);
        Assert.InRange(spread, 1.45, 1.55);
    }

    [Fact]
    public void An_enemy_behind_a_wall_or_behind_the_player_is_unseen_and_one_in_view_is_known_after_the_reaction_time()
    {
        using var world = new PlayWorld();
        world.InPlay();
        world.Seconds(0.5);
        var enemies = world.LiveEnemies();
        var eyes = new NewcomerEyes();
        // Tracking in array order makes index i mean the same enemy in eyes and in enemies.
        foreach (var enemy in enemies) eyes.Track(enemy.Transform);

        // Reads the camera afresh at each call, because the player is turned between looks.
        void Look()
        {
            var camera = Camera.Main!;
            var view = new ViewCone(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            for (var i = 0; i < enemies.Length; i++) eyes.Look(i, true, view, world.Time);
        }

        Look();
        var camera = Camera.Main!;
        var cone = new ViewCone(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        // Walled means that none of five points is clear: the middle, 0.7 above, 0.6 below and 0.5
        // to either side as the camera sees it. An enemy with just one point showing is left out.
        bool Walled(Vector3 middle) => new[] { Vector3.Zero, Vector3.UnitY * 0.7f, -Vector3.UnitY * 0.6f, right * 0.5f, -right * 0.5f }.All(o => !cone.Clear(middle + o));
        var walled = Enumerable.Range(0, enemies.Length).Where(i => Walled(enemies[i].Transform.Position)).ToArray();
        var inView = Enumerable.Range(0, enemies.Length).Where(eyes.InView).ToArray();
        Assert.NotEmpty(walled);
        Assert.NotEmpty(inView);
        Assert.All(walled, i => Assert.False(eyes.InView(i)));
        // Seen a moment ago: not yet acted on.
        Assert.All(inView, i => Assert.False(eyes.IsKnown(i, world.Time)));
        // Knowledge comes from having been seen for the reaction time, so the clock runs a little
        // past it before the second look.
        world.Seconds(NewcomerLimits.ReactionSeconds + 0.05);
        Look();
        Assert.All(inView, i => Assert.True(eyes.IsKnown(i, world.Time)));

        // Turned round, nothing is in view; what was seen is remembered for a while, then forgotten.
        world.PlacePlayer(world.Player.Transform.Position, -world.Player.Transform.Forward);
        // Gives the camera time to follow the turned player before the next look.
        world.Seconds(0.2);
        Look();
        Assert.DoesNotContain(Enumerable.Range(0, enemies.Length), eyes.InView);
        Assert.All(inView, i => Assert.True(eyes.IsKnown(i, world.Time)));
        world.Seconds(NewcomerLimits.MemorySeconds + 0.1);
        Look();
        Assert.All(inView, i => Assert.False(eyes.IsKnown(i, world.Time)));
    }

    [Fact]
    public void Playing_a_level_it_never_turns_faster_than_its_cap_and_knows_only_what_the_view_showed()
    {
        using var world = new PlayWorld(seed: 2).WithBot(new AutoplayOptions { Seed = 2, Bot = BotKind.Newcomer, Levels = 1 });
        // The stored level must be in place before FromMenu, which starts play from it.
        world.Stored(PlayerPrefsKey.LEVEL_INDEX, 1).FromMenu();
        Assert.True(world.Until(() => world.Engine.Scenes.ActiveName == SceneNames.GameScene && GameController.Instance is { IsInPlay: true }, 10));
        var enemies = world.LiveEnemies();
        // An enemy never yet in view has an infinite age, so a bot that knew of it would fail the
        // range check below.
        var lastInView = enemies.Select(_ => double.NegativeInfinity).ToArray();
        // The player turns in physics steps, which fall unevenly into frames: its turning is measured over half a second.
        const int window = 30;
        var yaws = new Queue<float>();
        var yaw = Yaw(world.Player.Transform.Forward);
        var turned = 0.0;
        var knownFrames = 0;
        var end = world.Time + 25;
        while (world.Time < end && world.Game.IsInPlay && !world.Player.isDead)
        {
            world.Frame();
            Assert.InRange(MathF.Abs(world.Bot!.NewcomerTurnRate), 0, NewcomerLimits.MaxTurnRate);
            var now = Yaw(world.Player.Transform.Forward);
            // Wrapped, because a turn from 179° to -179° is a step of 2°, not -358°.
            var step = Wrap(now - yaw);
            yaw = now;
            turned += MathF.Abs(step);
            yaws.Enqueue(MathF.Abs(step));
            if (yaws.Count > window) yaws.Dequeue();
            // Checked only with a full window. 30 frames are 0.5 s, and one more physics step is
            // allowed because an extra one can fall inside them.
            if (yaws.Count == window)
                Assert.InRange(yaws.Sum(), 0, NewcomerLimits.MaxTurnRate * (window / 60f + world.Engine.Time.FixedDeltaTime));

            var camera = Camera.Main!;
            var view = new ViewCone(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            for (var i = 0; i < enemies.Length; i++)
            {
                var at = enemies[i].Transform.Position;
                if (view.SeesBody(at)) lastInView[i] = world.Time;
            }
            var eyes = world.Bot!.Eyes;
            for (var i = 0; i < eyes.Count; i++)
            {
                if (!eyes.IsKnown(i, world.Time)) continue;
                // The bot's indexes need not match this array, so foes are matched by their
                // transform; one that is not in the array is skipped.
                var e = Array.FindIndex(enemies, x => ReferenceEquals(x.Transform, eyes.Foe(i)));
                if (e < 0) continue;
                knownFrames++;
                // The bot looked before this frame's step: what it knows, the view showed a frame ago at the latest.
                Assert.InRange(world.Time - lastInView[e], 0, NewcomerLimits.MemorySeconds + 2.0 / 60);
            }
        }
        // These last two checks keep the test from passing on a bot that stood still or never
        // noticed anybody, when the limits above would hold trivially.
        Assert.True(turned > 90, $"it looked about ({turned:0}° in all)");
        Assert.True(knownFrames > 0, "it came to know an enemy");
    }

    [Fact]
    public void A_life_lost_to_an_attacker_off_screen_counts_as_unseen_and_one_in_view_does_not()
    {
        using var world = new PlayWorld();
        // Created before play starts, and then called after the frames that follow, so that it can
        // keep track of who was on screen.
        var ledger = new HitLedger(world.Engine);
        world.InPlay();
        ledger.AfterFrame();
        var enemy = world.LiveEnemies().OrderBy(e => Vector3.Distance(e.Transform.Position, world.Player.Transform.Position)).First();
        var toEnemy = enemy.Transform.Position - world.Player.Transform.Position;
        // Flattened, so that the player is turned about the vertical only and not tilted towards
        // the enemy.
        toEnemy.Y = 0;

        world.PlacePlayer(world.Player.Transform.Position, -toEnemy);
        // 2.5 s with the enemy behind the player, so that an earlier sight of it no longer counts
        // when the blow falls.
        for (var i = 0; i < 150; i++)
        {
            world.Frame();
            ledger.AfterFrame();
        }
        world.Game.DecreaseHealth(new PlayerHit(HitCause.Blow, enemy.Transform, enemy.Transform.Position, world.Time));
        world.Frame();
        ledger.AfterFrame();
        Assert.Equal((1, 1), (ledger.LivesLost, ledger.LivesLostUnseen));

        world.PlacePlayer(world.Player.Transform.Position, toEnemy);
        // Half a second facing the enemy puts it on screen before the player turns away for a
        // single frame.
        for (var i = 0; i < 30; i++)
        {
            world.Frame();
            ledger.AfterFrame();
        }
        world.PlacePlayer(world.Player.Transform.Position, -toEnemy);
        world.Frame();
        ledger.AfterFrame();
        // Turned away again, but it was on screen a moment ago: the hit was seen coming.
        world.Game.DecreaseHealth(new PlayerHit(HitCause.Shuriken, enemy.Transform, enemy.Transform.Position, world.Time));
        world.Frame();
        ledger.AfterFrame();
        Assert.Equal((2, 1), (ledger.LivesLost, ledger.LivesLostUnseen));
        // The cause is counted apart from whether the hit was seen: one life went to the blow, one
        // to the shuriken and none to the boss.
        Assert.Equal((1, 1, 0), (ledger.LostTo(HitCause.Blow), ledger.LostTo(HitCause.Shuriken), ledger.LostTo(HitCause.Boss)));
        Assert.Contains("\"lives_lost\":2,\"lives_lost_unseen\":1", ledger.ToJson());
    }

    /// <summary>
    /// Degrees about the vertical: 0 along +Z, 90 along +X, with a jump at ±180 that Wrap takes out
    /// of differences.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;

    /// <summary>
    /// Brings a difference into -180 to 180 by whole turns: -358 becomes 2, and 190 becomes -170.
    /// </summary>
    private static float Wrap(float degrees)
    {
        while (degrees > 180) degrees -= 360;
        while (degrees < -180) degrees += 360;
        return degrees;
    }
}
