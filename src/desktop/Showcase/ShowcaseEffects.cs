/*
 * Simulates two effects on the frame callback and draws them when the renderer calls Draw. Each
 * behaviour adds itself to the engine's draw registry when enabled and removes itself when
 * disabled, so it is drawn only in between. OnFrame fills fixed arrays that Draw then reads:
 * sparks are reused from burst to burst, and the trail is a ring of recent positions.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Showcase;

/// <summary>Bursts of sparks from the lantern's flame every second or so, drawn as particles.</summary>
internal sealed class ShowcaseSparks : Behaviour, IWorldDrawable
{
    private const int Count = 48;
    public float SecondsBetweenBursts = 1.3f;
    public Vector3 Offset = new(0, 2.25f, 0);

    [NonSerialized] private readonly Vector3[] _position = new Vector3[Count];
    [NonSerialized] private readonly Vector3[] _velocity = new Vector3[Count];
    [NonSerialized] private readonly float[] _age = new float[Count];
    /// <summary>
    /// Starts at the maximum so that the first frame fires a burst without waiting.
    /// </summary>
    [NonSerialized] private float _sinceBurst = float.MaxValue;

    private const float Life = 1.1f;

    protected override void OnEnabled() => DrawRegistry.Of(Engine.Require).Add(this);

    protected override void OnDisabled() => DrawRegistry.Of(Engine.Require).Remove(this);

    protected override void OnFrame()
    {
        var dt = GameTime.DeltaTime;
        _sinceBurst += dt;
        if (_sinceBurst >= SecondsBetweenBursts)
        {
            _sinceBurst = 0;
            var origin = Transform.Position + Offset;
            // A burst restarts all the sparks, including any still alive. With the defaults none
            // are, since a life of 1.1 seconds ends before the next burst at 1.3.
            for (var i = 0; i < Count; i++)
            {
                _position[i] = origin;
                var v = Rng.InsideUnitSphere;
                // The absolute value keeps the launch upward, at 2.5 to 5 units per second.
                _velocity[i] = new Vector3(v.X * 2.2f, 2.5f + MathF.Abs(v.Y) * 2.5f, v.Z * 2.2f);
                // Uneven starting ages make the sparks die at slightly different times.
                _age[i] = Rng.Range(0f, 0.2f);
            }
        }
        for (var i = 0; i < Count; i++)
        {
            if (_age[i] >= Life) continue;
            _age[i] += dt;
            _velocity[i].Y -= 6f * dt;
            _position[i] += _velocity[i] * dt;
        }
    }

    public void Draw(IWorldRenderer renderer)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_age[i] >= Life) continue;
            var t = _age[i] / Life;
            // Over its life a spark shrinks from 0.22 to 0.088 and fades to transparent.
            renderer.DrawBillboard(_position[i], 0.22f * (1 - t * 0.6f), Color.Lerp(new Color(1f, 0.9f, 0.45f), new Color(1f, 0.25f, 0.1f, 0f), t));
        }
    }
}

/// <summary>Circles a point, bobbing, and leaves a fading trail behind it.</summary>
internal sealed class ShowcaseOrbit : Behaviour, IWorldDrawable
{
    private const int TrailPoints = 28;
    public Vector3 Centre = new(0, 1.5f, 3.5f);
    public float Radius = 2.6f;
    public float DegreesPerSecond = 80f;

    [NonSerialized] private readonly Vector3[] _trail = new Vector3[TrailPoints];
    [NonSerialized] private readonly Vector3[] _ordered = new Vector3[TrailPoints];
    [NonSerialized] private readonly float[] _widths = { 0.22f, 0.12f, 0f };
    [NonSerialized] private int _head;
    [NonSerialized] private int _filled;
    [NonSerialized] private float _angle;

    protected override void OnEnabled() => DrawRegistry.Of(Engine.Require).Add(this);

    protected override void OnDisabled() => DrawRegistry.Of(Engine.Require).Remove(this);

    protected override void OnFrame()
    {
        _angle += DegreesPerSecond * Rotations.DegToRad * GameTime.DeltaTime;
        // The doubled angle makes it bob twice per lap.
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2) * 0.4f, MathF.Sin(_angle) * Radius);
        _head = (_head + 1) % TrailPoints;
        _trail[_head] = Transform.Position;
        _filled = Math.Min(_filled + 1, TrailPoints);
    }

    public void Draw(IWorldRenderer renderer)
    {
        // Copies the ring newest first. With the head at 2, i = 3 reads (2 - 3 + 28) % 28 = 27;
        // adding the length keeps the index from going negative.
        for (var i = 0; i < _filled; i++) _ordered[i] = _trail[(_head - i + TrailPoints) % TrailPoints];
        renderer.DrawRibbon(_ordered.AsSpan(0, _filled), _widths, new Color(0.5f, 0.9f, 1f, 0.9f), new Color(0.3f, 0.5f, 1f, 0f));
    }
}
