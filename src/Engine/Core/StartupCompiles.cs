using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Herdlands.Engine;

/// <summary>
/// Runs, once at start-up, library code that the runtime would otherwise first compile on the main thread in the
/// middle of play, stalling that frame.
/// </summary>
internal static class StartupCompiles
{
    static int done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        VectorSineAndCosine();
    }

    // Turning angles into a rotation is compiled again once it is hot, and the faster build calls vector sine and
    // cosine that nothing called before: met then, they took 5-7 ms to compile in a frame seconds into play. Called
    // here from optimised code, as that build calls them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    static void VectorSineAndCosine()
    {
        var (sin, cos) = Vector128.SinCos(Vector128.Create(0.5f, 1f, 1.5f, 0f));
        kept = sin + cos;
    }

    // Kept, so the warm-up call is not dropped as unused.
    static Vector128<float> kept;
}
