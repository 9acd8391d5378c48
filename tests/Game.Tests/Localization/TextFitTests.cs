/*
 * Measures whether translated texts fit their boxes, using layout alone. Documents builds the menu
 * scene and the heads-up template from the content, after registering the document types and
 * installing sprites and the catalogue. Bound texts are found through their LocalizedText
 * components, while Composed supplies strings for labels that code fills. Both go through Check,
 * which takes the box from BoxOf, lays out a copy of the widget and collects failures, so one run
 * reports every text that is cut.
 */
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;
using Text = Herdlands.Engine.UI.Text;
using Language = Herdlands.Game.LocalizationController.Language;

namespace Herdlands.Game.Tests.Localization;

/// <summary>
/// Every text of the menu and the heads-up display, in every language, laid out in its box at 1280×720 with the
/// game's own fonts: it may wrap or shrink, but never has to be cut.
/// </summary>
public class TextFitTests
{
    static readonly UiRectF Screen = new(0, 0, 1280, 720);

    /// <summary>The box of a text: the canvas fills the screen and each rectangle below it is placed in its parent's.</summary>
    static UiRectF BoxOf(SceneObject o)
    {
        // Collected from the object up to its root and then reversed, because a rectangle can be
        // computed only once its parent's is known.
        var chain = new List<SceneObject>();
        for (var t = o.Transform; t != null; t = t.Parent) chain.Add(t.Owner);
        chain.Reverse();
        var rect = Screen;
        bool inCanvas = false;
        foreach (var x in chain)
        {
            // A canvas starts again from the whole screen. Rectangles above the first canvas are
            // ignored, and an object without a UiRect hands its parent's box on unchanged.
            if (x.GetComponent<Canvas>() != null) { rect = Screen; inCanvas = true; continue; }
            if (inCanvas && x.GetComponent<UiRect>() is { } r) rect = r.Compute(rect);
        }
        return rect;
    }

    static SceneObject At(IEnumerable<SceneObject> roots, string path)
    {
        // Splits at the first slash only: "HUD/PauseScreen/Panel" gives the root "HUD" and the
        // path "PauseScreen/Panel" to search below it. A renamed object makes the test throw
        // instead of skipping its text.
        var parts = path.Split('/', 2);
        var root = roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.Owner ?? throw new InvalidOperationException("no " + path);
    }

    static (List<SceneObject> Menu, List<SceneObject> Hud) Documents(TestHost host)
    {
        DocumentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        UiSprites.Install();
        var c = ContentCatalogue.Start(HillsFixture.ContentFolder(), host.Runtime);
        try
        {
            var menu = c.ReadScene(GUIController.MainMenuScene, out var error) ?? throw new InvalidOperationException(error);
            var hud = c.LoadTemplate(HudRoot.TemplatePath) ?? throw new InvalidOperationException("no interface template");
            // The roots are copied into a list before the finally block uninstalls the catalogue.
            return (menu.Roots.ToList(), new List<SceneObject> { hud });
        }
        finally { c.Uninstall(); }
    }

    /// <summary>The texts code writes into labels, at their longest.</summary>
    static IEnumerable<(List<SceneObject> Roots, string Path, string Text)> Composed(Dictionary<string, string> t, List<SceneObject> menu, List<SceneObject> hud)
    {
        var animals = Enum.GetValues<DataController.animal>();
        var locations = Enum.GetValues<DataController.location>();
        foreach (var a in animals)
        {
            yield return (menu, "AnimalScreen/Shown/Name", t[MenuTexts.AnimalNameKey(a)]);
            yield return (menu, "AnimalScreen/Shown/Trait", t[MenuTexts.AnimalTraitKey(a)]);
            foreach (var l in locations)
            {
                // Every animal is paired with every location, so the longest combination is
                // covered in each language. The same string is tried in two labels because each
                // has its own box.
                string both = t[MenuTexts.AnimalNameKey(a)] + "  ·  " + t[MenuTexts.LocationNameKey(l)];
                yield return (menu, "ModeScreen/Header/Subtitle", both);
                yield return (menu, "LoadingScreen/Backdrop/Choice", both);
            }
        }
        // These strings are put together here and not by the game's code, so a change to a label's
        // format in the game must be repeated here.
        yield return (hud, "HUD/StatsScreen/Panel/Progress/Level", t["LEVEL"] + ": 20");
        yield return (hud, "HUD/StatsScreen/Panel/Progress/ExperienceText", t["EXPERIENCE"] + ": 12500/12500");
        yield return (hud, "HUD/StatsScreen/Panel/HealthRow/Cost", t["STATS_MAXED"]);
        yield return (hud, "HUD/PauseScreen/Panel/MissionName", t["GAME_MENU_MISSION"] + " 10");
    }

    [Fact]
    public void Every_text_of_the_menu_and_the_heads_up_display_fits_its_box_in_every_language()
    {
        var metrics = FontFileMetrics.FromFolder(Path.Combine(HillsFixture.ContentFolder(), "fonts"));
        var layout = new TextLayout(metrics);
        using var host = new TestHost();
        var (menu, hud) = Documents(host);
        var bound = menu.Concat(hud).SelectMany(r => r.GetComponentsInChildren<LocalizedText>(true)).ToList();
        // Guards against a search that finds nothing, which would let the test pass without
        // measuring a text.
        Assert.True(bound.Count > 60, "only " + bound.Count + " bound texts found");
        var problems = new List<string>();
        int checkedTexts = 0;
        foreach (var lang in Enum.GetValues<Language>())
        {
            var table = GameTextsTests.Table(lang);
            void Check(Text widget, string text, string what)
            {
                var box = BoxOf(widget.Owner);
                // The copy takes over the settings passed to the layout and leaves the document's
                // widget untouched, since the same widget is measured again for the next language.
                var copy = new Text { text = text, fontSize = widget.fontSize, wrap = widget.wrap, bold = widget.bold, lineSpacing = widget.lineSpacing, minSizeFactor = widget.minSizeFactor };
                layout.Layout(copy, box.Width, box.Height);
                checkedTexts++;
                // Cut and Size describe the latest Layout call and the layout object is shared, so
                // they are read before the next text is laid out.
                if (layout.Cut) problems.Add($"{lang} {what}: \"{text}\" does not fit {box.Width:0}×{box.Height:0} even at {layout.Size:0.#}");
            }
            foreach (var b in bound)
            {
                var widget = b.text ?? b.GetComponent<Text>()!;
                // A key without a row is passed over here; the table tests report it.
                if (table.TryGetValue(b.key, out var text)) Check(widget, text, b.Owner.Path);
            }
            foreach (var (roots, path, text) in Composed(table, menu, hud))
                Check(At(roots, path).GetComponent<Text>()!, text, path);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // In two languages, 61 bound texts alone make 122 checks, so a count of 120 or less means
        // that keys were passed over for want of a row.
        Assert.True(checkedTexts > 120);
    }
}
