/*
 * Works out which optional steps a behaviour type overrides, and keeps behaviours in ordered lists
 * that can be walked by index. Each behaviour stores its own slot for a list's kind, so Remove
 * finds it without a search. Removal leaves a null hole, which Compact closes once Walkers is
 * zero.
 */
using System.Collections.Concurrent;

namespace Duskhand.Platform;

[Flags]
internal enum StepKinds
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Late = 4,
    DebugDraw = 8,
}

/// <summary>Which optional steps a behaviour type overrides, found once per type, so the frame loop calls only those.</summary>
internal static class StepOverrides
{
    private static readonly ConcurrentDictionary<Type, StepKinds> Cache = new();

    /// <summary>
    /// A type overriding OnFrame and OnLateFrame gets 1 | 4 = 5.
    /// </summary>
    public static StepKinds Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var kinds = StepKinds.None;
        if (Overrides(t, "OnFrame")) kinds |= StepKinds.Frame;
        if (Overrides(t, "OnPhysicsStep")) kinds |= StepKinds.Physics;
        if (Overrides(t, "OnLateFrame")) kinds |= StepKinds.Late;
        if (Overrides(t, "OnDebugDraw")) kinds |= StepKinds.DebugDraw;
        return kinds;
    });

    private static bool Overrides(Type type, string name) => MethodCalls.DeclaresBelow(type, typeof(Behaviour), name);
}

/// <summary>An ordered list of behaviours that tolerates removal while it is being walked (holes are compacted afterwards).</summary>
internal sealed class BehaviourList
{
    private readonly StepKinds _kind;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public BehaviourList(StepKinds kind)
    {
        _kind = kind;
    }

    /// <summary>
    /// Counts holes too, so it is the bound for walking, not the number of live entries.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>
    /// Whoever walks the list raises this first, then lowers it and calls Compact, as Remove leaves
    /// holes open meanwhile.
    /// </summary>
    public int Walkers;

    public Behaviour? this[int index] => _items[index];

    /// <summary>
    /// Returns a reference to the behaviour's own field, so callers write the slot through it; a
    /// negative slot means not listed.
    /// </summary>
    private ref int SlotOf(Behaviour b)
    {
        switch (_kind)
        {
            case StepKinds.Frame: return ref b.FrameSlot;
            case StepKinds.Physics: return ref b.PhysicsSlot;
            default: return ref b.LateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (Walkers == 0) Compact();
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0 || Walkers > 0) return;
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            // With A, a hole and C, C moves from slot 2 to 1 and Count drops from 3 to 2.
            SlotOf(b) = write;
            _items[write++] = b;
        }
        // Clears the leftover tail so that it keeps no stale references to moved behaviours.
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
