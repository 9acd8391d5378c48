using System.Numerics;

namespace Herdlands.Engine.UI;

/// <summary>
/// Builds interface widgets in code in the house style: dark translucent rounded panels, light text, accent buttons.
/// Every builder makes a named child object (with a <see cref="UiRect"/>) under the given parent and returns its
/// main component; place it with <c>.Box().Place(...)</c> or <c>.Box().Stretch(...)</c>. Children of a detached
/// template stay detached, so whole screens can be built as templates and copied.
/// </summary>
public static class UiBuild
{
    /// <summary>A canvas root at the top of the active scene, or under a parent.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null, bool keyboardNavigation = true)
    {
        var o = new SceneObject(name, detached: parent != null && parent.Owner.IsDetached) { Layer = Layers.UI };
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        c.keyboardNavigation = keyboardNavigation;
        return c;
    }

    /// <summary>An empty positioned object (a group).</summary>
    public static UiRect Node(Transform parent, string name)
    {
        var o = new SceneObject(name, detached: parent.Owner.IsDetached) { Layer = Layers.UI };
        o.Transform.SetParent(parent, keepWorld: false);
        return o.AddComponent<UiRect>();
    }

    /// <summary>The object's layout rectangle (added when missing), for placing it.</summary>
    public static UiRect Box(this Component c) => c.GetComponent<UiRect>() ?? c.Owner.AddComponent<UiRect>();

    /// <summary>A dark, slightly translucent rounded panel filling its parent; it catches the pointer.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null, float cornerRadius = -1)
    {
        var r = Node(parent, name).Stretch();
        var img = r.Owner.AddComponent<Image>();
        img.color = color ?? UiTheme.Panel;
        img.cornerRadius = cornerRadius >= 0 ? cornerRadius : UiTheme.CornerRadius;
        return img;
    }

    /// <summary>A plain image: a colour, optionally a sprite by source ("round", "icon:coin", "avatar:NAME").</summary>
    public static Image Image(Transform parent, string name, Color color, string? sprite = null, bool raycastTarget = true)
    {
        var r = Node(parent, name);
        var img = r.Owner.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycastTarget;
        if (!string.IsNullOrEmpty(sprite)) img.sprite = SpriteFor(sprite);
        return img;
    }

    /// <summary>A decorative icon of a fixed size, not catching the pointer.</summary>
    public static Image Icon(Transform parent, string name, string source, Color color, float size = 40)
    {
        var img = Image(parent, name, color, source, raycastTarget: false);
        img.Box().Place(UiAnchor.Center, Vector2.Zero, new Vector2(size, size));
        return img;
    }

