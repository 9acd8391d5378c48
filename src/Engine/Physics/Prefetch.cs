using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Herdlands.Engine;

/// <summary>
/// Asks the processor to start loading an object's first cache lines. The step walks thousands of small objects
/// spread across the heap in an order set by where things are in the world, so each visit would otherwise wait on
/// memory in turn; touching them a few iterations ahead lets those waits overlap. Only a hint: a stale or moved
/// address costs nothing but the wasted load, and where the instruction is missing it does nothing.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }

    /// <summary>The cache line of one array element (or other managed location).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(ref T at)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref at));
    }
}
