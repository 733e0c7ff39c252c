using Raylib_cs;

namespace OstrelVolley.Desktop;

/// <summary>
/// raylib keeps a vertex batch of its own (8192 quads; with the driver's copy about 2.7 MiB) that
/// nothing draws through while <see cref="FrameBatch"/> is active. It is swapped for a small one,
/// which raylib still falls back to and frees at the window's close. raylib offers no call for
/// this, so its state is reached through its symbol table and only changed when it is laid out
/// as expected (the active batch pointer, then the default batch of one buffer of 8192 quads).
/// </summary>
public static unsafe class RaylibDefaultBatch
{
    /// <summary>The bytes of raylib's state read and written: the active batch's pointer and the default batch.</summary>
    public static readonly ulong StateBytesRead = (ulong)(sizeof(nint) + sizeof(RenderBatch));

    /// <summary>Quads of the small batch: enough for anything drawn after the frame batch is gone.</summary>
    public const int SmallElements = 256;

    private const int RaylibElements = 8192;

    /// <summary>Called while raylib's own batch is the active one; false, with the reason, when it is left as it is.</summary>
    public static bool Shrink(out string reason)
    {
        var state = RaylibInternals.FindState("RLGL", out var size, out reason);
        if (state == 0)
        {
            return false;
        }

        var active = *(RenderBatch**)state;
        var own = (RenderBatch*)(state + sizeof(nint));
        if (size < StateBytesRead || active != own || own->BufferCount != 1 || own->VertexBuffer == null || own->VertexBuffer[0].ElementCount != RaylibElements)
        {
            reason = "raylib's state is not laid out as expected";
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var small = Rlgl.LoadRenderBatch(1, SmallElements);
        Rlgl.UnloadRenderBatch(*own);
        *own = small;
        return true;
    }
}
