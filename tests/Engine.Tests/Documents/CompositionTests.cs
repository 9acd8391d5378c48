/*
 * Checks how documents are put together from other documents and how the result enters a running
 * game. A test fills a MemoryContent with JSON, reads a scene or template through it and inspects
 * the objects, which at that point are built but not yet in any scene. Calling Attach on the scene
 * document moves them into the host's scene and starts their lifecycle. Templates are read once
 * and stay detached, so instances, overrides and run-time copies must all leave them as they were.
 */
using System.Numerics;
using Herdlands.Engine.Documents;

namespace Herdlands.Engine.Tests.Documents;

/// <summary>Template instances with overrides, includes shared between scenes, and how a read scene enters the game.</summary>
public class CompositionTests : IDisposable
{
    readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A root with a nested Head/Jaw. The references use ids, and the type of the field decides
    /// what is fetched: "jaw" gives that object's Health for buddy, and "head" gives its Transform.
    /// </summary>
    const string Wolf = """
    {
      "objects": [{
        "name": "Wolf", "tag": "Enemy", "layer": "Creature",
        "components": [{"type": "Health", "fields": {"hp": 80, "loot": {"item": "meat", "amount": 1}, "buddy": {"ref": "jaw"}, "head": {"ref": "head"}}}],
        "children": [
          {"id": "head", "name": "Head", "position": [0, 1, 1], "children": [
            {"id": "jaw", "name": "Jaw", "components": [{"type": "Health", "fields": {"hp": 5}}]}
          ]}
        ]
      }]
    }
    """;

    [Fact]
    public void Instances_copy_the_template_and_apply_their_overrides_and_the_template_is_read_once()
    {
        var content = new MemoryContent()
            .Add("templates/wolf.json", Wolf)
            .Add("scenes/hunt.json", """
            {"objects": [
              {"instance": "templates/wolf.json", "name": "Alpha", "position": [10, 0, 0], "rotation": [0, 90, 0],
               "overrides": {"Health.hp": 150, "Health.loot.amount": 3, "Head/Jaw/Health.mood": "Angry", "Head/@active": false}},
              {"instance": "templates/wolf.json", "id": "beta", "name": "Beta",
               "components": [{"type": "Counter", "fields": {"total": 2}}],
               "children": [{"name": "Collar"}]},
              {"name": "Keeper", "components": [{"type": "Everything", "fields": {"other": {"ref": "beta", "path": "Head/Jaw"}, "peer": null}}]}
            ]}
            """);
        var doc = content.Scene("scenes/hunt.json");
        // Two instances of the wolf cause one read, because the second is made from the template
        // already held.
        Assert.Equal(1, content.Reads.Count(r => r == "templates/wolf.json"));
        Assert.Equal(1, content.Layer.TemplateCount);

        var alpha = doc.Roots[0];
        var beta = doc.Roots[1];
        // The name comes from the instance entry; tag and layer, which the entry leaves out, come
        // from the template.
        Assert.Equal(("Alpha", "Enemy", Layers.Creature), (alpha.Name, alpha.Tag, alpha.Layer));
        Assert.Equal(new Vector3(10, 0, 0), alpha.Transform.LocalPosition);
        var ah = alpha.GetComponent<Health>()!;
        Assert.Equal(150, ah.hp);
        // An override of one inner field leaves its neighbours alone: the amount goes from 1 to 3
        // and the item stays "meat".
        Assert.Equal(("meat", 3), (ah.loot.item, ah.loot.amount));
        var alphaJaw = alpha.Transform.Find("Head/Jaw")!.Owner;
        Assert.Same(alphaJaw.GetComponent<Health>(), ah.buddy);         // references inside the copy point into the copy
        Assert.Same(alpha.Transform.Find("Head"), ah.head);
        Assert.Equal(Mood.Angry, alphaJaw.GetComponent<Health>()!.mood);
        Assert.False(alpha.Transform.Find("Head")!.Owner.ActiveSelf);

        var bh = beta.GetComponent<Health>()!;
        Assert.Equal(80, bh.hp);                                        // the other copy keeps the template's values
        Assert.Equal(1, bh.loot.amount);
        // If both copies shared one loot object, Alpha's override would show up in Beta as well.
        Assert.NotSame(ah.loot, bh.loot);
        Assert.Equal(2, beta.GetComponent<Counter>()!.total);
        Assert.NotNull(beta.Transform.Find("Collar"));
        // The id "beta" belongs to the instance root, and the path then leads from that copy to
        // its own jaw.
        Assert.Same(beta.Transform.Find("Head/Jaw")!.Owner, doc.Roots[2].GetComponent<Everything>()!.other);

        // Asking for the template again returns the one the instances were made from, which makes
        // it possible to see whether an override leaked into it.
        var template = content.Reader.ReadTemplate("templates/wolf.json");
        Assert.True(template.IsDetached);
        Assert.Equal(80, template.GetComponent<Health>()!.hp);          // overrides never reach the template
        Assert.True(template.Transform.Find("Head")!.Owner.ActiveSelf);
    }

