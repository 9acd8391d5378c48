using System.Runtime.InteropServices;

namespace Herdlands.Desktop.Audio;

/// <summary>
/// On Linux the sound library prints a dozen configuration complaints to the terminal when there is no sound card.
/// The game already says once that it runs silent, so those lines are routed to a handler that drops them.
/// Does nothing where the library is missing.
/// </summary>
static unsafe class AlsaQuiet
{
    static bool installed;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Drop(nint file, int line, nint function, int err, nint fmt) { }

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn;
        set(&Drop);
        // The library stays loaded for the life of the process, so the handler stays valid.
    }
}
