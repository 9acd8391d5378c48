using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Herdlands.Engine;

/// <summary>
/// Marks a run-time field whose value stays with the component when its object is handed out again by the copy
/// pool: a cache that is still right for the next life (an immutable wait, a routine bound to the component), or a
/// component this one added to its own object and finds again instead of adding another.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>
/// Marks a run-time field that points at a component this one added to its own object and adds again in each
/// life: the copy pool takes that component away before keeping the object, so anything that still holds the old
/// one (a member of the last life's squad) never sees it come back.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DroppedOnReuseAttribute : Attribute { }

/// <summary>
/// Puts a used component back into the state of a fresh copy of its template, in place: the carried fields from
/// the template (lists, arrays and records refilled, not made anew), every other field as a newly made component has it
/// (collections emptied). Fields marked <see cref="KeptOnReuseAttribute"/> keep their value.
/// </summary>
internal static class CopyReset
{
    delegate void Resetter(object pristine, object? template, object target, CopyContext ctx);

    static readonly ConcurrentDictionary<Type, Resetter> resetters = new();
    static readonly ConcurrentDictionary<Type, object> pristines = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> keptFields = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> droppedFields = new();

    /// <summary>Resets <paramref name="target"/> (a component or a data record) from its template counterpart (null: as freshly made).</summary>
    public static void Reset(object target, object? template, CopyContext ctx)
    {
        var t = target.GetType();
        var pristine = pristines.GetOrAdd(t, static t => Activator.CreateInstance(t)!);
        resetters.GetOrAdd(t, Build)(pristine, template, target, ctx);
    }

    /// <summary>Compiles a type's reset ahead of its first use (any thread).</summary>
    public static void Prepare(Type t)
    {
        try
        {
            var pristine = pristines.GetOrAdd(t, static t => Activator.CreateInstance(t)!);
            var reset = resetters.GetOrAdd(t, Build);
            // Once over a throwaway copy, so the reset's own code (and what it calls to empty collections) is
            // compiled here rather than on the engine's thread when a copy first comes back.
            reset(pristine, null, Activator.CreateInstance(t)!, new CopyContext());
        }
        // A type whose reset cannot be made here (its constructor wants the engine's thread) is made at its first use.
        catch (Exception) { }
    }

    /// <summary>The component-typed fields a type keeps across reuse (the components they point at stay on the object).</summary>
    public static FieldInfo[] KeptComponentFields(Type t) => keptFields.GetOrAdd(t, static t =>
        InstanceFields(t).Where(f => f.GetCustomAttribute<KeptOnReuseAttribute>() != null && typeof(Component).IsAssignableFrom(f.FieldType)).ToArray());

    /// <summary>The component-typed fields whose components the pool takes away before keeping the object.</summary>
    public static FieldInfo[] DroppedComponentFields(Type t) => droppedFields.GetOrAdd(t, static t =>
        InstanceFields(t).Where(f => f.GetCustomAttribute<DroppedOnReuseAttribute>() != null && typeof(Component).IsAssignableFrom(f.FieldType)).ToArray());

