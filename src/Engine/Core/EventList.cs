/*
 * Runs a configurable list of calls when an event fires: first the data entries, invoked by
 * reflection on their targets, then the delegates added by code. Each entry passes through a
 * liveness check, a lookup of a public instance method that suits the argument, and a conversion
 * of that argument to the parameter's type. Lookups are cached in one table shared by all lists,
 * while entries and listeners belong to each list. Copying builds a new list whose object
 * references go through the copy context.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Herdlands.Engine;

/// <summary>One bound call of an event list: a method on a target component or object, with an optional argument.</summary>
public sealed class EventEntry
{
    /// <summary>A component or a scene object.</summary>
    public object? target;
    public string method = "";
    /// <summary>Optional argument: a number, string, bool, object or component reference.</summary>
    public object? argument;
    public EventEntry() { }
    public EventEntry(object target, string method, object? argument = null) { this.target = target; this.method = method; this.argument = argument; }
}

/// <summary>
/// Calls set up in data (buttons' clicks, scene-configured events) plus listeners added by code.
/// Data entries survive template copies with their targets remapped; code listeners do not.
/// </summary>
public sealed class EventList : ICopyable
{
    public List<EventEntry> entries = new();
    readonly List<Action> listeners = new();
    /// <summary>
    /// Keyed by target type, method name and argument type, where a null type means no argument. A
    /// failed lookup is stored as null too, so a missing method is searched for only once per key.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> methods = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public void Add(object target, string method, object? argument = null) => entries.Add(new EventEntry(target, method, argument));

    public void Invoke()
    {
        // Both loops run over a snapshot, so a call may add or remove entries or listeners without
        // disturbing the loop in progress.
        foreach (var e in entries.ToArray()) InvokeEntry(e);
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception ex) { Log.Error($"event listener failed: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    static void InvokeEntry(EventEntry e)
    {
        var target = e.target;
        // A target that is no longer live is skipped silently, unlike a null target, which logs a
        // warning.
        if (target is Component c && !c.IsLive) return;
        if (target is SceneObject so)
        {
            if (so.IsDestroyed) return;
            // Methods of the object itself: SetActive.
            if (e.method == "SetActive" && e.argument is bool b) { so.SetActive(b); return; }
        }
        if (target == null) { Log.Warning($"event '{e.method}' has no target"); return; }
        var argType = e.argument?.GetType();
        var m = Resolve(target.GetType(), e.method, argType);
        if (m == null) { Log.Error($"event method '{e.method}' not found on {target.GetType().Name}"); return; }
        try
        {
            var ps = m.GetParameters();
            m.Invoke(target, ps.Length == 0 ? null : new[] { Convert(e.argument, ps[0].ParameterType) });
        }
        catch (TargetInvocationException tie)
        {
            var inner = tie.InnerException ?? tie;
            Log.Error($"event '{e.method}' on {target} failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
        }
    }

    static object? Convert(object? arg, Type to)
    {
        if (arg == null || to.IsInstanceOfType(arg)) return arg;
        if (to.IsEnum && arg is string s) return Enum.Parse(to, s);
        // Enums are handled before the general case because ChangeType cannot produce them: text
        // is parsed by member name, numbers go through int.
        if (to.IsEnum) return Enum.ToObject(to, System.Convert.ToInt32(arg));
        // The invariant culture makes the text "1.5" read as 1.5 whatever the machine's regional
        // settings.
        return System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }

    static MethodInfo? Resolve(Type t, string name, Type? argType) => methods.GetOrAdd((t, name, argType), static k =>
    {
        var (t, name, argType) = k;
        var all = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name).ToList();
        if (argType == null) return all.FirstOrDefault(m => m.GetParameters().Length == 0) ?? all.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].HasDefaultValue);
        // A parameter that takes the argument as it is wins over one that needs conversion. An int
        // 3 picks an int overload if there is one; with only a float overload the second pass
        // accepts it, and Convert turns 3 into 3f before the call.
        return all.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(argType))
            ?? all.FirstOrDefault(m => m.GetParameters().Length == 1 && IsConvertible(argType, m.GetParameters()[0].ParameterType));
    });

    static bool IsConvertible(Type from, Type to)
        => (to.IsPrimitive || to.IsEnum || to == typeof(string)) && (from.IsPrimitive || from == typeof(string));

    public object CopyFor(CopyContext ctx)
    {
        var n = new EventList();
        // Entries are rebuilt rather than shared, so editing the copy leaves the source alone.
        // Only components and scene objects are remapped; numbers, strings and other arguments
        // carry over unchanged.
        foreach (var e in entries)
            n.entries.Add(new EventEntry { target = e.target == null ? null : ctx.Remap(e.target), method = e.method, argument = e.argument is Component or SceneObject ? ctx.Remap(e.argument) : e.argument });
        return n;
    }
}
