using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Rendering;

/// <summary>One run of instances that share a mesh, drawn with one instanced call.</summary>
internal readonly record struct InstanceBatch(int Slot, int First, int Count);

/// <summary>
/// The renderers one pass draws this frame, turned into as few instanced draws as the pass allows: solid passes group
/// every instance of a mesh together (colour and emission travel with each instance, so materials never split a
/// group); see-through passes keep their far-to-near order and only join neighbours that share a mesh.
/// Sized for a crowded level up front, so a frame of play makes nothing new.
/// </summary>
internal sealed class InstancePass
{
    private int _count;
    private int[] _slots = new int[4096];
    private Matrix4x4[] _matrices = new Matrix4x4[4096];
    private Material[] _materials = new Material[4096];
    private float[] _keys = new float[4096];
    private int[] _order = new int[4096];
    private int[] _perSlot = new int[2049];
    private InstanceBatch[] _batches = new InstanceBatch[256];
    private int _batchCount;

    public int Count => _count;

    /// <summary>The mesh slot, placement and material of instance <paramref name="i"/> as added (for comparisons outside the frame).</summary>
    internal (int Slot, Matrix4x4 Model, Material Material) this[int i] => (_slots[i], _matrices[i], _materials[i]);

    public ReadOnlySpan<InstanceBatch> Batches => _batches.AsSpan(0, _batchCount);

    public void Clear()
    {
        Array.Clear(_materials, 0, _count);
        _count = 0;
        _batchCount = 0;
    }

    /// <summary>Adds an instance of mesh <paramref name="slot"/>; <paramref name="key"/> orders see-through passes (larger first).</summary>
    public void Add(int slot, in Matrix4x4 model, Material material, float key = 0)
    {
        if (_count == _slots.Length) Grow();
        _slots[_count] = slot;
        _matrices[_count] = model;
        _materials[_count] = material;
        _keys[_count] = key;
        _count++;
    }

    /// <summary>Writes the pass into <paramref name="buffer"/> grouped by mesh, one batch per mesh.</summary>
    public void WriteGrouped(InstanceBuffer buffer)
    {
        _batchCount = 0;
        if (_count == 0) return;
        var slots = 0;
        for (var i = 0; i < _count; i++) slots = Math.Max(slots, _slots[i] + 1);
        if (_perSlot.Length < slots + 1) Array.Resize(ref _perSlot, Math.Max(slots + 1, _perSlot.Length * 2));
        Array.Clear(_perSlot, 0, slots + 1);
        // A counting sort by mesh: how many of each, where each mesh's run starts, then every instance into its place.
        for (var i = 0; i < _count; i++) _perSlot[_slots[i] + 1]++;
        for (var s = 1; s <= slots; s++) _perSlot[s] += _perSlot[s - 1];
        for (var i = 0; i < _count; i++) _order[_perSlot[_slots[i]]++] = i;
        WriteInOrder(buffer, reverse: false);
    }

    /// <summary>Writes the pass from the largest key to the smallest, joining only neighbours that share a mesh.</summary>
    public void WriteSorted(InstanceBuffer buffer)
    {
        _batchCount = 0;
        if (_count == 0) return;
        for (var i = 0; i < _count; i++) _order[i] = i;
        Array.Sort(_keys, _order, 0, _count);
        WriteInOrder(buffer, reverse: true);
    }

    private void WriteInOrder(InstanceBuffer buffer, bool reverse)
    {
        for (var n = 0; n < _count; n++)
        {
            var i = _order[reverse ? _count - 1 - n : n];
            var first = buffer.Count;
            var material = _materials[i];
            var color = material.Transparent ? material.Color : material.Color.WithAlpha(1f);
            if (!buffer.Add(_matrices[i], color, material.Emission.WithAlpha(material.Rim))) return;
            var slot = _slots[i];
            if (_batchCount > 0 && _batches[_batchCount - 1] is var last && last.Slot == slot && last.First + last.Count == first)
            {
                _batches[_batchCount - 1] = last with { Count = last.Count + 1 };
                continue;
            }
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            _batches[_batchCount++] = new InstanceBatch(slot, first, 1);
        }
    }

    private void Grow()
    {
        var size = _slots.Length * 2;
        Array.Resize(ref _slots, size);
        Array.Resize(ref _matrices, size);
        Array.Resize(ref _materials, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
