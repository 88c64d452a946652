/*
 * Checks the extension methods that the game uses on spells, transforms, vectors, scene objects,
 * animators and colliders. Most tests build a few bare scene objects in a fresh GameWorld, call
 * one helper and compare the result within a small tolerance, without stepping any frames. Several
 * helpers return the object they were called on, or its owner, so that calls can be chained, and
 * the tests check that identity too.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests;

[Collection("Engine")]
public sealed class ExtentionsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it gives the array versions of Show and Hide components whose
    /// owners can be checked.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// The last two rows cast numbers just outside the eight spells, -1 and 8, which must be
    /// answered without an exception.
    /// </summary>
    [Theory]
    [InlineData(Spells.Sword, "Horizontal")]
    [InlineData(Spells.SuperSword, "Vertical")]
    [InlineData(Spells.Glaive, "Horizontal")]
    [InlineData(Spells.SuperGlaive, "Horizontal")]
    [InlineData(Spells.Tonfa, "Vertical")]
    [InlineData(Spells.SuperTonfa, "Vertical")]
    [InlineData(Spells.Claw, "Horizontal")]
    [InlineData(Spells.SuperClaw, "Horizontal")]
    [InlineData((Spells)(-1), "")]
    [InlineData((Spells)8, "")]
    public void Each_spell_cuts_its_own_way(Spells spell, string cut) => Assert.Equal(cut, spell.CutType());

    /// <summary>
    /// The transform starts with a roll of 30, so a row expecting 30 means the index left it alone.
    /// That includes -1, which must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(2, 0f)]
    [InlineData(5, 0f)]
    [InlineData(1, 30f)]
    [InlineData(3, 30f)]
    [InlineData(7, 30f)]
    [InlineData(-1, 30f)]
    public void Rolling_by_spell_sets_only_the_roll_and_only_for_sword_glaive_and_super_tonfa(int spellIndex, float roll)
    {
        var t = new SceneObject("spell").Transform;
        t.EulerAngles = new Vector3(10, 20, 30);

        t.RotateWithSpellIndex(spellIndex);

        AssertAngles(new Vector3(10, 20, roll), t.EulerAngles);
    }

    [Fact]
    public void Placing_an_object_sets_world_position_and_rotation_and_hands_back_its_object()
    {
        var parent = new SceneObject("parent");
        // With the parent moved and turned, a helper that set local values would put the child
        // somewhere else, so the checks below tell world from local placement.
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child", parent);
        var rotation = Rotations.Euler(0, 45, 0);

        var returned = child.Transform.SetNewPositionAndRotation(new Vector3(1, 2, 3), rotation);

        Assert.Same(child, returned);
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(Rotations.Angle(rotation, child.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Directions_are_unit_vectors_and_zero_between_coinciding_points()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(0, 0, 4);

        AssertClose(Vector3.UnitZ, a.DirectionTo(b));
        // The difference is (3, 4, 0) with length 5, which gives (0.6, 0.8, 0).
        AssertClose(new Vector3(0.6f, 0.8f, 0), new Vector3(1, 1, 1).DirectionTo(new Vector3(4, 5, 1)));
        // Dividing a zero difference by its length would give NaN, so coinciding points need a
        // case of their own.
        Assert.Equal(Vector3.Zero, Vector3.One.DirectionTo(Vector3.One));
        Assert.Equal(5f, new Vector3(0, 3, 0).Distance(new Vector3(4, 0, 0)));
        // The vector it is called on has no influence: the result is made of the three arguments
        // alone.
        Assert.Equal(new Vector3(7, 8, 9), Vector3.One.MakeVector3(7, 8, 9));
    }

    [Fact]
    public void Rotating_about_own_or_world_axes_and_setting_angles()
    {
        var t = new SceneObject("r").Transform;
        t.EulerAngles = new Vector3(90, 0, 0);

        Assert.Same(t, t.RotateThis(new Vector3(0, 90, 0), Space.World));
        // The pitch of 90 turns Up to +Z, and the yaw about the world's Y then takes it to +X. A
        // yaw about the object's own axis would have left Up at +Z.
        AssertClose(Vector3.UnitX, t.Up);

        t.With(0, 0, 0);
        t.RotateThis(new Vector3(90, 0, 0), Space.Self);
        t.RotateThis(new Vector3(0, 90, 0), Space.Self);
        // After the first turn the object's own Y axis points along +Z, so the second turn swings
        // Right up to +Y. In world space it would have ended at -Z.
        AssertClose(Vector3.UnitY, t.Right);
    }

    [Fact]
    public void Shown_and_hidden_objects_and_arrays()
    {
        var obj = new SceneObject("o");
        Assert.Same(obj, obj.WithState(false));
        Assert.False(obj.ActiveSelf);
        global::Extentions.Show(obj);
        Assert.True(obj.ActiveSelf);
        global::Extentions.Hide(obj);
        Assert.False(obj.ActiveSelf);

        var markers = new[] { new SceneObject("a").Add<Marker>(), new SceneObject("b").Add<Marker>() };
        global::Extentions.Hide(markers);
        Assert.All(markers, m => Assert.False(m.Owner.ActiveSelf));
        global::Extentions.Show(markers);
        Assert.All(markers, m => Assert.True(m.Owner.ActiveSelf));
        // An empty array must pass through without an exception.
        global::Extentions.Hide(Array.Empty<Marker>());
    }

    [Fact]
    public void Shared_animator_parameters_are_reached_by_their_ids()
    {
        var controller = new AnimatorController().AddBool("Run").AddBool("Attack").AddTrigger("Special").AddTrigger("Hit");
        controller.AddState("Idle");
        var animator = new SceneObject("enemy").Add<Animator>();
        animator.Controller = controller;

        Assert.Same(animator, animator.SetBoolState(AnimatorParams.RUN, true));
        animator.SetBoolState(AnimatorParams.ATTACK, true).SetBoolState(AnimatorParams.ATTACK, false);

        Assert.True(animator.GetBool("Run"));
        Assert.False(animator.GetBool("Attack"));
        // Four distinct ids rule out two parameters sharing one, which would make setting one
        // change the other.
        Assert.Equal(4, new[] { AnimatorParams.RUN, AnimatorParams.ATTACK, AnimatorParams.SPECIAL, AnimatorParams.HIT }.Distinct().Count());
        Assert.Equal(
            new[] { AnimatorIds.Of("Run"), AnimatorIds.Of("Attack"), AnimatorIds.Of("Special"), AnimatorIds.Of("Hit") },
            new[] { AnimatorParams.RUN, AnimatorParams.ATTACK, AnimatorParams.SPECIAL, AnimatorParams.HIT });
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        for (var i = 0; i < 3; i++)
        {
            // Shifting by 180 before wrapping and back afterwards gives the shortest signed
            // difference. Expected 0 against actual 359.995 becomes -179.995, wraps to 180.005 and
            // ends as 0.005 instead of nearly 360.
            var difference = MathF.Abs(Rotations.Wrap360(expected[i] - actual[i] + 180f) - 180f);
            Assert.True(difference < 0.01f, $"expected {expected}, got {actual}");
        }
    }
}

[Collection("Engine")]
public sealed class ColliderExtentionsTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box below spans 9 to 11 in X and -1 to 1 in Y and Z. The first point is clamped in X
    /// only, the second lies inside and comes back unchanged, and the third is clamped on all three
    /// axes to a corner.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Points => new()
    {
        { new Vector3(20, 0.5f, 0), new Vector3(11, 0.5f, 0) },
        { new Vector3(10.5f, -0.5f, 0.25f), new Vector3(10.5f, -0.5f, 0.25f) },
        { new Vector3(0, 5, -5), new Vector3(9, 1, -1) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_closest_point_of_a_collider_is_on_its_world_box_or_the_point_itself_inside(Vector3 source, Vector3 closest)
    {
        var box = new SceneObject("crate").Add<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.Transform.Position = new Vector3(10, 0, 0);

        Assert.True(Vector3.Distance(closest, box.GetClosestPoint(source)) < 1e-4f);
    }
}
