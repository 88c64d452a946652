/*
 * Checks how a ribbon trail records, ages, limits and drops its points as its object moves. Each
 * test makes a trail with Blade, then calls Swing, which moves the object and runs one frame at a
 * time, so an emitting trail gains one point per frame. Frames last 1/64 second, so the 0.25
 * second lifetime is 16 frames, and the expected point counts rest on that.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Particles;

[Collection("Engine")]
public sealed class RibbonTrailTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 1.0 / 64);

    public void Dispose() => _run.Dispose();

    private RibbonTrail Blade(bool emitting = true)
    {
        var trail = new SceneObject("Blade").Add<RibbonTrail>();
        trail.Emitting = emitting;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.Lifetime = 0.25f;
        return trail;
    }

    private void Swing(RibbonTrail trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(0.1f, 0, 0);
            _run.Frames(1);
        }
    }

    [Fact]
    public void ASwingLeavesARibbonOfRecentPositionsNewestFirstThatAgesAway()
    {
        var trail = Blade();
        // Ten frames take about 0.16 seconds, less than the lifetime, so no point has aged away
        // yet.
        Swing(trail, 10);
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(0));
        Assert.True(trail.GetPoint(0).X > trail.GetPoint(9).X);

        var renderer = new RecordingRenderer();
        trail.Draw(renderer);
        var (points, widths) = Assert.Single(renderer.Ribbons);
        Assert.Equal(10, points.Length);
        Assert.Equal(0.4f, widths[0], 1e-4f);
        Assert.True(widths.Zip(widths.Skip(1)).All(w => w.Second <= w.First), "the ribbon narrows towards its tail");

        _run.Seconds(0.3);
        Assert.True(trail.PointCount <= 1, "only the resting point is left");
    }

    [Fact]
    public void SwitchedOffItRecordsNothingAndItsRibbonFades()
    {
        var trail = Blade(emitting: false);
        Swing(trail, 10);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        Swing(trail, 5);
        trail.Emitting = false;
        Swing(trail, 5);
        // The five points are at most about 10 frames old here, so all of them survive. The next
        // 16 frames take even the newest past its lifetime.
        Assert.Equal(5, trail.PointCount);
        Swing(trail, 16);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void TheBudgetKeepsTheNewestPointsAndDeactivationClears()
    {
        var trail = Blade();
        trail.MaxPoints = 8;
        // Ten seconds outlasts the 20 frames of the swing, so only the budget of 8 can remove
        // points.
        trail.Lifetime = 10;
        Swing(trail, 20);
        Assert.Equal(8, trail.PointCount);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(0));
        var registry = DrawRegistry.Of(_run.Engine);
        Assert.Contains(trail, registry.World);

        trail.Owner.SetActive(false);
        Assert.Equal(0, trail.PointCount);
        Assert.DoesNotContain(trail, registry.World);
    }
}
