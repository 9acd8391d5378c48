/*
 * Builds a sample interface out of fixed values, with no game behind it, and can photograph it in
 * a scripted series of states. Build lays three canvases over each other: backdrop, HUD and widget
 * panel. CaptureStates opens its own window and runtime, loads that scene, then drives the pointer
 * and keyboard focus step by step, saving a picture after each; a step starts from whatever the
 * one before left behind, so their order matters. It ends with a count of allocated bytes and a
 * gallery of icons and portraits that the normal scene does not contain.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Raylib_cs;
using Color = Herdlands.Engine.Color;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Desktop.UI;

/// <summary>
/// A scene of every widget in the house style, built in code: a HUD (bars, avatar, gold and level, stick, action
/// buttons with a cooldown, flight slider) and a panel of buttons, slider, toggle and a scrolling list. Used to
/// check the look by eye and to try the mouse and keyboard; <see cref="CaptureStates"/> writes screenshots of the states.
/// </summary>
public static class UiDemo
{
    public const string SceneName = "UiDemo";

    /// <summary>Registers the scene "UiDemo" with the runtime's scene manager.</summary>
    public static void Register(Runtime rt) => rt.Scenes.Register(SceneName, _ => Build(), addToBuild: false);

    /// <summary>Builds the demo into the active scene.</summary>
    public static void Build()
    {
        // The sort orders -10, 0 and 1 given to the canvases set what covers what; the gallery
        // later takes 2.
        BuildBackdrop();
        BuildHud();
        BuildPanel();
    }

    static void BuildBackdrop()
    {
        // Stand-in for the world: a sky and two rolling hills, so the translucent panels have something behind them.
        var c = UiBuild.Canvas("Backdrop", sortOrder: -10, keyboardNavigation: false);
        // The sky fills the whole window, so the backdrop is kept out of pointer handling and only
        // the real widgets react.
        c.receivesPointer = false;
        UiBuild.Image(c.Transform, "Sky", Color.Hex("#9CCBE8")).Box().Stretch();
        var far = UiBuild.Image(c.Transform, "FarHill", Color.Hex("#7FB36A"), "round");
        // The second anchor is the point of the hill that gets placed, here its centre. Offsets
        // grow downwards, so -140 puts the centre 140 above the bottom edge, and with half of 560
        // on top the hill rises to 420.
        far.Box().Place(UiAnchor.BottomLeft, UiAnchor.Center, new Vector2(300, -140), new Vector2(1400, 560));
        var near = UiBuild.Image(c.Transform, "NearHill", Color.Hex("#5E9A4E"), "round");
        near.Box().Place(UiAnchor.BottomRight, UiAnchor.Center, new Vector2(-250, -20), new Vector2(1700, 520));
        var path = UiBuild.Image(c.Transform, "Path", Color.Hex("#C79A62"), "round");
        path.Box().Place(UiAnchor.BottomCenter, UiAnchor.Center, new Vector2(-40, 0), new Vector2(520, 160));
    }

    static void BuildHud()
    {
        var hud = UiBuild.Canvas("HUD", sortOrder: 0, keyboardNavigation: false);
        var t = hud.Transform;

        var avatar = UiBuild.Avatar(t, "Avatar", "WOLF", 104);
        // The avatar component sits inside a frame, and it is the frame that has to be placed. The
        // bars below return their fill, which lies two levels under the root, hence the two Parent
        // steps; a change in how UiBuild nests these parts breaks the lookups here.
        avatar.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(104, 104));

        var hp = UiBuild.Bar(t, "Health", "icon:heart", UiTheme.Health, 300, 26);
        // Bars are 26 high in steps of 38, so the third ends at 98 + 26 = 124, level with the
        // avatar's lower edge (20 + 104).
        hp.Transform.Parent!.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(136, 22), new Vector2(300, 26));
        hp.fillAmount = 0.82f;
        var hunger = UiBuild.Bar(t, "Hunger", "icon:drumstick", UiTheme.Hunger, 300, 26);
        hunger.Transform.Parent!.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(136, 60), new Vector2(300, 26));
        hunger.fillAmount = 0.55f;
        var thirst = UiBuild.Bar(t, "Thirst", "icon:drop", UiTheme.Thirst, 300, 26);
        thirst.Transform.Parent!.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(136, 98), new Vector2(300, 26));
        thirst.fillAmount = 0.24f;

        // Gold and level, top right.
        var money = UiBuild.Panel(t, "Money");
        money.Box().Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(310, 56));
        // Half of the panel's height of 56, which makes its ends fully round.
        money.cornerRadius = 28;
        UiBuild.Icon(money.Transform, "Coin", "icon:coin", UiTheme.Gold, 36).Box().Place(UiAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(36, 36));
        // Stretch takes left, top, right and bottom margins: in a panel 310 wide the figure gets
        // 58 to 160, clear of the star that begins at 172. A longer amount needs a wider panel.
        UiBuild.Label(money.Transform, "Gold", "1 250", 28, TextAlign.MiddleLeft, bold: true).Box().Stretch(58, 0, 150, 0);
        UiBuild.Icon(money.Transform, "Star", "icon:star", UiTheme.Gold, 36).Box().Place(UiAnchor.MiddleLeft, new Vector2(172, 0), new Vector2(36, 36));
        UiBuild.Label(money.Transform, "Level", "7", 28, TextAlign.MiddleLeft, bold: true).Box().Stretch(216, 0, 10, 0);

        // Screen buttons under it.
        var pause = UiBuild.IconButton(t, "Pause", "icon:pause", () => Log.Info("pause"), 60);
        pause.Box().Place(UiAnchor.TopRight, new Vector2(-20, 92), new Vector2(60, 60));
        var map = UiBuild.IconButton(t, "Map", "icon:map", () => Log.Info("map"), 60);
        // Buttons are 60 wide in steps of 72, which leaves gaps of 12 going left.
        map.Box().Place(UiAnchor.TopRight, new Vector2(-92, 92), new Vector2(60, 60));
        var stats = UiBuild.IconButton(t, "Stats", "icon:stats", () => Log.Info("stats"), 60);
        stats.Box().Place(UiAnchor.TopRight, new Vector2(-164, 92), new Vector2(60, 60));

        // Mission progress, right side.
        var mission = UiBuild.Panel(t, "Mission");
        mission.Box().Place(UiAnchor.TopRight, new Vector2(-20, 168), new Vector2(250, 96));
        UiBuild.Label(mission.Transform, "Title", "Охота · Hunt", 22, TextAlign.UpperLeft, UiTheme.TextDim, bold: true).Box().Stretch(16, 12, 12, 0);
        var progress = UiBuild.Label(mission.Transform, "Progress", "Убей волков: 1 / 3", 24, TextAlign.LowerLeft);
        progress.Box().Stretch(16, 0, 12, 14);

        // Stick bottom left, actions bottom right, flight height slider on the left edge.
        var stick = UiBuild.Joystick(t, "Stick", 210);
        stick.Box().Place(UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(210, 210));
        var attack = UiBuild.ActionButton(t, "Attack", "Attack", "icon:claw", 128);
        attack.Box().Place(UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(128, 128));
        // No game runs a cooldown here, so the overlay is set by hand to a part-way state. It is
        // found by its child name, which must match the one ActionButton gives it.
        attack.Transform.Find("Cooldown")!.Owner.GetComponent<Image>()!.fillAmount = 0.62f;
        var jump = UiBuild.ActionButton(t, "Jump", "Jump", "icon:jump", 92, accent: false);
        jump.Box().Place(UiAnchor.BottomRight, new Vector2(-190, -40), new Vector2(92, 92));
        var eat = UiBuild.IconButton(t, "Eat", "icon:drumstick", () => Log.Info("eat"), 76, accent: true);
        eat.Box().Place(UiAnchor.BottomRight, new Vector2(-60, -192), new Vector2(76, 76));
        var drink = UiBuild.IconButton(t, "Drink", "icon:drop", () => Log.Info("drink"), 76, accent: true);
        drink.Box().Place(UiAnchor.BottomRight, new Vector2(-150, -168), new Vector2(76, 76));
        var height = UiBuild.Slider(t, "HeightSlider", SliderDirection.BottomToTop, 0, 1, 0.5f, 230, 18);
        // The slider is built with length 230 and thickness 18; as it stands upright, the box
        // takes them swapped, width first.
        height.Box().Place(UiAnchor.MiddleLeft, new Vector2(44, -40), new Vector2(18, 230));
        // The slider springs back to the middle when let go, so a picture of it off centre must be
        // taken while the pointer is still down.
        height.onPointerReleased.AddListener(() => height.value = 0.5f);
    }

    static void BuildPanel()
    {
        // Backdrop and HUD turn keyboard navigation off; this canvas leaves it at its default, and
        // the Tab and arrow steps in CaptureStates are meant for its widgets.
        var canvas = UiBuild.Canvas("Widgets", sortOrder: 1);
        var panel = UiBuild.Panel(canvas.Transform, "Panel");
        panel.Box().Place(UiAnchor.Center, new Vector2(0, 20), new Vector2(600, 470));
        panel.outline = 2;
        panel.outlineColor = new Color(1, 1, 1, 0.1f);
        var p = panel.Transform;

        UiBuild.Label(p, "Title", "Выбор зверя · Choose your animal", 30, TextAlign.UpperCenter, bold: true).Box().StretchHorizontally(18, 40, 20, 20);

        // Left column: buttons in their states, a slider and a toggle.
        var play = UiBuild.Button(p, "Play", "Играть", () => Log.Info("play"));
        play.Box().Place(UiAnchor.TopLeft, new Vector2(24, 74), new Vector2(250, 60));
        var settings = UiBuild.Button(p, "Settings", "Settings", () => Log.Info("settings"), accent: false);
        settings.Box().Place(UiAnchor.TopLeft, new Vector2(24, 146), new Vector2(250, 60));
        // Given no click handler, and made not interactable below, to show the disabled look.
        var locked = UiBuild.Button(p, "Locked", "Locked", accent: true);
        locked.Box().Place(UiAnchor.TopLeft, new Vector2(24, 218), new Vector2(250, 60));
        locked.interactable = false;
        UiBuild.Icon(locked.Transform, "Lock", "icon:lock", UiTheme.TextOnAccent, 28).Box().Place(UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(28, 28));

        UiBuild.Label(p, "VolumeLabel", "Громкость", 20, TextAlign.MiddleLeft, UiTheme.TextDim).Box().Place(UiAnchor.TopLeft, new Vector2(24, 290), new Vector2(250, 26));
        var volume = UiBuild.Slider(p, "Volume", SliderDirection.LeftToRight, 0, 1, 0.7f, 250, 18);
        volume.Box().Place(UiAnchor.TopLeft, new Vector2(24, 324), new Vector2(250, 18));
        var toggle = UiBuild.Toggle(p, "Music", "Музыка", true, 250, 44);
        toggle.Box().Place(UiAnchor.TopLeft, new Vector2(24, 360), new Vector2(250, 44));

        // Location accents.
        string[] names = { "Холмы", "Саванна", "Сказка" };
        // Matched to names by index. The keys go to UseLocation exactly as spelt, and
        // CaptureStates passes the same strings.
        string[] locs = { "HILLS", "SAVANNA", "FANTAZY" };
        for (int i = 0; i < 3; i++)
        {
            // The click handler needs a copy made in this pass: a for loop has one i for all
            // passes, so a handler reading locs[i] would see 3 after the loop and fail out of
            // range.
            string loc = locs[i];
            var b = UiBuild.Button(p, "Accent" + loc, names[i], () => UiTheme.UseLocation(loc), accent: false, width: 180, height: 44);
            // Three buttons of 180 in steps of 190 end at 24 + 380 + 180 = 584, inside the panel's
            // 600.
            b.Box().Place(UiAnchor.BottomLeft, new Vector2(24 + i * 190, -18), new Vector2(180, 44));
            b.GetComponentInChildren<Text>()!.fontSize = 22;
        }

        // Right column: a scrolling list of animals.
        var list = UiBuild.ScrollArea(p, "Animals", spacing: 8, padding: 8);
        // Thirteen rows of 72 with gaps of 8 come to far more than 318, so the list really has to
        // scroll. The rows' width of 264 is 280 less the padding of 8 on both sides.
        list.Box().Place(UiAnchor.TopRight, new Vector2(-24, 74), new Vector2(280, 318));
        list.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.28f);
        string[] kinds = { "WOLF", "FOX", "BEAR", "DEER", "PONY", "UNICORN", "PEGAS", "ZEBRE", "OWL", "PIGEON", "GRAY_HORSE", "BLACK_HORSE", "BROWN_HORSE" };
        // Matched to kinds by index; the loop runs over kinds, so a missing title would throw.
        string[] titles = { "Волк", "Лиса", "Медведь", "Олень", "Пони", "Единорог", "Пегас", "Зебра", "Сова", "Голубь", "Серый конь", "Вороной конь", "Гнедой конь" };
        for (int i = 0; i < kinds.Length; i++)
        {
            string title = titles[i];
            var e = UiBuild.Button(list.content!.Transform, kinds[i], "", () => Log.Info("animal " + title), accent: false, width: 264, height: 72);
            e.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.08f);
            e.GetComponent<Image>()!.outline = 0;
            var label = e.GetComponentInChildren<Text>()!;
            label.text = title;
            label.alignment = TextAlign.MiddleLeft;
            // The margin of 84 keeps the title clear of the portrait, which covers 10 to 66.
            label.Box().Stretch(84, 0, 8, 0);
            var face = UiBuild.Avatar(e.Transform, "Avatar", kinds[i], 56);
            face.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(56, 56));
        }
    }

    /// <summary>
    /// One whole frame with input handling, used for the allocation count. Shot leaves
    /// HandlePointer out, so the pointer states scripted through UiPointer stand while a picture is
    /// taken.
    /// </summary>
    static void DrawFrame(Runtime rt)
    {
        UiRenderer.HandlePointer(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
        UiRenderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    /// <summary>Every icon and portrait at a readable size, for checking the shapes.</summary>
    static void BuildGallery()
    {
        var canvas = UiBuild.Canvas("Gallery", sortOrder: 2);
        var panel = UiBuild.Panel(canvas.Transform, "Panel");
        panel.Box().Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(1000, 440));
        string[] icons = { "heart", "drumstick", "drop", "coin", "star", "pause", "play", "map", "stats", "lock", "check", "close",
            "plus", "arrow-left", "arrow-right", "jump", "claw", "paw", "home", "restart", "herd", "baby", "video", "gear" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Twelve to a row: icon 13, "arrow-left", gets column 1 and row 1, so it lands at (30
            // + 80, 24 + 100) = (110, 124).
            int col = i % 12, row = i / 12;
            // IconColor goes by position, so the first five names must stay first and in this
            // order.
            var ic = UiBuild.Icon(panel.Transform, icons[i], "icon:" + icons[i], i < 5 ? IconColor(i) : UiTheme.Text, 56);
            ic.Box().Place(UiAnchor.TopLeft, new Vector2(30 + col * 80, 24 + row * 100), new Vector2(56, 56));
            var l = UiBuild.Label(panel.Transform, icons[i] + "-name", icons[i], 14, TextAlign.UpperCenter, UiTheme.TextDim);
            // The name's box is 80 wide and starts 12 left of the icon, which puts both centres on
            // the same line (18 + 40 = 30 + 28).
            l.Box().Place(UiAnchor.TopLeft, new Vector2(18 + col * 80, 84 + row * 100), new Vector2(80, 20));
        }
        string[] kinds = { "PEGAS", "UNICORN", "GRAY_HORSE", "BLACK_HORSE", "BROWN_HORSE", "ZEBRE", "PONY", "WOLF", "PIGEON", "OWL", "DEER", "BEAR", "FOX" };
        for (int i = 0; i < kinds.Length; i++)
        {
            var a = UiBuild.Avatar(panel.Transform, kinds[i], kinds[i], 66);
            a.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, new Vector2(24 + i * 74, 240), new Vector2(66, 66));
            var l = UiBuild.Label(panel.Transform, kinds[i] + "-name", kinds[i], 11, TextAlign.UpperCenter, UiTheme.TextDim);
            l.Box().Place(UiAnchor.TopLeft, new Vector2(20 + i * 74, 312), new Vector2(74, 20));
        }
        // Mixes Cyrillic, accented Latin, digits and signs in one text, so a glyph missing from
        // the font shows at once.
        var sample = UiBuild.Label(panel.Transform, "Sample", "Съешь ягоды и найди воду — Eat berries & find water! 0123456789 «№» ÄÖÜ ßçéñ ёЁ ґєії", 22, TextAlign.UpperLeft);
        sample.Box().Place(UiAnchor.TopLeft, new Vector2(24, 350), new Vector2(950, 70));
    }

    static Color IconColor(int i) => i switch { 0 => UiTheme.Health, 1 => UiTheme.Hunger, 2 => UiTheme.Thirst, _ => UiTheme.Gold };

    // ================= screenshots =================

    /// <summary>
    /// Opens a window, shows the demo and writes PNG screenshots of the widget states into outDir (hover, press,
    /// keyboard focus, stick and slider drags, a scrolled list, each accent, and two other window sizes).
    /// </summary>
    public static void CaptureStates(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Multisampling is part of how the window is created, so the flag has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Herdlands UI demo");
        var rt = new Runtime { Store = new KeyValueStore() };
        rt.MakeCurrent();
        Register(rt);
        rt.Scenes.LoadScene(SceneName);
        var ui = UiSystem.Of(rt);

        void Shot(string name)
        {
            // Draws two frames and saves the second, so a change of input, accent or window size
            // has a full frame to take effect first.
            for (int i = 0; i < 2; i++)
            {
                rt.Frame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
                UiRenderer.Draw(rt, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (i == 1)
                {
                    // Raylib collects draws in a batch; without this flush the picture could miss
                    // the last of them. The read also comes before EndDrawing, which swaps the
                    // buffers.
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, Path.Combine(outDir, name + ".png"));
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
            }
        }
        // Runs the layout first, so the rectangle is current even when no frame has been drawn
        // since the last change. A path that finds nothing throws.
        Vector2 Center(string path) { ui.Layout(); return UiTest.Find<UiRect>(path)!.Rect.Center; }

        // A resting place below the panel and between the HUD's corner controls, so that nothing
        // looks hovered.
        UiPointer.Move(640, 700);
        Shot("01-idle");
        UiPointer.Move(Center("Panel/Settings"));
        Shot("02-hover-settings");
        // The press is held over the picture and let go only after it; the stick, height slider
        // and attack steps work the same way.
        UiPointer.Move(Center("Panel/Play")); UiPointer.Press();
        Shot("03-pressed-play");
        UiPointer.Release();
        UiPointer.Move(Center("Panel/Locked"));
        Shot("04-hover-locked");
        UiPointer.Move(640, 700);
        ui.NavigateTab(); ui.NavigateTab();
        Shot("05-keyboard-focus");
        // Goes on from the focus the two Tab steps left, so this cannot be moved before them.
        ui.Navigate(0, 1); ui.Navigate(0, 1);
        Shot("06-keyboard-slider");
        var stick = Center("HUD/Stick");
        // The drag is about 92 long, up and to the right, within the stick's radius of 105.
        UiPointer.Move(stick); UiPointer.Press(); UiPointer.Move(stick + new Vector2(70, -60));
        Shot("07-stick-drag");
        UiPointer.Release();
        var hs = Center("HUD/HeightSlider");
        UiPointer.Move(hs); UiPointer.Press(); UiPointer.Move(hs + new Vector2(0, -80));
        Shot("08-height-slider");
        UiPointer.Release();
        var atk = Center("HUD/Attack");
        UiPointer.Move(atk); UiPointer.Press();
        Shot("09-attack-held");
        UiPointer.Release();
        var listC = Center("Panel/Animals");
        UiPointer.Move(listC); UiPointer.Scroll(-4);
        Shot("10-list-scrolled");
        UiTheme.UseLocation("SAVANNA");
        Shot("11-savanna-accent");
        UiTheme.UseLocation("FANTAZY");
        Shot("12-fantasy-accent");
        // The accent is shared by the whole interface, so it goes back to the first one before the
        // remaining pictures.
        UiTheme.UseLocation("HILLS");
        // 960 x 540 keeps the shape of 1280 x 720 at a smaller scale; 900 x 720 below changes the
        // shape, which tests the anchors.
        Raylib.SetWindowSize(960, 540);
        UiPointer.Move(0, 0);
        Shot("13-window-960x540");
        Raylib.SetWindowSize(900, 720);
        Shot("14-window-900x720");
        Raylib.SetWindowSize(1280, 720);

        // Steady state must not allocate: input handling and drawing over many frames.
        for (int i = 0; i < 30; i++) DrawFrame(rt);
        // The 30 frames before this let buffers and caches grow to their working size, so they are
        // not counted. The counter covers this thread alone, and the result is only written to a
        // file: a figure above zero stops nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) DrawFrame(rt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        File.WriteAllText(Path.Combine(outDir, "allocations.txt"), $"bytes allocated over 120 frames of input and drawing: {allocated}\n");

        // Hidden so that the widget panel does not show behind the gallery, which takes the same
        // middle of the window.
        UiTest.Find("Widgets")!.SetActive(false);
        BuildGallery();
        Shot("15-icons-and-portraits");

        // The renderer's graphics resources have to go while the window's context still exists, so
        // this comes before CloseWindow.
        UiRenderer.Unload();
        Raylib.CloseWindow();
        Runtime.ClearCurrent();
    }
}
