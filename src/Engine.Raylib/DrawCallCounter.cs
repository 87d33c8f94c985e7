using System.Runtime.InteropServices;
using Raylib_cs;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Counts the OpenGL draw calls of a frame. Instanced mesh draws are counted one each as they are
/// made. Everything else (shapes, text, sprites, particles) goes into raylib's vertex batch, which
/// turns each run of one texture and one primitive kind into one draw when it is sent; the counter
/// owns that batch (it is made the active one), so it can count the queued draws just before it
/// sends them. Whoever draws must send the batch through <see cref="Flush"/> before any raylib
/// call that would send it on its own (3D, shader, scissor and texture modes, the end of the
/// frame), and make room through <see cref="EnsureRoom"/> before queueing many vertices. Needs
/// the window's GL context.
/// </summary>
internal sealed unsafe class DrawCallCounter : IDisposable
{
    /// <summary>Quads the batch holds before it must be sent (raylib's own default).</summary>
    public const int BatchQuads = 8192;

    RenderBatch* batch;

    public DrawCallCounter()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int Calls { get; private set; }

    public void BeginFrame() => Calls = 0;

    /// <summary>One draw made outside the batch (an instanced mesh).</summary>
    public void Direct() => Calls++;

    /// <summary>Counts the queued draws and sends them.</summary>
    public void Flush()
    {
        Calls += QueuedDraws(new ReadOnlySpan<DrawCall>(batch->Draws, batch->DrawCounter));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Sends the batch first when <paramref name="vertices"/> more would not fit.</summary>
    public void EnsureRoom(int vertices)
    {
        if (QueuedVertices(new ReadOnlySpan<DrawCall>(batch->Draws, batch->DrawCounter)) + vertices > BatchQuads * 4 - 4) Flush();
    }

    /// <summary>The draws that sending <paramref name="draws"/> makes: those with vertices.</summary>
    public static int QueuedDraws(ReadOnlySpan<DrawCall> draws)
    {
        int n = 0;
        foreach (ref readonly var d in draws)
            if (d.VertexCount > 0) n++;
        return n;
    }

    /// <summary>Vertices <paramref name="draws"/> take up in the batch, padding included (raylib
    /// pads a draw whose texture changes to a whole quad).</summary>
    public static int QueuedVertices(ReadOnlySpan<DrawCall> draws)
    {
        int n = 0;
        foreach (ref readonly var d in draws) n += d.VertexCount + d.VertexAlignment;
        return n;
    }

    public void Dispose()
    {
        if (batch is null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
