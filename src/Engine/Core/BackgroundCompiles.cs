using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine;

/// <summary>
/// Compiles the game's own methods on a background thread of low priority, so code first met in the middle of play
/// (a first death, a first hint, a first hit) is ready instead of being compiled in that frame on the main thread.
/// A method the main thread reaches first is compiled there as before; nothing runs but the compiler.
/// </summary>
public static class BackgroundCompiles
{
    static int started;

    /// <summary>Starts compiling the methods of these assemblies in the background (once per process).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var t = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Herdlands compile" };
        t.Start();
    }

    static void Run(Assembly[] assemblies)
    {
        var sw = Stopwatch.StartNew();
        int done = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var m in type.GetMethods(all)) done += Prepare(m);
                foreach (var c in type.GetConstructors(all)) done += Prepare(c);
            }
        }
        Log.Info($"Compiled {done} methods ahead in the background in {sw.ElapsedMilliseconds} ms");
    }

    // Methods with IL of their own only: no abstract, generic, imported or runtime-provided ones.
    static int Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) != 0) return 0;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); return 1; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException) { return 0; }
    }
}