    /// <summary>A shared sprite whose name is its source.</summary>
    public static Sprite SpriteFor(string source)
    {
        var s = Assets.Get<Sprite>(source);
        if (s != null) return s;
        s = new Sprite(source, source);
        Assets.Register(s);
        return s;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Label(Transform parent, string name, string text, float size = 24, TextAlign align = TextAlign.MiddleCenter, Color? color = null, bool bold = false)
    {
        var r = Node(parent, name).Stretch();
        var t = r.Owner.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? UiTheme.Text;
        t.bold = bold;
        return t;
    }

    /// <summary>
    /// A rounded push button with a centred label: accent-coloured (the location's accent) or, when not accent, a
    /// lighter panel. The code listener, if given, runs on click.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, bool accent = true, float width = 240, float height = 64)
    {
        var r = Node(parent, name);
        r.sizeDelta = new Vector2(width, height);
        var img = r.Owner.AddComponent<Image>();
        img.cornerRadius = MathF.Min(UiTheme.CornerRadius, height * 0.5f);
        if (accent) { img.useAccent = true; img.color = Color.White; }
        else { img.color = UiTheme.PanelLight; img.outline = 2; img.outlineColor = new Color(1, 1, 1, 0.12f); }
        var b = r.Owner.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Label(r.Transform, "Label", label, 26, TextAlign.MiddleCenter, accent ? UiTheme.TextOnAccent : UiTheme.Text, bold: true);
        t.Box().Stretch(12, 4, 12, 4);
        t.wrap = false;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button showing an icon ("icon:pause", "icon:map", ...).</summary>
    public static Button IconButton(Transform parent, string name, string icon, Action? onClick = null, float size = 64, bool accent = false)
    {
        var r = Node(parent, name);
        r.sizeDelta = new Vector2(size, size);
        var img = r.Owner.AddComponent<Image>();
        img.sprite = SpriteFor("round");
        if (accent) { img.useAccent = true; img.color = Color.White; }
        else { img.color = UiTheme.Panel; img.outline = 2; img.outlineColor = new Color(1, 1, 1, 0.18f); }
        var b = r.Owner.AddComponent<Button>();
        b.targetGraphic = img;
        var ic = Icon(r.Transform, "Icon", icon, accent ? UiTheme.TextOnAccent : UiTheme.Text, size * 0.52f);
        ic.Box().Stretch(size * 0.24f, size * 0.24f, size * 0.24f, size * 0.24f);
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// A bar with an icon at its left end: a dark rounded track and a horizontal fill in the given colour.
    /// Returns the fill image (set its <see cref="Engine.UI.Image.fillAmount"/>); its parent's parent is the bar's root.
    /// </summary>
    public static Image Bar(Transform parent, string name, string? icon, Color fill, float width = 280, float height = 28)
    {
        var root = Node(parent, name);
        root.sizeDelta = new Vector2(width, height);
        float iconSize = icon != null ? height + 12 : 0;
        var track = Image(root.Transform, "Track", new Color(0, 0, 0, 0.5f));
        track.Box().Stretch(iconSize * 0.6f, 0, 0, 0);
        track.cornerRadius = height * 0.5f;
        track.outline = 2;
        track.outlineColor = new Color(1, 1, 1, 0.14f);
        var f = Image(track.Transform, "Fill", fill, null, raycastTarget: false);
        f.Box().Stretch(4, 4, 4, 4);
        f.cornerRadius = height * 0.5f - 4;
        f.fillMethod = FillMethod.Horizontal;
        f.fillAmount = 1f;
        if (icon != null)
        {
            var badge = Image(root.Transform, "Badge", UiTheme.Panel, "round", raycastTarget: false);
            badge.Box().Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(iconSize, iconSize));
            badge.outline = 2;
            badge.outlineColor = fill.WithAlpha(0.9f);
            Icon(badge.Transform, "Icon", icon, fill, iconSize * 0.6f);
        }
        return f;
    }

    /// <summary>A slider with a track, an accent fill and a round handle; vertical directions make a tall one.</summary>
    public static Slider Slider(Transform parent, string name, SliderDirection direction = SliderDirection.LeftToRight, float min = 0, float max = 1, float value = 0, float length = 280, float thickness = 20)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var r = Node(parent, name);
        r.sizeDelta = vertical ? new Vector2(thickness, length) : new Vector2(length, thickness);
        var track = r.Owner.AddComponent<Image>();
        track.color = new Color(0, 0, 0, 0.5f);
        track.cornerRadius = thickness * 0.5f;
        track.outline = 2;
        track.outlineColor = new Color(1, 1, 1, 0.14f);
        var fill = Image(r.Transform, "Fill", Color.White, null, raycastTarget: false);
        fill.useAccent = true;
        fill.cornerRadius = thickness * 0.5f;
        fill.Box().sizeDelta = Vector2.Zero;
        var handle = Image(r.Transform, "Handle", Color.White, "round", raycastTarget: false);
        float hs = thickness + 16;
        handle.Box().sizeDelta = vertical ? new Vector2(hs - thickness, hs) : new Vector2(hs, hs - thickness);
        handle.outline = 2;
        handle.outlineColor = new Color(0, 0, 0, 0.3f);
        var s = r.Owner.AddComponent<Slider>();
        s.direction = direction;
        s.minValue = min;
        s.maxValue = max;
        s.fillRect = fill.Box();
        s.handleRect = handle.Box();
        s.targetGraphic = handle;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false, float width = 280, float height = 48)
    {
        var r = Node(parent, name);
        r.sizeDelta = new Vector2(width, height);
        var hit = r.Owner.AddComponent<Image>();
        hit.color = Color.Clear; // catches the pointer over the label too
        var box = Image(r.Transform, "Box", UiTheme.PanelLight, null, raycastTarget: false);
        box.Box().Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(height - 4, height - 4));
        box.cornerRadius = 10;
        box.outline = 2;
        box.outlineColor = new Color(1, 1, 1, 0.2f);
        var check = Icon(box.Transform, "Check", "icon:check", Color.White, height * 0.6f);
        check.useAccent = true;
        var t = Label(r.Transform, "Label", label, 24, TextAlign.MiddleLeft);
        t.Box().Stretch(height + 10, 0, 0, 0);
        var tg = r.Owner.AddComponent<Toggle>();
        tg.targetGraphic = box;
        tg.checkmark = check;
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }

