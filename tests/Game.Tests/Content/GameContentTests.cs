/*
 * Checks content the game makes in code: pictures and sounds by their raw pixels and samples, the
 * blood effect by running it frame by frame, and the physics layers by asking the world which
 * pairs collide. Makers are called twice and compared by content, so randomness that differs
 * between calls would fail. The particle and layer tests each start their own HeadlessRunner, and
 * the "Engine" collection keeps xUnit from running them in parallel with other classes of that
 * collection.
 */
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Physics;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Game.Tests.Content;

/// <summary>The game's own pictures, sounds, particle effects and physics layers, made on top of the engine's mechanisms.</summary>
[Collection("Engine")]
public sealed class GameContentTests
{
    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last. In a picture 48 wide, (24, 20) is
    /// at (20 × 48 + 24) × 4 + 3 = 3939.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void Every_procedural_picture_is_drawn_the_same_each_time_and_shows_something()
    {
        var makers = new Func<Sprite>[]
        {
            () => ProceduralPictures.Heart(48, Color.Red),
            () => ProceduralPictures.Diamond(48, Color.Cyan),
            () => ProceduralPictures.Coin(48),
            () => ProceduralPictures.RoundedPanel(96, 48, 12, Color.White, Color.Black, 3),
            () => ProceduralPictures.Banner(128, 48, Color.Red),
            () => ProceduralPictures.Weapon(WeaponIcon.Sword, 48),
            () => ProceduralPictures.Weapon(WeaponIcon.Glaive, 48),
            () => ProceduralPictures.Weapon(WeaponIcon.Tonfa, 48),
            () => ProceduralPictures.Weapon(WeaponIcon.Claw, 48),
        };
        foreach (var make in makers)
        {
            var first = make();
            Assert.Equal(first.Pixels, make().Pixels);
            var covered = 0;
            // Starting at 3 and stepping by 4 visits the alpha bytes alone. A 48 × 48 picture must
            // have 230 to 2303 of its 2304 pixels more than half opaque, so neither an empty
            // picture nor a filled square passes.
            for (var i = 3; i < first.Pixels.Length; i += 4)
                if (first.Pixels[i] > 128) covered++;
            Assert.InRange(covered, first.Width * first.Height / 10, first.Width * first.Height - 1);
        }
        var glaive = ProceduralPictures.Weapon(WeaponIcon.Glaive, 48);
        Assert.Equal(0, Alpha(glaive, 24, 20));
    }

