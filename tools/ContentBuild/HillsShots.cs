using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;

namespace Herdlands.ContentBuild;

/// <summary>
/// Scenes for looking at the hills (scenes/hills/shots/*.json, not in the build): an animal scene with the start
/// moved to the village or the lake, or with a scripted fight or upgrade. Run one with
/// <c>--scene scenes/hills/shots/NAME.json --frames N --screenshot FILE</c>.
/// </summary>
public sealed class HillsShots : IContentGenerator
{
    public string Name => "hills-shots";
    public int Order => 34;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-scenes" };

    public const string Folder = "scenes/hills/shots/";

    static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    static JsonObject Step(float at, string action, string name = "", float value = 0, int amount = 0)
    {
        var o = new JsonObject { ["at"] = at, ["action"] = action };
        if (name != "") o["name"] = name;
        if (value != 0) o["value"] = value;
        if (amount != 0) o["amount"] = amount;
        return o;
    }

    static JsonObject Script(params JsonObject[] steps)
        => new()
        {
            ["name"] = "Script",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "ScriptedPlay", ["fields"] = new JsonObject { ["steps"] = new JsonArray(steps) } }),
        };

    void Shot(GenContext ctx, string name, string scene, Vector2 at, float yaw, params JsonObject[] extra)
        => ShotWith(ctx, name, scene, at, yaw, null, extra);

    void ShotWith(GenContext ctx, string name, string scene, Vector2 at, float yaw, JsonObject? more, params JsonObject[] extra)
    {
        var overrides = more ?? new JsonObject();
        foreach (var (k, v) in new JsonObject
        {
            ["PlayerSpawn/@position"] = V(HillsWorld.OnGround(at.X, at.Y, 0.3f)),
            ["PlayerSpawn/@rotation"] = new JsonArray(0, yaw, 0),
        }.ToList()) overrides[k] = v?.DeepClone();
        var objects = new JsonArray(new JsonObject { ["include"] = "scenes/" + scene + ".json", ["overrides"] = overrides });
        foreach (var e in extra) objects.Add(e);
        ctx.Write(Folder + name + ".json", JsonPrinter.Print(new JsonObject { ["format"] = 1, ["objects"] = objects }));
        ctx.ReadScene(Folder + name + ".json");
    }

    public void Generate(GenContext ctx)
    {
        // Into the village along the street from the lake track, walking.
        Shot(ctx, "village", "WOLF_HILLS", new Vector2(-52f, -62f), -95f,
            Script(Step(0.5f, "press", InputAxes.Vertical, 1f), Step(3.2f, "press", InputAxes.Vertical, 0f)));
        // The lake from its western shore.
        Shot(ctx, "lake", "DEER_HILLS", HillsWorld.LakeCenter + new Vector2(-HillsWorld.LakeRadius - 14f, -6f), 85f);
        // A boar stands its ground in front of the wolf, which bites.
        var boarAt = new Vector2(-22f, 18f) + new Vector2(MathF.Sin(70f * MathX.Deg2Rad), MathF.Cos(70f * MathX.Deg2Rad)) * 1.9f;
        ShotWith(ctx, "fight", "WOLF_HILLS", new Vector2(-22f, 18f), 70f,
            new JsonObject { ["Main Camera/SmoothFollow.distance"] = 7f, ["Main Camera/SmoothFollow.height"] = 4.5f },
            new JsonObject
            {
                ["instance"] = HillsCreatures.Folder + "stag.json", ["name"] = "Stag",
                ["position"] = V(HillsWorld.OnGround(boarAt.X, boarAt.Y, 0.2f)), ["rotation"] = new JsonArray(0, 160, 0),
            },
            Script(Step(0.6f, "press", InputAxes.Attack, 1f)));
        // Gold for a few kills, two upgrades, then the stats screen.
        Shot(ctx, "stats", "BEAR_HILLS", new Vector2(-22f, 18f), 70f,
            Script(Step(0.3f, "gold", amount: 40), Step(0.6f, "exp", amount: 70), Step(0.8f, "call", "OnUpgradeDmgClick"), Step(1f, "call", "OnUpgradeHPClick"),
                   Step(1.2f, "call", "OnUpgradeDefenceClick"), Step(1.5f, "screen", "ScreenStats")));
        // Into the pine forest, and along the river.
        Shot(ctx, "forest", "WOLF_HILLS", HillsWorld.Forests[0].Center + new Vector2(40f, -40f), -45f,
            Script(Step(0.5f, "press", InputAxes.Vertical, 1f), Step(2.5f, "press", InputAxes.Vertical, 0f)));
        Shot(ctx, "river", "BROWN_HORSE_HILLS", new Vector2(150f, -40f), 210f);
        // The meadow's food close up, as a small animal sees it.
        Shot(ctx, "meadow", "FOX_HILLS", HillsWorld.Meadows[1].Center, 30f);
        // A long walk for the frame figures: on through the hills, turning now and then.
        var walk = new List<JsonObject> { Step(0.5f, "press", InputAxes.Vertical, 1f) };
        for (int i = 1; i < 40; i++) walk.Add(Step(i * 4f, "turn", value: i % 3 == 0 ? -50f : 35f));
        Shot(ctx, "walk", "WOLF_HILLS", new Vector2(-22f, 18f), 70f, Script(walk.ToArray()));
        // The pigeon in the air over the village.
        Shot(ctx, "flight", "PIGEON_HILLS", new Vector2(-80f, -40f), -120f,
            Script(Step(0.3f, "height", value: 1f), Step(0.5f, "press", InputAxes.Vertical, 1f), Step(2.5f, "height", value: 0.3f)));
        // The first hunt: a doe grazing a few steps ahead of the wolf, the target marker over her.
        var doeAt = new Vector2(-22f, 18f) + new Vector2(MathF.Sin(70f * MathX.Deg2Rad), MathF.Cos(70f * MathX.Deg2Rad)) * 3.2f;
        Shot(ctx, "hunt", "WOLF_HILLS", new Vector2(-22f, 18f), 70f,
            new JsonObject
            {
                ["instance"] = HillsCreatures.Folder + "deer.json", ["name"] = "Doe",
                ["position"] = V(HillsWorld.OnGround(doeAt.X, doeAt.Y, 0.2f)), ["rotation"] = new JsonArray(0, 160, 0),
                // She grazes where she is until bitten.
                ["overrides"] = new JsonObject { ["NPC.currentBehaivorType"] = "standStill" },
            });
        // The lake's western shore: the pigeon comes down to drink, the horse walks in and swims across.
        var shore = HillsWorld.LakeCenter + new Vector2(-HillsWorld.LakeRadius - 8f, 0f);
        Shot(ctx, "pigeon_shore", "PIGEON_HILLS", shore, 90f);
        Shot(ctx, "horse_lake", "BROWN_HORSE_HILLS", shore - new Vector2(6f, 0f), 90f);
        // A bear right in front of a deer that picks a fight: a loss with its cause.
        var bearAt = new Vector2(-22f, 18f) + new Vector2(MathF.Sin(70f * MathX.Deg2Rad), MathF.Cos(70f * MathX.Deg2Rad)) * 2.6f;
        Shot(ctx, "bear_attack", "DEER_HILLS", new Vector2(-22f, 18f), 70f,
            new JsonObject
            {
                ["instance"] = HillsCreatures.Folder + "bear.json", ["name"] = "Bear",
                ["position"] = V(HillsWorld.OnGround(bearAt.X, bearAt.Y, 0.2f)), ["rotation"] = new JsonArray(0, 250, 0),
                ["overrides"] = new JsonObject { ["NPC.currentBehaivorType"] = "standStill" },
            });
        // The stats screen with no gold at all, to try an upgrade that cannot be paid for.
        Shot(ctx, "no_gold", "BEAR_HILLS", new Vector2(-22f, 18f), 70f, Script(Step(0.5f, "screen", "ScreenStats")));
    }
}