    [Fact]
    public void Scenes_share_an_included_base_and_story_and_refer_to_their_objects_by_id()
    {
        // The story refers to the id "score", which only the base defines. Ids are thus resolved
        // over the whole scene after its includes are joined, and a scene that includes the story
        // has to include the base as well. The include's override path starts with a root name,
        // because an included document can have several roots.
        var content = new MemoryContent()
            .Add("scenes/hills/base.json", """
            {"objects": [
              {"id": "controllers", "name": "Controllers", "components": [{"type": "Counter", "id": "score"}]},
              {"name": "Terrain", "layer": "Terrain"}
            ]}
            """)
            .Add("scenes/hills/story.json", """
            {"objects": [{"name": "Story", "components": [{"type": "ClickButton", "fields": {"onClick": [{"target": {"ref": "score"}, "method": "Add", "argument": 10}]}}]}]}
            """)
            .Add("scenes/WOLF_HILLS.json", """
            {"objects": [
              {"include": "scenes/hills/base.json", "overrides": {"Controllers/Counter.total": 1}},
              {"include": "scenes/hills/story.json"},
              {"name": "Wolf", "components": [{"type": "Everything", "fields": {"other": {"ref": "controllers"}, "second": {"ref": "score"}}}]}
            ]}
            """)
            .Add("scenes/BEAR_HILLS.json", """
            {"objects": [{"include": "scenes/hills/base.json"}, {"include": "scenes/hills/story.json"}, {"name": "Bear"}]}
            """);

        var wolf = content.Scene("scenes/WOLF_HILLS.json");
        Assert.Equal(new[] { "Controllers", "Terrain", "Story", "Wolf" }, wolf.Roots.Select(r => r.Name));
        // The id "score" sits on the component and not on its object, so a reference to it yields
        // the Counter directly.
        var score = wolf.Roots[0].GetComponent<Counter>()!;
        Assert.Equal(1, score.total);
        Assert.Same(wolf.Roots[0], wolf.Roots[3].GetComponent<Everything>()!.other);
        Assert.Same(score, wolf.Roots[3].GetComponent<Everything>()!.second);

        var bear = content.Scene("scenes/BEAR_HILLS.json");
        Assert.Equal(new[] { "Controllers", "Terrain", "Story", "Bear" }, bear.Roots.Select(r => r.Name));
        Assert.Equal(0, bear.Roots[0].GetComponent<Counter>()!.total);  // the wolf scene's override stays in the wolf scene
        // Sharing a base document means sharing its text; each scene builds objects of its own.
        Assert.NotSame(score, bear.Roots[0].GetComponent<Counter>());

        bear.Attach();
        bear.Roots[2].GetComponent<ClickButton>()!.Click();
        // The story's button acts on the counter of the bear scene: 0 + 10 = 10.
        Assert.Equal(10, bear.Roots[0].GetComponent<Counter>()!.total);
    }

    [Fact]
    public void A_read_scene_enters_whole_every_object_is_present_before_any_creation_step_and_all_create_before_enabling()
    {
        // The journal is static and may hold entries from an earlier test, so it is emptied before
        // the order is checked.
        CreationProbe.Order.Clear();
        // First and Second look for each other, so whichever is created first must find an object
        // whose own creation step has not run yet.
        var content = new MemoryContent().Add("scenes/s.json", """
        {"objects": [
          {"name": "First", "components": [{"type": "CreationProbe", "fields": {"value": 7, "lookFor": "Second"}}]},
          {"name": "Second", "components": [{"type": "CreationProbe", "fields": {"value": 8, "lookFor": "First"}}]},
          {"name": "Sleeping", "active": false, "components": [{"type": "CreationProbe"}]}
        ]}
        """);
        var doc = content.Scene("scenes/s.json");
        Assert.Empty(host.Scene.Roots);
        Assert.Empty(CreationProbe.Order);                                      // nothing runs while a document is read

        doc.Attach();
        var first = doc.Roots[0].GetComponent<CreationProbe>()!;
        // The value 7 shows that the fields were filled before OnCreated; a probe that was not
        // created would still say -1.
        Assert.Equal(7, first.valueAtCreation);
        Assert.True(first.foundAtCreation);
        Assert.True(first.otherActiveAtCreation);
        // Creation finishes for the whole scene before anything is enabled, so OnEnabled may rely
        // on other objects having been created. The inactive probe adds no entry.
        Assert.Equal(new[] { "created First", "created Second", "enabled First", "enabled Second" }, CreationProbe.Order);
        Assert.Equal(3, host.Scene.Roots.Count);
        // Sleeping is among the three roots, yet its creation step has not run because it is
        // inactive.
        Assert.Equal(-1, doc.Roots[2].GetComponent<CreationProbe>()!.valueAtCreation);
    }

