/*
 * Builds detached objects in memory, turns them into JSON scene text with DocumentWriter and
 * checks what the text holds. The large test goes full circle: it sets many kinds of field, writes
 * the root, stores the text in a MemoryContent, loads it as a scene and compares the loaded
 * objects with the ones it began with. The template and the assets have to exist before the scene
 * is loaded, because the loaded fields must point to those very instances. The two shorter tests
 * cover leaving out defaults and refusing a reference that leads outside the written objects.
 */
using System.Numerics;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Tests.Documents;

public class RoundTripTests
{
    static SceneObject Obj(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, detached: true);
        // Den already has a position, rotation and scale when the children are attached. Without
        // keepWorld they keep their own local values instead of having them recomputed against
        // Den's.
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    [Fact]
    public void A_scene_with_every_kind_of_field_reads_back_as_written()
    {
        // Read through the same content that later loads the scene, so a template reference in the
        // scene can come back as this instance and not as a second copy.
        var content = new MemoryContent()
            .Add("templates/tally.json", """{"objects": [{"name": "Tally", "components": [{"type": "Counter", "fields": {"total": 3}}]}]}""");
        var tally = content.Reader.ReadTemplate("templates/tally.json");
        var face = new Sprite("rt-face", "icon:heart");
        var roar = new SoundClip("rt-roar", 2f);
        var table = new TextAsset("rt-table", "key,en");
        Assets.Register(face); Assets.Register(roar); Assets.Register(table);

        var den = Obj("Den");
        den.Tag = "Respawn";
        den.Layer = Layers.Creature;
        den.Transform.LocalPosition = new Vector3(1.25f, -2, 3.5f);
        den.Transform.LocalRotation = MathX.Euler(10, -90, 45);
        den.Transform.LocalScale = new Vector3(2, 2, 0.5f);
        var pup = Obj("Pup", den);
        var hidden = Obj("Hidden", den);
        hidden.SetActive(false);
        var a = den.AddComponent<Everything>();
        var b = pup.AddComponent<Everything>();
        // Two components of one type on one object: a reference has to say which of them it means,
        // so type and object name alone are not enough. The second is switched off and holds 9,
        // which tells them apart after loading.
        var firstCounter = pup.AddComponent<Counter>();
        var secondCounter = pup.AddComponent<Counter>();
        secondCounter.Enabled = false;
        secondCounter.total = 9;
        hidden.AddComponent<Counter>();

        // 1L << 40 does not fit in 32 bits, and 0.1f and Math.PI show up any digits lost in the
        // text, since they are compared exactly.
        a.count = -42; a.big = 1L << 40; a.small = 200; a.speed = 0.1f; a.precise = Math.PI; a.flag = true;
        // The quotes need escaping in JSON, and the dash and Cyrillic letters must survive as
        // text.
        a.label = "wolf \"alpha\" — Волк"; a.nothing = null; a.letter = 'Z';
        a.mood = Mood.Scared; a.abilities = Traits.Swims | Traits.Digs;
        a.v2 = new Vector2(1, 2); a.v3 = new Vector3(-1, 0.5f, 1e-3f); a.v4 = new Vector4(1, 2, 3, 4);
        a.turn = MathX.Euler(0, 30, 0);
        a.tint = Color.Hex("#FF8000"); a.soft = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        a.numbers = new List<int> { 1, 2, 3 }; a.words = new[] { "a", "b" };
        // The second drop sets only its item, so it must come back with amount 0 and mood Calm.
        a.drops = new List<Drop> { new() { item = "meat", amount = 2, mood = Mood.Angry }, new() { item = "bone" } };
        a.single = new Drop { item = "hide", amount = 1 };
        a.span = new Span { min = 1, max = 5 };
        a.shape = new Star { sides = 5, spikes = 0.5f };
        a.weights = new Dictionary<string, float> { ["grass"] = 0.25f, ["meat"] = 0.75f };
        a.maybe = 7;
        a.other = pup; a.peer = b; a.where = pup.Transform;
        a.mixed = new List<Component> { firstCounter, b, den.Transform };
        a.second = secondCounter;
        // Tally is not among the written objects either, yet a reference to a template is
        // accepted, unlike one to an ordinary object outside the scene.
        a.templateRoot = tally; a.templateCounter = tally.GetComponent<Counter>();
        a.sprite = face; a.clip = roar; a.anyAsset = table;
        // The five calls cover int, bool, string, object and float arguments, and both components
        // and a scene object as targets.
        a.onDone.Add(firstCounter, "Add", 5);
        a.onDone.Add(hidden, "SetActive", true);
        a.onDone.Add(secondCounter, "Say", "hi");
        a.onDone.Add(firstCounter, "Follow", den);
        a.onDone.Add(firstCounter, "Scale", 2f);
        a.Hidden = 11;
        a.runtimeOnly = 99;
        // Closes a circle with a.peer, so whichever of the two comes first in the text refers to
        // one further down.
        b.peer = a;
        // JSON has no number for infinity, so this value needs a form of its own in the text.
        b.speed = float.PositiveInfinity;

        // Only the root is passed; Pup and Hidden are written as its children.
        var text = DocumentWriter.WriteScene(new[] { den });
        content.Add("scenes/rt.json", text);
        var doc = content.Scene("scenes/rt.json");
        // Writing the loaded scene again must give the same text. A value lost in the first
        // writing would be missing from both texts, so the fields are also checked one by one
        // below.
        Assert.Equal(text, DocumentWriter.WriteScene(doc.Roots));

        var rden = Assert.Single(doc.Roots);
        Assert.True(rden.IsDetached);
        Assert.Equal("Respawn", rden.Tag);
        Assert.Equal(Layers.Creature, rden.Layer);
        Assert.Equal(new Vector3(1.25f, -2, 3.5f), rden.Transform.LocalPosition);
        // Rotations may differ by a tiny angle from rounding, while position and scale must match
        // exactly.
        Assert.True(MathX.Angle(den.Transform.LocalRotation, rden.Transform.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 0.5f), rden.Transform.LocalScale);
        var rpup = rden.Transform.Find("Pup")!.Owner;
        var rhidden = rden.Transform.Find("Hidden")!.Owner;
        Assert.False(rhidden.ActiveSelf);
        var ra = rden.GetComponent<Everything>()!;
        var rb = rpup.GetComponent<Everything>()!;
        var rcounters = rpup.GetComponents<Counter>();
        Assert.Equal(2, rcounters.Count);
        Assert.False(rcounters[1].Enabled);
        Assert.Equal(9, rcounters[1].total);

        Assert.Equal(-42, ra.count); Assert.Equal(1L << 40, ra.big); Assert.Equal(200, ra.small);
        Assert.Equal(0.1f, ra.speed); Assert.Equal(Math.PI, ra.precise); Assert.True(ra.flag);
        Assert.Equal(a.label, ra.label); Assert.Null(ra.nothing); Assert.Equal('Z', ra.letter);
        Assert.Equal(Mood.Scared, ra.mood); Assert.Equal(Traits.Swims | Traits.Digs, ra.abilities);
        Assert.Equal(a.v2, ra.v2); Assert.Equal(a.v3, ra.v3); Assert.Equal(a.v4, ra.v4);
        Assert.True(MathX.Angle(a.turn, ra.turn) < 0.01f);
        Assert.Equal(a.tint, ra.tint); Assert.Equal(a.soft, ra.soft);
        Assert.Equal(a.numbers, ra.numbers); Assert.Equal(a.words, ra.words);
        Assert.Equal(new[] { ("meat", 2, Mood.Angry), ("bone", 0, Mood.Calm) }, ra.drops.Select(d => (d.item, d.amount, d.mood)));
        Assert.Equal(("hide", 1), (ra.single.item, ra.single.amount));
        Assert.Equal((1f, 5f), (ra.span.min, ra.span.max));
        var star = Assert.IsType<Star>(ra.shape);
        Assert.Equal((5, 0.5f), (star.sides, star.spikes));
        Assert.Equal(a.weights, ra.weights);
        Assert.Equal(7, ra.maybe);
        // References must lead to the loaded objects, not back to the ones that were written.
        Assert.Same(rpup, ra.other); Assert.Same(rb, ra.peer); Assert.Same(rpup.Transform, ra.where);
        Assert.Equal(new Component[] { rcounters[0], rb, rden.Transform }, ra.mixed);
        Assert.Same(rcounters[1], ra.second);
        Assert.Same(tally, ra.templateRoot);
        Assert.Same(tally.GetComponent<Counter>(), ra.templateCounter);
        Assert.Same(face, ra.sprite); Assert.Same(roar, ra.clip); Assert.Same(table, ra.anyAsset);
        Assert.Equal(11, ra.Hidden);
        // Was 99 before writing: this field is not carried over and stays at its default, while
        // Hidden just above is.
        Assert.Equal(0, ra.runtimeOnly);
        Assert.Same(ra, rb.peer);
        Assert.Equal(float.PositiveInfinity, rb.speed);
        // Entries must keep the order they were added in, with targets and the object argument now
        // pointing to loaded objects.
        var calls = ra.onDone.entries.Select(e => (e.target, e.method, e.argument)).ToArray();
        Assert.Equal(new (object?, string, object?)[] { (rcounters[0], "Add", 5), (rhidden, "SetActive", true), (rcounters[1], "Say", "hi"), (rcounters[0], "Follow", rden), (rcounters[0], "Scale", 2f) }, calls);
    }

