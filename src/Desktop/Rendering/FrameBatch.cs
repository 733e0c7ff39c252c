using System.Runtime.InteropServices;
using OstrelVolley.Engine.Logging;
using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// A raylib vertex batch with several buffers, active while the window is open. With raylib's
/// single default buffer every flush after the first in a frame waits for the software
/// rasteriser to finish reading the buffer before refilling it; with three, a flush fills a
/// buffer that is no longer in use. Each buffer is kept small (a quarter of raylib's own): it is
/// held twice, by raylib and by the driver, and the fullest flush of a whole match holds about
/// 1500 quads (a fuller one only flushes once more). raylib's own batch is made small meanwhile.
/// </summary>
public sealed unsafe class FrameBatch : IDisposable
{
    public const int Buffers = 3;

    /// <summary>Quads per buffer.</summary>
    public const int Elements = 2048;

    private RenderBatch* batch;

    public FrameBatch()
    {
        if (!RaylibDefaultBatch.Shrink(out var reason))
        {
            Log.Info("raylib's own vertex batch is kept at its full size: " + reason);
        }

        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, Elements);
        Rlgl.SetRenderBatchActive(batch);
    }

    public void Dispose()
    {
        if (batch is null)
        {
            return;
        }

        // Back to raylib's own batch (this flushes ours) before ours goes.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
