using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Numerics;

namespace Herdlands.Engine;

/// <summary>Maps originals to copies during a template copy, so references inside the template point into the copy.</summary>
public sealed class CopyContext
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    // The components of the tree and their copies, in tree order (the fields are copied from this list).
    internal readonly List<Component> originals = new(), copies = new();
    internal bool inUse;
    internal void Clear() { map.Clear(); originals.Clear(); copies.Clear(); }
    /// <summary>The copy of an object or component of the template, or the original when it lies outside.</summary>
    public T Remap<T>(T original) where T : class => original != null && map.TryGetValue(original, out var c) ? (T)c : original!;
    public bool IsInside(object o) => map.ContainsKey(o);
}

/// <summary>Marks a non-public field that a template copy and the scene documents carry like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public field that copies and documents leave alone (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>Deep copies of object trees with every component's carried fields.</summary>
public static class TemplateCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The fields a copy or a document carries: public instance fields and [Serialized] ones, minus [NotSerialized] and delegates.</summary>
    public static FieldInfo[] CarriedFields(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object) && cur != typeof(Component); cur = cur.BaseType)
        {
            // Base classes first, each class's fields in declaration order (documents are written in this order).
            var own = new List<FieldInfo>();
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool carried = (f.IsPublic && f.GetCustomAttribute<NotSerializedAttribute>() == null) || f.GetCustomAttribute<SerializedAttribute>() != null;
                if (!carried) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                own.Add(f);
            }
            list.InsertRange(0, own);
        }
        return list.ToArray();
    });

    // One context per thread kept for copies whose caller does not ask for it, so a respawn makes no new map.
    [ThreadStatic] static CopyContext? spareContext;

    public static SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var ctx = spareContext;
        if (ctx == null || ctx.inUse) return Copy(original, position, rotation, parent, out _);
        ctx.inUse = true;
        try { return Copy(original, position, rotation, parent, ctx); }
        finally { ctx.Clear(); ctx.inUse = false; }
    }

    public static SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, out CopyContext context)
    {
        context = new CopyContext();
        spareContext ??= new CopyContext();
        return Copy(original, position, rotation, parent, context);
    }

    static SceneObject Copy(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, CopyContext context)
    {
        var rt = Runtime.CurrentOrThrow;
        // Build the skeleton detached, so nothing runs until every field is in place.
        var root = CopyDetached(original, context);
        root.Name = original.Name + "(Clone)";
        // Attach to the scene: the whole tree becomes non-detached.
        SetAttached(root, rt.Scenes.ActiveScene);
        root.Transform.LocalPosition = original.Transform.LocalPosition;
        root.Transform.LocalRotation = original.Transform.LocalRotation;
        root.Transform.LocalScale = original.Transform.LocalScale;
        if (parent != null)
        {
            rt.Scenes.ActiveScene.RemoveRoot(root);
            root.Transform.SetParentRaw(parent);
            root.SetSceneRecursive(parent.Owner.Scene);
            if (position == null) { root.Transform.LocalPosition = original.Transform.LocalPosition; }
        }
        if (position != null) root.Transform.Position = position.Value;
        if (rotation != null) root.Transform.Rotation = rotation.Value;
        rt.ActivateNewTree(root);
        return root;
    }

    // A copy the pool reset: into the active scene as a new copy goes, with its creation, enable and first steps.
    internal static void AttachRevived(SceneObject root, SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var rt = Runtime.CurrentOrThrow;
        SetAttached(root, rt.Scenes.ActiveScene);
        if (parent != null)
        {
            rt.Scenes.ActiveScene.RemoveRoot(root);
            root.Transform.SetParentRaw(parent);
            root.SetSceneRecursive(parent.Owner.Scene);
        }
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        rt.ActivateNewTree(root);
    }

    /// <summary>
    /// A detached deep copy (no scene, no lifecycle) with the original's name; loaders fill in instance
    /// overrides on it before attaching.
    /// </summary>
    public static SceneObject CopyDetached(SceneObject original, out CopyContext context)
    {
        context = new CopyContext();
        return CopyDetached(original, context);
    }

    internal static SceneObject CopyDetached(SceneObject original, CopyContext ctx)
    {
        var root = CloneTree(original, ctx);
        var from = ctx.originals; var to = ctx.copies;
        for (int i = 0; i < from.Count; i++)
            if (from[i] is not Transform) CopyFields(from[i], to[i], ctx);
        for (int i = 0; i < from.Count; i++) to[i].OnCopiedFrom(from[i], ctx);
        return root;
    }

    /// <summary>
    /// Puts several detached trees into the active scene at once: all of them are in the scene before any
    /// creation step runs, and every creation step runs before any enable step, as for one tree.
    /// </summary>
    public static void AttachDetached(IReadOnlyList<SceneObject> roots)
    {
        var rt = Runtime.CurrentOrThrow;
        foreach (var r in roots)
            if (!r.IsDetached) throw new InvalidOperationException($"'{r.Name}' is not detached");
        foreach (var r in roots) SetAttached(r, rt.Scenes.ActiveScene);
        rt.ActivateNewTrees(roots);
    }

    /// <summary>
    /// Puts a detached tree (built by a loader) into the active scene, optionally under a parent, and runs its
    /// creation and enable steps, so components see every field already set.
    /// </summary>
    public static void AttachDetached(SceneObject root, Transform? parent = null)
    {
        var rt = Runtime.CurrentOrThrow;
        if (!root.IsDetached) throw new InvalidOperationException($"'{root.Name}' is not detached");
        SetAttached(root, rt.Scenes.ActiveScene);
        if (parent != null)
        {
            rt.Scenes.ActiveScene.RemoveRoot(root);
            root.Transform.SetParentRaw(parent);
            root.SetSceneRecursive(parent.Owner.Scene);
        }
        rt.ActivateNewTree(root);
    }

    /// <summary>The copy of a component of the original within a copied tree.</summary>
    public static Component FindCounterpart(Component original, SceneObject copyRoot)
    {
        // Walk the same path of child indices from the root (none for a component on the root: copies of a
        // template's own component are looked up all game long).
        var cur = copyRoot.Transform;
        var origRoot = original.Transform.Root;
        if (original.Transform != origRoot)
        {
            var path = new Stack<int>();
            for (var t = original.Transform; t != origRoot && t.Parent != null; t = t.Parent) path.Push(t.Parent.children.IndexOf(t));
            while (path.Count > 0) cur = cur.children[path.Pop()];
        }
        int idx = original.Owner.components.IndexOf(original);
        return cur.Owner.components[idx];
    }

    static void SetAttached(SceneObject o, Scene scene)
    {
        o.detached = false;
        o.scene = scene;
        foreach (var c in o.Transform.children) SetAttached(c.Owner, scene);
        if (o.Transform.Parent == null) scene.AddRoot(o);
    }

    static SceneObject CloneTree(SceneObject src, CopyContext ctx)
    {
        var dst = new SceneObject(src.Name, detached: true) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        ctx.map[src] = dst;
        ctx.map[src.Transform] = dst.Transform;
        ctx.originals.Add(src.Transform); ctx.copies.Add(dst.Transform);
        var st = src.Transform;
        dst.Transform.SetLocal(st.LocalPosition, st.LocalRotation, st.LocalScale);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(dst);
            nc.Enabled = c.Enabled;
            dst.components.Add(nc);
            SceneObject.ComponentsChanged();
            ctx.map[c] = nc;
            ctx.originals.Add(c); ctx.copies.Add(nc);
        }
        foreach (var child in st.children)
        {
            var cc = CloneTree(child.Owner, ctx);
            cc.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    /// <summary>Copies every carried field of one component (or data record) into another of the same type.</summary>
    public static void CopyFields(object from, object to, CopyContext ctx)
    {
        var t = from.GetType();
        var compiled = t.IsValueType || to.GetType() != t ? null : CompiledCopier(t);
        if (compiled != null) { compiled(from, to, ctx); return; }
        foreach (var f in CarriedFields(t))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, ctx));
    }

    // Compiling takes about a millisecond per type: a scene load copying dozens of types for the first time would
    // wait for them all. So a type's copier is compiled in the background on its first copy, and copies use
    // reflection (same result, slower, allocating) until it is there.
    static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>?> copierCache = new();

    /// <summary>For tests on this thread: true copies through compiled copiers only (compiled at once), false through reflection only.</summary>
    [ThreadStatic] internal static bool? ForceCompiled;

    static Action<object, object, CopyContext>? CompiledCopier(Type t)
    {
        if (ForceCompiled == false) return null;
        if (ForceCompiled == true)
        {
            if (copierCache.TryGetValue(t, out var ready) && ready != null) return ready;
            return copierCache[t] = BuildCopier(t);
        }
        if (copierCache.TryGetValue(t, out var c)) return c;
        if (!copierCache.TryAdd(t, null)) return null;
        CompileLater(t);
        return null;
    }

    // Apart from the lookup above, so its closure is made only when a type is compiled, not on every copy.
    static void CompileLater(Type t) => Task.Run(() =>
    {
        try { copierCache[t] = BuildCopier(t); }
        catch (Exception e) { Log.Warning($"template copies of {t.Name} stay on reflection: {e.Message}"); }
    });
    static readonly MethodInfo copyValueMethod = typeof(TemplateCopier).GetMethod(nameof(CopyValue))!;
    static readonly MethodInfo remapMethod = typeof(CopyContext).GetMethod(nameof(CopyContext.Remap))!;

    /// <summary>
    /// A compiled copy of a type's carried fields, doing what <see cref="CopyValue"/> does field by field but
    /// without reflection or boxing: plain values are assigned, scene references remapped, the rest copied deep.
    /// </summary>
    static Action<object, object, CopyContext> BuildCopier(Type t)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var src = Expression.Variable(t, "src");
        var dst = Expression.Variable(t, "dst");
        var body = new List<Expression> { Expression.Assign(src, Expression.Convert(from, t)), Expression.Assign(dst, Expression.Convert(to, t)) };
        foreach (var f in CarriedFields(t))
        {
            var ft = f.FieldType;
            Expression read = Expression.Field(src, f);
            Expression value;
            if (ft.IsValueType || ft == typeof(string)) value = read;
            else if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft))
                value = Expression.Call(ctx, remapMethod.MakeGenericMethod(ft), read);
            else value = Expression.Convert(Expression.Call(copyValueMethod, Expression.Convert(read, typeof(object)), Expression.Constant(ft, typeof(Type)), ctx), ft);
            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }
        return Expression.Lambda<Action<object, object, CopyContext>>(Expression.Block(new[] { src, dst }, body), from, to, ctx).Compile();
    }

    /// <summary>A copy of a field value: references into the template remapped, assets and outside references shared, data deep-copied.</summary>
    public static object? CopyValue(object? v, Type declared, CopyContext ctx)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        if (t.IsValueType) return v;
        if (v is SceneObject || v is Component) return ctx.map.TryGetValue(v, out var m) ? m : v;
        if (v is Asset || v is Type || v is Delegate) return v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, ctx), i);
            return na;
        }
        if (v is IList list && t.IsGenericType)
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            var et = t.GetGenericArguments()[0];
            foreach (var item in list) nl.Add(CopyValue(item, et, ctx));
            return nl;
        }
        if (v is ICopyable cp) return cp.CopyFor(ctx);
        // Plain data records: a new instance with copied fields, when it can be made.
        if (t.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            var n = ctor.Invoke(null);
            CopyFields(v, n, ctx);
            return n;
        }
        return v;
    }
}

/// <summary>Data that knows how to copy itself into a template copy.</summary>
public interface ICopyable
{
    object CopyFor(CopyContext ctx);
}
