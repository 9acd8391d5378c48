using System.Runtime.InteropServices;
using Raylib_cs;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The two GL calls the drawing library does not pass on: flush (hand what is queued to the rasteriser now) and finish
/// (wait until it is drawn). Read from the library's own loaded GL entry points on first use, once a context exists;
/// where they cannot be found both only send the library's batch.
/// </summary>
public static unsafe class GlSync
{
    static delegate* unmanaged<void> flush, finish;
    static bool looked;

    static void Look()
    {
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        flush = Entry(lib, "glad_glFlush");
        finish = Entry(lib, "glad_glFinish");
    }

    // The library keeps each GL function in an exported pointer variable.
    static delegate* unmanaged<void> Entry(IntPtr lib, string name)
        => NativeLibrary.TryGetExport(lib, name, out var slot) && slot != IntPtr.Zero ? (delegate* unmanaged<void>)*(IntPtr*)slot : null;

    /// <summary>Sends the library's batch and every queued draw on to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        HandOver();
    }

    /// <summary>
    /// Sends the queued draws on without touching the library's batch: drawing its batch unbinds the program, so this is
    /// the one to use between instanced draws.
    /// </summary>
    public static void HandOver()
    {
        if (!looked) Look();
        if (flush != null) flush();
        GpuMesh.TrianglesQueued = 0;
    }

    /// <summary>Sends everything queued and waits until it is drawn.</summary>
    public static void Finish()
    {
        if (!looked) Look();
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
        GpuMesh.TrianglesQueued = 0;
    }
}
