using System.Numerics;
using System.Runtime.InteropServices;
using Duskhand.Platform;
using Raylib_cs;
using Color = Duskhand.Platform.Color;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// The per-instance data of one frame's instanced draws, in one GPU buffer that every mesh's vertex array reads: the
/// model matrix (four rows, as System.Numerics lays them out), the colour and the emission. The frame writes all its
/// passes into it and uploads it once; each draw points the attributes at its own run of instances.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    /// <summary>Attribute locations of the instance data in the instanced programs (above the library's own).</summary>
    public const int FirstLocation = 10;

    public const int LocationCount = 6;

    /// <summary>Instances a frame can hold: several times a crowded level, since a renderer can be drawn in two passes.</summary>
    public const int Capacity = 16384;

    private const int FloatsPerInstance = 24;
    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly float* _data;
    private uint _vbo;
    private bool _overflowReported;

    public InstanceBuffer()
    {
        _data = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * Stride));
    }

    // Made on first use, so the buffer can be filled (and checked) without a graphics context.
    private uint Vbo => _vbo != 0 ? _vbo : _vbo = Rlgl.LoadVertexBuffer(_data, Capacity * Stride, true);

    /// <summary>Instances written this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Appends one instance; false (and one log line per run) when the frame has no room left.</summary>
    public bool Add(in Matrix4x4 model, Color color, Color emission)
    {
        if (Count == Capacity)
        {
            if (!_overflowReported) Log.Warning($"More than {Capacity} instances in one frame; the rest are not drawn.");
            _overflowReported = true;
            return false;
        }
        var p = _data + Count * FloatsPerInstance;
        *(Matrix4x4*)p = model;
        p[16] = color.R;
        p[17] = color.G;
        p[18] = color.B;
        p[19] = color.A;
        p[20] = emission.R;
        p[21] = emission.G;
        p[22] = emission.B;
        p[23] = emission.A;
        Count++;
        return true;
    }

    /// <summary>Instance <paramref name="index"/> as written: its model matrix, colour and emission (alpha: the rim).</summary>
    internal (Matrix4x4 Model, Vector4 Color, Vector4 Emission) this[int index]
    {
        get
        {
            var p = _data + index * FloatsPerInstance;
            return (*(Matrix4x4*)p, new Vector4(p[16], p[17], p[18], p[19]), new Vector4(p[20], p[21], p[22], p[23]));
        }
    }

    /// <summary>Sends the frame's instances to the GPU.</summary>
    public void Upload()
    {
        if (Count > 0) Rlgl.UpdateVertexBuffer(Vbo, _data, Count * Stride, 0);
    }

    /// <summary>Makes <paramref name="vertexArray"/> read the instance attributes, one step per instance.</summary>
    public void AttachTo(uint vertexArray)
    {
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(Vbo);
        for (var i = 0; i < LocationCount; i++)
        {
            var location = (uint)(FirstLocation + i);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, i * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points the bound vertex array's instance attributes at the run starting with instance <paramref name="first"/>.</summary>
    public void PointAt(int first)
    {
        Rlgl.EnableVertexBuffer(Vbo);
        var offset = first * Stride;
        for (var i = 0; i < LocationCount; i++)
            Rlgl.SetVertexAttribute((uint)(FirstLocation + i), 4, GlFloat, false, Stride, offset + i * 16);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        NativeMemory.Free(_data);
    }
}
