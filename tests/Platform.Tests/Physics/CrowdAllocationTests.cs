/*
 * Checks that a crowd of 60 bodies pushing against each other allocates nothing once its contacts
 * have been made before. Each Chaser steers its own capsule towards a shared goal, and the test
 * moves that goal around the corners of a walled square so that the crowd packs and spreads. The
 * same run is done twice and only the second is measured.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class CrowdAllocationTests
{
    /// <summary>Walks its upright body towards a point each physics step, as a chasing enemy's agent does.</summary>
    private sealed class Chaser : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 Goal;

        protected override void OnPhysicsStep()
        {
            var to = Goal - Body.Position;
            to.Y = 0;
            // Within 0.1 of the goal the body stops, which also avoids normalizing a zero vector
            // into NaN.
            var v = to.LengthSquared() > 0.01f ? Vector3.Normalize(to) * 3f : Vector3.Zero;
            // The vertical speed is kept so that gravity still acts.
            Body.Velocity = new Vector3(v.X, Body.Velocity.Y, v.Z);
        }
    }

    [Fact]
    public void A_crowd_pressing_together_and_apart_allocates_nothing_once_it_has_met()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        for (var side = -1; side <= 1; side += 2)
        {
            f.Wall(new Vector3(side * 8, 1, 0), new Vector3(0.5f, 2, 16));
            f.Wall(new Vector3(0, 1, side * 8), new Vector3(16, 2, 0.5f));
        }
        var chasers = new List<Chaser>();
        for (var i = 0; i < 60; i++)
        {
            var obj = new SceneObject("Chaser" + i);
            obj.Transform.Position = new Vector3(-6 + i % 10 * 1.3f, 1f, -6 + i / 10 * 1.3f);
            obj.Add<CapsuleCollider>().Height = 1.8f;
            var rb = obj.Add<Rigidbody>();
            rb.FreezeRotation = true;
            var chaser = obj.Add<Chaser>();
            chaser.Body = rb;
            chasers.Add(chaser);
        }

        // The crowd runs from corner to corner, packing together at each and spreading out between.
        Vector3[] corners = [new(-6, 0, -6), new(6, 0, 6), new(6, 0, -6), new(-6, 0, 6)];
        void Run(int steps, int from)
        {
            for (var s = 0; s < steps; s++)
            {
                // The goal changes every 100 steps, so 800 steps make two full rounds of the four
                // corners.
                var goal = corners[(from + s / 100) % corners.Length];
                foreach (var c in chasers) c.Goal = goal;
                f.Steps(1);
            }
        }

        Run(800, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(800, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