    [Fact]
    public void The_game_sounds_are_short_loud_enough_unclipped_and_the_same_every_time()
    {
        var makers = new (Func<AudioClip> Make, float Seconds)[]
        {
            (Sounds.Thud, 0.3f), (Sounds.Hit, 0.22f), (Sounds.Whoosh, 0.45f), (Sounds.CoinPing, 0.45f),
            (Sounds.DoorCreak, 1f), (Sounds.UnlockFanfare, 1.1f), (Sounds.Alert, 0.32f), (Sounds.Hurt, 0.34f),
            (Sounds.Roar, 1.3f), (Sounds.ReadyClick, 0.05f),
        };
        foreach (var (make, seconds) in makers)
        {
            var clip = make();
            Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
            Assert.Equal(seconds, clip.Length, 2);
            // Widening to int comes first because Math.Abs throws on short.MinValue.
            var peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue * 0.99);
            // The last sample must be within 1638 of zero, since stopping at a loud one would be
            // heard as a click.
            Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, short.MaxValue / 20);
            Assert.Equal(clip.Samples, make().Samples);
        }
    }

    [Fact]
    public void Each_lighting_has_its_own_quiet_music_loop_that_joins_without_a_click()
    {
        var loops = Enumerable.Range(0, Sounds.MusicCount).Select(Sounds.Music).ToArray();

        // Arrays compare by reference by default, so without the comparer two identical loops
        // would count as different.
        Assert.Equal(loops.Length, loops.Select(l => l.Samples).Distinct(new SamplesComparer()).Count());
        // An index past the end wraps round and gives the very same clip, not an equal copy.
        Assert.Same(loops[1], Sounds.Music(1 + Sounds.MusicCount));
        foreach (var loop in loops)
        {
            Assert.Equal(Sounds.MusicLoopSeconds, loop.Length, 2);
            var peak = loop.Samples.Max(s => Math.Abs((int)s));
            // Audible, but well under the effects.
            Assert.InRange(peak, short.MaxValue / 20, short.MaxValue / 2.5);
            // Played round, the end runs into the start as smoothly as any two neighbouring samples.
            var seam = Math.Abs(loop.Samples[0] - loop.Samples[^1]);
            // The loop's own steepest step is the yardstick, so the allowed seam follows the music
            // instead of a fixed number.
            var steepest = Enumerable.Range(1, loop.Samples.Length - 1).Max(i => Math.Abs(loop.Samples[i] - loop.Samples[i - 1]));
            Assert.True(seam <= steepest, $"the loop jumps by {seam} where it joins, more than anywhere else ({steepest})");
        }
    }

    private sealed class SamplesComparer : IEqualityComparer<short[]>
    {
        /// <summary>
        /// A null array becomes an empty span, so null and an empty array count as equal.
        /// </summary>
        public bool Equals(short[]? x, short[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// Equal arrays have equal lengths, which is all a hash must honour; loops of one length
        /// collide and are told apart by Equals.
        /// </summary>
        public int GetHashCode(short[] obj) => obj.Length;
    }

    [Fact]
    public void The_blood_burst_sprays_its_drops_at_once_and_ends_within_its_budget()
    {
        // 1/64 is exact in binary, so frame times add up to a whole second without rounding error.
        using var run = new HeadlessRunner(frameSeconds: 1.0 / 64);
        var blood = new SceneObject("Blood").Add<ParticleSystem>().ApplyBloodBurst();
        run.Frames(1);
        // All 30 drops must exist after a single frame; a steady stream would still be short of
        // them.
        Assert.Equal(30, blood.ParticleCount);
        Assert.All(blood.Particles.ToArray(), p => Assert.True(p.Color.R > p.Color.G * 3, $"red drops, not {p.Color}"));
        run.Seconds(1);
        Assert.Equal(0, blood.ParticleCount);
        Assert.False(blood.IsPlaying);
    }

    [Fact]
    public void The_game_names_its_layers_and_keeps_dead_limbs_off_the_living_and_the_interface_off_everything()
    {
        using var run = new HeadlessRunner();
        // Registering comes first, as the name lookups below rely on the layers it names.
        GameContent.Register(run.Engine);
        var world = run.Engine.GetSystem<PhysicsWorld>();
        Assert.Equal(GameLayers.Spell, world.LayerNamed("Spell"));
        Assert.Equal(LayerMask.Of(GameLayers.Player, GameLayers.Enemy), LayerMask.GetMask("Player", "Enemy"));
        foreach (var living in new[] { GameLayers.Player, GameLayers.Enemy, GameLayers.Spell })
            Assert.False(world.GetLayerCollision(GameLayers.DeadLimbs, living));
        foreach (var resting in new[] { GameLayers.Ground, GameLayers.Obstacle, GameLayers.Prop, GameLayers.DeadLimbs })
            Assert.True(world.GetLayerCollision(GameLayers.DeadLimbs, resting));
        // The loop includes the interface layer itself, so two interface objects must not collide
        // either.
        for (var layer = 0; layer < PhysicsLayers.Count; layer++) Assert.False(world.GetLayerCollision(GameLayers.UI, layer));
        // A pair that must still collide shows that the checks above do not pass merely because
        // collisions are off everywhere.
        Assert.True(world.GetLayerCollision(GameLayers.Player, GameLayers.Enemy));
    }
}
