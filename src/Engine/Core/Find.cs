/*
 * Looks up scene objects and components by walking the hierarchy depth first, testing each parent
 * before its children. Single-result searches stop at the first match, while list searches gather
 * matches in the same order. Apart from the search by name that includes inactive objects, an
 * inactive object ends the walk for its whole branch unless the caller asks for inactive ones.
 * Nothing is cached, so every call walks the scenes again.
 */
namespace Herdlands.Engine;

/// <summary>Searches over the loaded scenes (the active scene, then objects kept across loads), in hierarchy order.</summary>
public static class Find
{
    /// <summary>
    /// Read afresh on each use, so a search follows whichever runtime is current.
    /// </summary>
    static SceneManager S => Runtime.CurrentOrThrow.Scenes;

    /// <summary>First active object with the name, searching the whole hierarchy.</summary>
    public static SceneObject? Object(string name)
    {
        foreach (var r in S.AllRoots())
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }
    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        // Depth comes before breadth: a match deep under the first root is returned ahead of a
        // root of that name later in the list.
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.Owner, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First object with the name, active or not.</summary>
    public static SceneObject? ObjectIncludingInactive(string name)
    {
        foreach (var r in S.AllRoots())
        {
            var f = FindAny(r, name);
            if (f != null) return f;
        }
        return null;
    }
    static SceneObject? FindAny(SceneObject o, string name)
    {
        // The destroyed test applies to the match alone; the walk still goes on into the children.
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindAny(c.Owner, name);
            if (f != null) return f;
        }
        return null;
    }

    public static List<SceneObject> ObjectsWithTag(string tag)
    {
        var r = new List<SceneObject>();
        // Passing false leaves out inactive branches; the closure appends each tagged object to
        // the result as Walk reaches it.
        foreach (var root in S.AllRoots()) Walk(root, o => { if (o.Tag == tag) r.Add(o); }, false);
        return r;
    }

    /// <summary>First enabled component of the type on an active object (or any, when asked).</summary>
    public static T? Component<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in S.AllRoots())
        {
            var f = First<T>(root, includeInactive);
            if (f != null) return f;
        }
        return null;
    }
    static T? First<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyed) return null;
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) return t;
        foreach (var ch in o.Transform.children)
        {
            var f = First<T>(ch.Owner, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public static List<T> Components<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        Components(r, includeInactive);
        return r;
    }

    /// <summary>As <see cref="Components{T}(bool)"/>, into the caller's list (emptied first): a search made often makes nothing.</summary>
    public static void Components<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var s = S;
        // Walks the two root lists in turn, so matches in the active scene come before those on
        // kept objects. The caller's list must not be under enumeration, as it is cleared and
        // refilled.
        foreach (var root in s.ActiveScene.roots) Collect(root, into, includeInactive);
        foreach (var root in s.kept.roots) Collect(root, into, includeInactive);
    }

    static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (o.IsDestroyed) return;
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) into.Add(t);
        foreach (var ch in o.Transform.children) Collect(ch.Owner, into, includeInactive);
    }

    static void Walk(SceneObject o, Action<SceneObject> visit, bool includeInactive)
    {
        if (o.IsDestroyed) return;
        if (!includeInactive && !o.ActiveInHierarchy) return;
        // Runs while the parent's children are still being enumerated, so the visitor should not
        // add or remove siblings.
        visit(o);
        foreach (var ch in o.Transform.children) Walk(ch.Owner, visit, includeInactive);
    }
}
