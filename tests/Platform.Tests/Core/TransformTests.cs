/*
 * Pins down the conventions of transforms: forward is +z, right +x and up +y, angles are in
 * degrees, and Euler turns apply z, then x, then y. The constructor loads an empty scene, so each
 * test builds just the objects it needs. Results are compared through Near, because the
 * trigonometry and quaternion products leave small float errors.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public TransformTests()
    {
        _run.Engine.Scenes.Register("s", _ => { });
        _run.Load("s");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A NaN in the result fails too, since comparing it with the tolerance is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 90 degrees forward becomes (1, 0, 0); at -135 it is about (-0.707, 0, -0.707).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Turning_about_y_by_a_gives_the_direction_sin_a_0_cos_a(float degrees)
    {
        var obj = new SceneObject("o");
        obj.Transform.EulerAngles = new Vector3(0, degrees, 0);
        var a = degrees * Rotations.DegToRad;
        Near(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), obj.Transform.Forward);
    }

    [Fact]
    public void The_world_axes_follow_the_convention()
    {
        var obj = new SceneObject("o");
        Near(Vector3.UnitZ, obj.Transform.Forward);
        Near(Vector3.UnitX, obj.Transform.Right);
        Near(Vector3.UnitY, obj.Transform.Up);
        var back = -obj.Transform.Forward;
        // Back is (0, 0, -1), so three steps back and two up end at (0, 2, -3), as for a camera
        // placed behind and above an object.
        Near(new Vector3(0, 2, -3), 3 * back + 2 * obj.Transform.Up);
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, obj.Transform.Forward);
        obj.Transform.EulerAngles = new Vector3(30, 0, 0);
        Assert.True(obj.Transform.Forward.Y < 0, "a positive x angle tilts forward downwards");
    }

    /// <summary>
    /// Angles such as 270 and 350 must come back as they are, not as -90 and -10. In each case x
    /// stays away from 90 and 270, where y and z turn about the same axis and can't be told apart.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 180f)]
    [InlineData(45f, 0f, 90f)]
    public void Euler_angles_come_back_from_the_rotation_they_make(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        // Compares the rotations themselves, which can agree even where the angles are written
        // differently; the next check asks for the same angles as well.
        Assert.True(Rotations.Angle(q, back) < 0.05f);
        Near(new Vector3(x, y, z), Rotations.ToEuler(q), 0.05f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var combined = Rotations.Euler(90, 90, 0);
        // Turning about x first sends +z to (0, -1, 0), and the y turn leaves it there. The other
        // way round it would end at (1, 0, 0), so the two orders can't be confused.
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)), Rotations.Euler(0, 90, 0));
        Near(stepwise, Vector3.Transform(Vector3.UnitZ, combined));
    }

    [Fact]
    public void Parenting_keeps_or_resets_the_world_placement_on_request()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 1, 1);
        // With true the world position is kept, so the local one is worked out anew from the
        // parent's placement.
        kept.Transform.SetParent(parent.Transform, true);
        Near(new Vector3(1, 1, 1), kept.Transform.Position);

        var reset = new SceneObject("reset");
        reset.Transform.Position = new Vector3(0, 0, 1);
        reset.Transform.SetParent(parent.Transform, false);
        // With false the old position is taken as local: (0, 0, 1) is scaled to (0, 0, 2), turned
        // to (2, 0, 0) and moved by the parent to (7, 0, 0).
        Near(new Vector3(7, 0, 0), reset.Transform.Position);
        Near(new Vector3(2, 2, 2), reset.Transform.LossyScale);

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), reset.Transform.Position);
        Near(reset.Transform.Position, parent.Transform.TransformPoint(reset.Transform.LocalPosition));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(reset.Transform.Position));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", parent);
        var c = new SceneObject("c", parent);
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        // The order goes from a, b, c to c, a, b and then to c, b, a.
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).Owner.Name));
        Assert.Equal(1, b.Transform.SiblingIndex);
        // A parent can't be put under its own child, as that would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 0, 1);
        obj.Transform.LookAt(new Vector3(4, 0, 5));
        // The offset to the target is (3, 0, 4) with length 5, so forward is (0.6, 0, 0.8). The
        // target is at the same height, which leaves up unchanged.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), obj.Transform.Forward);
        Near(Vector3.UnitY, obj.Transform.Up);
    }

    [Fact]
    public void The_world_matrix_takes_a_local_point_where_the_world_placement_puts_it()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, -1, 2);
        parent.Transform.EulerAngles = new Vector3(20, 90, -10);
        // Uneven scale above a turned child would bring shear into a plain product of the local
        // matrices. The check therefore demands a matrix built from the child's world scale,
        // rotation and position.
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(0, -45, 30);

        foreach (var t in new[] { parent.Transform, child.Transform })
        {
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // then rotation, then translation.
            var expected = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            var point = new Vector3(0.3f, -0.7f, 1.1f);
            Near(Vector3.Transform(point, expected), Vector3.Transform(point, t.LocalToWorld));
            Near(t.Position, t.LocalToWorld.Translation);
        }
    }
}