    [Fact]
    public void Fields_left_at_their_defaults_are_not_written_and_vectors_stay_on_one_line()
    {
        var o = new SceneObject("Plain", detached: true);
        var h = o.AddComponent<Health>();
        h.hp = 55;
        var text = DocumentWriter.WriteScene(new[] { o });
        Assert.Contains("\"hp\": 55", text);
        // The search covers the whole text, so nothing else on this object may contain the word.
        Assert.DoesNotContain("mood", text);
        Assert.DoesNotContain("position", text);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        Assert.Contains("\"position\": [1, 2, 3]", DocumentWriter.WriteScene(new[] { o }));
        // With WriteDefaults the untouched mood appears too, as the enum's name and not its
        // number.
        var all = DocumentWriter.WriteScene(new[] { o }, new DocumentWriteOptions { WriteDefaults = true });
        Assert.Contains("\"mood\": \"Calm\"", all);
    }

    [Fact]
    public void A_reference_outside_the_written_objects_is_refused_by_the_writer()
    {
        var a = new SceneObject("A", detached: true);
        var stranger = new SceneObject("Stranger", detached: true);
        // Stranger is neither in the written array nor a child of A, so the writer has no place in
        // the scene to point to.
        a.AddComponent<Everything>().other = stranger;
        var e = Assert.Throws<DocumentException>(() => DocumentWriter.WriteScene(new[] { a }));
        // The message leads to the spot: object, component and field, then the name of the target.
        Assert.Equal("A: Everything.other: reference to 'Stranger' outside the written objects", e.Message);
    }
}
