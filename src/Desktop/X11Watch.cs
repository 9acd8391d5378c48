using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Herdlands.Desktop;

/// <summary>
/// Hears the window system's connection drop (the X server stopped or the session ended). The system library ends
/// the process right after telling us, so <see cref="DisplayLost"/> must do its saving there and then.
/// </summary>
public static unsafe class X11Watch
{
    /// <summary>Runs on the main thread when the display is gone, just before the process ends.</summary>
    public static event Action? DisplayLost;

    static bool installed;

    /// <summary>Installs the handler when the window runs on X11; elsewhere it does nothing.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        // The window library loads the X client library itself; this only finds the copy already in the process.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) || !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out IntPtr set))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&OnConnectionLost);
        installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnConnectionLost(IntPtr display)
    {
        try { DisplayLost?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"Saving after the display was lost failed: {e}"); }
        return 0;
    }
}
