/*
 * Moves showcase objects by updating their transforms each frame, with steps scaled by the frame's
 * time so that speed does not depend on frame rate. The walker reads the control axes, while the
 * others run by themselves. The drop carries its speed and timer between frames, and the orbit
 * only its angle, from which it works out its position afresh.
 */
using System.Numerics;
using Duskhand.Desktop.Input;
using Duskhand.Platform;
using Duskhand.Platform.Input;

namespace Duskhand.Desktop.Showcase;

/// <summary>Walks and turns the camera with the game's control axes.</summary>
internal sealed class ShowcaseWalker : Behaviour
{
    public float MetresPerSecond = 3f;
    public float DegreesPerSecond = 100f;

    protected override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        // Turning comes first, so the step below follows the new heading.
        Transform.Rotate(Vector3.UnitY, Controls.GetAxis(InputMapper.MouseX) * DegreesPerSecond * dt, Space.World);
        var forward = Transform.Forward with { Y = 0 };
        // Looking straight up or down leaves almost no level direction, and normalizing it would
        // give unusable numbers.
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        // A quarter turn on the ground: forward (0, 0, 1) gives right (1, 0, 0).
        var right = new Vector3(forward.Z, 0, -forward.X);
        var move = right * Controls.GetAxis(InputMapper.Horizontal) + forward * Controls.GetAxis(InputMapper.Vertical);
        Transform.Position += move * MetresPerSecond * dt;
    }
}

/// <summary>Turns its object steadily about its own axes.</summary>
internal sealed class ShowcaseSpin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 45, 0);

    protected override void OnFrame() => Transform.Rotate(DegreesPerSecond * GameTime.DeltaTime);
}

/// <summary>Drops its object from a height; it bounces to rest on the ground and is lifted up again every few seconds.</summary>
internal sealed class ShowcaseDrop : Behaviour
{
    public float StartHeight = 5f;
    public float SecondsPerDrop = 4f;
    private float _speed;
    private float _elapsed;

    protected override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        _elapsed += dt;
        var p = Transform.Position;
        // The first fall starts from wherever the object was placed; StartHeight applies from the
        // first lift onward.
        if (_elapsed >= SecondsPerDrop)
        {
            _elapsed = 0;
            _speed = 0;
            p.Y = StartHeight;
        }
        // Half the height, so the object's base rests at y = 0 when its origin is at its centre.
        var rest = Transform.LossyScale.Y / 2;
        _speed -= 9.81f * dt;
        p.Y += _speed * dt;
        if (p.Y < rest)
        {
            p.Y = rest;
            // Landing at 6 units per second rebounds at 2.7. At 0.5 or slower the speed becomes
            // zero, which ends the bouncing.
            _speed = MathF.Abs(_speed) > 0.5f ? -_speed * 0.45f : 0f;
        }
        Transform.Position = p;
        Transform.Rotate(new Vector3(0, 40 * dt, 0), Space.World);
    }

    protected override void OnDebugDraw(IDebugDraw draw)
    {
        draw.WireBox(Transform.Position, Transform.LossyScale * 1.05f, Transform.Rotation, Color.Yellow);
        draw.Line(Transform.Position, Transform.Position with { Y = 0 }, Color.Yellow);
    }
}

/// <summary>Circles a point, bobbing (its trail is drawn behind it).</summary>
internal sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 Centre = new(0, 1.5f, 3.5f);
    public float Radius = 2.6f;
    public float DegreesPerSecond = 80f;
    private float _angle;

    protected override void OnFrame()
    {
        _angle += DegreesPerSecond * Rotations.DegToRad * GameTime.DeltaTime;
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2) * 0.4f, MathF.Sin(_angle) * Radius);
    }
}