    static IEnumerable<FieldInfo> InstanceFields(Type t)
    {
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component) && cur != typeof(ValueType); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    static readonly MethodInfo remapMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.Remap))!;
    static readonly MethodInfo intoMethod = typeof(CopyReset).GetMethod(nameof(Into), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo listIntoMethod = typeof(CopyReset).GetMethod(nameof(ListInto), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo arrayIntoMethod = typeof(CopyReset).GetMethod(nameof(ArrayInto), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo emptyMethod = typeof(CopyReset).GetMethod(nameof(Empty), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo resetOwnMethod = typeof(CopyReset).GetMethod(nameof(ResetOwn), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo arrayLikeMethod = typeof(CopyReset).GetMethod(nameof(ArrayLike), BindingFlags.Static | BindingFlags.NonPublic)!;

    static Resetter Build(Type t)
    {
        var pristineArg = Expression.Parameter(typeof(object), "pristine");
        var templateArg = Expression.Parameter(typeof(object), "template");
        var targetArg = Expression.Parameter(typeof(object), "target");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var fresh = Expression.Variable(t, "fresh");
        var src = Expression.Variable(t, "src");
        var dst = Expression.Variable(t, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(fresh, Expression.Convert(pristineArg, t)),
            Expression.Assign(src, Expression.Convert(templateArg, t)),
            Expression.Assign(dst, Expression.Convert(targetArg, t)),
        };
        var carried = new HashSet<FieldInfo>(TemplateCopier.CarriedFields(t));
        var withTemplate = new List<Expression> { Expression.Empty() };
        var withoutTemplate = new List<Expression> { Expression.Empty() };
        foreach (var f in InstanceFields(t))
        {
            if (f.GetCustomAttribute<KeptOnReuseAttribute>() != null) continue;
            var ft = f.FieldType;
            var own = Expression.Field(dst, f);
            var initial = Expression.Field(fresh, f);
            if (f.IsInitOnly)
            {
                // Set once by the constructor: a collection is emptied, anything else stays as it was made.
                Expression? again = !ft.IsValueType && IsCollection(ft) ? Expression.Call(emptyMethod, Expression.Convert(own, typeof(object)))
                    : OwnState(ft) ? Expression.Call(resetOwnMethod, Expression.Convert(own, typeof(object)), ctx) : null;
                if (again != null) { withTemplate.Add(again); withoutTemplate.Add(again); }
                continue;
            }
            var asMade = Expression.Assign(own, FreshValue(ft, own, initial, ctx));
            withoutTemplate.Add(asMade);
            if (!carried.Contains(f)) { withTemplate.Add(asMade); continue; }
            var read = Expression.Field(src, f);
            Expression value;
            if (ft.IsValueType || ft == typeof(string)) value = read;
            else if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft))
                value = Expression.Call(ctx, remapMethod.MakeGenericMethod(ft), read);
            else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                value = Expression.Call(Compiled(listIntoMethod.MakeGenericMethod(ft.GetGenericArguments()[0])), read, own, ctx);
            else if (ft.IsArray && ft.GetArrayRank() == 1)
                value = Expression.Call(Compiled(arrayIntoMethod.MakeGenericMethod(ft.GetElementType()!)), read, own, ctx);
            else value = Expression.Convert(Expression.Call(intoMethod, Expression.Convert(read, typeof(object)), Expression.Convert(own, typeof(object)), Expression.Constant(ft, typeof(Type)), ctx), ft);
            withTemplate.Add(Expression.Assign(own, value));
        }
        // With a template its carried values are written over this component's own lists and records (so none is made anew).
        body.Add(Expression.IfThenElse(Expression.Equal(templateArg, Expression.Constant(null)), Expression.Block(withoutTemplate), Expression.Block(withTemplate)));
        return Expression.Lambda<Resetter>(Expression.Block(new[] { fresh, src, dst }, body), pristineArg, templateArg, targetArg, ctx).Compile();
    }

    // A helper made for one field type, compiled as the reset is built (ahead of play, when prepared).
    static MethodInfo Compiled(MethodInfo m)
    {
        RuntimeHelpers.PrepareMethod(m.MethodHandle);
        return m;
    }

    // The value a newly made component has in a field: plain values as they are; a collection made by the
    // initialiser is this component's own, emptied; any other object it made is kept (it belongs to this one).
    static Expression FreshValue(Type ft, Expression own, Expression initial, Expression ctx)
    {
        if (ft.IsValueType || ft == typeof(string)) return initial;
        if (ft.IsArray) return Expression.Condition(Expression.Equal(initial, Expression.Constant(null, ft)), Expression.Constant(null, ft),
            Expression.Convert(Expression.Call(arrayLikeMethod, Expression.Convert(initial, typeof(Array)), Expression.Convert(own, typeof(Array))), ft));
        var emptied = IsCollection(ft) ? Expression.Block(Expression.Call(emptyMethod, Expression.Convert(own, typeof(object))), own)
            : OwnState(ft) ? Expression.Block(Expression.Call(resetOwnMethod, Expression.Convert(own, typeof(object)), ctx), own)
            : (Expression)own;
        return Expression.Condition(Expression.Equal(initial, Expression.Constant(null, ft)), Expression.Constant(null, ft),
            Expression.Condition(Expression.Equal(own, Expression.Constant(null, ft)), initial, emptied));
    }

    // A state object of the game's own that a component makes for itself (a pose state, a timer): put back as made.
    // Objects of the platform are left as they are: their insides are not ours to reset.
    static bool OwnState(Type ft) => ft.IsClass && !ft.IsAbstract && ft.Namespace?.StartsWith("Herdlands", StringComparison.Ordinal) == true
        && !typeof(Component).IsAssignableFrom(ft) && !typeof(SceneObject).IsAssignableFrom(ft) && !typeof(Asset).IsAssignableFrom(ft)
        && !typeof(Delegate).IsAssignableFrom(ft) && ft.GetConstructor(Type.EmptyTypes) != null;

    static void ResetOwn(object? state, CopyContext ctx) { if (state != null) Reset(state, null, ctx); }

    static bool IsCollection(Type ft) => typeof(IEnumerable).IsAssignableFrom(ft) && ft != typeof(string) && !ft.IsArray
        && ft.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null;

    static void Empty(object? collection)
    {
        if (collection == null) return;
        switch (collection)
        {
            case IList l: l.Clear(); break;
            case IDictionary d: d.Clear(); break;
            default: collection.GetType().GetMethod("Clear", Type.EmptyTypes)?.Invoke(collection, null); break;
        }
    }

    // A fresh array's contents in this component's own array of the same length (a new one otherwise).
    static Array ArrayLike(Array initial, Array? own)
    {
        // An empty array holds nothing to share.
        if (initial.Length == 0) return initial;
        if (own == null || own == initial || own.Length != initial.Length || own.GetType() != initial.GetType()) return (Array)initial.Clone();
        Array.Copy(initial, own, initial.Length);
        return own;
    }

    static List<E>? ListInto<E>(List<E>? from, List<E>? into, CopyContext ctx)
    {
        if (from == null) return null;
        if (into == null || ReferenceEquals(into, from)) return (List<E>?)TemplateCopier.CopyValue(from, typeof(List<E>), ctx);
        if (typeof(E).IsValueType || typeof(E) == typeof(string)) { into.Clear(); into.AddRange(from); return into; }
        int old = into.Count;
        for (int i = 0; i < from.Count; i++)
        {
            var v = (E)Into(from[i], i < old ? into[i] : null, typeof(E), ctx)!;
            if (i < old) into[i] = v; else into.Add(v);
        }
        if (old > from.Count) into.RemoveRange(from.Count, old - from.Count);
        return into;
    }

    static E[]? ArrayInto<E>(E[]? from, E[]? into, CopyContext ctx)
    {
        if (from == null) return null;
        if (into == null || ReferenceEquals(into, from) || into.Length != from.Length) return (E[]?)TemplateCopier.CopyValue(from, typeof(E[]), ctx);
        if (typeof(E).IsValueType || typeof(E) == typeof(string)) { Array.Copy(from, into, from.Length); return into; }
        for (int i = 0; i < from.Length; i++) into[i] = (E)Into(from[i], into[i], typeof(E), ctx)!;
        return into;
    }

    /// <summary>The copy of a carried value written over <paramref name="into"/> where it can be (a data record of the same type), else a new copy.</summary>
    static object? Into(object? from, object? into, Type declared, CopyContext ctx)
    {
        if (from == null) return null;
        var t = from.GetType();
        if (t.IsValueType || from is string) return from;
        if (from is SceneObject || from is Component) return ctx.map.TryGetValue(from, out var m) ? m : from;
        if (from is Asset || from is Type || from is Delegate || from is ICopyable) return TemplateCopier.CopyValue(from, declared, ctx);
        if (into == null || ReferenceEquals(into, from) || into.GetType() != t || from is IEnumerable) return TemplateCopier.CopyValue(from, declared, ctx);
        if (t.GetConstructor(Type.EmptyTypes) == null) return from;
        Reset(into, from, ctx);
        return into;
    }
}
