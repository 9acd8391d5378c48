/*
 * Pins down how translation CSV text is parsed, and how the localization controller picks a
 * language, fills bound texts and remembers the player's choice. The parser tests feed strings
 * straight to TranslationTable.Read. The controller tests build a small Scene, step its host so
 * that the controller starts, and read the labels. The store, the system language hook and the log
 * event are static, so tests that pass no store of their own reset it first, and Scene.Dispose
 * restores the hook and detaches its recorder.
 */
using Herdlands.Engine;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;
using Language = Herdlands.Game.LocalizationController.Language;

namespace Herdlands.Game.Tests.Localization;

public class TranslationTableTests
{
    [Fact]
    public void Quoted_cells_keep_commas_and_doubled_quotes_lines_end_at_LF_with_CR_dropped_and_empty_keys_or_texts_are_skipped()
    {
        // Line ends are mixed on purpose: CRLF, LF and none after the last row. Inside quotes a
        // doubled quote stands for one, so the QUOTE row reads He said "run", and cells after the
        // second are dropped.
        var table = "PLAIN,Hello\r\n"
            + "COMMA,\"Eat, drink, sleep\"\n"
            + "QUOTE,\"He said \"\"run\"\"\"\n"
            + "EXTRA,Text,ignored,\"also ignored\"\n"
            + ",no key\n"
            + "NO_TEXT,\n"
            + "ONLY_KEY\n"
            + "\n"
            + "\"QUOTED_KEY\",Fine\r\n"
            + "OPEN,\"never closed\n"
            + "AFTER,still read";
        var rows = TranslationTable.Read(table);
        // Only the first five rows and the last are compared, so the test does not fix what the
        // unclosed OPEN line itself yields.
        Assert.Equal(new[]
        {
            ("PLAIN", "Hello"), ("COMMA", "Eat, drink, sleep"), ("QUOTE", "He said \"run\""), ("EXTRA", "Text"),
            ("QUOTED_KEY", "Fine"),
        }, rows.Take(5).Select(r => (r.Key, r.Value)));
        // A quote left open spoils only its own line: a cell never runs on into the next one.
        Assert.Equal(("AFTER", "still read"), (rows[^1].Key, rows[^1].Value));
        Assert.DoesNotContain(rows, r => r.Value.Contains('\n') || r.Value.Contains('\r'));
    }

    [Fact]
    public void Nothing_or_garbage_reads_as_no_rows_without_throwing()
    {
        Assert.Empty(TranslationTable.Read(null));
        Assert.Empty(TranslationTable.Read(""));
        // None of the three lines holds both a key and a text: the first is quotes without a
        // comma, the second has only empty cells, and the third is a single cell of NUL
        // characters.
        Assert.Empty(TranslationTable.Read("\"\"\"\n,,,\n\0\0\0"));
    }
}

public class LocalizationControllerTests
{
    /// <summary>
    /// The constructor takes no step, so a test can still add tables or labels before the first
    /// Host.Step starts the controller.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly TestHost Host;
        public readonly MainController Registry;
        public readonly LocalizationController Loc;
        public readonly Text Title, Missing;
        public readonly List<(LogLevel Level, string Text)> Logs = new();
        readonly Action<LogLevel, string> recorder;

        /// <summary>
        /// EMPTY has no text in the English table and no row in the Russian one, so the Missing
        /// label covers both cases. Passing null for a table leaves that language without a file.
        /// </summary>
        public Scene(string? eng = "TITLE,Play\nEMPTY,\n", string? ru = "TITLE,Играть\n", Func<string?>? system = null, KeyValueStore? store = null)
        {
            Host = new TestHost(store);
            Log.EchoToConsole = false;
            recorder = (l, m) => Logs.Add((l, m));
            Log.MessageLogged += recorder;
            // Set before the first step, when the language is chosen. The default answers null,
            // which leads to English, so results do not depend on the machine's own locale.
            LanguageChoice.SystemLanguage = system ?? (() => null);
            var main = Host.Create("Main");
            Registry = main.AddComponent<MainController>();
            Loc = main.AddComponent<LocalizationController>();
            // The asset's name ties a table to its language, so it must match the enum name.
            if (eng != null) Loc.csvFiles.Add(new TextAsset("ENG", eng));
            if (ru != null) Loc.csvFiles.Add(new TextAsset("RU", ru));
            Registry.controllers.Add(Loc);
            Title = Label("Title", "TITLE");
            Missing = Label("Missing", "EMPTY");
        }

        public Text Label(string name, string key)
        {
            var t = Host.Create(name).AddComponent<Text>();
            t.Localized(key);
            return t;
        }