    [Fact]
    public void Copying_a_loaded_template_at_run_time_uses_the_engine_copy_with_references_remapped()
    {
        var content = new MemoryContent().Add("templates/wolf.json", Wolf);
        var t = content.Reader.ReadTemplate("templates/wolf.json");
        // This copy is made by the engine from live objects and not by the document reader, so it
        // has to remap the references by itself.
        var copy = SceneObject.Instantiate(t, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.False(copy.IsDetached);
        Assert.Same(host.Scene, copy.Scene);
        Assert.Same(copy.Transform.Find("Head/Jaw")!.Owner.GetComponent<Health>(), copy.GetComponent<Health>()!.buddy);
        // The template's root is at the origin and its head at (0, 1, 1), so a copy placed at (5,
        // 0, 0) has its head at (5, 1, 1).
        Assert.Equal(new Vector3(5, 1, 1), copy.Transform.Find("Head")!.Position);
        Assert.True(t.IsDetached);
    }

    [Fact]
    public void A_template_may_refer_to_itself_and_a_variant_template_is_an_instance_with_overrides()
    {
        // The cub only refers to its own template, which is allowed, as nothing has to be built
        // inside itself. An instance of itself among its children would never end and is refused
        // as a cycle.
        var content = new MemoryContent()
            .Add("templates/cub.json", """{"objects": [{"name": "Cub", "components": [{"type": "Everything", "fields": {"templateRoot": {"template": "templates/cub.json"}}}]}]}""")
            .Add("templates/wolf.json", Wolf)
            .Add("templates/old_wolf.json", """{"objects": [{"instance": "templates/wolf.json", "name": "OldWolf", "overrides": {"Health.hp": 20}}]}""");
        var cub = content.Reader.ReadTemplate("templates/cub.json");
        // The reference made during the read points to the very object being read, not to a second
        // copy.
        Assert.Same(cub, cub.GetComponent<Everything>()!.templateRoot);
        var old = content.Reader.ReadTemplate("templates/old_wolf.json");
        Assert.Equal(("OldWolf", 20f), (old.Name, old.GetComponent<Health>()!.hp));
        // The variant's 20 is set on its own copy, so the template it is based on still has 80.
        Assert.Equal(80, content.Reader.ReadTemplate("templates/wolf.json").GetComponent<Health>()!.hp);
    }

    [Fact]
    public void A_buttons_event_list_calls_the_bound_methods_with_their_arguments()
    {
        // The Replace call removes the Scale entry that has no argument before the text is parsed,
        // together with its comma, so the list stays valid JSON with five calls. A target with a
        // "component" is that component; the last one names only the object, so SetActive is
        // called on the SceneObject.
        var content = new MemoryContent().Add("scenes/menu.json", """
        {"objects": [
          {"id": "panel", "name": "Panel"},
          {"id": "score", "name": "Score", "components": [{"type": "Counter", "fields": {"total": 4}}]},
          {"name": "Play", "components": [{"type": "ClickButton", "fields": {"onClick": [
            {"target": {"ref": "score", "component": "Counter"}, "method": "Add", "argument": 3},
            {"target": {"ref": "score"}, "method": "Scale"},
            {"target": {"ref": "score", "component": "Counter"}, "method": "Scale", "argument": 1.5},
            {"target": {"ref": "score", "component": "Counter"}, "method": "Say", "argument": "go"},
            {"target": {"ref": "score", "component": "Counter"}, "method": "Follow", "argument": {"ref": "panel"}},
            {"target": {"ref": "panel"}, "method": "SetActive", "argument": false}
          ]}}]}
        ]}
        """.Replace("""{"target": {"ref": "score"}, "method": "Scale"},""", ""));
        var doc = content.Scene("scenes/menu.json");
        doc.Attach();
        var counter = doc.Roots[1].GetComponent<Counter>()!;
        // The calls run in list order, which matters here: scaling before adding would give 4 *
        // 1.5 + 3 = 9.
        doc.Roots[2].GetComponent<ClickButton>()!.Click();
        // The product is 10.5, and Scale cuts it to a whole number.
        Assert.Equal(10, counter.total);                                // (4 + 3) * 1.5
        Assert.Equal("go", counter.lastText);
        Assert.Same(doc.Roots[0], counter.followed);
        Assert.False(doc.Roots[0].ActiveSelf);
    }
}
