/*
 * Checks that renderer components survive being saved as a scene document and that copies made
 * from a template share no state. The first test fills one detached object with component values,
 * writes it with DocumentWriter, loads it through in-memory content, then compares both the
 * rewritten text and the loaded values. The second instantiates one creature twice and changes
 * only the first copy, so anything still shared would show up in the second.
 */
using System.Numerics;
using Herdlands.Engine.Documents;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.Tests.Documents;

namespace Herdlands.Engine.Tests.Rendering;

/// <summary>Scene documents carry the renderer components, so a location can be described as data.</summary>
public class RendererDocumentTests
{
    [Fact]
    public void Renderer_components_read_back_from_a_scene_document_as_written()
    {
        var world = new SceneObject("World", detached: true);
        var cam = world.AddComponent<Camera>();
        // Only the Decoration layer gets a distance of its own. Layer 0 stays unset, so after
        // loading it must fall back to the far plane, 400, while Decoration gives 60.
        cam.fieldOfView = 55; cam.farClip = 400; cam.layerCullDistances[Layers.Decoration] = 60; cam.depth = 2;
        var env = world.AddComponent<SceneEnvironment>();
        env.palette = "SAVANNA"; env.fogColor = Color.Hex("#E8D3A8");
        env.sunDirection = Vector3.Normalize(new Vector3(0.3f, -1, 0.2f));
        var ground = world.AddComponent<TerrainRenderer>();
        ground.heightField = HeightField.FromFunction(3, 3, 2f, new Vector3(-2, 0, -2), (x, z) => x + z);
        ground.palette = "FANTAZY";
        var water = world.AddComponent<WaterSurface>();
        water.size = new Vector2(12, 8); water.alpha = 0.6f; water.rimColor = Color.Hex("#AABBCC");
        var tree = world.AddComponent<PropRenderer>();
        tree.kind = "acacia"; tree.scale = 1.4f; tree.color = Color.Hex("#889944");
        var box = world.AddComponent<ShapeRenderer>();
        box.shape = PrimitiveShape.Cone; box.offset = new Vector3(0, 1, 0); box.size = new Vector3(1, 2, 1); box.rotation = new Vector3(0, 45, 0);
        var deer = world.AddComponent<CreatureModel>().Use(new QuadrupedLook { antlers = true, legLength = 0.9f }.Build());
        deer.scale = 0.6f;
        var shadow = world.AddComponent<BlobShadow>();
        shadow.radius = 0.9f;

        var text = DocumentWriter.WriteScene(new[] { world });
        var content = new MemoryContent().Add("scenes/render.json", text);
        var back = Assert.Single(content.Scene("scenes/render.json").Roots);
        // Writing the loaded object again must give the same text, which catches values altered on
        // loading. A field the writer left out would be missing from both texts, so the checks
        // below compare loaded values with the ones set above.
        Assert.Equal(text, DocumentWriter.WriteScene(new[] { back }));

        var c2 = back.GetComponent<Camera>()!;
        Assert.Equal(55f, c2.fieldOfView); Assert.Equal(60f, c2.CullDistanceFor(Layers.Decoration)); Assert.Equal(400f, c2.CullDistanceFor(0));
        var e2 = back.GetComponent<SceneEnvironment>()!;
        Assert.Equal("SAVANNA", e2.palette); Assert.Equal(env.fogColor, e2.fogColor); Assert.Equal(env.sunDirection, e2.sunDirection);
        var g2 = back.GetComponent<TerrainRenderer>()!;
        Assert.Equal(ground.heightField.heights, g2.heightField!.heights);
        Assert.Equal("FANTAZY", g2.palette);
        Assert.Equal(new Vector2(12, 8), back.GetComponent<WaterSurface>()!.size);
        var t2 = back.GetComponent<PropRenderer>()!;
        Assert.Equal(("acacia", 1.4f, tree.color), (t2.kind, t2.scale, t2.color));
        var s2 = back.GetComponent<ShapeRenderer>()!;
        Assert.Equal((PrimitiveShape.Cone, box.size, box.rotation), (s2.shape, s2.size, s2.rotation));
        var d2 = back.GetComponent<CreatureModel>()!;
        // The counts must match before the loop, which indexes both lists by the first one's
        // length and would not notice extra parts in the second.
        Assert.Equal(deer.parts.Count, d2.parts.Count);
        for (int i = 0; i < deer.parts.Count; i++)
        {
            Assert.Equal(deer.parts[i].kind, d2.parts[i].kind);
            Assert.Equal(deer.parts[i].shape, d2.parts[i].shape);
            Assert.Equal(deer.parts[i].position, d2.parts[i].position);
            Assert.Equal(deer.parts[i].color, d2.parts[i].color);
        }
        Assert.Equal((deer.headPivot, 0.6f), (d2.headPivot, d2.scale));
        Assert.Equal(0.9f, back.GetComponent<BlobShadow>()!.radius);
    }

    [Fact]
    public void Template_copies_of_a_creature_have_their_own_parts_and_pose()
    {
        using var host = new TestHost();
        var template = new SceneObject("Wolf", detached: true);
        template.AddComponent<Animator>();
        template.AddComponent<CreatureModel>().Use(new QuadrupedLook().Build());
        var a = SceneObject.Instantiate(template).GetComponent<CreatureModel>()!;
        var b = SceneObject.Instantiate(template).GetComponent<CreatureModel>()!;
        Assert.NotSame(a.parts, b.parts);
        // Two separate lists could still hold the same part objects, so the parts themselves are
        // compared by reference, then one is recoloured to see that the other keeps its colour.
        Assert.NotSame(a.parts[0], b.parts[0]);
        a.parts[0].color = Color.Red;
        Assert.NotEqual(Color.Red, b.parts[0].color);
        // Only the first copy's Animator gets the trigger, yet both models advance by the same
        // time. With a shared Animator or pose, b would die too; with a reference left on the
        // template's Animator, a would miss the trigger.
        a.GetComponent<Animator>()!.SetTrigger("Dead");
        a.Advance(1f); b.Advance(1f);
        Assert.True(a.State.dead);
        Assert.False(b.State.dead);
        Assert.Same(a.GetComponent<Animator>(), a.Animator);
    }
}
