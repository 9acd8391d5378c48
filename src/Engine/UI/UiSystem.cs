using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Herdlands.Engine.UI;

/// <summary>What a draw list entry asks the backend to draw.</summary>
public enum UiDrawKind { Graphic, FocusRing }

/// <summary>One entry of the draw list, back to front: a graphic in its laid-out rectangle, with the clip in force.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Graphic Graphic;
    public Canvas Canvas;
    public UiRectF Rect;
    /// <summary>When <see cref="Clipped"/>, drawing and hits are limited to this rectangle.</summary>
    public UiRectF Clip;
    public bool Clipped;
    /// <summary>Size factor inherited from pressed widgets above it (for font sizes and radii).</summary>
    public float Scale;
}

/// <summary>
/// The interface of one runtime: lays out every active canvas into a draw list (canvas order, then hierarchy order,
/// later siblings on top), hit-tests the pointer against that list front to back, delivers pointer events to the
/// handler interfaces and moves the keyboard selection. Backends and tests feed it the pointer in canvas units.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>Distance in canvas units the pointer must move before a drag starts (unless the press handler waived it).</summary>
    public float DragThreshold = 6f;

    static readonly ConditionalWeakTable<Runtime, UiSystem> systems = new();
    static Runtime? lastRuntime;
    static UiSystem? lastSystem;

    /// <summary>The interface of a runtime, made on first use.</summary>
    public static UiSystem Of(Runtime rt)
    {
        if (ReferenceEquals(rt, lastRuntime)) return lastSystem!;
        var s = systems.GetValue(rt, static r => new UiSystem(r));
        lastRuntime = rt; lastSystem = s;
        return s;
    }
    public static UiSystem Current => Of(Runtime.CurrentOrThrow);

    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<UiDrawItem> items = new(256);
    readonly List<Selectable> navCandidates = new(64);
    readonly List<SceneObject> entered = new(16), chain = new(16);
    readonly PointerEventData data = new();
    int stamp, canvasSeq, navCounter;
    Canvas? visitCanvas;

    bool isDown, dragging, pressedOnUi;
    SceneObject? pressObj, clickObj, dragObj;
    Graphic? hovered;

    UiSystem(Runtime rt) { runtime = rt; SetScreenSize((int)ReferenceWidth, (int)ReferenceHeight); }

    // ================= screen =================

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>Window pixels per canvas unit: the 1280×720 reference fitted inside the window.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Canvas size in canvas units; the reference size extended along the window's longer side.</summary>
    public float CanvasWidth { get; private set; } = ReferenceWidth;
    public float CanvasHeight { get; private set; } = ReferenceHeight;

    /// <summary>Sets the window size in pixels; the canvas keeps the whole reference area visible.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width; ScreenHeight = height;
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        CanvasWidth = width / Scale;
        CanvasHeight = height / Scale;
    }

    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;

    // ================= canvases and layout =================

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSeq = ++canvasSeq;
        canvases.Add(c);
    }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal bool IsCurrentStamp(int s) => s == stamp;

    /// <summary>The draw list of the last layout, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(items);

    /// <summary>Places every object of every active canvas and rebuilds the draw list. Cheap; runs before every pointer event and draw.</summary>
    public void Layout()
    {
        stamp++;
        // Before the old draw list goes: the display's places from it are what markers keep off.
        PrepareDeclutter();
        items.Clear();
        navCandidates.Clear();
        navCounter = 0;
        SortCanvases();
        var root = new UiRectF(0, 0, CanvasWidth, CanvasHeight);
        int first = 0;
        for (int i = canvases.Count - 1; i > 0; i--)
            if (canvases[i].coversBelow && canvases[i].IsActiveAndEnabled) { first = i; break; }
        for (int i = first; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            visitCanvas = c;
            Visit(c.Owner, root, default, false, 1f, true);
        }
        visitCanvas = null;
        if (Selected != null && (Selected.layoutStamp != stamp || !Selected.IsInteractable)) Selected = null;
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and quick for a handful of canvases.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }
    static bool Before(Canvas a, Canvas b)
    {
        if (a.sortOrder != b.sortOrder) return a.sortOrder < b.sortOrder;
        // World markers of one order: the nearer claims its place first.
        var pa = a.worldPin; var pb = b.worldPin;
        if (pa != null && pb != null)
        {
            float ka = pa.viewDistance - pa.priority * 4f, kb = pb.viewDistance - pb.priority * 4f;
            if (ka != kb) return ka < kb;
        }
        return a.enableSeq < b.enableSeq;
    }

    // ---- keeping world markers apart and off the heads-up display ----

    /// <summary>Canvases at this order and above are the display markers keep off.</summary>
    public const int DisplayOrder = 0;
    /// <summary>Places a marker may step up to when its own is taken.</summary>
    const int DeclutterSteps = 2;
    readonly List<UiRectF> taken = new();
    readonly List<UiRectF> display = new();

    void PrepareDeclutter()
    {
        taken.Clear();
        // The display as it was laid out last time: its panels and buttons, not full-window layers.
        display.Clear();
        float screenArea = CanvasWidth * CanvasHeight;
        foreach (var it in items)
        {
            if (it.Kind != UiDrawKind.Graphic || it.Canvas == null || it.Canvas.sortOrder < DisplayOrder) continue;
            var g = it.Graphic;
            if (g == null || !g.IsLive || g.color.A < 0.2f) continue;
            if (it.Rect.Width * it.Rect.Height > screenArea * 0.25f) continue;
            if (g is not Image && !g.raycastTarget) continue;
            display.Add(it.Rect);
        }
        float aspect = CanvasHeight > 0 ? CanvasWidth / CanvasHeight : 1f;
        foreach (var c in canvases)
            if (c.worldPin != null) c.worldPin.viewDistance = c.IsActiveAndEnabled ? c.worldPin.Depth(aspect) : float.PositiveInfinity;
    }

    /// <summary>
    /// Finds room for a marker's box: where it is, or a step or two higher. Returns the upward shift in canvas units,
    /// or NaN when there is no room.
    /// </summary>
    float FindRoom(UiRectF box)
    {
        var tryBox = box;
        for (int step = 0; step <= DeclutterSteps; step++)
        {
            if (Overlapping(tryBox, display, out _)) return float.NaN;
            if (!Overlapping(tryBox, taken, out var o))
            {
                taken.Add(tryBox);
                return box.Y - tryBox.Y;
            }
            // Just above the one in the way.
            tryBox = new UiRectF(box.X, o.Y - box.Height - 1f, box.Width, box.Height);
        }
        return float.NaN;
    }

    static bool Overlapping(UiRectF r, List<UiRectF> list, out UiRectF hit)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height) { hit = o; return true; }
        }
        hit = default;
        return false;
    }

    /// <summary>The part of a marker that shows: a label is as wide as its text, not its whole box.</summary>
    static UiRectF Footprint(SceneObject pinObject, UiRectF rect, float scale)
    {
        var children = pinObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var text = children[i].Owner.GetComponent<Text>();
            if (text == null || !children[i].Owner.ActiveSelf) continue;
            if (string.IsNullOrEmpty(text.text)) return new UiRectF(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f, 0, 0);
            float w = MathF.Min(rect.Width, text.text.Length * text.fontSize * 0.56f * scale + 8f);
            float h = MathF.Min(rect.Height, text.fontSize * 1.15f * scale);
            return new UiRectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        return rect;
    }

    void Visit(SceneObject o, UiRectF parentRect, UiRectF clip, bool clipped, float scale, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        UiRect? ur = null;
        Selectable? sel = null;
        UiStack? stack = null;
        UiWorldAnchor? pin = null;
        bool clipChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiRect r) ur = r;
            else if (c is Selectable s) { if (s.Enabled && sel == null) sel = s; }
            else if (c is UiClip) { if (c.Enabled) clipChildren = true; }
            else if (c is UiStack st) { if (st.Enabled) stack = st; }
            else if (c is UiWorldAnchor wa) { if (wa.Enabled) pin = wa; }
            else if (!isRoot && c is Canvas cv && cv.Enabled) return; // a canvas of its own, visited as a root
        }
        if (pin != null)
        {
            if (!pin.Place(ur, CanvasHeight > 0 ? CanvasWidth / CanvasHeight : 1f, out float k0)) return;
            scale *= k0;
        }
        stack?.Arrange(ur);
        var rect = isRoot || ur == null ? parentRect : ur.Compute(parentRect, scale);
        if (pin != null && pin.declutter)
        {
            var foot = Footprint(o, rect, scale);
            if (foot.Width > 0f)
            {
                float lift = FindRoom(foot);
                if (float.IsNaN(lift)) { pin.InView = false; return; }
                if (lift > 0f) rect = new UiRectF(rect.X, rect.Y - lift, rect.Width, rect.Height);
            }
        }
        if (sel != null)
        {
            sel.BeforeChildLayout();
            float k = sel.StateScale;
            if (k != 1f) { rect = rect.ScaledAboutCenter(k); scale *= k; }
        }
        if (ur != null) { ur.rect = rect; ur.layoutStamp = stamp; }

        bool ring = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g)
            {
                if (g.Enabled) items.Add(new UiDrawItem { Kind = UiDrawKind.Graphic, Graphic = g, Canvas = visitCanvas!, Rect = rect, Clip = clip, Clipped = clipped, Scale = scale });
            }
            else if (c is Selectable s)
            {
                s.ApplyState();
                s.lastRect = rect;
                s.layoutStamp = stamp;
                s.lastCanvas = visitCanvas;
                s.lastClip = clip;
                s.lastClipped = clipped;
                s.navOrder = navCounter++;
                if (s.Enabled && s.navigable && s.interactable && visitCanvas!.keyboardNavigation && (!clipped || UiRectF.Intersect(clip, rect).Width > 0))
                    navCandidates.Add(s);
                if (s == Selected) ring = true;
            }
        }
        if (ring && Selected!.targetGraphic != null)
            items.Add(new UiDrawItem { Kind = UiDrawKind.FocusRing, Graphic = Selected.targetGraphic, Canvas = visitCanvas!, Rect = rect, Clip = clip, Clipped = clipped, Scale = scale });

        if (clipChildren) { clip = clipped ? UiRectF.Intersect(clip, rect) : rect; clipped = true; }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].Owner, rect, clip, clipped, scale, false);
    }

    // ================= hit testing =================

    /// <summary>The topmost pointer-catching graphic at a point in canvas units, from the last layout.</summary>
    public Graphic? HitTest(Vector2 p)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Kind != UiDrawKind.Graphic) continue;
            var g = it.Graphic;
            if (!g.raycastTarget || !it.Canvas.receivesPointer) continue;
            if (it.Clipped && !it.Clip.Contains(p)) continue;
            if (!g.IsActiveAndEnabled) continue;
            if (g.HitTest(it.Rect, p)) return g;
        }
        return null;
    }

    // ================= pointer =================

    public Vector2 PointerPosition => data.position;
    public bool IsPointerDown => isDown;
    /// <summary>The pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverUi => hovered != null;
    /// <summary>A press that began on the interface is held (a drag of the stick must not turn the camera).</summary>
    public bool IsPointerCaptured => isDown && pressedOnUi;
    /// <summary>Whether the world beneath should ignore the pointer now.</summary>
    public bool BlocksWorld => IsPointerOverUi || IsPointerCaptured;
    /// <summary>The graphic under the pointer after the last pointer event.</summary>
    public Graphic? Hovered => hovered;
    /// <summary>The usable widget under the pointer (for a hand cursor), or null.</summary>
    public Selectable? HoveredWidget
    {
        get
        {
            for (int i = 0; i < entered.Count; i++)
            {
                var comps = entered[i].Components;
                for (int j = 0; j < comps.Count; j++)
                    if (comps[j] is Selectable s && s.IsInteractable) return s;
            }
            return null;
        }
    }

    /// <summary>Raised when a button, toggle or action button is used, for the click sound.</summary>
    public event Action<Selectable>? Clicked;
    internal void RaiseClicked(Selectable s)
    {
        try { Clicked?.Invoke(s); } catch (Exception e) { Log.Error("click listener failed: " + e.Message); }
    }

    public void PointerMove(Vector2 p)
    {
        Layout();
        data.delta = p - data.position;
        data.position = p;
        var hit = Hit(p);
        UpdateHover(hit);
        if (isDown) ProcessDrag();
    }

    public void PointerPress()
    {
        Layout();
        if (isDown) return;
        isDown = true;
        dragging = false;
        data.isPressed = true;
        data.dragging = false;
        data.pressPosition = data.position;
        data.delta = Vector2.Zero;
        data.useDragThreshold = true;
        var hit = Hit(data.position);
        UpdateHover(hit);
        pressedOnUi = hit != null;
        // Using the pointer hides the keyboard selection.
        Selected = null;
        pressObj = FindHandler<IPointerPressHandler>(hit);
        clickObj = FindHandler<IPointerClickHandler>(hit);
        dragObj = FindHandler<IDragHandler>(hit);
        data.pressObject = pressObj;
        if (pressObj != null) Send(pressObj, Ev.Press);
        if (dragObj != null && !data.useDragThreshold) BeginDrag();
    }

    public void PointerRelease()
    {
        Layout();
        if (!isDown) return;
        var hit = Hit(data.position);
        isDown = false;
        data.isPressed = false;
        var press = pressObj; var click = clickObj; var drag = dragObj; bool wasDragging = dragging;
        pressObj = clickObj = dragObj = null;
        dragging = false;
        pressedOnUi = false;
        if (press != null) Send(press, Ev.Release);
        if (click != null && FindHandler<IPointerClickHandler>(hit) == click) Send(click, Ev.Click);
        if (wasDragging && drag != null) Send(drag, Ev.DragEnd);
        data.dragging = false;
        data.pressObject = null;
        // The click may have opened or closed panels: find what is under the pointer now.
        Layout();
        UpdateHover(Hit(data.position));
    }

    /// <summary>Wheel movement: positive scrolls up.</summary>
    public void PointerScroll(float delta)
    {
        Layout();
        var hit = Hit(data.position);
        var target = FindHandler<IScrollHandler>(hit);
        if (target == null) return;
        data.scrollDelta = delta;
        Send(target, Ev.Scroll);
        data.scrollDelta = 0;
    }

    /// <summary>Lets go of everything, as if the pointer left the window (focus loss).</summary>
    public void PointerCancel()
    {
        if (isDown) PointerRelease();
        UpdateHover(null);
    }

    SceneObject? Hit(Vector2 p)
    {
        var g = HitTest(p);
        hovered = g;
        data.hitObject = g?.Owner;
        return g?.Owner;
    }

    void ProcessDrag()
    {
        if (dragObj == null) return;
        if (!dragging)
        {
            if (data.useDragThreshold && Vector2.Distance(data.position, data.pressPosition) < DragThreshold) return;
            BeginDrag();
        }
        if (dragging && dragObj != null) Send(dragObj, Ev.Drag);
    }

    void BeginDrag()
    {
        dragging = true;
        data.dragging = true;
        Send(dragObj!, Ev.DragStart);
        // A drag taken by another object (a list under a button) cancels that button's press and click.
        if (clickObj != dragObj) clickObj = null;
        if (pressObj != null && pressObj != dragObj)
        {
            var p = pressObj;
            pressObj = null;
            data.pressObject = null;
            Send(p, Ev.Release);
        }
    }

    void UpdateHover(SceneObject? hit)
    {
        chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.Owner);
        for (int i = 0; i < entered.Count; i++)
            if (!chain.Contains(entered[i])) Send(entered[i], Ev.Exit);
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!entered.Contains(chain[i])) Send(chain[i], Ev.Enter);
        entered.Clear();
        entered.AddRange(chain);
    }

    enum Ev { Enter, Exit, Press, Release, Click, DragStart, Drag, DragEnd, Scroll }

    static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Owner;
        }
        return null;
    }

    void Send(SceneObject o, Ev ev)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case Ev.Enter: if (c is IPointerEnterHandler a) a.OnPointerEnter(data); break;
                    case Ev.Exit: if (c is IPointerExitHandler b) b.OnPointerExit(data); break;
                    case Ev.Press: if (c is IPointerPressHandler p) p.OnPointerPress(data); break;
                    case Ev.Release: if (c is IPointerReleaseHandler r) r.OnPointerRelease(data); break;
                    case Ev.Click: if (c is IPointerClickHandler k) k.OnPointerClick(data); break;
                    case Ev.DragStart: if (c is IDragStartHandler ds) ds.OnDragStart(data); break;
                    case Ev.Drag: if (c is IDragHandler d) d.OnDrag(data); break;
                    case Ev.DragEnd: if (c is IDragEndHandler de) de.OnDragEnd(data); break;
                    case Ev.Scroll: if (c is IScrollHandler s) s.OnScroll(data); break;
                }
            }
            catch (Exception e) { Runtime.ReportException(c, e); }
        }
    }

    // ================= keyboard =================

    /// <summary>The widget the keyboard acts on, or null. Cleared when it disappears or the pointer is pressed.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Selects a widget (null clears), scrolling a list that holds it so it shows.</summary>
    public void Select(Selectable? s)
    {
        if (s != null && !s.IsInteractable) s = null;
        Selected = s;
        if (s == null) return;
        var area = s.GetComponentInParent<ScrollArea>();
        if (area != null && area.IsActiveAndEnabled) area.Reveal(s.lastRect);
    }

    /// <summary>Tab (or Shift+Tab): the next (previous) widget in hierarchy order on the top canvas that takes the keyboard. Returns whether anything is selected.</summary>
    public bool NavigateTab(bool backwards = false)
    {
        Layout();
        var top = TopNavCanvas();
        if (top == null) return false;
        int count = 0, current = -1;
        for (int i = 0; i < navCandidates.Count; i++)
        {
            if (navCandidates[i].lastCanvas != top) continue;
            if (navCandidates[i] == Selected) current = count;
            count++;
        }
        int want = current < 0 ? (backwards ? count - 1 : 0) : ((current + (backwards ? -1 : 1)) % count + count) % count;
        for (int i = 0, k = 0; i < navCandidates.Count; i++)
        {
            if (navCandidates[i].lastCanvas != top) continue;
            if (k++ == want) { Select(navCandidates[i]); return true; }
        }
        return false;
    }

    /// <summary>
    /// Arrow keys (dx right, dy down): a selected slider takes its own axis; otherwise the selection moves to the nearest
    /// widget that way. With nothing selected, the first widget is selected. Returns whether the keys were used.
    /// </summary>
    public bool Navigate(int dx, int dy)
    {
        Layout();
        var top = TopNavCanvas();
        if (top == null) return false;
        var sel = Selected;
        if (sel == null || sel.lastCanvas != top || !navCandidates.Contains(sel)) return NavigateTab();
        if (sel.OnNavigateValue(dx, dy)) return true;
        var dir = new Vector2(dx, dy);
        if (dir == Vector2.Zero) return false;
        dir = Vector2.Normalize(dir);
        var from = sel.lastRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < navCandidates.Count; i++)
        {
            var c = navCandidates[i];
            if (c == sel || c.lastCanvas != top) continue;
            var d = c.lastRect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Select(best);
        return true;
    }

    /// <summary>Enter or Space: uses the selected widget. Returns whether anything was selected.</summary>
    public bool Submit()
    {
        Layout();
        var s = Selected;
        if (s == null || !s.IsInteractable) return false;
        s.Flash();
        if (s is ISubmitHandler h)
        {
            try { h.OnSubmit(); } catch (Exception e) { Runtime.ReportException(s, e); }
        }
        return true;
    }

    /// <summary>Whether the keyboard can select anything now (some shown canvas takes the keyboard and has a usable widget).</summary>
    public bool HasKeyboardTargets { get { Layout(); return TopNavCanvas() != null; } }

    Canvas? TopNavCanvas()
    {
        Canvas? top = null;
        for (int i = 0; i < navCandidates.Count; i++)
        {
            var c = navCandidates[i].lastCanvas;
            if (c != null && (top == null || Before(top, c))) top = c;
        }
        return top;
    }

    /// <summary>The keyboard candidates after the last layout, in hierarchy order (for tests and tools).</summary>
    public IReadOnlyList<Selectable> KeyboardCandidates => navCandidates;
}
