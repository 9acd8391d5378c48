namespace Herdlands.Engine.UI;

/// <summary>
/// Drives the interface like a user, for tests: finds widgets by path and clicks them through the pointer, so
/// anything covering, hiding or disabling them has its real effect.
/// </summary>
public static class UiTest
{
    /// <summary>
    /// The object at a slash-separated path ("HUD/Buttons/Pause"): the full path from a top-level object,
    /// or the tail of one. Inactive objects count. Null when none matches.
    /// </summary>
    public static SceneObject? Find(string path)
    {
        var rt = Runtime.CurrentOrThrow;
        foreach (var root in rt.Scenes.AllRoots())
        {
            var f = FindIn(root, path);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string path)
    {
        if (o.IsDestroyed) return null;
        var p = o.Path;
        if (p == path || p.EndsWith("/" + path, StringComparison.Ordinal)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.Owner, path);
            if (f != null) return f;
        }
        return null;
    }

    public static T? Find<T>(string path) where T : class => Find(path)?.GetComponent<T>();

    /// <summary>
    /// Taps the centre of the object at the path. Returns true when the tap reached that object or a child of it
    /// (it was shown and on top there); false, with the reason in the log, otherwise.
    /// </summary>
    public static bool Click(string path)
    {
        var o = Find(path);
        if (o == null) { Log.Warning($"no interface object at '{path}'"); return false; }
        return Click(o);
    }

    public static bool Click(SceneObject o)
    {
        var ui = UiSystem.Current;
        ui.Layout();
        if (!o.ActiveInHierarchy) { Log.Warning($"'{o.Path}' is hidden"); return false; }
        var r = o.GetComponent<UiRect>();
        var sel = o.GetComponent<Selectable>();
        UiRectF rect;
        if (r != null && r.IsLaidOut) rect = r.Rect;
        else if (sel != null && sel.layoutStamp >= 0) rect = sel.Rect;
        else { Log.Warning($"'{o.Path}' is not on a shown canvas"); return false; }
        var c = rect.Center;
        ui.PointerMove(c);
        var hit = ui.Hovered?.Owner;
        bool reaches = hit != null && hit.Transform.IsChildOf(o.Transform);
        if (!reaches) Log.Warning($"'{o.Path}' is covered by '{hit?.Path ?? "nothing that takes the pointer"}'");
        ui.PointerPress();
        ui.PointerRelease();
        return reaches;
    }

    /// <summary>Clicks a button by path and reports whether its click went through (shown, on top and interactable).</summary>
    public static bool ClickButton(string path)
    {
        var b = Find<Button>(path);
        if (b == null) { Log.Warning($"no button at '{path}'"); return false; }
        lastClicked = null;
        var ui = UiSystem.Current;
        ui.Clicked += Remember;
        try { Click(b.Owner); }
        finally { ui.Clicked -= Remember; }
        bool ok = lastClicked == b;
        lastClicked = null;
        if (!ok) Log.Warning($"button '{path}' did not take the click");
        return ok;
    }

    static Selectable? lastClicked;
    static void Remember(Selectable s) => lastClicked = s;
}
