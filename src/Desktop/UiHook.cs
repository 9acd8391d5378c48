using System.Reflection;
using Herdlands.Engine;

namespace Herdlands.Desktop;

/// <summary>
/// The link to the interface drawer (<c>Herdlands.Desktop.UI.UiRenderer</c>): once per frame it handles the pointer
/// before the world sees it, and draws after the 3D pass. Bound by name so the window works before the interface exists:
/// <c>bool HandlePointer(Runtime rt, int windowW, int windowH)</c> (true when the pointer is over a widget; a void
/// method counts as false) and <c>void Draw(Runtime rt, int windowW, int windowH)</c>, static or on an instance made
/// with a parameterless constructor. Missing methods are no-ops.
/// </summary>
public sealed class UiHook
{
    public const string TypeName = "Herdlands.Desktop.UI.UiRenderer";
    readonly Action<Runtime, int, int>? draw;
    readonly Func<Runtime, int, int, bool>? pointer;

    public bool IsBound => draw != null || pointer != null;

    public UiHook()
    {
        var t = typeof(UiHook).Assembly.GetType(TypeName);
        if (t == null) return;
        object? instance = null;
        try
        {
            var args = new[] { typeof(Runtime), typeof(int), typeof(int) };
            var drawM = t.GetMethod("Draw", BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, args);
            var ptrM = t.GetMethod("HandlePointer", BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, args);
            bool needInstance = (drawM != null && !drawM.IsStatic) || (ptrM != null && !ptrM.IsStatic);
            if (needInstance)
            {
                var ctor = t.GetConstructor(Type.EmptyTypes);
                if (ctor == null) { Log.Warning($"{TypeName} has no parameterless constructor; interface not drawn"); return; }
                instance = ctor.Invoke(null);
            }
            if (drawM != null && drawM.ReturnType == typeof(void))
                draw = (Action<Runtime, int, int>)(drawM.IsStatic ? drawM.CreateDelegate(typeof(Action<Runtime, int, int>)) : drawM.CreateDelegate(typeof(Action<Runtime, int, int>), instance));
            if (ptrM != null)
            {
                if (ptrM.ReturnType == typeof(bool))
                    pointer = (Func<Runtime, int, int, bool>)(ptrM.IsStatic ? ptrM.CreateDelegate(typeof(Func<Runtime, int, int, bool>)) : ptrM.CreateDelegate(typeof(Func<Runtime, int, int, bool>), instance));
                else if (ptrM.ReturnType == typeof(void))
                {
                    var a = (Action<Runtime, int, int>)(ptrM.IsStatic ? ptrM.CreateDelegate(typeof(Action<Runtime, int, int>)) : ptrM.CreateDelegate(typeof(Action<Runtime, int, int>), instance));
                    pointer = (rt, w, h) => { a(rt, w, h); return false; };
                }
            }
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or MemberAccessException)
        {
            Log.Error($"interface drawer could not be set up: {e.InnerException?.Message ?? e.Message}");
        }
    }

    /// <summary>True when the pointer is over the interface, so clicks must not reach the world.</summary>
    public bool HandlePointer(Runtime rt, int w, int h)
    {
        if (pointer == null) return false;
        try { return pointer(rt, w, h); }
        catch (Exception e) { Log.Error($"interface pointer handling failed: {e.Message}"); return false; }
    }

    public void Draw(Runtime rt, int w, int h)
    {
        if (draw == null) return;
        try { draw(rt, w, h); }
        catch (Exception e) { Log.Error($"interface drawing failed: {e.Message}"); }
    }
}