    /// <summary>
    /// A clipped scroll area on a panel with a "Content" child that stacks its children and grows to fit them.
    /// Add entries under <see cref="ScrollArea.content"/>.
    /// </summary>
    public static ScrollArea ScrollArea(Transform parent, string name, bool vertical = true, bool horizontal = false, float spacing = 12, float padding = 12)
    {
        var r = Node(parent, name);
        var bg = r.Owner.AddComponent<Image>();
        bg.color = UiTheme.Panel;
        bg.cornerRadius = UiTheme.CornerRadius;
        r.Owner.AddComponent<UiClip>();
        var sa = r.Owner.AddComponent<ScrollArea>();
        sa.vertical = vertical;
        sa.horizontal = horizontal;
        var content = Node(r.Transform, "Content");
        if (horizontal && !vertical) content.StretchVertically(0, 0); else content.StretchHorizontally(0, 0);
        var st = content.Owner.AddComponent<UiStack>();
        st.horizontal = horizontal && !vertical;
        st.spacing = spacing;
        st.padding = padding;
        st.fitContent = true;
        sa.content = content;
        return sa;
    }

    /// <summary>The on-screen stick: a translucent round base and a knob.</summary>
    public static Joystick Joystick(Transform parent, string name, float size = 220)
    {
        var r = Node(parent, name);
        r.sizeDelta = new Vector2(size, size);
        var bg = r.Owner.AddComponent<Image>();
        bg.sprite = SpriteFor("round");
        bg.color = new Color(0.05f, 0.06f, 0.08f, 0.38f);
        bg.outline = 3;
        bg.outlineColor = new Color(1, 1, 1, 0.28f);
        var knob = Image(r.Transform, "Handle", new Color(1, 1, 1, 0.88f), "round", raycastTarget: false);
        knob.Box().Place(UiAnchor.Center, Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f));
        knob.outline = 3;
        knob.outlineColor = new Color(0, 0, 0, 0.18f);
        var j = r.Owner.AddComponent<Joystick>();
        j.handle = knob.Box();
        j.handleRange = 0.62f;
        return j;
    }

    /// <summary>
    /// A round action button that holds an on-screen axis while pressed ("Attack", "Jump"), with an icon and a
    /// radial "Cooldown" overlay child (empty until a cooldown fills it).
    /// </summary>
    public static AxisButton ActionButton(Transform parent, string name, string axis, string icon, float size = 110, bool accent = true)
    {
        var r = Node(parent, name);
        r.sizeDelta = new Vector2(size, size);
        var img = r.Owner.AddComponent<Image>();
        img.sprite = SpriteFor("round");
        if (accent) { img.useAccent = true; img.color = new Color(1, 1, 1, 0.95f); }
        else img.color = UiTheme.Panel;
        img.outline = 3;
        img.outlineColor = new Color(1, 1, 1, 0.3f);
        var b = r.Owner.AddComponent<AxisButton>();
        b.axisName = axis;
        b.targetGraphic = img;
        var ic = Icon(r.Transform, "Icon", icon, accent ? UiTheme.TextOnAccent : UiTheme.Text, size * 0.5f);
        ic.Box().Stretch(size * 0.25f, size * 0.25f, size * 0.25f, size * 0.25f);
        var cd = Image(r.Transform, "Cooldown", new Color(0, 0, 0, 0.55f), "round", raycastTarget: false);
        cd.Box().Stretch();
        cd.fillMethod = FillMethod.Radial;
        cd.fillAmount = 0f;
        return b;
    }

    /// <summary>A round portrait of an animal by its registered portrait name in an accent ring.</summary>
    public static Image Avatar(Transform parent, string name, string kind, float size = 96)
    {
        var ring = Image(parent, name, Color.White, "round", raycastTarget: false);
        ring.useAccent = true;
        ring.Box().sizeDelta = new Vector2(size, size);
        var face = Image(ring.Transform, "Portrait", Color.White, "avatar:" + kind, raycastTarget: false);
        face.Box().Stretch(5, 5, 5, 5);
        return face;
    }
}
