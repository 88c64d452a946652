namespace Duskhand.Platform.Animation;

/// <summary>
/// The registered members of a system, in registration order. Members removed while the set is being walked leave a hole
/// that is closed when the walk ends; members added during a walk are visited from the next walk on.
/// </summary>
internal sealed class ActiveSet<T> where T : class
{
    // Room for a level's animated objects (cut halves included) up front, so a fight never grows it.
    private T?[] _items = new T?[256];
    private int _holes;
    private int _walkers;

    /// <summary>Slots in use, holes included; walk up to this and skip nulls.</summary>
    public int Count { get; private set; }

    public int LiveCount => Count - _holes;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (IndexOf(item) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0) return;
        _items[index] = null;
        _holes++;
        if (_walkers == 0) Compact();
    }

    public void BeginWalk() => _walkers++;

    public void EndWalk()
    {
        _walkers--;
        if (_walkers == 0) Compact();
    }

    private int IndexOf(T item)
    {
        for (var i = 0; i < Count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var item = _items[read];
            if (item is not null) _items[write++] = item;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
