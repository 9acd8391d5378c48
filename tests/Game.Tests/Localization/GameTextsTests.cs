/*
 * Checks the committed translation tables against the keys the code and content ask for, and then
 * the running menu against the tables. Table merges a language's CSV files into one dictionary.
 * UsedKeys runs regular expressions over source and JSON text and adds the keys built from enums
 * and quest names. The table tests compare keys in both directions, so a wanted key without a row
 * fails, and so does a row nothing mentions. The last test clicks through a menu scene and
 * compares its texts with the same tables; it sets the static system language hook and puts it
 * back when done.
 */
using System.Text.RegularExpressions;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;
using Herdlands.Game.Tests.Menu;
using Text = Herdlands.Engine.UI.Text;
using Language = Herdlands.Game.LocalizationController.Language;

namespace Herdlands.Game.Tests.Localization;

/// <summary>The committed tables against what the game asks of them, read from the sources and the content.</summary>
public class GameTextsTests
{
    /// <summary>
    /// Parent of the content folder, so that "src", "tools" and "content" can be named relative to
    /// it. GetDirectoryName only cuts off the last part, so the content path must not end in a
    /// separator.
    /// </summary>
    static readonly string Root = Path.GetDirectoryName(HillsFixture.ContentFolder())!;

    /// <summary>Names that read the same in every language.</summary>
    static readonly HashSet<string> SameInEveryLanguage = new() { "GAME_TITLE" };

