using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.ContentBuild;

/// <summary>
/// Scenes for looking at the fantasy land (scenes/fantasy/shots/*.json, not in the build): an animal scene with the
/// start moved to the floating islands, the troll bridge, the castle town, a glade, or the mushroom wood at dusk.
/// Run one with <c>--scene scenes/fantasy/shots/NAME.json --frames N --screenshot FILE</c>.
/// </summary>
public sealed class FantasyShots : IContentGenerator
{
    public string Name => "fantasy-shots";
    public int Order => 34;
    public IReadOnlyList<string> BuildsOn => new[] { "fantasy-scenes" };

    public const string Folder = "scenes/fantasy/shots/";

    static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    static JsonObject Step(float at, string action, string name = "", float value = 0)
    {
        var o = new JsonObject { ["at"] = at, ["action"] = action };
        if (name != "") o["name"] = name;
        if (value != 0) o["value"] = value;
        return o;
    }

    static JsonObject Script(params JsonObject[] steps)
        => new()
        {
            ["name"] = "Script",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "ScriptedPlay", ["fields"] = new JsonObject { ["steps"] = new JsonArray(steps) } }),
        };

    static void Shot(GenContext ctx, string name, string scene, Vector2 at, float yaw, JsonObject? more, params JsonObject[] extra)
    {
        var overrides = more ?? new JsonObject();
        overrides["PlayerSpawn/@position"] = V(FantasyWorld.OnGround(at.X, at.Y, 0.3f));
        overrides["PlayerSpawn/@rotation"] = new JsonArray(0, yaw, 0);
        var objects = new JsonArray(new JsonObject { ["include"] = "scenes/" + scene + ".json", ["overrides"] = overrides });
        foreach (var e in extra) objects.Add(e);
        ctx.Write(Folder + name + ".json", JsonPrinter.Print(new JsonObject { ["format"] = 1, ["objects"] = objects }));
        ctx.ReadScene(Folder + name + ".json");
    }

    public void Generate(GenContext ctx)
    {
        var walk = Script(Step(0.5f, "press", InputAxes.Vertical, 1f), Step(3f, "press", InputAxes.Vertical, 0f));
        // The pegasus climbs towards the floating islands north of the start.
        Shot(ctx, "islands", "PEGAS_FANTAZY", new Vector2(24f, -30f), 0f, null,
            Script(Step(0.3f, "height", value: 1f), Step(0.5f, "press", InputAxes.Vertical, 1f), Step(3.2f, "height", value: 0f)));
        // Up the north road to the troll bridge.
        Shot(ctx, "bridge", "UNICORN_FANTAZY", new Vector2(-24f, 52f), -8f, null, walk);
        // In at the castle town's east gate, along the lane to the market.
        Shot(ctx, "town", "PONY_FANTAZY", new Vector2(-116f, -93f), -90f, null,
            Script(Step(0.5f, "press", InputAxes.Vertical, 1f), Step(4f, "press", InputAxes.Vertical, 0f)));
        // A unicorn in the silver glade among the candy trees.
        Shot(ctx, "glade", "UNICORN_FANTAZY", FantasyWorld.Glades[0].Center + new Vector2(14f, -12f), -50f, null);
        // The owl over the mushroom wood at dusk: a low, warm sun under a violet sky, so the crystals and mushrooms glow.
        var dusk = new JsonObject
        {
            ["Environment/SceneEnvironment.sunIntensity"] = 0.45f,
            ["Environment/SceneEnvironment.sunColor"] = "#FFB08A",
            ["Environment/SceneEnvironment.sunDirection"] = new JsonArray(-0.8f, -0.25f, 0.3f),
            ["Environment/SceneEnvironment.ambientIntensity"] = 0.45f,
            ["Environment/SceneEnvironment.skyZenith"] = "#3A2E6E",
            ["Environment/SceneEnvironment.skyHorizon"] = "#F29A9A",
            ["Environment/SceneEnvironment.fogColor"] = "#8A6AA8",
        };
        Shot(ctx, "owl_dusk", "OWL_FANTAZY", FantasyWorld.MushroomWood.Center + new Vector2(44f, 30f), -120f, dusk,
            Script(Step(0.3f, "height", value: 1f), Step(0.5f, "press", InputAxes.Vertical, 1f), Step(2.2f, "height", value: 0.1f)));
    }
}
