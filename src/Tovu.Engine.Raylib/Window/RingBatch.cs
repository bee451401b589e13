using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The window library's batch for 2D drawing (the interface, text) with a ring of vertex buffers
/// instead of its single default one. The batch is drawn whenever the state changes (a clipped
/// dial, a scissored text field) and at the end of the frame; with one buffer, each of those
/// rewrites a buffer that the frame's earlier draws still read, and a software GL then has to
/// finish rasterising everything drawn so far first. With a ring, each draw of the batch in a
/// frame fills a buffer of its own.
/// </summary>
internal sealed unsafe class RingBatch : IDisposable
{
    /// <summary>Buffers in the ring: more than a frame's draws of the batch, so none is rewritten while read.</summary>
    public const int Buffers = 16;

    /// <summary>Quads per buffer; the library draws the batch early when one fills up.</summary>
    public const int QuadsPerBuffer = 4096;

    RenderBatch* _batch;

    public RingBatch()
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        // Back to the library's own batch, which it frees when the window closes.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
