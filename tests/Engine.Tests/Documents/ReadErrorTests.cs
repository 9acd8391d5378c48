/*
 * Feeds the document reader broken input and checks the exact text of the DocumentException it
 * answers with. Most faults are rows of one table, run by a single theory that loads the row's
 * files into a MemoryContent and reads the scene at the path E. Faults that do not fit the table
 * have tests of their own: raw bytes that are not UTF-8, invalid JSON with its position, and a
 * type name that two classes share. The messages are compared literally, so a change of wording in
 * the reader has to be repeated here.
 */
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Tests.Documents;

/// <summary>Every kind of broken document is refused with a message naming the file, the object and the field.</summary>
public class ReadErrorTests
{
    /// <summary>
    /// The document each row starts from; a further file is only reached if this one refers to it.
    /// </summary>
    const string E = "scenes/e.json";

    /// <summary>
    /// Wraps a list of objects in the top-level key, so that a row shows little more than the
    /// faulty part. Templates use the same shape and are built with it too.
    /// </summary>
    static string Scene(string objects) => "{\"objects\": [" + objects + "]}";

    /// <summary>
    /// A row has a label, then paths and texts in turns, then the whole expected message. A message
    /// runs from file to object path to field, as in "A/B: Everything.drops[1].amount", with list
    /// positions counted from 0. The file named is the one holding the fault, so a template that
    /// contains itself is reported under its own path and not under the scene's. An instance
    /// without a name is shown by its template's file name, as "none" is for templates/none.json.
    /// Limits are crossed on purpose: 300 exceeds a byte's 255, and 600 nested lists exceed 512
    /// levels.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        { "unknown component", new[] { E, Scene("""{"name": "A", "components": [{"type": "Nope"}]}""") },
            "scenes/e.json: A: Nope: unknown component type 'Nope'" },
        { "unknown field", new[] { E, Scene("""{"name": "A", "components": [{"type": "Counter", "fields": {"totl": 1}}]}""") },
            "scenes/e.json: A: Counter.totl: unknown field 'totl' on Counter" },
        { "wrong type", new[] { E, Scene("""{"name": "A", "components": [{"type": "Counter", "fields": {"total": "many"}}]}""") },
            "scenes/e.json: A: Counter.total: expected a whole number, found the string \"many\"" },
        { "wrong type deep in a list", new[] { E, Scene("""{"name": "A", "children": [{"name": "B", "components": [{"type": "Everything", "fields": {"drops": [{}, {"amount": 1.5}]}}]}]}""") },
            "scenes/e.json: A/B: Everything.drops[1].amount: expected a whole number, found the number 1.5" },
        { "number too big", new[] { E, Scene("""{"name": "A", "components": [{"type": "Everything", "fields": {"small": 300}}]}""") },
            "scenes/e.json: A: Everything.small: 300 does not fit in a Byte" },
        { "bad enum name", new[] { E, Scene("""{"name": "A", "components": [{"type": "Health", "fields": {"mood": "Furious"}}]}""") },
            "scenes/e.json: A: Health.mood: 'Furious' is not a Mood (one of Calm, Angry, Scared)" },
        { "bad colour", new[] { E, Scene("""{"name": "A", "components": [{"type": "Everything", "fields": {"tint": "red"}}]}""") },
            "scenes/e.json: A: Everything.tint: 'red' is not a colour (write \"#RRGGBB\" or \"#RRGGBBAA\")" },
        { "short vector", new[] { E, Scene("""{"name": "A", "position": [1, 2]}""") },
            "scenes/e.json: A: position: expected [x, y, z], found a list of 2" },
        { "unknown layer", new[] { E, Scene("""{"name": "A", "layer": "Lava"}""") },
            "scenes/e.json: A: layer: unknown layer 'Lava'" },
        { "unknown object key", new[] { E, Scene("""{"name": "A", "postion": [1, 2, 3]}""") },
            "scenes/e.json: A: postion: unknown key 'postion' on an object" },
        { "broken reference", new[] { E, Scene("""{"name": "A", "components": [{"type": "Everything", "fields": {"other": {"ref": "ghost"}}}]}""") },
            "scenes/e.json: A: Everything.other: broken reference: no object or component with id 'ghost' in this document" },
        { "reference to a missing component", new[] { E, Scene("""{"id": "b", "name": "B"}, {"name": "A", "components": [{"type": "Everything", "fields": {"peer": {"ref": "b"}}}]}""") },
            "scenes/e.json: A: Everything.peer: broken reference: object 'b' has no Everything" },
        { "reference of the wrong kind", new[] { E, Scene("""{"name": "B", "components": [{"type": "Counter", "id": "c"}]}, {"name": "A", "components": [{"type": "Everything", "fields": {"peer": {"ref": "c"}}}]}""") },
            "scenes/e.json: A: Everything.peer: 'c' is a Counter; the field takes a Everything" },
        { "missing asset", new[] { E, Scene("""{"name": "A", "components": [{"type": "Everything", "fields": {"sprite": {"asset": "no-such-sprite"}}}]}""") },
            "scenes/e.json: A: Everything.sprite: broken reference: no Sprite asset named 'no-such-sprite'" },
        { "missing event method", new[] { E, Scene("""{"id": "c", "name": "C", "components": [{"type": "Counter"}]}, {"name": "A", "components": [{"type": "ClickButton", "fields": {"onClick": [{"target": {"ref": "c", "component": "Counter"}, "method": "Jump"}]}}]}""") },
            "scenes/e.json: A: ClickButton.onClick[0].method: no public method Jump() on Counter" },
        { "event argument of the wrong type", new[] { E, Scene("""{"id": "c", "name": "C", "components": [{"type": "Counter"}]}, {"name": "A", "components": [{"type": "ClickButton", "fields": {"onClick": [{"target": {"ref": "c", "component": "Counter"}, "method": "Follow", "argument": 3}]}}]}""") },
            "scenes/e.json: A: ClickButton.onClick[0].method: no public method Follow(int) on Counter" },
        { "id used twice", new[] { E, Scene("""{"id": "x", "name": "A"}, {"id": "x", "name": "B"}""") },
            "scenes/e.json: B: id: id 'x' is used twice (first in scenes/e.json)" },
        { "missing template", new[] { E, Scene("""{"instance": "templates/none.json"}""") },
            "scenes/e.json: none: instance: template 'templates/none.json' not found (looked in test content)" },
        { "template containing itself", new[] { E, Scene("""{"instance": "templates/loop.json"}"""), "templates/loop.json", Scene("""{"name": "Loop", "children": [{"instance": "templates/loop.json"}]}""") },
            "templates/loop.json: Loop/loop: instance: template cycle: 'templates/loop.json' contains an instance of itself" },
        { "template with two roots", new[] { E, Scene("""{"instance": "templates/two.json"}"""), "templates/two.json", Scene("""{"name": "A"}, {"name": "B"}""") },
            "templates/two.json: a template holds exactly one top-level object; this one holds 2" },
        { "override of a missing child", new[] { E, Scene("""{"instance": "templates/t.json", "name": "Wolf", "overrides": {"Tail/Health.hp": 1}}"""), "templates/t.json", Scene("""{"name": "T", "components": [{"type": "Health"}]}""") },
            "scenes/e.json: Wolf: overrides[\"Tail/Health.hp\"]: no child 'Tail' in the instance" },
        { "override of a missing field", new[] { E, Scene("""{"instance": "templates/t.json", "name": "Wolf", "overrides": {"Health.hq": 1}}"""), "templates/t.json", Scene("""{"name": "T", "components": [{"type": "Health"}]}""") },
            "scenes/e.json: Wolf: Health.hq: unknown field 'hq' on Health" },
        { "include cycle", new[] { E, Scene("""{"include": "scenes/b.json"}"""), "scenes/b.json", Scene("""{"name": "B", "children": [{"include": "scenes/e.json"}]}""") },
            "scenes/b.json: B: include: include cycle: scenes/e.json -> scenes/b.json -> scenes/e.json" },
        { "include leaving the content", new[] { E, Scene("""{"include": "../secret.json"}""") },
            "scenes/e.json: include: bad path: '../secret.json' leaves its folder" },
        { "missing include", new[] { E, Scene("""{"include": "scenes/gone.json"}""") },
            "scenes/e.json: include: included document 'scenes/gone.json' not found (looked in test content)" },
        { "no object list", new[] { E, """{"objcts": []}""" },
            "scenes/e.json: objcts: unknown key 'objcts' at the top of the document" },
        { "JSON nested too deep", new[] { E, Scene("""{"name": "A", "components": [{"type": "Everything", "fields": {"drops": """ + new string('[', 600) + new string(']', 600) + "}}]}") },
            "scenes/e.json: JSON nested deeper than 512 levels at line 1" },
        { "escape that is no text", new[] { E, Scene("""{"name": "A\ud800"}""") },
            "scenes/e.json: holds a \\u escape that is not valid Unicode text" },
    };

    /// <summary>
    /// Each row runs as a test case of its own, so one wrong message does not hide the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_document_is_refused_with_a_message_that_points_at_the_fault(string what, string[] files, string expected)
    {
        var content = new MemoryContent();
        // Steps by two because the array holds path, text, path, text; a row with an odd number of
        // entries would run past the end.
        for (int i = 0; i < files.Length; i += 2) content.Add(files[i], files[i + 1]);
        // The read has to throw a DocumentException itself: Assert.Throws accepts the exact type
        // only, so a JSON or conversion error that slips through fails the test.
        var e = Assert.Throws<DocumentException>(() => content.Scene(E));
        // A plain condition is used in place of Assert.Equal so that the output can show the row's
        // label with both full messages.
        Assert.True(expected == e.Message, $"{what}:\n expected: {expected}\n actual:   {e.Message}");
        // Several rows read a sound template before the fault turns up, as the override rows do
        // with templates/t.json. It must be dropped along with the failed scene.
        Assert.Equal(0, content.Layer.TemplateCount);                 // a failed read keeps no template
    }

    [Fact]
    public void Bad_UTF8_inside_a_string_is_refused_as_text_not_an_exception()
    {
        var content = new MemoryContent();
        // Added as bytes, because a C# string encoded as UTF-8 could not produce this input. 0xC3
        // opens a two-byte character and needs a follow-up byte from 0x80 to 0xBF, but 0x28 is an
        // ordinary bracket. The JSON around it is well formed, so the encoding is the only fault
        // in the syntax.
        content.Source.Add(E, new byte[] { (byte)'{', (byte)'"', (byte)'o', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' });
        var e = Assert.Throws<DocumentException>(() => content.Scene(E));
        // No object or field is named, since the text is refused before any of its content is
        // used.
        Assert.Equal("scenes/e.json: not valid UTF-8 text", e.Message);
    }

    [Fact]
    public void Invalid_json_names_the_line_and_column()
    {
        var content = new MemoryContent().Add(E, "{\"objects\": [\n  {\"name\": \"A\",}\n  {\"name\": \"B\"}\n]}");
        var e = Assert.Throws<DocumentException>(() => content.Scene(E));
        // Only the beginning is compared, so the explanation after the colon may vary.
        Assert.StartsWith("scenes/e.json: not valid JSON at line 3, column 3:", e.Message);
    }

    /// <summary>
    /// The two Twin classes differ only in their namespace, so the short name fits both. The reader
    /// refuses to pick one, as a silent choice could put the wrong component on the object.
    /// </summary>
    [Fact]
    public void A_short_name_two_assemblies_define_needs_the_full_name()
    {
        // In the first document CreationProbe has one match and is accepted, so the error concerns
        // Twin alone. The second document gives the namespace as well and has to read without
        // error.
        var content = new MemoryContent()
            .Add("scenes/a.json", Scene("""{"name": "A", "components": [{"type": "CreationProbe"}, {"type": "Twin"}]}"""))
            .Add("scenes/b.json", Scene("""{"name": "A", "components": [{"type": "Herdlands.Engine.Tests.Documents.Other.Twin"}]}"""));
        var e = Assert.Throws<DocumentException>(() => content.Scene("scenes/a.json"));
        // The message lists both full names, so whoever wrote the document can copy the right one
        // from it.
        Assert.Equal("scenes/a.json: A: Twin: type name 'Twin' is ambiguous (Herdlands.Engine.Tests.Documents.Twin, Herdlands.Engine.Tests.Documents.Other.Twin); use the full name", e.Message);
        // The document lists a single component, yet it is found at index 1, because index 0 is
        // taken by one the document does not mention.
        Assert.IsType<Other.Twin>(content.Scene("scenes/b.json").Roots[0].Components[1]);
    }
}

/// <summary>
/// Needs no members, as only its name counts: it has to match the Twin in the Other namespace for
/// the short name to be ambiguous.
/// </summary>
public class Twin : Component { }
