/*
 * Checks small scene components one at a time: hit effects, rotators, trail widths, sounds and the
 * swapping of materials. Each test builds a few objects inside a scene load and keeps references
 * to them in local variables. It then runs simulated frames or seconds, or calls the component,
 * and reads the state left behind. Expected values follow from the speed or length given in the
 * test, with a margin where the result depends on whole frames.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Effects;

[Collection("Engine")]
public sealed class EffectBehaviourTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Runs one frame after the load, so the components have had their first update before a test
    /// reads or changes them.
    /// </summary>
    private void Load(Action build) => _world.Load("effects", _ => build()).Frames(1);

    [Fact]
    public void A_hit_effect_switches_off_after_its_clip_and_plays_from_the_start_when_shown_again()
    {
        SceneObject effect = null!;
        LegacyAnimation animation = null!;
        Load(() =>
        {
            effect = new SceneObject("Hit");
            animation = effect.Add<LegacyAnimation>();
            var clip = new AnimationClip("Flash", 0.8f);
            clip.Scale("").Add(0, Vector3.One).Add(0.8f, Vector3.One * 2);
            animation.DefaultClip = clip;
            effect.Add<HitEffect>();
            // Left switched off, so the clip does not begin until the test shows the effect.
            effect.SetActive(false);
        });

        // The second round is the real check: an effect that was not rewound would start at the
        // end of its clip.
        for (var round = 0; round < 2; round++)
        {
            effect.SetActive(true);
            _world.Frames(1);
            Assert.True(animation["Flash"]!.Time < 0.05f, $"round {round} starts from the beginning");
            _world.Runner.Seconds(0.7);
            Assert.True(effect.ActiveSelf);
            // 0.7 + 0.15 seconds and the frame before pass the clip's 0.8, while the reading above
            // falls just short of it.
            _world.Runner.Seconds(0.15);
            Assert.False(effect.ActiveSelf);
            Assert.Equal(0f, animation["Flash"]!.Time);
            _world.Runner.Seconds(0.5);
        }
    }

    /// <summary>
    /// Horizontal turns about Y and Vertical about X, both ignoring the vector; Both takes the axis
    /// from directionVector, here Z.
    /// </summary>
    [Theory]
    [InlineData(Direction.Horizontal, 0, 0, 0, 0, 1, 0)]
    [InlineData(Direction.Vertical, 0, 0, 0, 1, 0, 0)]
    [InlineData(Direction.Both, 0, 0, 1, 0, 0, 1)]
    public void A_rotator_spins_about_its_local_axis_at_its_speed(Direction direction, float x, float y, float z, float ax, float ay, float az)
    {
        Rotator rotator = null!;
        Load(() =>
        {
            rotator = new SceneObject("Fan").Add<Rotator>();
            rotator.direction = direction;
            rotator.directionVector = new Vector3(x, y, z);
            rotator.rotationSpeed = 30f;
            // Starting a quarter turn round Y makes the local X and Z axes differ from the
            // world's, so turning about a world axis would fail those two rows.
            rotator.Transform.Rotation = Rotations.Euler(0, 90, 0);
        });
        var start = rotator.Transform.Rotation;

        _world.Runner.Seconds(1);

        // Taking the start rotation off from the left leaves the turn in local axes. One second at
        // 30 degrees a second should give 30, with 1.5 allowed for frame steps.
        var turned = Quaternion.Inverse(start) * rotator.Transform.Rotation;
        var expected = Quaternion.CreateFromAxisAngle(new Vector3(ax, ay, az), 30f * Rotations.DegToRad);
        Assert.True(Rotations.Angle(expected, turned) < 1.5f, $"turned {Rotations.ToEuler(turned)}");
    }

    [Fact]
    public void A_rotator_with_both_and_no_axis_stays_still()
    {
        Rotator rotator = null!;
        Load(() =>
        {
            rotator = new SceneObject("Fan").Add<Rotator>();
            // The axis is left unset, and the rotation must stay exactly the identity rather than
            // become an invalid number.
            rotator.direction = Direction.Both;
        });

        _world.Runner.Seconds(1);

        Assert.Equal(Quaternion.Identity, rotator.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotate_local_turns_two_and_a_half_turns_a_second_in_place(bool forward)
    {
        RotateLocal spinner = null!;
        Load(() =>
        {
            spinner = new SceneObject("Blade").Add<RotateLocal>();
            spinner._isForward = forward;
            spinner.Transform.Position = new Vector3(1, 2, 3);
        });
        var axis = forward ? spinner.Transform.Forward : spinner.Transform.Up;
        var degrees = 0f;
        var last = spinner.Transform.Rotation;

        // Adds up the turn frame by frame, about 15 degrees each, to reach 900. Comparing just
        // start and end would give 180, because whole turns vanish.
        for (var frame = 0; frame < 60; frame++)
        {
            _world.Frames(1);
            var now = spinner.Transform.Rotation;
            degrees += Rotations.Angle(last, now);
            last = now;
        }

        Assert.InRange(degrees, 895f, 905f);
        Assert.Equal(new Vector3(1, 2, 3), spinner.Transform.Position);
        // The axis of a spin does not move, so a shift here would mean that the blade turned about
        // the wrong one.
        Assert.True(Vector3.Distance(axis, forward ? spinner.Transform.Forward : spinner.Transform.Up) < 1e-3f, "the axis itself stays");
    }

    [Fact]
    public void Set_width_gives_the_trail_its_widths()
    {
        SetTrailWidth setter = null!;
        RibbonTrail trail = null!;
        Load(() =>
        {
            var obj = new SceneObject("Trail");
            trail = obj.Add<RibbonTrail>();
            setter = obj.Add<SetTrailWidth>();
            setter.startWidth = 0.4f;
            setter.endWidth = 0.1f;
        });

        // The test calls this itself after setting the fields, and the trail must then carry both
        // values.
        setter.SetWidth();

        Assert.Equal(0.4f, trail.StartWidth);
        Assert.Equal(0.1f, trail.EndWidth);
    }

    [Fact]
    public void Play_audio_on_enable_takes_the_source_beside_it()
    {
        PlayAudioOnEnable player = null!;
        AudioSource source = null!;
        Load(() =>
        {
            var obj = new SceneObject("Bang");
            source = obj.Add<AudioSource>();
            source.Clip = Sounds.Thud();
            player = obj.Add<PlayAudioOnEnable>();
            // Switched off during the build, so that the activation below is what starts the
            // sound.
            obj.SetActive(false);
        });

        player.Owner.SetActive(true);

        // The build never sets this field; the component has to fill it from its own object.
        Assert.Same(source, player.sound);
        Assert.True(source.IsPlaying);
        player.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_prop_thuds_when_it_collides()
    {
        var thuds = new List<AudioSource>();
        Load(() =>
        {
            var controller = new SceneObject("GameController").Add<GameController>();
            var source = new SceneObject("Thud", controller.Owner).Add<AudioSource>();
            source.Clip = Sounds.Thud();
            // The prop is given no sound of its own and plays one from the controller's list. With
            // a single entry, the test knows which source to watch.
            controller.thudSounds = [source];
            thuds.Add(source);

            var ground = new SceneObject("Ground");
            // The box is 1 high and centred at −0.5, so its top lies at 0. The crate's underside
            // starts at 0.75, a fall of about 0.4 seconds under normal gravity, well within the
            // 1.5 allowed.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(10, 1, 10);
            var prop = new SceneObject("Crate");
            prop.Transform.Position = new Vector3(0, 1, 0);
            prop.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            prop.Add<Rigidbody>();
            prop.Add<PropCollisionSound>();
        });
        // One frame has run and the crate is still in the air, so merely starting must not make a
        // sound.
        Assert.False(thuds[0].IsPlaying);

        Assert.True(_world.Runner.Until(() => thuds[0].IsPlaying, 1.5));
    }
}

/// <summary>
/// Covers a component that acts once the scene runs, so the test loads a statue of several parts
/// and steps one frame before it looks at their materials.
/// </summary>
[Collection("Engine")]
public sealed class ReplaceMaterialsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void On_its_first_frame_it_swaps_every_material_whose_name_contains_the_text_in_that_letter_case()
    {
        var swap = new Duskhand.Platform.Rendering.Material { Name = "Gold" };
        // The text appears at the end, the start and the middle of the first three names. The
        // fourth differs only in letter case and the fifth lacks it, so both must keep their
        // material.
        string[] names = ["RedCloth", "ClothRed", "DarkClothes", "cloth", "Stone"];
        Duskhand.Platform.Rendering.MeshRenderer[] renderers = null!;
        _world.Load("materials", _ =>
        {
            var root = new SceneObject("Statue");
            renderers = names.Select(n =>
            {
                var part = new SceneObject(n, root).Add<Duskhand.Platform.Rendering.MeshRenderer>();
                part.Material = new Duskhand.Platform.Rendering.Material { Name = n };
                return part;
            }).ToArray();
            // Added to the parent, while the renderers are on its children, so the swap has to
            // reach down the hierarchy.
            var replace = root.Add<ReplaceMaterials>();
            replace.matName = "Cloth";
            replace.mat = swap;
        }).Frames(1);

        Assert.Equal(new[] { "Gold", "Gold", "Gold", "cloth", "Stone" }, renderers.Select(r => r.Material.Name));
    }
}