    /// <summary>
    /// Duplicates are asserted before ToDictionary, which would throw at the first repeated key;
    /// this way the message lists them all. A key held by both files counts as a duplicate too.
    /// </summary>
    internal static Dictionary<string, string> Table(Language lang)
    {
        // The language's own table and the generated stories' one, as the game reads them together.
        var rows = new[] { lang.ToString(), GameTexts.StoryFolder + lang }
            .SelectMany(name => TranslationTable.Read(File.ReadAllText(Path.Combine(HillsFixture.ContentFolder(), "text", name + ".csv")), name)).ToList();
        var dupes = rows.GroupBy(r => r.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(dupes.Count == 0, $"text/{lang}.csv holds keys twice: {string.Join(", ", dupes)}");
        return rows.ToDictionary(r => r.Key, r => r.Value);
    }

    /// <summary>
    /// Walks the folder recursively and leaves out build output under bin and obj, testing both
    /// slash styles so that it works on Windows and Unix paths.
    /// </summary>
    static IEnumerable<string> Files(string dir, string ext)
        => Directory.EnumerateFiles(Path.Combine(Root, dir), "*" + ext, SearchOption.AllDirectories)
            .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/") && !f.Contains("\\bin\\") && !f.Contains("\\obj\\"));

    /// <summary>
    /// Matches a call whose sole argument is a literal: Tr("MENU_PLAY") yields MENU_PLAY. The
    /// closing bracket must follow the literal, so a call with a second argument or a joined string
    /// is not seen here.
    /// </summary>
    static readonly Regex CodeUse = new(@"(?:\bTr|\.Text|\.Localized|\.SetKey)\(\s*""([A-Z][A-Z0-9_]*)""\s*\)", RegexOptions.Compiled);
    /// <summary>
    /// Finds keys held in constants whose name ends in Key. A key constant named otherwise escapes
    /// the missing-key check.
    /// </summary>
    static readonly Regex KeyConstant = new(@"const\s+string\s+\w*Key\s*=\s*""([A-Z][A-Z0-9_]*)""", RegexOptions.Compiled);
    static readonly Regex ContentUse = new(@"""(?:key|LocalizationKey\w*|localizationKeyName)""\s*:\s*""([A-Z][A-Z0-9_]*)""", RegexOptions.Compiled);
    /// <summary>
    /// Captures what stands between the brackets, up to the first closing one; QuotedText then
    /// takes each string out of it.
    /// </summary>
    static readonly Regex NamesList = new(@"""names""\s*:\s*\[([^\]]*)\]", RegexOptions.Compiled);
    static readonly Regex LabelOverride = new(@"""SquadMember\._label""\s*:\s*""([^""]+)""", RegexOptions.Compiled);
    static readonly Regex QuotedText = new(@"""([^""]+)""", RegexOptions.Compiled);
    static readonly Regex MissionTitle = new(@"""missionName"":\s*""([A-Z][A-Z0-9_]*)""", RegexOptions.Compiled);
    static readonly Regex MissionSlides = new(@"""discription"":\s*\[([^\]]*)\]", RegexOptions.Compiled);
    /// <summary>
    /// Much wider than CodeUse: any upper-case literal counts. It serves only the search for unused
    /// rows, where a false match is harmless but a missed one would report a living key.
    /// </summary>
    static readonly Regex Literal = new(@"""([A-Z][A-Z0-9_]*)""", RegexOptions.Compiled);

    /// <summary>Keys the game asks for: in calls and key constants of the code, in the content's bound texts, and built from the game's names.</summary>
    static HashSet<string> UsedKeys()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Files("src", ".cs").Concat(Files("tools", ".cs")))
        {
            var src = File.ReadAllText(f);
            foreach (Match m in CodeUse.Matches(src)) used.Add(m.Groups[1].Value);
            foreach (Match m in KeyConstant.Matches(src)) used.Add(m.Groups[1].Value);
        }
        foreach (var f in Files("content", ".json"))
        {
            var doc = File.ReadAllText(f);
            foreach (Match m in ContentUse.Matches(doc)) used.Add(m.Groups[1].Value);
            // Creatures' names, shown through the table where it has their name.
            foreach (Match m in NamesList.Matches(doc))
                foreach (Match n in QuotedText.Matches(m.Groups[1].Value)) used.Add(GameTexts.NameKey(n.Groups[1].Value));
            foreach (Match m in LabelOverride.Matches(doc)) used.Add(GameTexts.NameKey(m.Groups[1].Value));
            // Story missions' titles and briefing slides, shown through the table.
            foreach (Match m in MissionTitle.Matches(doc)) used.Add(m.Groups[1].Value);
            // Every quoted string in the list is taken as a key, whatever its letters, so a slide
            // written as plain text is reported as missing from the tables. A title counts only if
            // it looks like a key.
            foreach (Match m in MissionSlides.Matches(doc))
                foreach (Match n in QuotedText.Matches(m.Groups[1].Value)) used.Add(n.Groups[1].Value);
        }
        // The creatures generated quests name.
        foreach (var n in RandomMissions.TargetNames.Concat(RandomMissions.AllyNames)) { used.Add(n.One.Key); used.Add(n.Some.Key); }
        // These keys are put together at run time and appear nowhere as literals. Going through
        // the enum means a new animal needs its name and trait in every table before the test
        // passes.
        foreach (var a in Enum.GetValues<DataController.animal>()) { used.Add(MenuTexts.AnimalNameKey(a)); used.Add(MenuTexts.AnimalTraitKey(a)); }
        foreach (var l in Enum.GetValues<DataController.location>()) { used.Add(MenuTexts.LocationNameKey(l)); used.Add(MenuTexts.LocationBlurbKey(l)); }
        // Story missions on offer (two or more make a story) need their descriptions.
        foreach (var e in MenuSceneFixture.Pairs.Where(e => e.levels > 1))
            for (int i = 0; i < e.levels; i++) used.Add(LocalizationController.MissionKey(e.animal, e.location, DataController.mode.MISSION, i));
        return used;
    }

    /// <summary>
    /// Accepts an animal, a location, a mode and a number joined by underscores, such as a key
    /// ending in _MISSION_0. The anchors keep longer keys that merely contain this shape from
    /// passing.
    /// </summary>
    static readonly Regex MissionDescription = new(@"^(?:" + string.Join("|", Enum.GetNames<DataController.animal>()) + ")_(?:"
        + string.Join("|", Enum.GetNames<DataController.location>()) + ")_(?:" + string.Join("|", Enum.GetNames<DataController.mode>()) + @")_\d+$");

    [Fact]
    public void Both_tables_hold_the_same_keys_and_every_Russian_text_is_written_in_Russian()
    {
        var eng = Table(Language.ENG);
        var ru = Table(Language.RU);
        // Except looks one way only, so each table is subtracted from the other.
        Assert.Empty(eng.Keys.Except(ru.Keys));
        Assert.Empty(ru.Keys.Except(eng.Keys));
        // One Cyrillic letter is enough to pass. The range А to я leaves out ё and Ё, which
        // Unicode places outside it, so they are tested separately. A text such as "OK" would be
        // listed with its key.
        var english = ru.Where(kv => !SameInEveryLanguage.Contains(kv.Key) && !kv.Value.Any(c => c >= 'А' && c <= 'я' || c == 'ё' || c == 'Ё'))
            .Select(kv => kv.Key + " = " + kv.Value).ToList();
        Assert.True(english.Count == 0, "Russian texts without a Russian word: " + string.Join("; ", english));
    }

    [Fact]
    public void Every_key_the_game_asks_for_is_in_both_tables_and_no_table_key_is_left_unused()
    {
        var used = UsedKeys();
        // Without these two checks, a wrong folder or a broken pattern would give an empty set,
        // and the loop below would pass having compared nothing.
        Assert.Contains("MENU_PLAY", used);     // the scan sees the content
        Assert.Contains("STATS_MAXED", used);   // and the code
        foreach (var lang in Enum.GetValues<Language>())
        {
            var table = Table(lang);
            var missing = used.Where(k => !table.ContainsKey(k)).OrderBy(k => k).ToList();
            Assert.True(missing.Count == 0, $"text/{lang}.csv lacks: {string.Join(", ", missing)}");
        }
        // A key counts as used when the code or content names it anywhere, or it describes a story mission.
        var mentioned = new HashSet<string>(used);
        // Catches keys that reach the table through a variable or a condition, which UsedKeys does
        // not see. They are spared from the unused list but are not checked for being present.
        foreach (var f in Files("src", ".cs").Concat(Files("tools", ".cs")))
            foreach (Match m in Literal.Matches(File.ReadAllText(f))) mentioned.Add(m.Groups[1].Value);
        // The English table is enough here, because another test holds both tables to the same
        // keys.
        var unused = Table(Language.ENG).Keys.Where(k => !mentioned.Contains(k) && !MissionDescription.IsMatch(k)).OrderBy(k => k).ToList();
        Assert.True(unused.Count == 0, "table keys nothing uses: " + string.Join(", ", unused));
    }

    [Fact]
    public void Switching_the_language_in_the_menu_changes_every_shown_text_at_once()
    {
        // A stored choice outranks the system language, so the store is emptied before the hook is
        // set; otherwise the scene might not start in English.
        Store.Reset();
        LanguageChoice.SystemLanguage = () => "en_US.UTF-8";
        try
        {
            using var m = new MenuSceneFixture();
            var loc = MainController.Get<LocalizationController>()!;
            Assert.Equal(Language.ENG, loc.currentLang);
            var eng = Table(Language.ENG);
            var ru = Table(Language.RU);
            // The list is taken once and read again after the click, so the widgets already on
            // screen must change their text.
            var shown = Find.Components<LocalizedText>().ToList();
            Assert.True(shown.Count >= 6, "the title screen shows " + shown.Count + " bound texts");
            foreach (var b in shown)
                Assert.Equal(eng[b.key], b.text!.text);
            m.Click("StartScreen/Language");
            Assert.Equal(Language.RU, loc.currentLang);
            foreach (var b in shown)
                Assert.Equal(ru[b.key], b.text!.text);
            // Panels shown later come up in the new language, and so do the texts code writes on them.
            m.Click("StartScreen/Panel/Play");
            m.Click("LocationScreen/HILLS");
            m.Host.Step();
            var animalScreen = Find.Components<LocalizedText>().Where(b => b.key.StartsWith("ANIMAL_")).ToList();
            Assert.NotEmpty(animalScreen);
            foreach (var b in animalScreen) Assert.Equal(ru[b.key], b.text!.text);
            Assert.Equal(ru["ANIMAL_WOLF"], UiTest.Find("AnimalScreen/Shown/Name")!.GetComponent<Text>()!.text);
            // A key without a text shows as %KEY%, so a leading percent sign reveals a failed
            // lookup on any text found, including those without a bound key.
            Assert.DoesNotContain(Find.Components<Text>(), t => t.text.StartsWith('%'));
            Assert.Equal("RU", Store.GetString(LanguageChoice.StoreKey, ""));
        }
        finally { LanguageChoice.SystemLanguage = () => null; }
    }
}
