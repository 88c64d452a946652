namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Counts the GPU work of a frame: draw calls (each mesh, and each batch of 2D or effect drawing, which starts anew when
/// the texture changes or drawing switches pass), the mesh triangles they draw, and uploads (meshes, textures and
/// texture updates sent to the GPU). What is drawn between one frame's end and the next one's start (the shadow map,
/// drawn after presenting) counts with the next frame.
/// </summary>
internal sealed class FrameStats
{
    private uint _batchTexture = uint.MaxValue;
    private bool _inFrame;
    private int _carriedDrawCalls;
    private int _carriedTriangles;
    private int _carriedUploads;

    public int DrawCalls { get; private set; }
    public int Uploads { get; private set; }
    public int Triangles { get; private set; }
    public long TotalDrawCalls { get; private set; }
    public long TotalUploads { get; private set; }
    public long TotalTriangles { get; private set; }
    public long Frames { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = _carriedDrawCalls;
        Triangles = _carriedTriangles;
        Uploads = _carriedUploads;
        _carriedDrawCalls = _carriedTriangles = _carriedUploads = 0;
        _batchTexture = uint.MaxValue;
        _inFrame = true;
    }

    public void EndFrame()
    {
        Frames++;
        TotalDrawCalls += DrawCalls;
        TotalUploads += Uploads;
        TotalTriangles += Triangles;
        _inFrame = false;
    }

    public void DrawCall() => MeshDrawCall(0);

    /// <summary>One draw call of <paramref name="triangles"/> mesh triangles (all its instances together).</summary>
    public void MeshDrawCall(int triangles)
    {
        if (!_inFrame)
        {
            _carriedDrawCalls++;
            _carriedTriangles += triangles;
            return;
        }
        DrawCalls++;
        Triangles += triangles;
    }

    public void Upload()
    {
        if (_inFrame) Uploads++;
        else _carriedUploads++;
    }

    /// <summary>Batched drawing with <paramref name="textureId"/>; a new batch (draw call) when the texture changes.</summary>
    public void Batched(uint textureId)
    {
        if (textureId == _batchTexture) return;
        _batchTexture = textureId;
        DrawCall();
    }

    /// <summary>The batch was drawn (pass or state change): the next batched drawing starts a new one.</summary>
    public void BatchEnded() => _batchTexture = uint.MaxValue;
}
