using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Particles;

/// <summary>
/// A ribbon behind a moving object: while <see cref="Emitting"/>, the object's world position is recorded (at most
/// every <see cref="MinVertexDistance"/>) and each recorded point lives <see cref="Lifetime"/> seconds of game time. The
/// ribbon narrows from <see cref="StartWidth"/> at a fresh point to <see cref="EndWidth"/> at a point about to vanish.
/// Simulated in the engine's late hook; listed in the <see cref="DrawRegistry"/> while active; deactivation clears it.
/// </summary>
public sealed class RibbonTrail : Component, IWorldDrawable
{
    /// <summary>Records new points while on; switched off, the ribbon stops growing and its points age away.</summary>
    public bool Emitting = true;

    /// <summary>Width in world units at the newest point.</summary>
    public float StartWidth = 0.2f;

    /// <summary>Width in world units at a point at the end of its life.</summary>
    public float EndWidth;

    /// <summary>Seconds a recorded point stays.</summary>
    public float Lifetime = 0.25f;

    /// <summary>World distance the object must move before another point is recorded.</summary>
    public float MinVertexDistance = 0.02f;

    /// <summary>The budget of recorded points; the oldest goes when it is full.</summary>
    public int MaxPoints = 48;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0);

    [NonSerialized] private Vector3[] _points = [];
    [NonSerialized] private double[] _born = [];
    [NonSerialized] private int _newest = -1;
    [NonSerialized] private int _count;
    [NonSerialized] private double _now;
    [NonSerialized] private Vector3[] _drawPoints = [];
    [NonSerialized] private float[] _drawWidths = [];
    [NonSerialized] private bool _registered;

    /// <summary>Points recorded and still alive.</summary>
    public int PointCount => _count;

    /// <summary>A recorded point, 0 being the newest.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[Slot(index)];
    }

    public void Clear()
    {
        _count = 0;
        _newest = -1;
    }

    // A copy (a pooled projectile's trail, say) gets its buffers as it is made, not the first time it records.
    internal override void CopyFieldsTo(Component target, ObjectRemap remap)
    {
        base.CopyFieldsTo(target, remap);
        ((RibbonTrail)target).EnsureBuffers();
    }

    internal override void Activated()
    {
        if (_registered || OwnerEngine is not { } engine) return;
        ParticleSimulation.Of(engine).Add(this);
        DrawRegistry.Of(engine).Add(this);
        _registered = true;
    }

    internal override void Deactivated()
    {
        Clear();
        if (!_registered || OwnerEngine is not { } engine) return;
        engine.FindSystem<ParticleSimulation>()?.Remove(this);
        engine.FindSystem<DrawRegistry>()?.Remove(this);
        _registered = false;
    }

    internal void Simulate(double now)
    {
        _now = now;
        EnsureBuffers();
        while (_count > 0 && now - _born[Slot(_count - 1)] >= Lifetime) _count--;
        if (_count == 0) _newest = -1;
        if (!Emitting || _points.Length == 0) return;
        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(position, _points[_newest]) < MinVertexDistance * MinVertexDistance) return;
        _newest = (_newest + 1) % _points.Length;
        _points[_newest] = position;
        _born[_newest] = now;
        if (_count < _points.Length) _count++;
    }

    public void Draw(IWorldRenderer renderer)
    {
        if (_count == 0) return;
        var n = 0;
        if (Emitting && Vector3.DistanceSquared(Transform.Position, _points[_newest]) > 1e-12f)
        {
            _drawPoints[n] = Transform.Position;
            _drawWidths[n++] = StartWidth;
        }
        for (var i = 0; i < _count; i++)
        {
            var slot = Slot(i);
            var age = Lifetime > 0 ? (float)Math.Clamp((_now - _born[slot]) / Lifetime, 0, 1) : 1f;
            _drawPoints[n] = _points[slot];
            _drawWidths[n++] = StartWidth + (EndWidth - StartWidth) * age;
        }
        if (n >= 2) renderer.DrawRibbon(_drawPoints.AsSpan(0, n), _drawWidths.AsSpan(0, n), StartColor, EndColor);
    }

    private int Slot(int index)
    {
        var slot = _newest - index;
        return slot < 0 ? slot + _points.Length : slot;
    }

    private void EnsureBuffers()
    {
        var budget = Math.Max(2, MaxPoints);
        if (_points.Length == budget) return;
        _points = new Vector3[budget];
        _born = new double[budget];
        _drawPoints = new Vector3[budget + 1];
        _drawWidths = new float[budget + 1];
        Clear();
    }
}
