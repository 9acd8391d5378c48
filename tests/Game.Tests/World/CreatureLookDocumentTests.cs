/*
 * Feeds creature-look JSON to CreatureLookDocuments and checks what gets registered and logged.
 * One test loads a single in-memory document per case and expects either a quiet registration or
 * one log line and the plain shape; the other loads the game's own content folder. Both collect
 * messages through the static Log.MessageLogged event, so they filter by text and unsubscribe in a
 * finally block.
 */
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game.Tests.World;

/// <summary>Creature looks as content documents, one per kind.</summary>
public class CreatureLookDocumentTests
{
    const string Good = """{"type": "QuadrupedLook", "fields": {"legLength": 1.4, "body": "#806040", "legs": "#705030", "head": "#907050"}}""";

    [Theory]
    [InlineData(Good, null)]
    // A person's edits: comments and a trailing comma are fine.
    [InlineData("""{"type": "BirdLook", "fields": {"body": "#112233", "wings": "#223344", "head": "#334455", "beak": "#DDAA33", /* owl */ }}""", null)]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"parts": "hooves wingz", "body": "#806040", "legs": "#705030", "head": "#907050"}}""", "unknown part \"wingz\"")]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"body": "#806040", "head": "#907050"}}""", "no colour for \"legs\"")]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"antlers": true, "body": "#806040", "legs": "#705030", "head": "#907050"}}""", "no colour for \"horn\"")]
    [InlineData("""{"type": "HumanoidLook", "fields": {"skin": "#E4B899", "shirt": "#5C8A4A", "trousers": "#4A4038"}}""", "no colour for \"hair\"")]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"body": "brown", "legs": "#705030", "head": "#907050"}}""", "QuadrupedLook.body")]
    [InlineData("""{"type": "Griffin", "fields": {}}""", "Griffin")]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"wingz": true}}""", "wingz")]
    [InlineData("""{"type": "QuadrupedLook", "fields": {"body": """, "looks/test-doc.json")]
    public void A_look_document_that_is_wrong_says_so_in_one_line_and_the_kind_is_drawn_plain(string text, string? problem)
    {
        const string kind = "test-doc";
        var source = new MemorySource("test looks");
        source.Add("looks/test-doc.json", text);
        // The registry outlives a test case: without this, a look registered by a good document
        // would still be there when a bad one is tried.
        CreatureLooks.Unregister(kind);
        var lines = new List<string>();
        void Collect(LogLevel level, string message) { if (message.Contains(kind)) lines.Add(message); }
        Log.MessageLogged += Collect;
        // Load returns how many looks it registered: 1 for a good document, 0 for a refused one.
        // It must report a bad document through the log and not throw.
        try { Assert.Equal(problem == null ? 1 : 0, CreatureLookDocuments.Load(source, new[] { kind })); }
        finally { Log.MessageLogged -= Collect; }
        if (problem == null)
        {
            Assert.Empty(lines);
            Assert.True(CreatureLooks.IsRegistered(kind));
            return;
        }
        var line = Assert.Single(lines);
        Assert.Contains(problem, line);
        Assert.Contains("plain", line);
        var plain = CreatureLooks.Plain();
        var drawn = CreatureLooks.Shape(kind);
        // Part count and the height of the topmost part centre stand in for comparing the two
        // shapes part by part.
        Assert.Equal(plain.parts.Count, drawn.parts.Count);
        Assert.Equal(plain.parts.Max(p => p.position.Y), drawn.parts.Max(p => p.position.Y));
    }

    [Fact]
    public void Every_kind_has_a_look_document_that_reads()
    {
        var root = Herdlands.Game.GameSetup.FindContent()!;
        var lines = new List<string>();
        void Collect(LogLevel level, string message) { if (message.StartsWith("Creature look", StringComparison.Ordinal)) lines.Add(message); }
        Log.MessageLogged += Collect;
        int n;
        try { n = CreatureLookDocuments.LoadFolder(root); }
        finally { Log.MessageLogged -= Collect; }
        Assert.Empty(lines);
        // These four names have no look document. The file name must be the enum name as written,
        // so Deer needs looks/Deer.json.
        var kinds = Enum.GetNames<AnimalController.EntityTypes>().Except(new[] { "ANIMAL", "Ship", "Food", "FoodWater" }).ToList();
        foreach (var k in kinds) Assert.True(File.Exists(Path.Combine(root, "looks", k + ".json")), "no look document for " + k);
        // More documents than kinds is allowed, provided they load without a logged problem.
        Assert.True(n >= kinds.Count);
    }
}
