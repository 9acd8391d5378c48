using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Raylib_cs;
using Color = Herdlands.Engine.Color;
using Image = Herdlands.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Herdlands.Desktop.UI;

/// <summary>
/// Draws the interface over the scene and feeds it the mouse and keyboard. Call <see cref="HandlePointer"/> once per
/// frame before the world reads the mouse (it says whether the pointer belongs to the interface), and
/// <see cref="Draw"/> once per frame after the 3D pass, inside the frame's drawing.
/// </summary>
public static partial class UiRenderer
{
    sealed class SpriteLook
    {
        public string Source = "";
        public IconKind Kind;
        public string Avatar = "";
    }

    static readonly Dictionary<Sprite, SpriteLook> looks = new(ReferenceEqualityComparer.Instance);
    static bool scissorOn, handCursor;
    static Cut scissor;

    /// <summary>Pixels per canvas unit of the last draw.</summary>
    static float k = 1f;

    // ================= input =================

    /// <summary>
    /// Passes this frame's mouse (position, left button, wheel) and the navigation keys (Tab, arrows, Enter, Space)
    /// to the interface. Returns true when the pointer is over a widget or dragging one, so the world must not
    /// take the click.
    /// </summary>
    public static bool HandlePointer(Runtime rt, int windowWidth, int windowHeight)
    {
        var ui = UiSystem.Of(rt);
        ui.SetScreenSize(windowWidth, windowHeight);
        var mouse = Raylib.GetMousePosition();
        // Every frame, even without movement: widgets may have moved or appeared under a resting pointer.
        ui.PointerMove(ui.ScreenToCanvas(mouse));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) ui.PointerPress();
        // A release outside the window (or lost with the focus) must not leave the stick or a button held.
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (ui.IsPointerDown && !Raylib.IsMouseButtonDown(MouseButton.Left))) ui.PointerRelease();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) ui.PointerScroll(wheel);
        HandleKeyboard(ui);
        bool hand = ui.HoveredWidget != null;
        if (hand != handCursor)
        {
            handCursor = hand;
            Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        return ui.BlocksWorld;
    }

    static void HandleKeyboard(UiSystem ui)
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) ui.NavigateTab(shift);
        if (Pressed(KeyboardKey.Left)) ui.Navigate(-1, 0);
        if (Pressed(KeyboardKey.Right)) ui.Navigate(1, 0);
        if (Pressed(KeyboardKey.Up)) ui.Navigate(0, -1);
        if (Pressed(KeyboardKey.Down)) ui.Navigate(0, 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space)) ui.Submit();
        // The gamepad's cross moves between widgets and A uses one, wherever the keyboard could (not on the game view).
        if (!Raylib.IsGamepadAvailable(0)) return;
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) ui.Navigate(-1, 0);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) ui.Navigate(1, 0);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp)) ui.Navigate(0, -1);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown)) ui.Navigate(0, 1);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) && ui.HasKeyboardTargets) ui.Submit();
    }

    static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

    // ================= drawing =================

    /// <summary>Items the last frame drew, the groups they were drawn in, and how often the program changed.</summary>
    public static int ItemsDrawn { get; private set; }
    public static int Groups { get; private set; }
    public static int ProgramChanges { get; private set; }

    /// <summary>
    /// Lays out and draws every shown canvas, scaled from the 1280×720 reference to the window. Items are drawn in
    /// groups that share a program and a clip (see <see cref="Plan"/>); wherever two items overlap, they keep their
    /// order, so the picture is the one drawing them in list order gives.
    /// </summary>
    public static void Draw(Runtime rt, int windowWidth, int windowHeight)
    {
        var ui = UiSystem.Of(rt);
        ui.SetScreenSize(windowWidth, windowHeight);
        ui.Layout();
        UiFonts.EnsureLoaded();
        PrunePictures();
        k = ui.Scale;
        scissorOn = false;
        var items = ui.DrawItems;
        UiPen.ResetCount();
        Plan(items);
        foreach (int s in groups.Order())
        {
            ref readonly var st = ref steps[s];
            ref readonly var it = ref items[st.Item];
            UseCut(st.Cut);
            if (st.Flat) UiPen.Flat(); else UiPen.Textured();
            var r = ToPixels(it.Rect);
            if (it.Kind == UiDrawKind.FocusRing) { DrawFocusRing(it.Graphic, r, it.Scale); continue; }
            switch (it.Graphic)
            {
                case Image img: DrawImage(img, r, it.Scale); break;
                case Text txt: UiTextDraw.Draw(txt, r, txt.fontSize * k * it.Scale, ToRaylib(txt.EffectiveColor), txt.shadow); break;
            }
        }
        UiPen.Textured();
        UseCut(default);
        ItemsDrawn = groups.Count;
        Groups = groups.GroupCount;
        ProgramChanges = UiPen.Changes;
    }

    /// <summary>Frees the fonts; call before closing the window.</summary>
    public static void Unload()
    {
        UiPen.Unload();
        UiFonts.Unload();
    }

    static UiRectF ToPixels(UiRectF r) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    static RColor ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    static Rectangle Rec(UiRectF r) => new(r.X, r.Y, r.Width, r.Height);

    // ---- clipping: one scissor rectangle in whole pixels per group ----

    static void UseCut(Cut c)
    {
        if (!c.On)
        {
            if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
            return;
        }
        if (scissorOn && c == scissor) return;
        if (scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0);
        scissor = c;
        scissorOn = true;
    }

    // ---- images ----

    static SpriteLook? LookOf(Sprite? sp)
    {
        if (sp == null) return null;
        if (looks.TryGetValue(sp, out var l) && ReferenceEquals(l.Source, sp.Source)) return l;
        l ??= new SpriteLook();
        l.Source = sp.Source;
        l.Kind = UiIcons.Parse(sp.Source, out l.Avatar);
        looks[sp] = l;
        return l;
    }

    // Downloaded pictures as textures, by sprite; a sprite unused for a while gives its texture back.
    sealed class PictureTexture { public Texture2D Texture; public bool Valid; public int LastFrame; public byte[]? From; }
    static readonly Dictionary<Sprite, PictureTexture> pictures = new(ReferenceEqualityComparer.Instance);
    static int pictureFrame;

    static PictureTexture Picture(Sprite sp)
    {
        if (!pictures.TryGetValue(sp, out var p) || !ReferenceEquals(p.From, sp.Picture))
        {
            if (p != null && p.Valid) Raylib.UnloadTexture(p.Texture);
            p = new PictureTexture { From = sp.Picture };
            var data = sp.Picture!;
            string type = data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : ".png";
            var decoded = Raylib.LoadImageFromMemory(type, data);
            if (decoded.Width > 0 && decoded.Height > 0)
            {
                p.Texture = Raylib.LoadTextureFromImage(decoded);
                Raylib.SetTextureFilter(p.Texture, TextureFilter.Bilinear);
                p.Valid = p.Texture.Id != 0;
            }
            Raylib.UnloadImage(decoded);
            pictures[sp] = p;
        }
        p.LastFrame = pictureFrame;
        return p;
    }

    static readonly List<Sprite> stalePictures = new();

    static void PrunePictures()
    {
        if (++pictureFrame % 600 != 0) return;
        foreach (var (sp, p) in pictures)
            if (pictureFrame - p.LastFrame > 600) { if (p.Valid) Raylib.UnloadTexture(p.Texture); stalePictures.Add(sp); }
        foreach (var sp in stalePictures) pictures.Remove(sp);
        stalePictures.Clear();
    }

    /// <summary>Draws a downloaded picture covering the rectangle (cropped to keep its shape); false when it does not decode.</summary>
    static bool DrawPicture(Image img, UiRectF r, RColor tint)
    {
        var p = Picture(img.sprite!);
        if (!p.Valid) return false;
        float tw = p.Texture.Width, th = p.Texture.Height;
        float scale = MathF.Max(r.Width / tw, r.Height / th);
        float sw = r.Width / scale, sh = r.Height / scale;
        var src = new Rectangle((tw - sw) * 0.5f, (th - sh) * 0.5f, sw, sh);
        Raylib.DrawTexturePro(p.Texture, src, Rec(r), Vector2.Zero, 0f, tint);
        return true;
    }

    /// <summary>Draws an image; a partial fill is cut by the scissor its group sets (see <see cref="DescribeImage"/>).</summary>
    static void DrawImage(Image img, UiRectF r, float itemScale)
    {
        if (img.sprite?.Picture != null && DrawPicture(img, r, ToRaylib(img.EffectiveColor))) return;
        var col = img.EffectiveColor;
        if (img.sprite != null) col *= img.sprite.Tint;
        var c = ToRaylib(col);
        if (c.A == 0 && img.outline <= 0) return;
        var look = LookOf(img.sprite);
        var kind = look?.Kind ?? IconKind.None;
        float radius = img.cornerRadius * k * itemScale;

        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                // The whole shape, cut at the fill edge, so a bar keeps its rounded ends.
                if (img.fillAmount <= 0) return;
                DrawShape(img, kind, look, r, radius, c);
                return;
            }
            case FillMethod.Radial:
            {
                float f = Math.Clamp(img.fillAmount, 0f, 1f);
                if (f <= 0) return;
                var center = r.Center;
                bool round = kind == IconKind.Round;
                float rad = round ? MathF.Min(r.Width, r.Height) * 0.5f : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
                float sweep = 360f * f;
                float start = (img.fillClockwise ? -90f : -90f - sweep) + img.fillStartAngle;
                // A square's sector reaches its corners and is cut to the square.
                UiShapes.Sector(center, rad, start, start + sweep, Math.Max(8, (int)(48 * f)), c);
                return;
            }
        }
        DrawShape(img, kind, look, r, radius, c);
        if (img.outline > 0) DrawOutline(img, kind, r, radius, img.outline * k * itemScale, ToRaylib(img.outlineColor));
    }

    static int Segments(float radiusPx) => Math.Clamp((int)(radiusPx * 0.5f), 4, 16);

    static void DrawShape(Image img, IconKind kind, SpriteLook? look, UiRectF r, float radius, RColor c)
    {
        switch (kind)
        {
            case IconKind.None:
                if (radius > 0.5f)
                {
                    float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                    UiShapes.RoundedRect(Rec(r), roundness, Segments(radius), c);
                }
                else Raylib.DrawRectangleRec(Rec(r), c);
                return;
            case IconKind.Round:
            {
                var ctr = r.Center;
                if (MathF.Abs(r.Width - r.Height) < 0.5f) UiShapes.Disc(ctr, r.Width * 0.5f, c);
                else Raylib.DrawEllipse((int)ctr.X, (int)ctr.Y, r.Width * 0.5f, r.Height * 0.5f, c);
                return;
            }
        }
        float size = MathF.Min(r.Width, r.Height);
        float x = r.X, y = r.Y;
        if (img.preserveAspect) { x = r.X + (r.Width - size) * 0.5f; y = r.Y + (r.Height - size) * 0.5f; }
        if (kind == IconKind.Avatar) UiIcons.DrawAvatar(look!.Avatar, x, y, size, c);
        else if (kind == IconKind.Achievement) UiIcons.DrawAchievement(look!.Avatar, x, y, size, c);
        else UiIcons.Draw(kind, x, y, size, c);
    }

    static void DrawOutline(Image img, IconKind kind, UiRectF r, float radius, float thick, RColor c)
    {
        if (c.A == 0) return;
        if (kind is IconKind.Round or IconKind.Avatar)
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f;
            UiShapes.Ring(r.Center, rad - thick, rad, 0, 360, 48, c);
            return;
        }
        if (kind != IconKind.None) return;
        float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        var inner = r.Inflate(-thick * 0.5f);
        if (radius > 0.5f) UiShapes.RoundedRectLines(Rec(inner), roundness, Segments(radius), thick, c);
        else Raylib.DrawRectangleLinesEx(Rec(r), thick, c);
    }

    static void DrawFocusRing(Graphic g, UiRectF r, float itemScale)
    {
        var c = ToRaylib(UiTheme.Accent);
        var white = new RColor((byte)255, (byte)255, (byte)255, (byte)200);
        float pad = 5f * k, thick = 3.5f * k;
        if (g is Image img && (img.IsRound || (img.sprite != null && img.sprite.Source.StartsWith("avatar:", StringComparison.Ordinal))))
        {
            float rad = MathF.Min(r.Width, r.Height) * 0.5f + pad;
            UiShapes.Ring(r.Center, rad, rad + thick, 0, 360, 48, c);
            UiShapes.Ring(r.Center, rad + thick, rad + thick + 1.5f * k, 0, 360, 48, white);
            return;
        }
        float radius = ((g as Image)?.cornerRadius ?? 8f) * k * itemScale + pad;
        var outer = r.Inflate(pad + thick * 0.5f);
        float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(outer.Width, outer.Height)), 0f, 1f);
        UiShapes.RoundedRectLines(Rec(outer), roundness, 12, thick, c);
        UiShapes.RoundedRectLines(Rec(outer.Inflate(thick * 0.5f + 0.75f * k)), roundness, 12, 1.5f * k, white);
    }
}
