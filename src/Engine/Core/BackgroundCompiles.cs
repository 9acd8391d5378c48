using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine;

/// <summary>
/// Compiles the game's own methods on a background thread of low priority, so code first met in the middle of play
/// (a first death, a first hint, a first hit) is ready instead of being compiled in that frame on the main thread.
/// A method the main thread reaches first is compiled there as before; nothing runs but the compiler.
/// </summary>
/// <remarks>
/// Methods are found in the assemblies' metadata and resolved by token, with no reflection objects: listing them
/// through reflection made about 4 MB of garbage, which brought on a collection (a pause of every thread) in play.
/// </remarks>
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
        long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        int done = 0;
        foreach (var asm in assemblies)
        {
            // A warm-up must never take the game down: an assembly it cannot read is compiled as it is used.
            try { done += CompileAll(asm); }
            catch (Exception e) { Log.Warning($"Methods of {asm.GetName().Name} not compiled ahead: {e.GetType().Name}: {e.Message}"); }
        }
        long kb = (GC.GetAllocatedBytesForCurrentThread() - bytesAtStart) / 1024;
        Log.Info($"Compiled {done} methods ahead in the background in {sw.ElapsedMilliseconds} ms ({kb} KB of managed memory)");
    }

    /// <summary>Compiles every method of the assembly that has a body of its own; returns how many.</summary>
    public static unsafe int CompileAll(Assembly asm)
    {
        if (!asm.TryGetRawMetadata(out byte* blob, out int length)) return 0;
        var md = new MetadataReader(blob, length);
        var module = asm.ManifestModule.ModuleHandle;
        int done = 0;
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            // Generic types (and types nested in them, which repeat their parameters) have no one code to compile.
            if ((type.Attributes & TypeAttributes.Interface) != 0 || type.GetGenericParameters().Count > 0) continue;
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                if (!HasOwnBody(m)) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(module.ResolveMethodHandle(MetadataTokens.GetToken(mh)));
                    done++;
                }
                // One that cannot be compiled ahead is compiled where it is first called, as without this.
                catch (Exception) { }
            }
        }
        return done;
    }

    // Methods with IL of their own only: no abstract, generic, imported or runtime-provided ones.
    static bool HasOwnBody(MethodDefinition m)
    {
        if (m.RelativeVirtualAddress == 0 || m.GetGenericParameters().Count > 0) return false;
        if ((m.Attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) != 0) return false;
        return (m.ImplAttributes & (MethodImplAttributes.CodeTypeMask | MethodImplAttributes.InternalCall)) == MethodImplAttributes.IL;
    }
}
