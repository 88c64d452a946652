namespace Duskhand.Desktop.Rendering;

/// <summary>
/// Counts the GPU work of a frame: draw calls (each mesh, and each batch of 2D or effect drawing, which starts anew when
/// the texture changes or drawing switches pass) and uploads (meshes, textures and texture updates sent to the GPU).
/// </summary>
internal sealed class FrameStats
{
    private uint _batchTexture = uint.MaxValue;

    public int DrawCalls { get; private set; }
    public int Uploads { get; private set; }
    public long TotalDrawCalls { get; private set; }
    public long TotalUploads { get; private set; }
    public long Frames { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Uploads = 0;
        _batchTexture = uint.MaxValue;
    }

    public void EndFrame()
    {
        Frames++;
        TotalDrawCalls += DrawCalls;
        TotalUploads += Uploads;
    }

    public void DrawCall() => DrawCalls++;

    public void Upload() => Uploads++;

    /// <summary>Batched drawing with <paramref name="textureId"/>; a new batch (draw call) when the texture changes.</summary>
    public void Batched(uint textureId)
    {
        if (textureId == _batchTexture) return;
        _batchTexture = textureId;
        DrawCalls++;
    }

    /// <summary>The batch was drawn (pass or state change): the next batched drawing starts a new one.</summary>
    public void BatchEnded() => _batchTexture = uint.MaxValue;
}
