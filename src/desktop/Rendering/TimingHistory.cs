namespace Duskhand.Desktop.Rendering;

/// <summary>Frame timings of the last second (update, physics, draw, whole frame), and their medians.</summary>
internal sealed class TimingHistory
{
    private const int Capacity = 512;

    private readonly double[] _stamps = new double[Capacity];
    private readonly double[][] _values = { new double[Capacity], new double[Capacity], new double[Capacity], new double[Capacity] };
    private readonly double[] _scratch = new double[Capacity];
    private int _next;
    private int _count;

    public enum Kind
    {
        Update,
        Physics,
        Draw,
        Frame,
    }

    /// <summary>Records one frame at real time <paramref name="now"/> (seconds); all durations in seconds.</summary>
    public void Add(double now, double update, double physics, double draw, double frame)
    {
        _stamps[_next] = now;
        _values[0][_next] = update;
        _values[1][_next] = physics;
        _values[2][_next] = draw;
        _values[3][_next] = frame;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
    }

    /// <summary>The median of <paramref name="kind"/> over frames recorded in the second before <paramref name="now"/>; 0 with none.</summary>
    public double Median(Kind kind, double now)
    {
        var values = _values[(int)kind];
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var slot = (_next - 1 - i + Capacity) % Capacity;
            if (now - _stamps[slot] > 1.0) break;
            _scratch[n++] = values[slot];
        }
        if (n == 0) return 0;
        Array.Sort(_scratch, 0, n);
        return n % 2 == 1 ? _scratch[n / 2] : (_scratch[n / 2 - 1] + _scratch[n / 2]) / 2;
    }
}