        public void Dispose()
        {
            // The delegate is kept in a field because unsubscribing needs the same instance; a new
            // lambda would remove nothing, and the recorder would go on collecting later tests'
            // logs.
            Log.MessageLogged -= recorder;
            LanguageChoice.SystemLanguage = () => null;
            Host.Dispose();
        }
    }

    [Fact]
    public void Bound_texts_show_the_table_and_a_missing_or_empty_key_shows_between_percent_signs()
    {
        Store.Reset();
        using var s = new Scene();
        s.Host.Step();
        Assert.Equal(Language.ENG, s.Loc.currentLang);
        Assert.Equal("Play", s.Title.text);
        Assert.Equal("%EMPTY%", s.Missing.text);
        Assert.Equal("%NOPE%", LocalizationController.Tr("NOPE"));
        // A text made later joins at once.
        s.Host.Step();
        // Made after the controller has started, so one step must be enough to fill it without any
        // call from the test.
        var late = s.Label("Late", "TITLE");
        s.Host.Step();
        Assert.Equal("Play", late.text);
    }

    [Fact]
    public void A_text_on_a_hidden_panel_is_filled_the_moment_the_panel_comes_on()
    {
        // A screen shown by a routine (the victory two seconds after the last task) is drawn in that same frame.
        Store.Reset();
        using var s = new Scene();
        var panel = s.Host.Create("Panel");
        panel.SetActive(false);
        var label = s.Host.Create("Label").AddComponent<Text>().Localized("TITLE");
        label.Transform.SetParent(panel.Transform);
        s.Host.Step();
        s.Host.Step();
        // Two steps have passed and the hidden label is still unfilled, which shows that the text
        // checked next comes from the activation itself. No step is taken between SetActive and
        // that check.
        Assert.NotEqual("Play", label.text);
        panel.SetActive(true);
        Assert.Equal("Play", label.text);
        // Shown again after a language switch while hidden: the new language at once.
        panel.SetActive(false);
        // The label was already filled once in English, so coming on again must read the table
        // afresh and not keep the earlier text.
        s.Loc.SetLanguage(Language.RU);
        panel.SetActive(true);
        Assert.Equal("Играть", label.text);
    }

    [Fact]
    public void Switching_the_language_changes_every_shown_text_at_once_and_the_choice_outlives_the_scene()
    {
        var store = new KeyValueStore();
        int before;
        using (var s = new Scene(store: store))
        {
            s.Host.Step();
            // Revision is static and carries over between tests, so only its growth is compared.
            // It is read after the first step, which leaves the start itself out of the
            // comparison.
            before = LocalizationController.Revision;
            s.Loc.NextLanguage();
            Assert.Equal(Language.RU, s.Loc.currentLang);
            Assert.Equal("Играть", s.Title.text);
            Assert.Equal("%EMPTY%", s.Missing.text);
            Assert.True(LocalizationController.Revision > before, "texts built by code are not told of the change");
            Assert.Equal("RU", Store.GetString(LanguageChoice.StoreKey, ""));
        }
        // A new scene (the store kept) starts in the chosen language, whatever the system says.
        using (var s = new Scene(system: () => "en_US.UTF-8", store: store))
        {
            // The system reports English here, so Russian can only come from the choice saved in
            // the shared store.
            s.Host.Step();
            Assert.Equal(Language.RU, s.Loc.currentLang);
            Assert.Equal("Играть", s.Title.text);
        }
    }

    /// <summary>
    /// The third case is a list separated by colons, and the first language the game has wins:
    /// German is passed over and Russian is taken before English. French and null match nothing and
    /// end in English.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", Language.RU)]
    [InlineData("ru", Language.RU)]
    [InlineData("de_DE:ru:en", Language.RU)]
    [InlineData("en_GB.UTF-8", Language.ENG)]
    [InlineData("fr_FR.UTF-8", Language.ENG)]
    [InlineData(null, Language.ENG)]
    public void The_first_start_follows_the_system_language_where_the_game_speaks_it(string? system, Language expected)
    {
        Store.Reset();
        using var s = new Scene(system: () => system);
        s.Host.Step();
        Assert.Equal(expected, s.Loc.currentLang);
        // A stored language would outrank the system's on the next start, so storing this one
        // would stop the game from following a later change of system language.
        Assert.False(Store.HasKey(LanguageChoice.StoreKey), "following the system is not a choice of the player's");
    }

    [Fact]
    public void A_language_reads_its_companion_tables_after_its_own_and_a_repeated_key_keeps_the_first_text()
    {
        Store.Reset();
        using var s = new Scene();
        // TITLE is repeated here to clash with the language's own table. The row is dropped with a
        // warning that names both the file and the key.
        s.Loc.csvFiles.Add(new TextAsset("story/ENG", "STORY_1,Run to the water\nTITLE,Not this one\n"));
        s.Loc.csvFiles.Add(new TextAsset("story/RU", "STORY_1,Беги к воде\n"));
        s.Host.Step();
        Assert.Equal("Run to the water", LocalizationController.Tr("STORY_1"));
        Assert.Equal("Play", s.Title.text);
        Assert.Contains(s.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("story/ENG") && l.Text.Contains("TITLE"));
        s.Loc.SetLanguage(Language.RU);
        Assert.Equal("Беги к воде", LocalizationController.Tr("STORY_1"));
        Assert.Equal("Играть", s.Title.text);
    }

    [Fact]
    public void A_language_without_a_table_file_leaves_the_table_as_it_was()
    {
        Store.Reset();
        using var s = new Scene(ru: null);
        s.Host.Step();
        // There is no file to read, so the English rows stay in place and the label keeps "Play";
        // the player sees the old language instead of %TITLE%. A warning names the language.
        s.Loc.SetLanguage(Language.RU);
        Assert.Equal("Play", s.Loc.currentTranslation["TITLE"]);
        Assert.Equal("Play", s.Title.text);
        Assert.Contains(s.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("RU"));
    }

    [Fact]
    public void An_unreadable_stored_language_falls_back_to_the_system_one()
    {
        Store.Reset();
        Store.SetString(LanguageChoice.StoreKey, "Klingon");
        Assert.Equal(Language.RU, WithSystem("ru_RU"));
        // Enum.TryParse also accepts digits, so a bare parse would turn "1" into whichever
        // language has that value. A stored number must count as unreadable and leave the decision
        // to the system language.
        Store.SetString(LanguageChoice.StoreKey, "1");
        Assert.Equal(Language.ENG, WithSystem(null));
        Store.Reset();

        // Reads the choice directly, without a scene. The finally block puts the hook back even if
        // the read throws, since no Scene.Dispose does it here.
        static Language WithSystem(string? sys)
        {
            LanguageChoice.SystemLanguage = () => sys;
            try { return LanguageChoice.Current; } finally { LanguageChoice.SystemLanguage = () => null; }
        }
    }
}
