/*
 * Generates the main menu as a scene document. Generate puts the menu's path in the run's build
 * list, works out the pairs on offer from scene names on disk and in the run, builds the object
 * tree in memory, writes it and reads it back. Build makes the empty screen roots first and
 * collects them in a Panels, so the builders called after that can link buttons to screens not yet
 * filled. Widgets are found again by child name and clicks are bound by method name, so those
 * names hold the pieces together.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Button = Herdlands.Engine.UI.Button;
using Image = Herdlands.Engine.UI.Image;
using Slider = Herdlands.Engine.UI.Slider;
using Text = Herdlands.Engine.UI.Text;
using Animal = Herdlands.Game.DataController.animal;
using Location = Herdlands.Game.DataController.location;
using Mode = Herdlands.Game.DataController.mode;

namespace Herdlands.ContentBuild;

/// <summary>
/// The main menu scene (scenes/mainMenu.json): title, location, animal, mode and mission screens, the loading screen
/// and the achievements panel over a living backdrop of the location with the chosen animal in it. The list of
/// (animal, location) pairs on offer is made from the game scenes of the build.
/// To offer a new pair: put its scene ANIMAL_LOCATION in build.json (a generator adds it through
/// <see cref="GenContext.BuildScenes"/>), give it its story mission count in <see cref="StoryMissions"/> once it has
/// more than one, and run the tool; the location opens and the animal appears by themselves. A scene shipped as a
/// download goes in <see cref="GenContext.DownloadScenes"/> instead: it is offered the same way, with the download
/// button on its card until the bundle is on the device.
/// </summary>
public sealed partial class MenuScene : IContentGenerator
{
    public string Name => "main-menu";
    // Last: the pairs on offer come from every game scene the other generators put in the build.
    public int Order => 100;
    // The savanna's scenes list the downloadable ones, which the menu offers too.
    public IReadOnlyList<string> BuildsOn => new[] { "menu-pictures", "achievements", "savanna-scenes" };
    /// <summary>
    /// Inside this class the plain name Path means this constant, which is why the file system
    /// calls are written out as System.IO.Path.
    /// </summary>
    public const string Path = "scenes/mainMenu.json";

    /// <summary>Story missions per pair where there are more than one; every other pair offers survival only.</summary>
    public static readonly Dictionary<(Animal, Location), int> StoryMissions = new();

    /// <summary>Order of the animal entries on the animal screen (each shows only where its scene exists).</summary>
    public static readonly Animal[] AnimalOrder =
    {
        Animal.WOLF, Animal.FOX, Animal.BEAR, Animal.DEER, Animal.GRAY_HORSE, Animal.BLACK_HORSE, Animal.BROWN_HORSE,
        Animal.PIGEON, Animal.OWL, Animal.PONY, Animal.UNICORN, Animal.PEGAS, Animal.ZEBRE,
    };

    /// <summary>
    /// BuildMissions lays these out in rows of five, and its panel has room for two rows. Raising
    /// the number needs a taller panel.
    /// </summary>
    public const int MissionButtons = 10;
    /// <summary>
    /// Shared by the card size, the row's spacing and the numbers given to the screen, so that all
    /// three agree. The viewport is 262 - 2 * 16 = 230 high, which leaves 16 to spare around a card
    /// of 214.
    /// </summary>
    public const float AnimalWidth = 200f, AnimalPadding = 20f, AnimalHeight = 214f;

    static readonly Color CardColor = new(0.07f, 0.09f, 0.11f, 0.93f);
    /// <summary>
    /// Laid over a card that LockedLook already tints when its button is disabled, so a locked card
    /// is darkened twice.
    /// </summary>
    static readonly Color LockShade = new(0.02f, 0.03f, 0.04f, 0.45f);
    /// <summary>Locked cards stay solid, only darker: their lock overlay says why.</summary>
    static UiColors LockedLook => UiColors.Default with { disabled = new Color(0.62f, 0.62f, 0.62f, 1f) };
    static readonly Color SolidPanel = new(0.07f, 0.09f, 0.11f, 0.88f);

    /// <summary>One entry per game scene of the build (build.json and what this run adds to it), then per downloadable scene.</summary>
    public static List<MaxMission> AllowedMissions(GenContext ctx)
        => AllowedMissions(BuildSceneNames(ctx).Concat(DownloadSceneNames(ctx)));

    /// <summary>
    /// Scene names shipped as downloads: the committed catalogue's bundles, then this run's additions, so a run of the
    /// menu alone offers the same downloads as a full one.
    /// </summary>
    public static List<string> DownloadSceneNames(GenContext ctx)
    {
        // The result is built in two steps, catalogue first and this run's additions after it. A
        // catalogue that is missing, lacks the list or does not parse adds no names, and the
        // additions are still returned.
        var names = new List<string>();
        var file = System.IO.Path.Combine(ctx.ContentRoot, DlcCatalogue.Path);
        if (File.Exists(file))
        {
            try
            {
                // Read with the default options, so a comment or a trailing comma is an error
                // here, unlike in build.json below.
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
                // Any missing level, or a dlcList that is not an array, means no downloads and no
                // error. Entries are kept only if their upper-cased name parses as a game scene,
                // and they are added in that form: zebre_savanna goes in as ZEBRE_SAVANNA.
                if (doc.RootElement.TryGetProperty("fields", out var fields) && fields.TryGetProperty("dlcList", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
                    foreach (var e in list.EnumerateArray())
                        if (e.TryGetProperty("name", out var n) && n.GetString() is { } name && GameScenes.TryParse(name.ToUpperInvariant(), out _, out _))
                            names.Add(name.ToUpperInvariant());
            }
            catch (System.Text.Json.JsonException e) { ctx.Errors.Add(DlcCatalogue.Path + " does not read: " + e.Message); }
        }
        // Additions are compared with the exact, case-sensitive name, so one already in the
        // catalogue is not offered twice.
        foreach (var p in ctx.DownloadScenes.Select(DocumentPaths.SceneName)) if (!names.Contains(p)) names.Add(p);
        return names;
    }

    /// <summary>
    /// Passes the counting rule along as a function. StoryMissionCount looks in StoryMissions
    /// first, so an entry there overrides the other sources; after that HILLS pairs ask HillsStory
    /// and all others ask LocationStory.
    /// </summary>
    public static List<MaxMission> AllowedMissions(IEnumerable<string> sceneNames)
        => GameScenes.AllowedMissions(sceneNames, StoryMissionCount);

    /// <summary>Story missions of a pair: listed here, or the hills' stories, else 1 (survival only).</summary>
    public static int StoryMissionCount(Animal a, Location l)
        => StoryMissions.TryGetValue((a, l), out var n) ? n : l == Location.HILLS ? HillsStory.Count(a) : LocationStory.Count(a, l);

    /// <summary>Scene names of the build list as it will be written: the file's entries, then this run's additions.</summary>
    public static List<string> BuildSceneNames(GenContext ctx) => BuildScenePaths(ctx).Select(DocumentPaths.SceneName).ToList();

    /// <summary>Scene paths of the build list as it will be written.</summary>
    public static List<string> BuildScenePaths(GenContext ctx)
    {
        // The order is kept: the file's entries as they stand, then additions not yet listed. With
        // no build.json the result is just this run's additions.
        var names = new List<string>();
        var file = System.IO.Path.Combine(ctx.ContentRoot, "build.json");
        if (File.Exists(file))
        {
            try
            {
                // build.json may hold comments and trailing commas; the default options would
                // reject both.
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Entries that are not strings, or that Normalize turns down with null, are
                // skipped without an error. The rest are stored in normalized form.
                if (doc.RootElement.TryGetProperty("scenes", out var list) && list.ValueKind == System.Text.Json.JsonValueKind.Array)
                    foreach (var e in list.EnumerateArray())
                        if (e.ValueKind == System.Text.Json.JsonValueKind.String && DocumentPaths.Normalize(e.GetString(), out _) is { } p)
                            names.Add(p);
            }
            catch (System.Text.Json.JsonException e) { ctx.Errors.Add("build.json does not read: " + e.Message); }
        }
        // The comparison is exact against the normalized entries, so an addition has to be in the
        // same form to be recognised as a duplicate.
        foreach (var p in ctx.BuildScenes) if (!names.Contains(p)) names.Add(p);
        return names;
    }

    public void Generate(GenContext ctx)
    {
        // The menu is the first scene of a new build list.
        if (!ctx.BuildScenes.Contains(Path)) ctx.BuildScenes.Insert(0, Path);
        // Must come before Build, which looks up the sprites named by MenuAssets while it makes
        // the screens.
        MenuAssets.Register();
        // The object returned for the written template is the one Build puts in the achievements
        // list. Build makes a fresh entry only for callers that pass none.
        var entry = ctx.WriteTemplate(AchievementEntryPath, AchievementEntry());
        // The menu's path is already in the build list at this point, so its own name is among
        // those handed to GameScenes, which has to cope with names that are no animal and location
        // pair.
        var roots = Build(AllowedMissions(ctx), entry);
        ctx.Write(Path, DocumentWriter.WriteScene(roots));
        // Read back as the game will, so a scene that cannot load fails here rather than at start-up.
        ctx.ReadScene(Path);
    }

    /// <summary>
    /// The roots of the screens, gathered so that a builder can link to a screen whose content is
    /// made later. The fields are null until Build sets them, and it has to set them before the
    /// first builder runs, because Navigates reads the transforms at once. The settings screen is
    /// not among them; it is linked by hand in Build.
    /// </summary>
    sealed class Panels
    {
        public SceneObject start = null!, location = null!, animal = null!, mode = null!, mission = null!, loading = null!, achievements = null!;
    }

    public static List<SceneObject> Build(List<MaxMission> allowed, SceneObject? achievementEntry = null)
    {
        // Sets the theme before any widget is made. HILLS is also the one backdrop world left
        // active and the first sprite of the animal strip, so change all three together.
        UiTheme.UseLocation("HILLS");
        var roots = new List<SceneObject>();

        // Registry, screen manager, gold, the menu's own controller and the loader.
        var main = new SceneObject("Main", detached: true);
        // These components share the Main object. Only the data, screen, gold and localization
        // controllers are also listed in the registry below; MenuController and Loading are
        // reached through fields and click targets instead.
        var registry = main.AddComponent<MainController>();
        var gui = main.AddComponent<GUIController>();
        var gold = main.AddComponent<GoldController>();
        var menu = main.AddComponent<MenuController>();
        var loading = main.AddComponent<Loading>();
        MenuDownloads.AddCreator(main);
        main.AddComponent<AudioSource>();
        main.AddComponent<MenuClickSound>();
        roots.Add(main);

        var dataObj = new SceneObject("DataController", detached: true);
        var data = dataObj.AddComponent<DataController>();
        // The screens are built with a button for each animal and location whatever this list
        // holds, so it is here that the data on what may be played enters the scene.
        data.allowedMissions = allowed;
        data.achievementsData = AchievementsCatalogue.Register();
        roots.Add(dataObj);
        registry.controllers.Add(data);
        registry.controllers.Add(gui);
        registry.controllers.Add(gold);
        var loc = main.AddComponent<LocalizationController>();
        loc.csvFiles = GameTexts.TableFiles();
        registry.controllers.Add(loc);

        roots.AddRange(ServiceObjects.Build());
        // Made before the screens because their builders hand it to the labels that show the
        // current choice. Its shots are set near the end, once the screen roots they name exist.
        // The location and achievements screens have no shot, and the mode, mission and loading
        // screens share the same camera and target.
        var backdrop = BuildBackdrop(roots);

        var p = new Panels();
        // Only the title starts visible. The sort orders step up from 10 for these screens through
        // 12 for the banner, 20 for the wheel and 40 for loading to 60 for settings, so a new
        // canvas has to pick its place in that row.
        var start = ScreenCanvas<ScreenStart>(roots, gui, "StartScreen", 10, visible: true);
        var location = ScreenCanvas<ScreenSelectLocation>(roots, gui, "LocationScreen", 10);
        var animal = ScreenCanvas<ScreenSelectAnimal>(roots, gui, "AnimalScreen", 10);
        var mode = ScreenCanvas<ScreenSelectMode>(roots, gui, "ModeScreen", 10);
        var mission = ScreenCanvas<ScreenSelectMission>(roots, gui, "MissionScreen", 10);
        var load = ScreenCanvas<ScreenLoading>(roots, gui, "LoadingScreen", 40);
        // Not a Screen: it is not listed in gui.screens, and it has to be added to the roots by
        // hand further down.
        var achievementsCanvas = DetachedCanvas("AchievementsMenu", 10);
        // From here on the builders may read p. A screen added to the menu needs its field set
        // here before any Navigates call names it.
        p.start = start.Owner; p.location = location.Owner; p.animal = animal.Owner; p.mode = mode.Owner;
        p.mission = mission.Owner; p.loading = load.Owner; p.achievements = achievementsCanvas.Owner;

        var settings = ScreenCanvas<ScreenSettings>(roots, gui, "SettingsScreen", 60);
        BuildStart(start, menu, loc, p);
        // BuildStart makes this button without a click, as it does not get the settings screen. It
        // is found by its child name, so renaming it there makes this line throw.
        Bind(start.Transform.Find("Settings")!.Owner.GetComponent<Button>()!, settings, nameof(Screen.ShowThisScreen));
        MenuRewards.BuildWheel(roots, start.Transform, menu);
        MenuLinks.Build(roots, start.Transform);
        // The mission screen's own earn button, worth 50. The title's is made in BuildStart and
        // runs through MenuController instead of the EarnButton component.
        MenuRewards.EarnButton(mission.Transform, "EarnGold", 50).Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(230, 60));
        BuildLocations(location, p);
        BuildAnimals(animal, backdrop, p);
        BuildModes(mode, backdrop, p);
        BuildMissions(mission, backdrop, p);
        BuildLoading(load, loading, backdrop, p);
        // The method's result goes to the menu controller, while the canvas itself joins the roots
        // on the next line. Without that line the panel would be missing from the written scene,
        // though buttons and arrays refer to it.
        var achievements = BuildAchievements(achievementsCanvas, menu, achievementEntry ?? AchievementEntry());
        roots.Add(achievementsCanvas.Owner);

        // Seven screens, achievements first and then in the order a player goes through them.
        // Settings is left out, as GUIController handles it.
        menu.menus = new[] { p.achievements, p.start, p.location, p.animal, p.mode, p.mission, p.loading };
        menu.achievementMenu = achievements;
        // The title shows the animal to the right of its panel; the animal list has it above the list; the mode,
        // mission and loading screens to the right of their cards.
        backdrop.shots = new List<MenuShot>
        {
            new() { screen = p.start, camera = new Vector3(0.6f, 1.5f, -5.6f), target = new Vector3(-1.7f, 0.9f, 0f) },
            new() { screen = p.animal, camera = new Vector3(0.5f, 1.3f, -4.6f), target = new Vector3(0.15f, 0.2f, 0f) },
            new() { screen = p.mode, camera = new Vector3(0.9f, 1.2f, -4.6f), target = new Vector3(-2.3f, 0.7f, 0f) },
            new() { screen = p.mission, camera = new Vector3(0.9f, 1.2f, -4.6f), target = new Vector3(-2.3f, 0.7f, 0f) },
            new() { screen = p.loading, camera = new Vector3(0.9f, 1.2f, -4.6f), target = new Vector3(-2.3f, 0.7f, 0f) },
        };
        return roots;
    }

    // ====================================================================== shared pieces

    static Canvas DetachedCanvas(string name, int order)
    {
        // The object is returned active and belongs to no list yet: the caller has to add it to
        // the roots.
        var root = new SceneObject(name, detached: true) { Layer = Layers.UI };
        var cv = root.AddComponent<Canvas>();
        cv.sortOrder = order;
        cv.keyboardNavigation = true;
        return cv;
    }

    /// <summary>
    /// Makes a canvas with a screen component of type T on its root and registers it twice: in
    /// gui.screens, so the controller knows it, and in the roots, so it gets written. The screen
    /// also lists its own root among its canvases. A hidden root is switched off before the
    /// component is added.
    /// </summary>
    static T ScreenCanvas<T>(List<SceneObject> roots, GUIController gui, string name, int order, bool visible = false) where T : Screen, new()
    {
        var root = DetachedCanvas(name, order).Owner;
        if (!visible) root.SetActive(false);
        var screen = root.AddComponent<T>();
        screen.canvases.Add(root);
        screen.controller = gui;
        gui.screens.Add(screen);
        roots.Add(root);
        return screen;
    }

    /// <summary>
    /// Relies on UiBuild.Button naming its text child Label. The ! only quiets the compiler, so a
    /// missing child ends the run with a null reference.
    /// </summary>
    static Text ButtonLabel(Button b) => b.Transform.Find("Label")!.Owner.GetComponent<Text>()!;

    /// <summary>
    /// A click is kept as a target and a method name. Pass the name with nameof, so that renaming
    /// the method breaks the build and not the button.
    /// </summary>
    static void Bind(Button b, object target, string method, object? argument = null) => b.onClick.Add(target, method, argument);

    /// <summary>A selection or back button: after a click it switches one panel on and another off.</summary>
    static T Navigates<T>(Button b, SceneObject? to, SceneObject? from) where T : ButtonParent, new()
    {
        // The button and its navigation component sit on the same object. The click is bound to
        // the method name declared on ButtonParent, so each derived type is wired the same way,
        // and the component is returned for the caller to set its own fields. A null screen leaves
        // that side of the switch empty.
        var nav = b.Owner.AddComponent<T>();
        nav.objectToOn = to?.Transform;
        nav.objectToOff = from?.Transform;
        Bind(b, nav, nameof(ButtonParent.OnButtonClick));
        return nav;
    }

    /// <summary>The panel's header: a back button, the title and a subtitle on a dark rounded plate.</summary>
    static (Button Back, Text Subtitle) Header(Transform canvas, string titleKey, string? subtitleKey, float width)
    {
        // Sized for the back button on the left and two lines of text beside it. The button ends
        // at 16 + 64 = 80 and the title starts at 98. With a width of 520 the title gets 400 and
        // stops at 498, short of the plate's edge.
        var plate = UiBuild.Panel(canvas, "Header");
        plate.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(width, 96));
        plate.cornerRadius = 22;
        var back = UiBuild.IconButton(plate.Transform, "Back", "icon:arrow-left", null, 64);
        back.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(64, 64));
        var t = UiBuild.Label(plate.Transform, "Title", "", 38, TextAlign.MiddleLeft, bold: true).Localized(titleKey);
        t.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(98, 10), new Vector2(width - 120, 46));
        t.wrap = false;
        var s = UiBuild.Label(plate.Transform, "Subtitle", "", 22, TextAlign.MiddleLeft, UiTheme.TextDim);
        // With no key the subtitle stays blank and is returned, so the caller can give it to a
        // MenuChoiceLabel. The location screen passes a key and ignores the returned text.
        if (subtitleKey != null) s.Localized(subtitleKey);
        s.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 56), new Vector2(width - 120, 30));
        s.wrap = false;
        return (back, s);
    }

    /// <summary>
    /// Ties the key to the same button a player can press, so both take the same way back. The
    /// component goes on the screen's own root and is therefore off while that screen is off.
    /// </summary>
    static void BackKey(Component screen, Button back) => screen.Owner.AddComponent<MenuBackKey>().backButton = back;

    /// <summary>
    /// A lock overlay over a card: the card darkened, a lock badge centred at a height from the top (or in the middle)
    /// and a caption pill near the bottom; hidden unless locked.
    /// </summary>
    static SceneObject LockOverlay(Transform card, string captionKey, float radius, float badge = 76, float badgeFromTop = -1, float captionFromTop = -1)
    {
        // Everything hangs from this shade, so the one object returned switches the whole overlay.
        var shade = UiBuild.Image(card, "Lock", LockShade);
        shade.Box().Stretch();
        shade.cornerRadius = radius;
        var b = UiBuild.Image(shade.Transform, "Badge", new Color(0.05f, 0.06f, 0.07f, 0.92f), "round", raycastTarget: false);
        // A value below zero means no height was given, so 0 still counts as one. The height is to
        // the badge's centre, while captionFromTop is to the pill's top edge. With 84, 110 and
        // 166, as on the location cards, the badge spans 68 to 152 and the pill starts 14 below
        // it.
        if (badgeFromTop >= 0) b.Box().Place(UiAnchor.TopCenter, UiAnchor.Center, new Vector2(0, badgeFromTop), new Vector2(badge, badge));
        else b.Box().Place(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(badge, badge));
        b.outline = 3;
        b.outlineColor = new Color(1, 1, 1, 0.45f);
        var icon = UiBuild.Icon(b.Transform, "Icon", "icon:lock", UiTheme.Text, badge * 0.5f);
        // A quarter inset on each side leaves half the badge for the icon: a badge of 84 has
        // insets of 21 and an icon of 42.
        icon.Box().Stretch(badge * 0.25f, badge * 0.25f, badge * 0.25f, badge * 0.25f);
        // A key of length zero leaves the pill out, for cards too small to hold its 250 width.
        if (captionKey.Length > 0)
        {
            var pill = UiBuild.Image(shade.Transform, "Caption", new Color(0.05f, 0.06f, 0.07f, 0.92f), null, raycastTarget: false);
            if (captionFromTop >= 0) pill.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, captionFromTop), new Vector2(250, 44));
            else pill.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -22), new Vector2(250, 44));
            pill.cornerRadius = 22;
            var t = UiBuild.Label(pill.Transform, "Text", "", 21, TextAlign.MiddleCenter, bold: true).Localized(captionKey);
            t.wrap = false;
        }
        // Starts hidden. The caller stores the object in its button's lockImg, and nothing in this
        // class switches it on.
        shade.Owner.SetActive(false);
        return shade.Owner;
    }

    static Button Card(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color outline)
    {
        var r = UiBuild.Node(parent, name);
        // The one anchor serves as the pivot too, so the offset is measured from the matching
        // corner or centre of the card.
        r.Place(anchor, anchor, offset, size);
        var img = r.Owner.AddComponent<Image>();
        img.color = CardColor;
        img.cornerRadius = 24;
        img.outline = 3;
        img.outlineColor = outline;
        var b = r.Owner.AddComponent<Button>();
        b.targetGraphic = img;
        // Applies to the card image, the button's target graphic. The disabled tint has an alpha
        // of 1, so a locked card does not let the backdrop through.
        b.colors = LockedLook;
        return b;
    }

    // ====================================================================== backdrop

    static MenuBackdrop BuildBackdrop(List<SceneObject> roots)
    {
        var root = new SceneObject("Backdrop", detached: true);
        var backdrop = root.AddComponent<MenuBackdrop>();
        foreach (var look in Backdrops.All)
        {
            // Each location's world is built into the scene, and all but HILLS are switched off,
            // so changing location at run time is a matter of switching worlds and not of loading.
            var w = Backdrops.Build(root.Transform, look);
            if (look.Location != Location.HILLS) w.Owner.SetActive(false);
            backdrop.worlds.Add(w);
        }
        // One showcase object serves all the animals. No creature is chosen here, so the model
        // stays without one until the menu sets it.
        var show = new SceneObject("Showcase", detached: true) { Layer = Layers.Creature };
        show.Transform.SetParent(root.Transform, keepWorld: false);
        show.AddComponent<Animator>();
        show.AddComponent<BlobShadow>();
        backdrop.showcase = show.AddComponent<CreatureModel>();
        var idle = show.AddComponent<MenuIdle>();
        idle.grazeSeconds = 3.5f;
        idle.lookSeconds = 5f;

        var camObj = new SceneObject("Camera", detached: true) { Tag = SoundController.MainCameraTag };
        camObj.Transform.SetParent(root.Transform, keepWorld: false);
        // Only a starting position; the views for the single screens are in backdrop.shots, and
        // cameraRig is this camera's own transform.
        camObj.Transform.LocalPosition = new Vector3(-4, 7, -16);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClip = 320f;
        // Decoration is dropped beyond 70, while the rest of the world draws out to the far clip
        // at 320.
        cam.layerCullDistances[Layers.Decoration] = 70f;
        backdrop.cameraRig = camObj.Transform;
        roots.Add(root);
        return backdrop;
    }

    // ====================================================================== title

    static void BuildStart(ScreenStart screen, MenuController menu, LocalizationController loc, Panels p)
    {
        // Fills the title screen. The children of the panel are placed by fixed heights from its
        // top: badge 34 to 122, play 262 to 342, achievements 358 to 422, quit 432 to 488. That
        // leaves 12 of the 500, so another button needs a taller panel.
        var t = screen.Transform;
        var panel = UiBuild.Panel(t, "Panel");
        panel.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(56, 20), new Vector2(440, 500));
        panel.cornerRadius = 28;
        var pt = panel.Transform;
        var badge = UiBuild.Image(pt, "Badge", Color.White, "round", raycastTarget: false);
        // With useAccent the badge follows the menu's current accent colour; Landscape has to turn
        // the flag off where a fixed colour is wanted.
        badge.useAccent = true;
        badge.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 34), new Vector2(88, 88));
        var paw = UiBuild.Icon(badge.Transform, "Icon", "icon:paw", UiTheme.TextOnAccent, 50);
        paw.Box().Stretch(19, 19, 19, 19);
        var title = UiBuild.Label(pt, "Title", "", 62, TextAlign.MiddleCenter, bold: true).Localized("GAME_TITLE");
        title.Box().StretchHorizontally(130, 72, 20, 20);
        title.wrap = false;
        var tag = UiBuild.Label(pt, "Tagline", "", 24, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("MENU_TAGLINE");
        tag.Box().StretchHorizontally(200, 34, 20, 20);

        var play = UiBuild.Button(pt, "Play", "", null, accent: true, width: 340, height: 80);
        play.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 262), new Vector2(340, 80));
        var playLabel = play.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        playLabel.fontSize = 34;
        playLabel.Localized("MENU_PLAY");
        // Reads the root of the location screen, which is still empty at this point but already
        // exists.
        Navigates<ButtonParent>(play, p.location, p.start);
        var ach = UiBuild.Button(pt, "Achievements", "", null, accent: false, width: 340, height: 64);
        ButtonLabel(ach).Localized("MENU_ACHIEVEMENTS");
        ach.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 358), new Vector2(340, 64));
        Bind(ach, menu, nameof(MenuController.ShowAchievementsMenu));
        var quit = UiBuild.Button(pt, "Quit", "", null, accent: false, width: 340, height: 56);
        ButtonLabel(quit).Localized("MENU_QUIT");
        quit.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 432), new Vector2(340, 56));
        Bind(quit, menu, nameof(MenuController.QuitGame));

        // Top right: the gold, and the rewarded earn-gold button under it while a video is ready.
        var wallet = UiBuild.Panel(t, "Wallet");
        wallet.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(230, 64));
        wallet.cornerRadius = 32;
        var coin = UiBuild.Icon(wallet.Transform, "Coin", "icon:coin", UiTheme.Gold, 38);
        coin.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(38, 38));
        var goldText = UiBuild.Label(wallet.Transform, "Gold", "0", 30, TextAlign.MiddleRight, bold: true);
        goldText.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(160, 48));
        goldText.wrap = false;
        wallet.Owner.AddComponent<MenuGoldLabel>().text = goldText;
        // The same text is given to the controller and to the MenuGoldLabel on the wallet, so both
        // can write to it.
        menu.moneyTexts = new[] { goldText };

        // The +100 is plain text: the amount paid out is decided in OnEarnButtonClick, so the two
        // have to be changed together. It looks like MenuRewards.EarnButton but has no component
        // of that kind.
        var earn = UiBuild.Button(t, "EarnGold", "+100", null, accent: true, width: 230, height: 60);
        earn.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 100), new Vector2(230, 60));
        var earnLabel = earn.Transform.Find("Label")!.Owner.GetComponent<Text>()!;
        earnLabel.Box().Stretch(70, 4, 16, 4);
        earnLabel.alignment = TextAlign.MiddleLeft;
        var video = UiBuild.Icon(earn.Transform, "Video", "icon:video", UiTheme.TextOnAccent, 34);
        video.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(22, 0), new Vector2(34, 34));
        var earnCoin = UiBuild.Icon(earn.Transform, "Coin", "icon:coin", UiTheme.Gold, 30);
        earnCoin.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-18, 0), new Vector2(30, 30));
        Bind(earn, menu, nameof(MenuController.OnEarnButtonClick));
        // Starts off, and the menu controller gets the object in an array so it can show it. The
        // wheel button below it keeps its place either way, as the column has fixed positions.
        earn.Owner.SetActive(false);
        menu.earnButtonGOs = new[] { earn.Owner };

        var hint = UiBuild.Panel(t, "Hint");
        // Takes the lowest 24 to 68 of the corner. The promotion banner starts at 80 from the
        // bottom, so a taller hint would run under it.
        hint.Box().Place(UiAnchor.BottomRight, UiAnchor.BottomRight, new Vector2(-24, -24), new Vector2(420, 44));
        hint.cornerRadius = 22;
        var ht = UiBuild.Label(hint.Transform, "Text", "", 20, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("MENU_HINT");
        ht.wrap = false;

        // Top left: the language; a press switches every text at once and the choice is kept.
        var lang = UiBuild.Button(t, "Language", "", null, accent: false, width: 210, height: 56);
        lang.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(210, 56));
        var langLabel = ButtonLabel(lang).Localized("LANGUAGE_NAME");
        langLabel.Box().Stretch(62, 4, 14, 4);
        var globe = UiBuild.Icon(lang.Transform, "Icon", "icon:globe", UiTheme.Text, 32);
        globe.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(32, 32));
        // Bound to the localization controller directly, without passing through the menu
        // controller.
        Bind(lang, loc, nameof(LocalizationController.NextLanguage));
        // No click is bound here. Build finds this button by the name Settings and ties it to the
        // settings screen. It starts at 246, which is 12 past the end of the language button at 24
        // + 210.
        var settings = UiBuild.Button(t, "Settings", "", null, accent: false, width: 210, height: 56);
        settings.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(246, 24), new Vector2(210, 56));
        ButtonLabel(settings).Localized("MENU_SETTINGS").Box().Stretch(62, 4, 14, 4);
        var gear = UiBuild.Icon(settings.Transform, "Icon", "icon:gear", UiTheme.Text, 32);
        gear.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(32, 32));
    }

    // ====================================================================== locations

    static void BuildLocations(ScreenSelectLocation screen, Panels p)
    {
        var t = screen.Transform;
        var (back, _) = Header(t, "MENU_LOCATION_TITLE", "MENU_LOCATION_SUBTITLE", 520);
        Navigates<ButtonParent>(back, p.start, p.location);
        BackKey(screen, back);
        // Centres of the three cards. Each is 360 wide and they stand 396 apart, which leaves gaps
        // of 36. The array needs an entry for each location in the loop; one location more without
        // a fourth value throws on xs[i++].
        float[] xs = { -396, 0, 396 };
        int i = 0;
        foreach (var l in new[] { Location.FANTAZY, Location.HILLS, Location.SAVANNA })
        {
            // The enum name is the key for the palette, the accent and the card's object name
            // alike.
            var pal = BiomePalette.Get(l.ToString());
            var accent = UiTheme.AccentFor(l.ToString());
            var card = Card(t, l.ToString(), UiAnchor.Center, new Vector2(xs[i++], 50), new Vector2(360, 430), accent.WithAlpha(0.85f));
            var ct = card.Transform;
            Landscape(ct, pal, l);
            var name = UiBuild.Label(ct, "Name", "", 34, TextAlign.MiddleCenter, bold: true).Localized(MenuTexts.LocationNameKey(l));
            name.Box().StretchHorizontally(262, 44, 20, 20);
            name.wrap = false;
            var blurb = UiBuild.Label(ct, "Blurb", "", 20, TextAlign.UpperCenter, UiTheme.TextDim).Localized(MenuTexts.LocationBlurbKey(l));
            blurb.Box().StretchHorizontally(312, 90, 28, 28);
            // The badge centre at 110 and the caption at 166 put both over the picture, which ends
            // at 250, so the name and blurb beneath stay free of them.
            var lockImg = LockOverlay(ct, "MENU_COMING_SOON", 24, 84, 110, 166);
            // The same screens are linked for each card; what tells the cards apart is
            // buttonLocation, set next.
            var b = Navigates<ButtonLocation>(card, p.animal, p.location);
            b.buttonLocation = l;
            b.lockImg = lockImg;
            b.btn = card;
            b.btnImg = card.GetComponent<Image>();
            screen.locationButtons.Add(b);
        }
    }

    /// <summary>A flat picture of a location drawn from its palette: sky, sun, rolling hills and round trees.</summary>
    static void Landscape(Transform card, BiomePalette pal, Location l)
    {
        // The picture is 360 - 28 = 332 wide and 236 high. The circles below are larger than that,
        // and the clip cuts them down to hilltops. Pieces are added from back to front, since
        // later children cover earlier ones.
        var clip = UiBuild.Node(card, "Picture");
        clip.StretchHorizontally(14, 236, 14, 14);
        clip.Owner.AddComponent<UiClip>();
        var sky = UiBuild.Image(clip.Transform, "Sky", pal.skyZenith, null, raycastTarget: false);
        sky.Box().Stretch();
        sky.cornerRadius = 16;
        var haze = UiBuild.Image(clip.Transform, "Haze", pal.skyHorizon, null, raycastTarget: false);
        // Runs from 96 to 96 + 140 = 236, the lower edge of the picture, so no sky shows between
        // the hills.
        haze.Box().StretchHorizontally(96, 140);
        var sun = UiBuild.Image(clip.Transform, "Sun", Backdrops.Quantize(Color.Lerp(pal.sun, Color.Hex("#FFD27A"), 0.5f)), "round", raycastTarget: false);
        sun.Box().Place(UiAnchor.TopRight, UiAnchor.Center, new Vector2(-78, 62), new Vector2(58, 58));
        void Hill(string n, Color c, float x, float y, float size)
        {
            var h = UiBuild.Image(clip.Transform, n, Backdrops.Quantize(c), "round", raycastTarget: false);
            // Here x and y give the circle's centre. The far hill at y 250 with size 330 has its
            // top at 250 - 165 = 85, and the near hill at 330 with size 420 at 120.
            h.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(x, y), new Vector2(size, size));
        }
        Hill("FarHill", Color.Lerp(pal.grassAlt, pal.skyHorizon, 0.35f), 250, 250, 330);
        Hill("FarHill2", Color.Lerp(pal.moss, pal.skyHorizon, 0.3f), 40, 270, 300);
        Color tree = l switch
        {
            Location.FANTAZY => Color.Hex("#F3A6C8"),
            Location.SAVANNA => Color.Hex("#7E8A3E"),
            _ => Color.Hex("#3F7A3A"),
        };
        // The two arrays are read in pairs and the loop runs over tx, so ty must be at least as
        // long. The trees come after the far hills and before the near ones, which then cover
        // whatever of them lies lower down.
        float[] tx = { 52, 88, 246, 280, 300 };
        float[] ty = { 132, 146, 126, 140, 122 };
        for (int i = 0; i < tx.Length; i++)
        {
            if (l == Location.SAVANNA)
            {
                // A flat-topped acacia: a wide low crown on a thin trunk.
                var trunk = UiBuild.Image(clip.Transform, "Trunk" + i, Color.Hex("#6B4A33"), null, raycastTarget: false);
                // The trunk's centre is 14 below the tree's point and the crown's 2 above it. For
                // the first tree, at 132, the trunk runs from 131 to 161 and the crown from 124 to
                // 136, so they overlap and no gap shows.
                trunk.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(tx[i], ty[i] + 14), new Vector2(5, 30));
                var crown = UiBuild.Image(clip.Transform, "Tree" + i, tree, null, raycastTarget: false);
                crown.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(tx[i], ty[i] - 2), new Vector2(50, 12));
                crown.cornerRadius = 6;
            }
            else
            {
                // Sizes alternate between 30 and 38. For 30 the trunk runs from 6 to 24 below the
                // crown's centre; the crown hides the first 9 of that and the other 9 show. The
                // crowns also shift towards the grass colour by 0.12 a tree, up to 0.48 for the
                // last.
                float size = 30 + (i % 2) * 8;
                var trunk = UiBuild.Image(clip.Transform, "Trunk" + i, Color.Hex("#6B4A33"), null, raycastTarget: false);
                trunk.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(tx[i], ty[i] + size * 0.5f), new Vector2(5, size * 0.6f));
                var crown = UiBuild.Image(clip.Transform, "Tree" + i, Backdrops.Quantize(Color.Lerp(tree, pal.grass, i * 0.12f)), "round", raycastTarget: false);
                crown.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(tx[i], ty[i]), new Vector2(size, size));
            }
        }
        Hill("NearHill", pal.grass, 120, 330, 420);
        Hill("NearHill2", pal.grassAlt, 330, 320, 300);
        if (l == Location.FANTAZY)
            for (int i = 0; i < 3; i++)
            {
                var c = UiBuild.Image(clip.Transform, "Crystal" + i, Color.Hex("#CFC3F5"), null, raycastTarget: false);
                // Three crystals stepping to the right, each taller and higher than the one
                // before: heights 30, 36 and 42 at centres 190, 184 and 178. They come after the
                // near hills and so stand in front of them.
                c.Box().Place(UiAnchor.TopLeft, UiAnchor.Center, new Vector2(190 + i * 26, 190 - i * 6), new Vector2(14, 30 + i * 6));
                c.cornerRadius = 5;
            }
        // Animals of the place, as portraits standing on the near hill.
        Animal[] faces = l switch
        {
            Location.FANTAZY => new[] { Animal.UNICORN, Animal.PEGAS },
            Location.SAVANNA => new[] { Animal.ZEBRE, Animal.BROWN_HORSE },
            _ => new[] { Animal.WOLF, Animal.DEER },
        };
        for (int i = 0; i < faces.Length; i++)
        {
            var face = UiBuild.Avatar(clip.Transform, "Face" + i, faces[i].ToString(), 74);
            // Avatar returns the inner portrait, so the ring that has to be placed and coloured is
            // its parent. The rings are 74 wide and 62 apart, so the second overlaps the first by
            // 12.
            var ring = face.Transform.Parent!.Owner;
            ring.GetComponent<UiRect>()!.Place(UiAnchor.BottomLeft, UiAnchor.BottomLeft, new Vector2(18 + i * 62, -14), new Vector2(74, 74));
            // Each card wears its own location's colour, whichever location the menu shows.
            var ringImg = ring.GetComponent<Image>()!;
            ringImg.useAccent = false;
            ringImg.color = UiTheme.AccentFor(l.ToString());
        }
    }

    // ====================================================================== animals

    static void BuildAnimals(ScreenSelectAnimal screen, MenuBackdrop backdrop, Panels p)
    {
        var t = screen.Transform;
        var (back, sub) = Header(t, "MENU_ANIMAL_TITLE", null, 520);
        Navigates<ButtonParent>(back, p.location, p.animal);
        BackKey(screen, back);
        var info = InfoPlate(t, backdrop);
        // InfoPlate puts this label on the plate. The header's subtitle is added to it, so one
        // component writes both the animal's name and the location's.
        var label = info.Owner.GetComponent<MenuChoiceLabel>()!;
        label.locationName = sub;

        var strip = UiBuild.Image(t, "List", Color.White);
        strip.Box().StretchHorizontally(-24, 262, 24, 24, fromBottom: true);
        strip.cornerRadius = 26;
        // Only the sprite to start with. The list filled below has one for each Location value,
        // from which the screen can pick when the location changes.
        strip.sprite = Assets.Get<Sprite>(MenuAssets.AnimalsBackground(Location.HILLS));
        screen.backGroundImg = strip;
        foreach (var l in Enum.GetValues<Location>())
            screen.imgsDataForBG.Add(new ImageDataForBackgrounds { locations = l, sprite = Assets.Get<Sprite>(MenuAssets.AnimalsBackground(l)) });

        var view = UiBuild.Node(strip.Transform, "Viewport");
        // The side insets of 84 keep the cards clear of the page buttons, which end at 16 + 56 =
        // 72.
        view.Stretch(84, 16, 84, 16);
        // A fully clear image. It shows nothing but gives the viewport a graphic of its own, also
        // where there is a gap between two cards.
        var hit = view.Owner.AddComponent<Image>();
        hit.color = Color.Clear;
        view.Owner.AddComponent<UiClip>();
        var area = view.Owner.AddComponent<ScrollArea>();
        area.horizontal = true;
        area.vertical = false;
        var content = UiBuild.Node(view.Transform, "Content");
        // Both anchors are the same point, so sizeDelta is the content's real size and it grows to
        // the right from its left edge.
        content.anchorMin = content.anchorMax = UiAnchor.MiddleLeft;
        content.pivot = UiAnchor.MiddleLeft;
        // Wide enough for one card only: 200 + 2 * 20 = 240. The width needed depends on how many
        // cards are shown, so the screen gets the container, card width and padding to work it
        // out. Three cards need 3 * 200 + 4 * 20 = 680.
        content.sizeDelta = new Vector2(AnimalWidth + 2 * AnimalPadding, AnimalHeight);
        var stack = content.Owner.AddComponent<UiStack>();
        stack.horizontal = true;
        stack.spacing = AnimalPadding;
        stack.padding = AnimalPadding;
        area.content = content;
        screen.container = content;
        screen.viewport = view;
        screen.elementWidth = AnimalWidth;
        screen.padding = AnimalPadding;

        var pager = strip.Owner.AddComponent<MenuScrollPager>();
        // The pager moves the same scroll area the viewport holds, and each arrow calls one of its
        // two page methods.
        pager.area = area;
        pager.back = UiBuild.IconButton(strip.Transform, "Previous", "icon:arrow-left", null, 56);
        pager.back.Box().Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(56, 56));
        Bind(pager.back, pager, nameof(MenuScrollPager.PageBack));
        pager.forward = UiBuild.IconButton(strip.Transform, "Next", "icon:arrow-right", null, 56);
        pager.forward.Box().Place(UiAnchor.MiddleRight, UiAnchor.MiddleRight, new Vector2(-16, 0), new Vector2(56, 56));
        Bind(pager.forward, pager, nameof(MenuScrollPager.PageForward));

        // Makes a card for each entry whether or not it can be played anywhere, so an animal left
        // out of AnimalOrder has no card at all. The order here is also the order of the cards in
        // the row.
        foreach (var a in AnimalOrder)
        {
            var r = UiBuild.Node(content.Transform, a.ToString());
            r.sizeDelta = new Vector2(AnimalWidth, AnimalHeight);
            var img = r.Owner.AddComponent<Image>();
            img.color = UiTheme.PanelLight;
            img.cornerRadius = 22;
            img.outline = 2;
            img.outlineColor = new Color(1, 1, 1, 0.14f);
            var btn = r.Owner.AddComponent<Button>();
            btn.targetGraphic = img;
            btn.colors = LockedLook;
            var face = UiBuild.Avatar(r.Transform, "Portrait", a.ToString(), 128);
            // The portrait ends at 142, the name runs from 148 to 180 and the trait from 180 to
            // 204, which just fits the card height of 214.
            face.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 14), new Vector2(128, 128));
            var name = UiBuild.Label(r.Transform, "Name", "", 26, TextAlign.MiddleCenter, bold: true).Localized(MenuTexts.AnimalNameKey(a));
            name.Box().StretchHorizontally(148, 32, 8, 8);
            name.wrap = false;
            var trait = UiBuild.Label(r.Transform, "Trait", "", 17, TextAlign.MiddleCenter, UiTheme.TextDim).Localized(MenuTexts.AnimalTraitKey(a));
            trait.Box().StretchHorizontally(180, 24, 8, 8);
            trait.wrap = false;
            var lockImg = LockOverlay(r.Transform, "", 22, 60);
            var b = Navigates<ButtonAnimal>(btn, p.mode, p.animal);
            b.buttonAnimal = a;
            // The whole card, so that the screen can take an animal out of the row; lockImg only
            // covers it.
            b.fullObject = r.Owner;
            b.lockImg = lockImg;
            b.btn = btn;
            b.btnImg = img;
            screen.animalButtons.Add(b);
            MenuDownloads.AddTo(r, b, 22);
        }
    }

    /// <summary>A plate at the top right naming the animal the backdrop shows.</summary>
    static Image InfoPlate(Transform t, MenuBackdrop backdrop)
    {
        var plate = UiBuild.Panel(t, "Shown");
        plate.Box().Place(UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(360, 96));
        plate.cornerRadius = 22;
        // WOLF is only the portrait it is made with. The label below holds it together with the
        // name and trait, which start blank, and reads the animal from the backdrop.
        var ring = UiBuild.Avatar(plate.Transform, "Portrait", "WOLF", 72);
        ring.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.MiddleLeft, UiAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(72, 72));
        var name = UiBuild.Label(plate.Transform, "Name", "", 32, TextAlign.MiddleLeft, bold: true);
        name.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 12), new Vector2(244, 40));
        name.wrap = false;
        var trait = UiBuild.Label(plate.Transform, "Trait", "", 20, TextAlign.MiddleLeft, UiTheme.TextDim);
        trait.Box().Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(101, 54), new Vector2(244, 28));
        trait.wrap = false;
        // Returned with the plate, not by itself: the caller fetches it from the plate with
        // GetComponent, so it has to stay on this object.
        var label = plate.Owner.AddComponent<MenuChoiceLabel>();
        label.backdrop = backdrop;
        label.animalName = name;
        label.animalTrait = trait;
        label.portrait = ring;
        return plate;
    }

    // ====================================================================== modes

    static void BuildModes(ScreenSelectMode screen, MenuBackdrop backdrop, Panels p)
    {
        var t = screen.Transform;
        var (back, sub) = Header(t, "MENU_MODE_TITLE", null, 520);
        Navigates<ButtonParent>(back, p.animal, p.mode);
        BackKey(screen, back);
        // Sits on the screen root and writes the choice made so far into the header's subtitle,
        // which was left without a key for that purpose.
        var summary = screen.Owner.AddComponent<MenuChoiceLabel>();
        summary.backdrop = backdrop;
        summary.summary = sub;

        (Mode Mode, string Name, string Blurb, float X, SceneObject Next)[] cards =
        {
            (Mode.MISSION, "MENU_MODE_STORY", "MENU_MODE_STORY_BLURB", 48, p.mission),
            (Mode.SURVIVLE, "MENU_MODE_SURVIVAL", "MENU_MODE_SURVIVAL_BLURB", 436, p.loading),
        };
        // The two cards lead to different screens: story goes on to the mission list, while
        // survival has no list and goes straight to loading. They are 364 wide and start at 48 and
        // 436, so the gap is 24.
        foreach (var (m, title, blurb, x, next) in cards)
        {
            var card = Card(t, m.ToString(), UiAnchor.TopLeft, new Vector2(x, 150), new Vector2(364, 420), new Color(1, 1, 1, 0.16f));
            var ct = card.Transform;
            var badge = UiBuild.Image(ct, "Badge", new Color(1, 1, 1, 0.07f), "round", raycastTarget: false);
            badge.Box().Place(UiAnchor.TopCenter, UiAnchor.TopCenter, new Vector2(0, 34), new Vector2(150, 150));
            badge.outline = 3;
            badge.outlineColor = new Color(1, 1, 1, 0.2f);
            var pic = UiBuild.Image(badge.Transform, "Picture", Color.White, null, raycastTarget: false);
            pic.Box().Stretch(32, 32, 32, 32);
            // The picture has no sprite yet. The screen holds one image for each mode and takes
            // the sprites for the location from the list filled after this loop.
            if (m == Mode.MISSION) screen.mission_mode = pic; else screen.survive_mode = pic;
            var name = UiBuild.Label(ct, "Name", "", 36, TextAlign.MiddleCenter, bold: true).Localized(title);
            name.Box().StretchHorizontally(206, 46, 20, 20);
            name.wrap = false;
            var text = UiBuild.Label(ct, "Blurb", "", 21, TextAlign.UpperCenter, UiTheme.TextDim).Localized(blurb);
            text.Box().StretchHorizontally(262, 110, 32, 32);
            // The lock's centre at 109 is that of the round badge, 34 + 150 / 2, so it covers the
            // mode's picture. No caption height is given, so the pill goes to the bottom of the
            // card.
            var lockImg = LockOverlay(ct, "MENU_NO_STORY", 24, 84, 109);
            var b = Navigates<ButtonMode>(card, next, p.mode);
            b.buttonMode = m;
            b.lockImg = lockImg;
            b.btn = card;
            b.btnImg = card.GetComponent<Image>();
            screen.modeButtons.Add(b);
        }
        foreach (var l in Enum.GetValues<Location>())
            screen.sprites.Add(new ModeSpriteInfo
            {
                location = l,
                mode_mission_img = Assets.Get<Sprite>(MenuAssets.ModeMission(l)),
                mode_survive_img = Assets.Get<Sprite>(MenuAssets.ModeSurvival(l)),
            });
    }

    // ====================================================================== missions

    static void BuildMissions(ScreenSelectMission screen, MenuBackdrop backdrop, Panels p)
    {
        var t = screen.Transform;
        var (back, sub) = Header(t, "MENU_MISSION_TITLE", null, 520);
        Navigates<ButtonParent>(back, p.mode, p.mission);
        BackKey(screen, back);
        var summary = screen.Owner.AddComponent<MenuChoiceLabel>();
        summary.backdrop = backdrop;
        summary.summary = sub;
        // Set before the loop, which uses the open sprite for each button it makes.
        screen.enableBTN = Assets.Get<Sprite>(MenuAssets.MissionOpen);
        screen.disableBTN = Assets.Get<Sprite>(MenuAssets.MissionLocked);

        var panel = UiBuild.Node(t, "Missions");
        panel.Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(24, 150), new Vector2(764, 340));
        const float size = 124, gap = 22;
        for (int i = 0; i < MissionButtons; i++)
        {
            // Five to a row. Index 7 is column 2, row 1, which puts it at x = 28 + 2 * 146 = 320
            // and y = 32 + 158 = 190. The last button ends at 736 by 314, inside the panel of 764
            // by 340.
            int col = i % 5, row = i / 5;
            var r = UiBuild.Node(panel.Transform, "Mission" + (i + 1));
            r.Place(UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28 + col * (size + gap), 32 + row * (size + gap + 12)), new Vector2(size, size));
            var img = r.Owner.AddComponent<Image>();
            img.color = Color.White;
            img.useAccent = true;
            img.cornerRadius = 24;
            img.outline = 3;
            img.outlineColor = new Color(1, 1, 1, 0.25f);
            img.sprite = screen.enableBTN;
            var btn = r.Owner.AddComponent<Button>();
            btn.targetGraphic = img;
            btn.colors = LockedLook;
            // The invariant culture keeps the written scene the same on any machine.
            var num = UiBuild.Label(r.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 50, TextAlign.MiddleCenter, UiTheme.TextOnAccent, bold: true);
            num.Box().StretchHorizontally(14, 66, 4, 4);
            num.wrap = false;
            var b = Navigates<ButtonMission>(btn, p.loading, p.mission);
            // Counts from 0 while the label counts from 1: the button showing 1 has the number 0.
            b.missionNumder = i;
            for (int s = 0; s < 3; s++)
            {
                var star = UiBuild.Icon(r.Transform, "Star" + (s + 1), "icon:star", new Color(0.07f, 0.09f, 0.08f, 0.35f), 26);
                // Offsets of -30, 0 and 30 put the three stars side by side with gaps of 4. They
                // are added to the list from left to right in a dim colour, so the first entry is
                // the leftmost star.
                star.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2((s - 1) * 30, -14), new Vector2(26, 26));
                b.stars.Add(star);
            }
            // Made after the number and stars so that it covers them.
            b.lockImg = LockOverlay(r.Transform, "", 24, 56);
            b.btn = btn;
            b.btnImg = img;
            screen.missionButtons.Add(b);
        }
    }

    // ====================================================================== loading

    static void BuildLoading(ScreenLoading screen, Loading loading, MenuBackdrop backdrop, Panels p)
    {
        var t = screen.Transform;
        // Holds all of the screen's content and is switched off at the end, so loading has two
        // switches: the canvas root, off since ScreenCanvas made it, and this shade, given to the
        // loader as Back. Both must be on for anything to show.
        var shade = UiBuild.Image(t, "Backdrop", new Color(0.04f, 0.05f, 0.06f, 0.78f));
        shade.Box().Stretch();
        var st = shade.Transform;
        var ring = UiBuild.Avatar(st, "Portrait", "WOLF", 190);
        ring.Transform.Parent!.Owner.GetComponent<UiRect>()!.Place(UiAnchor.Center, UiAnchor.Center, new Vector2(0, -96), new Vector2(190, 190));
        var what = UiBuild.Label(st, "Choice", "", 40, TextAlign.MiddleCenter, bold: true);
        what.Box().Place(UiAnchor.Center, UiAnchor.Center, new Vector2(0, 36), new Vector2(800, 52));
        what.wrap = false;
        what.shadow = true;
        var label = shade.Owner.AddComponent<MenuChoiceLabel>();
        label.backdrop = backdrop;
        label.summary = what;
        label.portrait = ring;
        var bar = UiBuild.Slider(st, "Progress", SliderDirection.LeftToRight, 0, 1, 0, 640, 22);
        bar.Box().Place(UiAnchor.Center, UiAnchor.Center, new Vector2(0, 104), new Vector2(640, 22));
        // The bar only shows progress from 0 to 1: it takes no input, is skipped by navigation,
        // and its handle is hidden below.
        bar.interactable = false;
        bar.navigable = false;
        var handle = bar.Transform.Find("Handle")!.Owner;
        handle.SetActive(false);
        var caption = UiBuild.Label(bar.Transform, "Caption", "", 24, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("MENU_LOADING");
        // Anchored to the bar's lower edge by its own top, so it hangs 20 beneath the bar and
        // moves with it.
        caption.Box().Place(UiAnchor.BottomCenter, UiAnchor.TopCenter, new Vector2(0, 20), new Vector2(400, 34));
        var tip = UiBuild.Label(st, "Tip", "", 22, TextAlign.MiddleCenter, UiTheme.TextDim).Localized("MENU_LOADING_TIP");
        tip.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(900, 34));

        // Over the bar and its caption, which have nothing more to say then.
        var failed = UiBuild.Panel(st, "Failed", new Color(0.07f, 0.09f, 0.11f, 0.98f));
        // Measured from the centre of the screen, the box spans 67 to 237. The bar spans 93 to 115
        // and its caption 135 to 169, so both are covered.
        failed.Box().Place(UiAnchor.Center, UiAnchor.Center, new Vector2(0, 152), new Vector2(640, 170));
        failed.cornerRadius = 24;
        var why = UiBuild.Label(failed.Transform, "Text", "", 28, TextAlign.MiddleCenter, bold: true).Localized("MENU_LOADING_FAILED");
        why.Box().StretchHorizontally(18, 40, 20, 20);
        var back = UiBuild.Button(failed.Transform, "Back", "", null, accent: true, width: 240, height: 64);
        ButtonLabel(back).Localized("MENU_BACK");
        back.Box().Place(UiAnchor.BottomCenter, UiAnchor.BottomCenter, new Vector2(0, -22), new Vector2(240, 64));
        // Goes back to the mode screen, the one step that story and survival have in common; the
        // mission list would be wrong for a survival game.
        Navigates<ButtonParent>(back, p.mode, p.loading);
        // The button lies in the failure box, which is off until loading fails, so the key is tied
        // to a button that is not showing during a normal load.
        BackKey(screen, back);
        failed.Owner.SetActive(false);
        shade.Owner.SetActive(false);

        // The loader sits on the Main object, outside this screen, so it can only reach these
        // widgets through the three fields set here.
        loading.Back = shade.Owner;
        loading.Progress = bar;
        loading.failedInfo = failed.Owner;
    }

    // ====================================================================== achievements
}
