/*
 * Builds the game interface as a tree of objects under one host and wires it up. TemplateDocument
 * calls BuildTemplate, which makes a bare root and hands it to Build; Build can also be given a
 * scene's own object. The part builders each create a canvas or panel, and many store references
 * in the shared GUIController or in their screen's fields, so anything that reads such a field
 * must run after the part that sets it. Build then registers the screens and binds navigation by
 * looking buttons up by path, which makes the object names given in the part builders part of the
 * wiring.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Slider = Herdlands.Engine.UI.Slider;
using Image = Herdlands.Engine.UI.Image;

using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>Choices for a built heads-up display.</summary>
public sealed class HudOptions
{
    /// <summary>Rows of the stats screen's family list; must match the length of the family leader's name list.</summary>
    public int familyRows = 4;
    /// <summary>Rows of the offspring list; must match the length of the offspring leader's name list.</summary>
    public int offspringRows = 4;
    /// <summary>Portrait shown until the scene's animal sets its own.</summary>
    public string avatarKind = "Wolf";
}

/// <summary>
/// Builds the interface of a game scene: the screen manager with the heads-up display (bars, avatar, gold and
/// level, action and context buttons, the stick, the height slider, mission progress, the blood overlay) and the
/// pause, loss, map and stats screens, with every manager field and button binding set. The content generator
/// writes it as the heads-up display template of the content folder, which scenes and tests copy.
/// </summary>
public static partial class HudBuilder
{
    // Canvas draw order: the world labels sit below everything, the blood flash above the game view.
    public const int GameOrder = 0, MapOrder = 20, StatsOrder = 25, PauseOrder = 30, LoseOrder = 35, SettingsOrder = 45, BloodOrder = 50;

    /// <summary>
    /// White at 6 percent opacity, so rows and boxes stand out slightly from the dark panel beneath
    /// them. The stat rows, the progress box and both member lists share it.
    /// </summary>
    static readonly Color RowPanel = new(1f, 1f, 1f, 0.06f);
    /// <summary>
    /// Backdrop of the pause and stats screens; the loss screen passes its own red tint instead.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.03f, 0.04f, 0.6f);

    /// <summary>A detached template: a "HUD" root with the manager, ready to write as a document or copy into a scene.</summary>
    public static GUIController BuildTemplate(HudOptions? options = null)
    {
        // The host starts out without a manager or registry, so Build adds the manager and the
        // other components to it and skips the registration step.
        var root = new SceneObject("HUD", detached: true) { Layer = Layers.UI };
        // Build puts the manager on this very root, which is why TemplateDocument can reach the
        // whole tree through the returned manager's Owner.
        var gui = Build(root, options);
        root.AddComponent<HudRoot>();
        return gui;
    }

    /// <summary>Where the template document lives in the content folder.</summary>
    public const string TemplatePath = HudRoot.TemplatePath;

    /// <summary>The template as a document, as kept in the content folder.</summary>
    public static string TemplateDocument(HudOptions? options = null)
        => Engine.Documents.DocumentWriter.WriteTemplate(BuildTemplate(options).Owner);

    /// <summary>
    /// Builds the interface under a host object (the scene's registry object, or a template root) and puts the
    /// screen manager on the host. A registry on the host lists the manager at once.
    /// </summary>
    public static GUIController Build(SceneObject host, HudOptions? options = null)
    {
        // Without options the defaults apply: four rows in both lists and the Wolf portrait.
        var o = options ?? new HudOptions();
        // A manager already on the host is reused, as are HudActions and FirstPlayHints below, so
        // references to them stay valid. The canvases, in contrast, are created on each call, so
        // Build is to be called once per host.
        var gui = host.GetComponent<GUIController>() ?? host.AddComponent<GUIController>();
        var registry = host.GetComponent<MainController>();
        // Runs only when the host carries a MainController. The Contains check keeps a reused
        // manager from being listed twice.
        if (registry != null && !registry.controllers.Contains(gui)) registry.controllers.Add(gui);
        // Receives the clicks of the context and upgrade buttons, so it has to exist before the
        // game and stats screens are built.
        var actions = host.GetComponent<HudActions>() ?? host.AddComponent<HudActions>();
        if (host.GetComponent<FirstPlayHints>() == null) host.AddComponent<FirstPlayHints>();

        // From here on the part builders run one after another. The returned screens are kept
        // because they are needed again below, for registration, navigation and the radar.
        var game = BuildGame(host.Transform, gui, actions, o);
        var stats = BuildStats(host.Transform, gui, actions, o);
        var map = BuildMap(host.Transform, gui);
        var pause = BuildPause(host.Transform, gui);
        var lose = BuildLose(host.Transform, gui);
        var briefing = BuildBriefing(host.Transform);
        var victory = BuildVictory(host.Transform, gui, o);
        var questWon = BuildSurviveWin(host.Transform);
        var questLost = BuildLoseQuest(host.Transform);
        var lookAt = BuildLookAt(host.Transform);
        // Called for its effect alone: nothing it may return is kept, so nothing from it enters
        // the list of screens below.
        BuildTakeQuest(host.Transform);
        // Built in place, without a panel or buttons of its own here. The canvas is already
        // switched off when ScreenSettings is added, and the screen lists its own object as the
        // canvas it controls.
        var settings = ScreenCanvas(host.Transform, "SettingsScreen", SettingsOrder, visible: false).Owner.AddComponent<ScreenSettings>();
        settings.canvases.Add(settings.Owner);
        settings.screenPauseGame = true;
        // The radar goes inside the game screen's transform, so it can be built only after
        // BuildGame has returned.
        BuildRadar(game.Transform);
        BuildBlood(host.Transform, gui);

        // A new screen has to be added to this array as well as built. The loop is what gives
        // these eleven their controller and puts them in the manager's list.
        Screen[] all = { game, stats, map, pause, lose, briefing, victory, questWon, questLost, lookAt, settings };
        foreach (var s in all)
        {
            s.controller = gui;
            // The check makes the step harmless for a screen that is already in the list.
            if (!gui.screens.Contains(s)) gui.screens.Add(s);
        }
        // Navigation between the screens, bound as data so a template copy keeps it.
        Bind(Child<Button>(game, "Menu/Pause"), pause, nameof(Screen.ShowThisScreen));
        // The path is made of object names: the Menu node and the entry of menuNames in BuildGame.
        // Renaming either makes the lookup return null, and the button then stays unbound.
        Bind(Child<Button>(game, "Menu/Map"), map, nameof(Screen.ShowThisScreen));
        Bind(Child<Button>(game, "Menu/Stats"), stats, nameof(Screen.ShowThisScreen));
        // Three helpers supply this path: CenterPanel names the Panel, ButtonColumn names Buttons,
        // and WideButton takes the name Resume from BuildPause.
        Bind(Child<Button>(pause, "Panel/Buttons/Resume"), game, nameof(Screen.ShowThisScreen));
        Bind(Child<Button>(pause, "Panel/Buttons/Settings"), settings, nameof(Screen.ShowThisScreen));
        // The map's close button hangs directly under its canvas, while the one on the stats
        // screen sits inside the centred panel, hence the different paths.
        Bind(Child<Button>(map, "Close"), game, nameof(Screen.ShowThisScreen));
        Bind(Child<Button>(stats, "Panel/Close"), game, nameof(Screen.ShowThisScreen));
        // The OK button gets two calls, added in this order: finish the quest, then show the game
        // screen. The lost quest below follows the same pattern with GiveUpQuest.
        Bind(questWon.okButton, questWon, nameof(SurviveWin.FinishQuest));
        Bind(questWon.okButton, game, nameof(Screen.ShowThisScreen));
        Bind(questLost.okButton, questLost, nameof(ScreenLoseQuest.GiveUpQuest));
        Bind(questLost.okButton, game, nameof(Screen.ShowThisScreen));
        return gui;
    }

    /// <summary>
    /// Looks up a path below the component's own transform. The result is null both when no object
    /// lies at the path and when the object lacks the component, so callers such as Bind have to
    /// cope with null.
    /// </summary>
    static T? Child<T>(Component c, string path) where T : class => c.Transform.Find(path)?.Owner.GetComponent<T>();

    /// <summary>
    /// Stores the target, the method's name and an optional argument in the button's click list.
    /// Since the binding is data and not a delegate, it can be written with the template; callers
    /// pass nameof so that a rename is caught when compiling.
    /// </summary>
    static void Bind(Button? b, object target, string method, object? argument = null)
    {
        // A missing button is logged and skipped, so the rest of the interface still gets built.
        // The message names the method, not the path: a lost Menu/Map button reports
        // ShowThisScreen.
        if (b == null) { Log.Error("interface builder: missing button for " + method); return; }
        b.onClick.Add(target, method, argument);
    }

    /// <summary>A screen's canvas, switched off before anything is put inside, so nothing reacts while it is built.</summary>
    static Canvas ScreenCanvas(Transform host, string name, int order, bool visible, bool keyboard = true)
    {
        var cv = UiBuild.Canvas(name, order, host, keyboardNavigation: keyboard);
        if (!visible) cv.Owner.SetActive(false);
        return cv;
    }

    // ====================================================================== game view

    static ScreenGame BuildGame(Transform host, GUIController gui, HudActions actions, HudOptions o)
    {
        // The game view is the one that starts visible. Keyboard navigation is off for its canvas,
        // and the menu buttons, context buttons and height slider below are also marked as not
        // navigable.
        var cv = ScreenCanvas(host, "GameScreen", GameOrder, visible: true, keyboard: false);
        var screen = cv.Owner.AddComponent<ScreenGame>();
        screen.canvases.Add(cv.Owner);
        var root = cv.Transform;

        // Top left: portrait and the three bars.
        var status = UiBuild.Panel(root, "Status");
        // Place takes the anchor on the parent, the matching point on the element, an offset and a
        // size. Offsets run right and down, so elements at the top use a positive y and those at
        // the right or bottom use negative values. This panel covers y 20 to 190, and the progress
        // panel follows at 202.
        status.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(430, 170));
        var face = UiBuild.Avatar(status.Transform, "Avatar", o.avatarKind, 112);
        // The helper returns the inner picture, while position and size belong to the frame around
        // it, so the parent is placed. The manager below keeps the picture itself.
        face.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(112, 112));
        gui.avatarImage = face;
        // The last argument is the row, which StatusBar turns into a y position. These three
        // fields must be set before NeedsWarning is filled further down, because it copies the
        // references.
        gui.hpIndicator = StatusBar(status.Transform, "Health", "icon:heart", UiTheme.Health, 0);
        gui.hungerIndicator = StatusBar(status.Transform, "Hunger", "icon:drumstick", UiTheme.Hunger, 1);
        gui.thrustIndicator = StatusBar(status.Transform, "Thirst", "icon:drop", UiTheme.Thirst, 2);
        // Under the three: the breath for sprinting, a thin bar with a bolt.
        var breathIcon = UiBuild.Icon(status.Transform, "BreathIcon", "icon:bolt", UiTheme.Stamina, 20);
        // Icon and track share a centre line: 140 + 10 and 144 + 6 both give 150. The track ends
        // at 186 + 228 = 414, level with the bars above, which end at 150 + 264.
        breathIcon.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(158, 140), new Vector2(20, 20));
        var breathTrack = UiBuild.Image(status.Transform, "Breath", new Color(0, 0, 0, 0.5f), null, raycastTarget: false);
        breathTrack.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(186, 144), new Vector2(228, 12));
        breathTrack.cornerRadius = 6;
        // The fill lies two units inside the track and is cut horizontally by fillAmount, where 1
        // means a full bar. NeedsWarning gets the reference as staminaFill.
        var breathFill = UiBuild.Image(breathTrack.Transform, "Fill", UiTheme.Stamina, null, raycastTarget: false);
        breathFill.Box().Stretch(2, 2, 2, 2);
        breathFill.cornerRadius = 4;
        breathFill.fillMethod = FillMethod.Horizontal;
        breathFill.fillAmount = 1f;

        // Top centre, under the ally message: what to do about a need running low.
        var hint = UiBuild.Label(root, "NeedHint", "", 26, TextAlign.MiddleCenter, UiTheme.Text, bold: true);
        // Starts at 104, just below the ally message, which covers y 28 to 100, so both can be
        // shown together.
        hint.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 104), new Vector2(560, 40));
        hint.shadow = true;
        hint.Owner.SetActive(false);
        // Has to come after the three indicators, the breath fill and the hint have been made;
        // earlier it would pick up null references. Each BarFigure call also creates the number
        // label on its bar, so it is to be called once per bar.
        var needs = status.Owner.AddComponent<NeedsWarning>();
        needs.health = gui.hpIndicator;
        needs.hunger = gui.hungerIndicator;
        needs.thirst = gui.thrustIndicator;
        needs.healthValue = BarFigure(gui.hpIndicator);
        needs.hungerValue = BarFigure(gui.hungerIndicator);
        needs.thirstValue = BarFigure(gui.thrustIndicator);
        needs.staminaFill = breathFill;
        needs.hint = hint;

        // Under it: the progress of the current task, shown only while there is one.
        var progress = UiBuild.Panel(root, "MissionProgress");
        progress.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(20, 202), new Vector2(176, 52));
        var flag = UiBuild.Icon(progress.Transform, "Icon", "icon:check", UiTheme.Accent, 30);
        flag.useAccent = true;
        flag.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(30, 30));
        var progressText = UiBuild.Label(progress.Transform, "Text", "", 28, TextAlign.MiddleLeft, bold: true);
        progressText.Box().Stretch(58, 0, 12, 0);
        progressText.wrap = false;
        // The manager writes mission progress through this reference. The label starts empty,
        // which is the state the HideWhenEmpty component below is given to watch.
        gui.missionProgress = progressText;
        // Sits on the panel object and is handed the panel's image and the icon as the graphics to
        // hide. The label needs no entry, because an empty text draws nothing.
        var hide = progress.Owner.AddComponent<HideWhenEmpty>();
        hide.text = progressText;
        hide.graphics.Add(progress);
        hide.graphics.Add(flag);

        // Top right: gold and level, then the menu buttons.
        var wallet = UiBuild.Panel(root, "Wallet");
        // The contents fit the width of 300 from left to right: coin 16 to 54, gold 62 to 182,
        // star 190 to 228 and level 236 to 292. Widening one means moving those after it.
        wallet.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(300, 64));
        var coin = UiBuild.Icon(wallet.Transform, "CoinIcon", "icon:coin", UiTheme.Gold, 38);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(38, 38));
        var gold = UiBuild.Label(wallet.Transform, "Gold", "0", 30, TextAlign.MiddleLeft, bold: true);
        gold.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(62, 0), new Vector2(120, 48));
        gold.wrap = false;
        var star = UiBuild.Icon(wallet.Transform, "LevelIcon", "icon:star", UiTheme.Experience, 38);
        star.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(190, 0), new Vector2(38, 38));
        var level = UiBuild.Label(wallet.Transform, "Level", "1", 30, TextAlign.MiddleLeft, bold: true);
        level.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(236, 0), new Vector2(56, 48));
        level.wrap = false;
        // Gold and level are held by the game screen, unlike the bars and action buttons, which
        // the manager holds.
        screen.goldText = gold;
        screen.currentLevel = level;

        var menu = UiBuild.Node(root, "Menu");
        // The width follows from the loop below: three buttons of 64 at a step of 82 start at 0,
        // 82 and 164, so the last ends at 228. A fourth button would need a width of 310.
        menu.Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20, 96), new Vector2(228, 64));
        // The two arrays run in parallel, with one index choosing both icon and name. The names
        // are also the last part of the paths Build looks up, such as Menu/Stats.
        string[] menuIcons = { "icon:stats", "icon:map", "icon:pause" };
        string[] menuNames = { "Stats", "Map", "Pause" };
        for (int i = 0; i < 3; i++)
        {
            var b = UiBuild.IconButton(menu.Transform, menuNames[i], menuIcons[i], null, 64);
            b.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(i * 82, 0), new Vector2(64, 64));
            b.navigable = false;
        }

        // Top centre: the message shown when an ally is near but the level is too low to take it in.
        var ally = UiBuild.Label(root, "AllyMessage", "", 24, TextAlign.MiddleCenter, bold: true).Localized("HUD_ALLY_LEVEL_LOW");
        ally.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 28), new Vector2(380, 72));
        ally.shadow = true;
        // Switched off until needed; the manager keeps the reference that lets it be shown.
        ally.Owner.SetActive(false);
        gui.allyMessage = ally;

        // Bottom left: the stick.
        var stick = UiBuild.Joystick(root, "Stick", 220);
        stick.Box().Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(48, -40), new Vector2(220, 220));

        // Bottom right: attack and jump with their cooldown overlays.
        var attack = UiBuild.ActionButton(root, "Attack", InputAxes.Attack, "icon:claw", 140);
        // Measured from the right edge, attack covers 48 to 188, jump 210 to 314, and the context
        // buttons begin at 340. Enlarging one of them pushes into its neighbour unless the offsets
        // move too.
        attack.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-48, -44), new Vector2(140, 140));
        var jump = UiBuild.ActionButton(root, "Jump", InputAxes.Jump, "icon:jump", 104, accent: false);
        jump.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-210, -36), new Vector2(104, 104));
        // Jump is built without the accent fill, so an accent outline ties it to the attack
        // button. The step is skipped when the button has no image.
        Image? jumpBg = jump.GetComponent<Image>();
        if (jumpBg != null) { jumpBg.outlineColor = UiTheme.Accent.WithAlpha(0.8f); }
        gui.attackButton = attack;
        gui.jumpButton = jump;
        // Cooldown may return null when the button has no overlay, so the manager's field can be
        // null as well.
        gui.attackCD = Cooldown(attack);
        // Holds two icons that are set at different points: the attack icon here, and the eat icon
        // once the context buttons exist.
        var diet = attack.Owner.AddComponent<DietIcons>();
        diet.attackIcon = attack.Transform.Find("Icon")?.Owner.GetComponent<Image>();
        gui.jumpCD = Cooldown(jump);

        // Beside them, towards the middle: the buttons that appear while they can be used.
        var context = UiBuild.Node(root, "Context");
        // The width starts at zero and is left to the stack, which fits its content. As the node
        // is placed by its right edge, the row extends to the left, away from the jump button. The
        // height of 84 equals the size of a context button.
        context.Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-340, -64), new Vector2(0, 84));
        var stack = context.Owner.AddComponent<UiStack>();
        stack.horizontal = true;
        stack.spacing = 30;
        stack.fitContent = true;
        // The last argument is a handler name held as a plain string, so a misspelling is not
        // caught when compiling. The buttons go into manager fields because they start hidden and
        // have to be found again to be shown.
        gui.eatButton = ContextButton(context.Transform, "Eat", "icon:eat", "HUD_EAT", actions, "OnEatClick");
        gui.drinkButton = ContextButton(context.Transform, "Drink", "icon:drink", "HUD_DRINK", actions, "OnDrinkClick");
        gui.addToHeard = ContextButton(context.Transform, "AddToHerd", "icon:herd", "HUD_HERD", actions, "OnAddToFamilyClick");
        gui.makeBaby = ContextButton(context.Transform, "MakeBaby", "icon:baby", "HUD_BABY", actions, "OnMakeBabyClick");
        // Has to follow the creation of the eat button, whose icon it takes.
        diet.eatIcon = gui.eatButton.Transform.Find("Icon")?.Owner.GetComponent<Image>();

        // Right edge, under the menu: the height control of flying animals (the animal hides it when it cannot fly).
        var flight = UiBuild.Node(root, "Flight");
        // The group stacks three parts in a height of 196: the arrow from 0 to 26, the slider from
        // 32 to 172 and the caption from 174 to 196.
        flight.Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-44, 178), new Vector2(56, 196));
        var up = UiBuild.Icon(flight.Transform, "Up", "icon:up", UiTheme.Text, 26);
        up.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, Vector2.Zero, new Vector2(26, 26));
        var caption = UiBuild.Label(flight.Transform, "Caption", "", 18, TextAlign.MiddleCenter, UiTheme.TextDim, bold: true).Localized("HUD_HEIGHT");
        caption.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, Vector2.Zero, new Vector2(90, 22));
        caption.shadow = true;
        caption.wrap = false;
        // Runs from 0 at the bottom to 1 at the top and starts in the middle at 0.5. The length of
        // 140 and thickness of 24 are repeated in the placement below and should stay equal to it.
        var slider = UiBuild.Slider(flight.Transform, "HeightSlider", SliderDirection.BottomToTop, 0, 1, 0.5f, 140, 24);
        slider.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 32), new Vector2(24, 140));
        slider.navigable = false;
        // On the group, so hiding it for animals that cannot fly also hides the arrow and caption.
        var height = flight.Owner.AddComponent<HeightSlider>();
        height.slider = slider;
        // Press and release are both forwarded to HeightSlider, bound by name so that they are
        // kept as data like the navigation.
        slider.onPointerPressed.Add(height, nameof(HeightSlider.OnPointerDown));
        slider.onPointerReleased.Add(height, nameof(HeightSlider.OnPointerUp));

        return screen;
    }

    /// <summary>
    /// Creates one of the three status bars and returns the indicator that drives its fill. The row
    /// sets the position: 22 + row * 40 gives 22, 62 and 102, so with a height of 28 the last bar
    /// ends at 130, above the breath bar at 144.
    /// </summary>
    static GUIIndicator StatusBar(Transform parent, string name, string icon, Color color, int row)
    {
        var fill = UiBuild.Bar(parent, name, icon, color, 264, 28);
        // The helper returns the fill, which lies two levels below the bar's root, inside the
        // track. The root is what gets placed and what carries the indicator, so BarFigure can
        // find Track directly under it.
        var barRoot = fill.Transform.Parent!.Parent!;
        barRoot.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(150, 22 + row * 40), new Vector2(264, 28));
        var ind = barRoot.Owner.AddComponent<GUIIndicator>();
        ind.barIndicator = fill;
        return ind;
    }

    /// <summary>The figures written over a bar ("80 / 100").</summary>
    static Text BarFigure(GUIIndicator bar)
    {
        // Relies on the bar helper naming its background Track. The label is stretched over the
        // whole track, so the centred figures stay in the middle however full the bar is.
        var track = bar.Transform.Find("Track")!;
        var t = UiBuild.Label(track, "Value", "", 18, TextAlign.MiddleCenter, UiTheme.Text, bold: true);
        t.Box().Stretch(0, 0, 0, 0);
        t.shadow = true;
        t.wrap = false;
        return t;
    }

    /// <summary>
    /// Looks for a child named Cooldown with an image and puts the indicator on that overlay.
    /// Without such a child it returns null and adds nothing, which leaves the button working
    /// without a cooldown display.
    /// </summary>
    static CDIndicator? Cooldown(AxisButton b)
    {
        var overlay = b.Transform.Find("Cooldown")?.Owner.GetComponent<Image>();
        if (overlay == null) return null;
        var cd = overlay.Owner.AddComponent<CDIndicator>();
        cd.cdImage = overlay;
        return cd;
    }

    /// <summary>
    /// Makes a button that is hidden from the start and returns it for the manager to keep. A click
    /// calls CallAnimalController with the handler name as its argument: the eat button, for
    /// instance, passes OnEatClick. The new button also needs a child named Icon for the diet icons
    /// to find.
    /// </summary>
    static Button ContextButton(Transform parent, string name, string icon, string captionKey, HudActions actions, string handler)
    {
        var b = UiBuild.IconButton(parent, name, icon, null, 84, accent: true);
        b.navigable = false;
        var ring = b.GetComponent<Image>();
        // A dark rim keeps the accent button readable over grass of nearly the same colour.
        if (ring != null) { ring.outline = 4; ring.outlineColor = new Color(0.05f, 0.06f, 0.07f, 0.55f); }
        var label = UiBuild.Label(b.Transform, "Caption", "", 20, TextAlign.UpperCenter, bold: true).Localized(captionKey);
        // The caption's top edge is attached to the button's bottom edge, six units lower, so it
        // hangs below the button. At 120 wide it reaches 18 past either side of the 84 wide
        // button.
        label.Box().Place(UiAnchor.BottomCenter, UiAnchor.TopCenter, new Vector2(0, 6), new Vector2(120, 26));
        label.shadow = true;
        label.wrap = false;
        b.onClick.Add(actions, nameof(HudActions.CallAnimalController), handler);
        // Done last, once the image, caption and click binding are in place.
        b.Owner.SetActive(false);
        return b;
    }

    // ====================================================================== blood

    static void BuildBlood(Transform host, GUIController gui)
    {
        // Its order of 50 is the highest of the constants above, so the flash covers the other
        // screens too. Because of that, both the canvas and the image are told to ignore the
        // pointer; otherwise a visible flash would swallow clicks.
        var cv = UiBuild.Canvas("BloodOverlay", BloodOrder, host, keyboardNavigation: false);
        cv.receivesPointer = false;
        var img = UiBuild.Image(cv.Transform, "Blood", new Color(0.78f, 0.04f, 0.04f, 0.7f), null, raycastTarget: false);
        img.Box().Stretch();
        // The image alone is switched off, while its canvas stays on. The manager keeps the image,
        // so showing the flash means activating that one object.
        img.Owner.SetActive(false);
        gui.blood = img;
    }

    // ====================================================================== shared pieces

    static Image Dimmer(Transform parent, Color color)
    {
        // Stretched over the whole parent. Overlay and BuildStats create it before the panel, so
        // the panel lies on top of it.
        var d = UiBuild.Image(parent, "Dim", color);
        d.Box().Stretch();
        return d;
    }

    /// <summary>
    /// The name Panel given here is part of the paths Build uses to find the buttons of the pause
    /// and stats screens.
    /// </summary>
    static Image CenterPanel(Transform parent, Vector2 size)
    {
        var p = UiBuild.Panel(parent, "Panel", new Color(0.07f, 0.09f, 0.11f, 0.9f), 22);
        p.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, size);
        p.outline = 2;
        p.outlineColor = new Color(1, 1, 1, 0.1f);
        return p;
    }

    /// <summary>
    /// Takes a text key instead of a text; the label is created empty and Localized supplies the
    /// words. The y value is the distance from the top of the parent, with margins of 24 at both
    /// sides.
    /// </summary>
    static Text Title(Transform parent, string key, float y, float height = 56, float size = 44)
    {
        var t = UiBuild.Label(parent, "Title", "", size, TextAlign.MiddleCenter, bold: true).Localized(key);
        t.Box().StretchHorizontally(y, height, 24, 24);
        return t;
    }

    /// <summary>A vertical column of wide buttons centred at the bottom of a panel.</summary>
    static UiRect ButtonColumn(Transform parent, float bottom)
    {
        var col = UiBuild.Node(parent, "Buttons");
        // Placed by its bottom edge with a height of zero, so the column grows upwards as the
        // stack fits its buttons. The offset is negated because y runs downwards: a bottom of 32
        // lifts the column 32 units off the panel's edge.
        col.Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -bottom), new Vector2(340, 0));
        var st = col.Owner.AddComponent<UiStack>();
        st.spacing = 14;
        st.fitContent = true;
        return col;
    }

    /// <summary>A wide panel button with an icon before its label.</summary>
    static Button WideButton(Transform parent, string name, string labelKey, string icon, bool accent)
    {
        var b = UiBuild.Button(parent, name, "", null, accent, width: 340, height: 68);
        // The button is created with an empty text and its Label child is then tied to the key.
        // The lookup assumes that this child exists, as the button helper has to provide it.
        b.Transform.Find("Label")!.Owner.GetComponent<Text>()!.Localized(labelKey);
        var ic = UiBuild.Icon(b.Transform, "Icon", icon, accent ? UiTheme.TextOnAccent : UiTheme.Text, 30);
        ic.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(28, 0), new Vector2(30, 30));
        return b;
    }

    /// <summary>A level bar: a track and a coloured fill driven by a slider the player cannot drag.</summary>
    static Slider LevelBar(Transform parent, string name, Color fillColor, float thickness)
    {
        // Used for the experience bar and the six stat rows. The node carries both the track image
        // and the slider, the fill is a child, and the caller places the returned slider, since
        // its size is not set here.
        var r = UiBuild.Node(parent, name);
        var track = r.Owner.AddComponent<Image>();
        track.color = new Color(0, 0, 0, 0.5f);
        track.cornerRadius = thickness * 0.5f;
        track.raycastTarget = false;
        var fill = UiBuild.Image(r.Transform, "Fill", fillColor, null, raycastTarget: false);
        fill.cornerRadius = thickness * 0.5f;
        // Gives the fill no size of its own, which leaves its extent to the slider through
        // fillRect.
        fill.Box().sizeDelta = Vector2.Zero;
        var s = r.Owner.AddComponent<Slider>();
        s.interactable = false;
        s.navigable = false;
        s.targetGraphic = track;
        // A slider that is not interactable shows its disabled colour. White leaves the track's
        // own colour as it is, so the bar does not look greyed out.
        var c = UiColors.Default;
        c.disabled = Color.White;
        s.colors = c;
        s.fillRect = fill.Box();
        // Sets the bar to empty without raising a change event; UpdateVisuals then applies that
        // value to the fill, so the bar is drawn empty before real values arrive.
        s.SetValueWithoutNotify(0f);
        s.UpdateVisuals();
        return s;
    }

    // ====================================================================== pause

    /// <summary>A screen over the game, hidden at start: a dimmer and a centred panel (returned).</summary>
    static Transform Overlay<T>(Transform host, string name, int order, Color dim, Vector2 panelSize, out T screen) where T : Screen, new()
    {
        // The canvas is hidden first, then the screen component is added and told which object it
        // controls, and the dimmer and panel follow. Callers get the panel's transform to fill and
        // the screen through the out parameter to set its fields.
        var cv = ScreenCanvas(host, name, order, visible: false);
        screen = cv.Owner.AddComponent<T>();
        screen.canvases.Add(cv.Owner);
        Dimmer(cv.Transform, dim);
        return CenterPanel(cv.Transform, panelSize).Transform;
    }

    /// <summary>The ways out of a run, bound to the manager: restart, and back to the main menu; between them a video for gold.</summary>
    static void RunExits(Transform column, GUIController gui, bool restartAccent)
    {
        // Shared by the pause and loss screens. restartAccent decides whether restart is the
        // highlighted choice: on the loss screen it is, while on the pause screen that place
        // belongs to Resume.
        var restart = WideButton(column, "Restart", "HUD_RESTART", "icon:restart", accent: restartAccent);
        // A video for gold, offered only while one is ready.
        MenuRewards.EarnButton(column, "EarnGold", 50, 340, 68);
        var menu = WideButton(column, "MainMenu", "HUD_MAIN_MENU", "icon:home", accent: false);
        // These two calls go to the manager, which the builder already has at hand, so they are
        // bound here and not among the navigation bindings in Build.
        Bind(restart, gui, nameof(GUIController.RestartGame));
        Bind(menu, gui, nameof(GUIController.ToMainMenu));
    }

    static ScreenPause BuildPause(Transform host, GUIController gui)
    {
        // The name and text of the mission start empty and are handed to the screen to fill. From
        // the top, the title covers 22 to 78, the name 88 to 128 and the text 134 to 244, with the
        // button column rising from the bottom.
        var pt = Overlay<ScreenPause>(host, "PauseScreen", PauseOrder, Dim, new Vector2(600, 600), out var screen);
        screen.screenPauseGame = true;
        Title(pt, "PAUSE_TITLE", 22);
        var name = UiBuild.Label(pt, "MissionName", "", 28, TextAlign.MiddleCenter, bold: true);
        name.Box().StretchHorizontally(88, 40, 32, 32);
        name.useAccent = true;
        name.wrap = false;
        var text = UiBuild.Label(pt, "MissionText", "", 22, TextAlign.UpperCenter, UiTheme.TextDim);
        text.Box().StretchHorizontally(134, 110, 40, 40);
        screen.missionName = name;
        screen.missionText = text;
        // Without a mission to describe, the panel closes up round its buttons.
        screen.panel = pt.Owner.GetComponent<UiRect>();
        // At 510 the column still clears the title with all five buttons shown: 5 * 68 + 4 * 14 =
        // 396, plus the bottom gap of 32 makes 428. That puts the column's top at 82, just under
        // the title's end at 78.
        screen.compactHeight = 510;
        var col = ButtonColumn(pt, 32);
        WideButton(col.Transform, "Resume", "PAUSE_RESUME", "icon:play", accent: true);
        WideButton(col.Transform, "Settings", "MENU_SETTINGS", "icon:gear", accent: false);
        RunExits(col.Transform, gui, restartAccent: false);
        return screen;
    }

    // ====================================================================== loss

    static ScreenLose BuildLose(Transform host, GUIController gui)
    {
        // Laid out from the top as badge 26 to 98, title 106 to 162, cause 166 to 206 and subtitle
        // 212 to 248. The three buttons take 232 units plus 32 below, so their column starts at
        // 276 in the panel of 540.
        var pt = Overlay<ScreenLose>(host, "LoseScreen", LoseOrder, new Color(0.16f, 0.02f, 0.02f, 0.62f), new Vector2(600, 540), out var screen);
        var badge = UiBuild.Image(pt, "Badge", UiTheme.Health, "round", raycastTarget: false);
        badge.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 26), new Vector2(72, 72));
        var skull = UiBuild.Icon(badge.Transform, "Icon", "icon:close", new Color(0.1f, 0.05f, 0.05f, 1f), 42);
        // Insets of 15 in a badge of 72 leave 42, the same as the icon size asked for above.
        skull.Box().Stretch(15, 15, 15, 15);
        Title(pt, "LOSE_TITLE", 106);
        var cause = UiBuild.Label(pt, "Cause", "", 30, TextAlign.MiddleCenter, UiTheme.Health, bold: true);
        cause.Box().StretchHorizontally(166, 40, 32, 32);
        cause.wrap = false;
        // Left empty here; the screen gets the label so that the reason for the loss can be
        // written into it.
        screen.cause = cause;
        var sub = UiBuild.Label(pt, "Subtitle", "", 24, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("LOSE_SUBTITLE");
        sub.Box().StretchHorizontally(212, 36, 32, 32);
        var col = ButtonColumn(pt, 32);
        RunExits(col.Transform, gui, restartAccent: true);
        return screen;
    }

    // ====================================================================== map

    static ScreenMap BuildMap(Transform host, GUIController gui)
    {
        // The map is not drawn as a picture. The screen consists of a frame, labels and markers
        // laid over the view of a separate camera, which is created at the end and handed to both
        // the screen and the markers.
        var cv = ScreenCanvas(host, "MapScreen", MapOrder, visible: false);
        var screen = cv.Owner.AddComponent<ScreenMap>();
        screen.canvases.Add(cv.Owner);
        screen.screenPauseGame = true;
        var root = cv.Transform;

        // A soft frame so the map reads as a panel over the game.
        var frame = UiBuild.Image(root, "Frame", Color.Clear, null, raycastTarget: true);
        // The fill is clear, so the camera's picture shows through and just the thick outline is
        // seen. The frame still takes the pointer.
        frame.Box().Stretch(12, 12, 12, 12);
        frame.cornerRadius = 26;
        frame.outline = 6;
        frame.outlineColor = new Color(0.07f, 0.09f, 0.11f, 0.85f);

        var bar = UiBuild.Panel(root, "TitleBar");
        bar.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 28), new Vector2(320, 64));
        var title = UiBuild.Label(bar.Transform, "Title", "", 34, TextAlign.MiddleCenter, bold: true).Localized("MAP_TITLE");
        title.wrap = false;
        var north = UiBuild.Panel(root, "North");
        north.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(36, 36), new Vector2(64, 64));
        // Swapping the sprite turns the square 64 by 64 panel into a disc for the compass letter.
        north.sprite = UiBuild.SpriteFor("round");
        var n = UiBuild.Label(north.Transform, "N", "", 30, TextAlign.MiddleCenter, bold: true).Localized("MAP_NORTH");
        n.useAccent = true;
        var hintPanel = UiBuild.Panel(root, "Hint");
        hintPanel.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -30), new Vector2(420, 44));
        hintPanel.raycastTarget = false;
        UiBuild.Label(hintPanel.Transform, "Text", "", 22, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("MAP_HINT").wrap = false;

        // The player at the centre: an accent halo under its dot, readable over any ground.
        var halo = UiBuild.Image(root, "PlayerHalo", UiTheme.Accent.WithAlpha(0.45f), "round", raycastTarget: false);
        halo.useAccent = true;
        // Replaces the colour passed to the image above and keeps the same opacity of 0.45, so the
        // ground stays visible through the halo.
        halo.color = new Color(1, 1, 1, 0.45f);
        halo.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(56, 56));
        // The dots: the animal with its heading, its squad and family, the creatures around, the village.
        var dots = UiBuild.Node(root, "Markers");
        dots.Stretch();
        // The markers component sits on the node it draws into. Its camera does not exist yet and
        // is assigned at the end of the method.
        var markers = dots.Owner.AddComponent<MapMarkers>();
        markers.layer = dots;

        // Bottom left: what the colours mean, from the one table the radar shares.
        var legend = UiBuild.Panel(root, "Legend");
        // The height starts at zero and the stack fits it to the rows. Held by its bottom edge,
        // the legend grows upwards when a kind is added. Its width of 260 is the row width of 236
        // plus a padding of 12 at both sides.
        legend.Box().Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(36, -36), new Vector2(260, 0));
        legend.raycastTarget = false;
        var rows = legend.Owner.AddComponent<UiStack>();
        rows.spacing = 4;
        rows.padding = 12;
        rows.fitContent = true;
        foreach (var kind in MapColors.Legend)
        {
            // One row is made per entry of MapColors.Legend, with colour and text key looked up by
            // kind, so a new entry there appears here without further changes. Village and water
            // get a square swatch with slightly rounded corners; other kinds get a round one.
            var row = UiBuild.Node(legend.Transform, "Row" + kind);
            row.sizeDelta = new Vector2(236, 28);
            var swatch = UiBuild.Image(row.Transform, "Swatch", MapColors.Of(kind), kind == MapMarkerKind.Village || kind == MapMarkerKind.Water ? null : "round", raycastTarget: false);
            swatch.cornerRadius = 4;
            swatch.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(4, 0), new Vector2(20, 20));
            swatch.outline = 2;
            swatch.outlineColor = new Color(0.04f, 0.05f, 0.06f, 0.9f);
            var label = UiBuild.Label(row.Transform, "Label", "", 20, TextAlign.MiddleLeft, UiTheme.Text).Localized(MapColors.LegendKey(kind));
            label.Box().Stretch(34, 0, 0, 0);
            label.wrap = false;
        }

        var close = UiBuild.IconButton(root, "Close", "icon:close", null, 64);
        close.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-36, 36), new Vector2(64, 64));

        // The map's own camera, high above the player and looking straight down; on only while the map shows.
        var camObj = new SceneObject("MapCamera", detached: host.Owner.IsDetached);
        // The camera hangs under the host, not under the map canvas, and is detached exactly when
        // the host is, so a template keeps the camera in its own tree.
        camObj.Transform.SetParent(host, keepWorld: false);
        // Switched off before the Camera component is added, so this second camera marked as main
        // does not come into play while the interface is being built.
        camObj.SetActive(false);
        var cam = camObj.AddComponent<Camera>();
        cam.isMain = true;
        cam.depth = 50;
        cam.fieldOfView = 60f;
        cam.farClip = 500f;
        // A quarter turn about the X axis points the camera straight down. No position is set
        // here, so the height above the player has to be given when the map is used.
        camObj.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        screen.mapCamera = cam;
        markers.mapCamera = cam;
        return screen;
    }

    // ====================================================================== stats

    static readonly (string Name, string Icon, Color Color, string Handler)[] StatRows =
    {
        ("Health", "icon:heart", UiTheme.Health, "OnUpgradeHPClick"),
        ("Hunger", "icon:drumstick", UiTheme.Hunger, "OnUpgradeHungerClick"),
        ("Thirst", "icon:drop", UiTheme.Thirst, "OnUpgradeThrustClick"),
        ("Damage", "icon:claw", Color.Hex("#F07F5A"), "OnUpgradeDmgClick"),
        ("Defence", "icon:shield", Color.Hex("#8FB3C9"), "OnUpgradeDefenceClick"),
        ("Critical hit", "icon:paw", Color.Hex("#F2D15C"), "OnUpgradeCritClick"),
    };

    /// <summary>
    /// Fills the stats panel in two columns: six upgrade rows at the left, then progress and the
    /// two member lists at the right. Everything that changes at run time is stored in the screen's
    /// fields, while the upgrade buttons send their clicks through HudActions.
    /// </summary>
    static ScreenStats BuildStats(Transform host, GUIController gui, HudActions actions, HudOptions o)
    {
        var cv = ScreenCanvas(host, "StatsScreen", StatsOrder, visible: false);
        var screen = cv.Owner.AddComponent<ScreenStats>();
        screen.canvases.Add(cv.Owner);
        screen.screenPauseGame = true;
        // Must be set before the member lists are built, because both calls pass this sprite on as
        // the first picture of their rows.
        screen.avatar = UiBuild.SpriteFor("avatar:" + o.avatarKind);
        Dimmer(cv.Transform, Dim);
        var panel = CenterPanel(cv.Transform, new Vector2(1160, 640));
        var pt = panel.Transform;

        var title = UiBuild.Label(pt, "Title", "", 40, TextAlign.MiddleLeft, bold: true).Localized("STATS_TITLE");
        // The title's box ends where the hint begins, so a longer word shrinks rather than runs into it.
        title.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28, 16), new Vector2(236, 56));
        var hint = UiBuild.Label(pt, "Hint", "", 22, TextAlign.MiddleLeft, UiTheme.TextDim).Localized("STATS_HINT");
        // The top strip is divided by hand: the hint ends at 836, the gold button covers 870 to
        // 1070 and the close button 1084 to 1140 in a panel 1160 wide.
        hint.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(276, 20), new Vector2(560, 50));
        var close = UiBuild.IconButton(pt, "Close", "icon:close", null, 56);
        close.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-20, 18), new Vector2(56, 56));
        MenuRewards.EarnButton(pt, "EarnGold", 50, 200, 56).Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-90, 18), new Vector2(200, 56));

        // Left: the six upgrade rows.
        var rows = new StatsRow[StatRows.Length];
        // The index serves as table position, place on the screen and source of the assignments
        // below. Row 0 fills the health fields and row 5 the critical hit fields, so reordering
        // StatRows without reordering the assignments would connect a row to the wrong stat.
        for (int i = 0; i < StatRows.Length; i++)
            rows[i] = StatRow(pt, i, StatRows[i].Name, StatRows[i].Icon, StatRows[i].Color, actions, StatRows[i].Handler);
        (screen.upgradeHPCost, screen.upgradeHPButton, screen.upgradeHPSlider, screen.currentHPValue) = rows[0];
        (screen.upgradeHungerCost, screen.upgradeHungerButton, screen.upgradeHungerSlider, screen.currentHungerValue) = rows[1];
        (screen.upgradeWaterCost, screen.upgradeWaterButton, screen.upgradeWaterSlider, screen.currentWaterValue) = rows[2];
        (screen.upgradeDmgCost, screen.upgradeDmgButton, screen.upgradeDmgSlider, screen.currentDmgValue) = rows[3];
        (screen.upgradeDefenceCost, screen.upgradeDefenceButton, screen.upgradeDefenceSlider, screen.upgradeDefenceValue) = rows[4];
        (screen.upgradeCritCost, screen.upgradeCritButton, screen.upgradeCritSlider, screen.upgradeCritValue) = rows[5];
        // Under the rows, shown for a moment when a purchase is refused.
        var refusal = UiBuild.Label(pt, "Refusal", "", 26, TextAlign.MiddleCenter, UiTheme.Health, bold: true);
        // The last row ends at 86 + 5 * 82 + 70 = 566, and this label covers 586 to 626, so it
        // sits between the rows and the panel's lower edge.
        refusal.Box().Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(28, -14), new Vector2(680, 40));
        refusal.shadow = true;
        refusal.wrap = false;
        // Hidden until a purchase is refused; the screen holds the reference that shows it.
        refusal.Owner.SetActive(false);
        screen.refusal = refusal;

        // Right: gold, level and experience.
        var prog = UiBuild.Panel(pt, "Progress", RowPanel, 16);
        // The right column starts 24 units after the rows, which end at 708, and runs to 1132,
        // leaving the same margin of 28 as at the left. The box ends at 236, and the lists begin
        // at 250.
        prog.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(732, 86), new Vector2(400, 150));
        var coin = UiBuild.Icon(prog.Transform, "CoinIcon", "icon:coin", UiTheme.Gold, 36);
        coin.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(18, 16), new Vector2(36, 36));
        var gold = UiBuild.Label(prog.Transform, "Gold", "0", 30, TextAlign.MiddleLeft, bold: true);
        gold.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(64, 12), new Vector2(140, 44));
        gold.wrap = false;
        var star = UiBuild.Icon(prog.Transform, "LevelIcon", "icon:star", UiTheme.Experience, 36);
        star.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(210, 16), new Vector2(36, 36));
        var level = UiBuild.Label(prog.Transform, "Level", "", 30, TextAlign.MiddleLeft, bold: true);
        level.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(254, 12), new Vector2(140, 44));
        level.wrap = false;
        var exp = LevelBar(prog.Transform, "Experience", UiTheme.Experience, 18);
        exp.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(18, 78), new Vector2(364, 18));
        var expText = UiBuild.Label(prog.Transform, "ExperienceText", "", 22, TextAlign.MiddleLeft, UiTheme.TextDim);
        expText.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(18, 104), new Vector2(364, 32));
        // From here the screen holds the four parts that show gold, level and experience. Gold
        // starts as 0, the level and experience texts as empty.
        screen.upgradeGoldInfo = gold;
        screen.currentLevel = level;
        screen.expSliderBar = exp;
        screen.expInfo = expText;

        // Under it: the family and the offspring.
        screen.youDontHaveFamilyMembers = MemberList(pt, "Family", "STATS_FAMILY", new Vector2(732, 250), o.familyRows, screen.familyMembers, screen.avatar,
            "STATS_NO_FAMILY");
        // The list passed in is filled in place, so the screen's own list receives the rows and
        // the return value is just the text for an empty list. This box starts at 936, eight units
        // after the family box, which covers 732 to 928.
        screen.youDontHaveFamilyChildes = MemberList(pt, "Offspring", "STATS_OFFSPRING", new Vector2(936, 250), o.offspringRows, screen.familyChildes, screen.avatar,
            "STATS_NO_OFFSPRING");
        return screen;
    }

    /// <summary>
    /// Builds one upgrade row and returns its cost label, button, bar and value label in the order
    /// that BuildStats unpacks them. The name serves twice, as the object's name and as the source
    /// of the text key, so changing it in the table changes the key too.
    /// </summary>
    static StatsRow StatRow(Transform parent, int index, string name, string icon, Color color, HudActions actions, string handler)
    {
        var row = UiBuild.Panel(parent, name.Replace(" ", "") + "Row", RowPanel, 16);
        // Rows are 70 high at a step of 82, which leaves gaps of 12: index 0 starts at 86 and
        // index 5 at 496.
        row.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28, 86 + index * 82), new Vector2(680, 70));
        var rt = row.Transform;
        var badge = UiBuild.Image(rt, "Badge", UiTheme.Panel, "round", raycastTarget: false);
        badge.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(48, 48));
        badge.outline = 2;
        badge.outlineColor = color.WithAlpha(0.9f);
        var ic = UiBuild.Icon(badge.Transform, "Icon", icon, color, 28);
        ic.Box().Stretch(10, 10, 10, 10);
        // Spaces become underscores and the letters upper case, so "Critical hit" asks for
        // STATS_CRITICAL_HIT. The invariant form keeps the key the same whatever language the
        // build machine is set to.
        var label = UiBuild.Label(rt, "Name", "", 24, TextAlign.MiddleLeft, bold: true).Localized("STATS_" + name.Replace(" ", "_").ToUpperInvariant());
        label.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(72, 0), new Vector2(170, 40));
        label.wrap = false;
        var value = UiBuild.Label(rt, "Value", "0", 24, TextAlign.MiddleRight, color);
        value.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(238, 0), new Vector2(86, 40));
        value.wrap = false;
        var bar = LevelBar(rt, "LevelBar", color, 16);
        // From the value onwards the parts are placed by hand: value 238 to 324, bar 338 to 498,
        // coin 512 to 536, cost 540 to 618 and button 622 to 670 in a row 680 wide.
        bar.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(338, 0), new Vector2(160, 16));
        var coin = UiBuild.Icon(rt, "CoinIcon", "icon:coin", UiTheme.Gold, 24);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(512, 0), new Vector2(24, 24));
        var cost = UiBuild.Label(rt, "Cost", "0", 22, TextAlign.MiddleLeft, UiTheme.Gold, bold: true);
        cost.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(540, 0), new Vector2(78, 40));
        cost.wrap = false;
        var button = UiBuild.Button(rt, "Upgrade", "+", null, accent: true, width: 48, height: 48);
        button.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-10, 0), new Vector2(48, 48));
        var plus = button.Transform.Find("Label")?.Owner.GetComponent<Text>();
        if (plus != null) { plus.fontSize = 34; plus.Box().Stretch(); }
        // The handler name from StatRows travels as the argument, as it does for the context
        // buttons, so all six upgrades share one receiving method.
        button.onClick.Add(actions, nameof(HudActions.CallAnimalController), handler);
        return new StatsRow(cost, button, bar, value);
    }

    /// <summary>A titled list of member rows, all hidden until the leader reports members; returns the no-members text.</summary>
    static Text MemberList(Transform parent, string name, string titleKey, Vector2 at, int rows, List<FamilyMemberGUI> into, Sprite? avatar, string emptyKey)
    {
        var box = UiBuild.Panel(parent, name, RowPanel, 16);
        box.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, at, new Vector2(196, 298));
        var t = UiBuild.Label(box.Transform, "Title", "", 24, TextAlign.MiddleLeft, bold: true).Localized(titleKey);
        t.Box().StretchHorizontally(8, 36, 16, 8);
        t.wrap = false;
        var none = UiBuild.Label(box.Transform, "Empty", "", 19, TextAlign.UpperLeft, UiTheme.TextDim).Localized(emptyKey);
        // Occupies nearly the same place as the rows, which begin at 50. It starts visible while
        // the rows start hidden, so whoever shows rows has to hide this text through the returned
        // reference.
        none.Box().StretchHorizontally(52, 120, 16, 12);
        var list = UiBuild.Node(box.Transform, "Rows");
        // Four rows take 4 * 52 + 3 * 6 = 226 units and end at 276 in the box of 298. A fifth
        // would end at 334, so more rows need a taller box or smaller rows.
        list.StretchHorizontally(50, 0, 10, 10);
        var st = list.Owner.AddComponent<UiStack>();
        st.spacing = 6;
        st.crossAlign = 0f;
        st.fitContent = true;
        for (int i = 0; i < rows; i++)
        {
            var row = UiBuild.Node(list.Transform, "Member" + i);
            row.sizeDelta = new Vector2(176, 52);
            var icon = UiBuild.Image(row.Transform, "Icon", Color.White, null, raycastTarget: false);
            icon.sprite = avatar;
            icon.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(4, 0), new Vector2(44, 44));
            var label = UiBuild.Label(row.Transform, "Name", "", 22, TextAlign.MiddleLeft);
            label.Box().Stretch(58, 0, 0, 0);
            label.wrap = false;
            // Rows are created up front and hidden, and a member is shown by filling and
            // activating an existing one. That makes the row count the upper limit of what the
            // list can display.
            row.Owner.SetActive(false);
            // Rows are appended in display order, so an index in the list matches the position on
            // the screen, provided the list was empty at the start.
            into.Add(new FamilyMemberGUI { container = row.Transform, animalIcon = icon, familyName = label });
        }
        return none;
    }
}
