/*
 * Checks the arithmetic behind drawing: culling spheres against the view, following placements,
 * grouping instances into batches, fitting the shadow box and the overlay, and reading the picture
 * switches. Matrices and plain numbers go in, and results are compared without opening a window; a
 * HeadlessRunner is started only for the scene test and the preferences test. The two batching
 * tests share one path: Add to an InstancePass, write into an InstanceBuffer, then compare the
 * batches with the buffer's contents. The "Engine" collection keeps xUnit from running the class
 * in parallel with others of that collection.
 */
using System.Numerics;
using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Desktop.Tests;

/// <summary>What the renderer decides before it draws: what is in view, how instances group, where the light looks, what the options say.</summary>
[Collection("Engine")]
public sealed class WorldDrawingTests
{
    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left.
    /// With the eye at height 1 looking along +Z, the view at depth 10 reaches 10 × tan 30° × 16/9
    /// ≈ 10.3 to either side.
    /// </summary>
    private static readonly Matrix4x4 EyeView =
        Handedness.View(new Vector3(0, 1, 0), Quaternion.Identity) * Handedness.Projection(60, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// The side planes slant, so a centre is nearer to them than its overshoot in x suggests. At
    /// (11, 1, 10) it is 0.74 past the edge in x but about 0.5 from the plane, within the radius of
    /// 1.5; at x 12.5 the distance is about 1.6, more than 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, 0.5f, true)] // straight ahead
    [InlineData(0, 1, -5, 0.5f, false)] // behind the eye
    [InlineData(40, 1, 10, 0.5f, false)] // far off to the right
    [InlineData(11, 1, 10, 1.5f, true)] // its centre just past the right edge (10.3 at this depth), its sphere reaching in
    [InlineData(12.5f, 1, 10, 0.5f, false)] // past the edge by more than its size
    [InlineData(0, 1, 150, 2f, false)] // beyond the far plane
    [InlineData(0, 1, 0.05f, 0.2f, true)] // around the near plane
    public void The_view_keeps_what_reaches_into_it_and_drops_what_lies_wholly_outside(float x, float y, float z, float radius, bool kept)
    {
        Assert.Equal(kept, new ViewFrustum(EyeView).Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_largest_scale_of_a_placement_bounds_a_stretched_and_turned_part()
    {
        // Scale is applied first, so the upper three rows are turned axes of length 0.5, 3 and
        // 1.2. The turn spreads each length over several cells, so no single cell or diagonal
        // gives the 3.
        var m = Matrix4x4.CreateScale(0.5f, 3f, 1.2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f) * Matrix4x4.CreateTranslation(4, 5, 6);

        Assert.Equal(3f, WorldRenderer.LargestScale(m), 4);
    }

    [Fact]
    public void A_renderer_whose_placement_changed_anywhere_above_it_is_drawn_where_it_now_stands()
    {
        using var run = new Duskhand.Platform.Hosting.HeadlessRunner();
        run.Engine.Scenes.Register("s", _ => { });
        run.Load("s");
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var renderer = child.Add<MeshRenderer>();
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading the matrix before the parent moves matters: a value remembered from here would
        // fail the checks below.
        Assert.Equal(new Vector3(1, 0, 0), WorldRenderer.WorldMatrixOf(renderer).Translation);

        // Moved twice between two frames, then scaled: each time the matrix follows.
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.Position = new Vector3(0, 6, 0);
        Assert.Equal(new Vector3(1, 6, 0), WorldRenderer.WorldMatrixOf(renderer).Translation);
        // The parent's scale also stretches the child's local offset: x goes from 1 to 2, while y
        // stays at the parent's 6 because the child's local y is 0.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(2, 6, 0), WorldRenderer.WorldMatrixOf(renderer).Translation);
        Assert.Equal(2f, WorldRenderer.LargestScale(WorldRenderer.WorldMatrixOf(renderer)), 5);
    }

    [Fact]
    public void A_solid_pass_draws_each_mesh_once_with_every_instance_keeping_its_own_colour()
    {
        var red = new Material(new Color(1, 0, 0)) { Rim = 0.6f };
        var blue = new Material(new Color(0, 0, 1), new Color(0.2f, 0.2f, 0));
        var pass = new InstancePass();
        // Meshes 2, 0, 2, 1, 0 arrive mixed; each instance is told apart by its x position.
        int[] slots = [2, 0, 2, 1, 0];
        // Even arrivals are red and odd ones blue, so mesh 0 gets arrivals 1 (blue) and 4 (red):
        // one batch has to carry two materials.
        for (var i = 0; i < slots.Length; i++) pass.Add(slots[i], Matrix4x4.CreateTranslation(i, 0, 0), i % 2 == 0 ? red : blue);
        using var buffer = new InstanceBuffer();

        pass.WriteGrouped(buffer);

        // Each batch starts where the counts before it end: 0, then 2, then 2 + 1 = 3. Within a
        // mesh the order of arrival is kept.
        Assert.Equal([new InstanceBatch(0, 0, 2), new InstanceBatch(1, 2, 1), new InstanceBatch(2, 3, 2)], pass.Batches.ToArray());
        float[] order = [1, 4, 3, 0, 2];
        for (var i = 0; i < order.Length; i++)
        {
            var (model, colour, emission) = buffer[i];
            Assert.Equal(order[i], model.Translation.X);
            var material = order[i] % 2 == 0 ? red : blue;
            Assert.Equal(new Vector4(material.Color.R, material.Color.G, material.Color.B, 1), colour);
            // Rim travels in the fourth component of the emission, 0.6 for red.
            Assert.Equal(new Vector4(material.Emission.R, material.Emission.G, material.Emission.B, material.Rim), emission);
        }
    }

    [Fact]
    public void A_see_through_pass_draws_far_to_near_and_joins_only_neighbours_of_one_mesh()
    {
        var glass = new Material(new Color(1, 1, 1, 0.5f));
        var pass = new InstancePass();
        // (mesh, distance): drawn 30 (mesh 1), 20 and 10 (both mesh 0, joined), then 5 (mesh 1).
        (int Slot, float Distance)[] items = [(0, 10), (1, 30), (1, 5), (0, 20)];
        foreach (var (slot, distance) in items) pass.Add(slot, Matrix4x4.CreateTranslation(0, 0, distance), glass, distance);
        using var buffer = new InstanceBuffer();

        pass.WriteSorted(buffer);

        // Mesh 1 needs two batches: joining its items at 30 and 5 would draw the near one before
        // the mesh 0 items behind it, and blending depends on that order.
        Assert.Equal([new InstanceBatch(1, 0, 1), new InstanceBatch(0, 1, 2), new InstanceBatch(1, 3, 1)], pass.Batches.ToArray());
        Assert.Equal([30f, 20f, 10f, 5f], Enumerable.Range(0, 4).Select(i => buffer[i].Model.Translation.Z));
        Assert.Equal(0.5f, buffer[0].Color.W);
    }

    [Fact]
    public void The_shadow_box_holds_what_stands_ahead_of_the_eye_and_moves_only_in_whole_texels()
    {
        var light = Rotations.FromToRotation(Vector3.UnitZ, Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
        var eye = new Vector3(3, 1.6f, -2);
        var shadow = ShadowView.Around(eye, Vector3.UnitZ, light, 1024);
        var frustum = new ViewFrustum(shadow.ViewProjection);

        Assert.True(frustum.Intersects(eye + new Vector3(0, 0, 8), 0.5f), "a figure ahead of the eye casts");
        // Going against the light's direction leads towards the light; 20 steps of a vector about
        // 1.12 long end some 22 units away.
        Assert.True(frustum.Intersects(eye + new Vector3(0, 0, 8) - new Vector3(0.3f, -1f, 0.4f) * 20, 0.5f), "so does one high up towards the light");
        Assert.False(frustum.Intersects(eye + new Vector3(0, 0, -40), 0.5f), "one far behind the eye does not");

        // A small step of the eye moves a fixed point on the map by a whole number of texels (or not at all).
        var point = new Vector4(5, 0, 7, 1);
        var before = Vector4.Transform(point, shadow.ViewProjection);
        var after = Vector4.Transform(point, ShadowView.Around(eye + new Vector3(0.013f, 0, 0.021f), Vector3.UnitZ, light, 1024).ViewProjection);
        // Clip space spans 2 units over 1024 texels, hence the factor 1024 / 2. W is not divided
        // out, which holds only while the projection leaves it at 1.
        var texels = new Vector2(after.X - before.X, after.Y - before.Y) * 1024 / 2;
        // Moves by part of a texel would make shadow edges shimmer as the eye walks; two decimals
        // leave room for float error.
        Assert.Equal(MathF.Round(texels.X), texels.X, 2);
        Assert.Equal(MathF.Round(texels.Y), texels.Y, 2);
    }

    [Fact]
    public void The_overlay_keeps_the_width_it_has_at_16_9_on_narrower_windows_and_its_own_angle_on_wider_ones()
    {
        // M11 is the reciprocal of half the width seen at depth 1, so its inverse compares widths
        // directly.
        float Across(float aspect) => 1 / Matrix4x4Of(aspect).M11;
        Matrix4x4 Matrix4x4Of(float aspect) => CameraViewFor(aspect).OverlayProjectionMatrix;

        Assert.Equal(Across(16f / 9f), Across(9f / 16f), 4);
        Assert.Equal(Across(16f / 9f), Across(4f / 3f), 4);
        Assert.True(Across(21f / 9f) > Across(16f / 9f), "a wider window shows more around the hands");
        // M22 is 1 / tan of half the vertical angle; π/6 is half of 60°, giving about 1.732.
        Assert.Equal(1 / MathF.Tan(MathF.PI / 6), CameraViewFor(21f / 9f).OverlayProjectionMatrix.M22, 4);
    }

    private static CameraView CameraViewFor(float aspect) => CameraView.Of(null, aspect);

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void A_stored_picture_switch_reads_as_on_unless_it_is_0_and_a_bad_value_says_so(int? stored, bool on)
    {
        using var runner = new Duskhand.Platform.Hosting.HeadlessRunner();
        var (store, log) = (runner.Engine.Preferences, runner.Engine.Log);
        // Null writes nothing, so that case tests what unset keys give.
        if (stored is { } value)
            foreach (var key in new[] { RenderOptions.VsyncKey, RenderOptions.MsaaKey, RenderOptions.ShadowsKey }) store.SetInt(key, value);

        var options = RenderOptions.Load(store, log);

        Assert.Equal((on, on, on), (options.Vsync, options.Msaa, options.Shadows));
        Assert.Equal(on, RenderOptions.ShadowsOn(store));
        // A 7 gives one line for each of the three keys. Counting after ShadowsOn shows that this
        // further read adds none.
        Assert.Equal(stored is 7 ? 3 : 0, runner.Lines.Count(l => l.Message.Contains("is not 0 or 1")));
    }
}
