using System.Runtime;
using OstrelVolley.Game.Game;

namespace OstrelVolley.Desktop;

/// <summary>
/// Gives start-up's scratch memory back once start-up's background work is over: the data files'
/// parsing, the sound rendering's note buffers and the driver's shader compilation leave
/// megabytes that nothing allocates over again, so no collection would come for them by itself.
/// One full collection (a few milliseconds, once, between two frames) and a trim of the C heap.
/// </summary>
public sealed class StartupScratchRelease
{
    private bool released;

    /// <summary>After a presented frame: releases once the sounds are all rendered.</summary>
    public void AfterFrame()
    {
        if (released || !SoundLibrary.BackgroundRendering.IsCompleted)
        {
            return;
        }

        released = true;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        NativeHeap.Trim();
        Benchmark.MemoryTrace.Mark("start-up scratch released");
    }
}
