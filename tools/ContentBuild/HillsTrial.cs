/*
 * Writes one mission scene and reads it back. Generate builds the whole document in memory as JSON
 * nodes: the hills scene is included with overrides that switch it to mission play, then meat,
 * coins, a resting wolf, a jump ring and the mission object are added beside it. Positions come
 * from Ahead, which turns distances from the start into plan points, and Ground, which lifts such
 * a point onto the terrain. Objects find one another through the ids that Ref writes, so an id and
 * the references to it have to change together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// A trial story mission for trying the mission layer (scenes/hills/shots/mission.json, not in the build): the wolf on
/// the start meadow eats two pieces of meat laid out before it, then jumps three times in a marked ring further on.
/// Each task points the arrow at its goal; the briefing has two slides; winning pays gold and shows the victory.
/// Run it with <c>--scene scenes/hills/shots/mission.json</c>.
/// </summary>
public sealed class HillsTrial : IContentGenerator
{
    /// <summary>
    /// Name, Order and BuildsOn describe this step to whatever runs the generators. The scene below
    /// includes the hills scene and places meat instances, which is why generators for scenes and
    /// foods are named here.
    /// </summary>
    public string Name => "hills-trial";
    public int Order => 35;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-scenes", "hills-foods" };

    /// <summary>
    /// Generate uses this one path for both the write and the read back, so the two cannot drift
    /// apart.
    /// </summary>
    public const string ScenePath = HillsShots.Folder + "mission.json";
    /// <summary>
    /// Static fields are initialised from top to bottom, and the goal points below are computed
    /// from Start through Ahead. Moved under them, Start would still be (0, 0) when they are worked
    /// out.
    /// </summary>
    public static readonly Vector2 Start = HillsWorld.Spawn;
    public const float Yaw = HillsWorld.SpawnYaw;
    /// <summary>
    /// Jumps fills both _repeatAmount and amount of the jump task, so changing it here keeps the
    /// two equal.
    /// </summary>
    public const int Gold = 120, Exp = 60, Jumps = 3;
    /// <summary>
    /// Each entry becomes one element of the mission's discription array, in this order, so a third
    /// string would add a third element.
    /// </summary>
    public static readonly string[] Slides = { "TRIAL_SLIDE_EAT", "TRIAL_SLIDE_JUMP" };

    /// <summary>A point <paramref name="ahead"/> metres in front of the start and <paramref name="right"/> to its right.</summary>
    public static Vector2 Ahead(float ahead, float right = 0f)
    {
        // Yaw turns from +Z towards +X, hence sine for X and cosine for Y, which holds the world's
        // Z. At 70 degrees forward is about (0.94, 0.34) and right is (0.34, -0.94). Ahead(13)
        // therefore gives (-22 + 12.2, 18 + 4.4), roughly (-9.8, 22.4).
        float a = Yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(fwd.Y, -fwd.X);
        return Start + fwd * ahead + side * right;
    }

    /// <summary>
    /// The two meats lie 1.7 metres ahead, half a metre to either side of the line to the ring, so
    /// they end up one metre apart.
    /// </summary>
    public static readonly Vector2 Meat1 = Ahead(1.7f, -0.5f), Meat2 = Ahead(1.7f, 0.5f), Ring = Ahead(13f);

    /// <summary>
    /// Rounding to two decimals keeps the written numbers short, at a cost of at most half a
    /// centimetre per axis.
    /// </summary>
    static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    /// <summary>
    /// The plan point's Y is passed on as world Z, and the height comes from the hills' own ground
    /// plus the lift.
    /// </summary>
    static JsonArray Ground(Vector2 p, float lift = 0f) => V(HillsWorld.OnGround(p.X, p.Y, lift));
    static JsonObject Ref(string id, string? component = null)
    {
        // A fresh object is made per call because a JSON node can have just one parent; sharing
        // one reference between two places would throw. The component entry is left out when the
        // reference means the object itself.
        var o = new JsonObject { ["ref"] = id };
        if (component != null) o["component"] = component;
        return o;
    }

    /// <summary>
    /// Produces the fields of an ExtTaskEvents component with a single start event: call PointAt on
    /// the arrow with the object of the given id as argument. Using nameof makes a renamed method
    /// break the build instead of the written scene.
    /// </summary>
    static JsonObject PointArrowAt(string id) => new()
    {
        ["startEvents"] = new JsonArray(new JsonObject { ["target"] = Ref("NavigationArrow", "NavigationArrow"), ["method"] = nameof(NavigationArrow.PointAt), ["argument"] = Ref(id) }),
    };

    public void Generate(GenContext ctx)
    {
        // Keys address objects inside the included scene: a path with @ sets a transform value,
        // and a path with a component and a dot sets a field. currentMission is 0 because the
        // missions array written here has a single entry, TrialMission.
        var overrides = new JsonObject
        {
            ["PlayerSpawn/@position"] = Ground(Start, 0.3f),
            ["PlayerSpawn/@rotation"] = new JsonArray(0, Yaw, 0),
            ["Data/DataController.currentPlayMode"] = "MISSION",
            ["Data/DataController.currentMission"] = 0,
            ["Missions/MissionController.missions"] = new JsonArray(Ref("TrialMission", "MultiMission")),
        };
        var objects = new JsonArray(new JsonObject { ["include"] = "scenes/WOLF_HILLS.json", ["overrides"] = overrides });

        // Two pieces are laid out to match the amount of 2 in the EatMeat task. The id TrialMeat2
        // is also the arrow's goal for that task.
        objects.Add(new JsonObject { ["instance"] = HillsFoods.PathOf("meat"), ["id"] = "TrialMeat1", ["name"] = "TrialMeat1", ["position"] = Ground(Meat1, 0.05f) });
        objects.Add(new JsonObject { ["instance"] = HillsFoods.PathOf("meat"), ["id"] = "TrialMeat2", ["name"] = "TrialMeat2", ["position"] = Ground(Meat2, 0.05f) });
        // Two coins lying about, so the radar has items to show.
        for (int i = 0; i < 2; i++)
            objects.Add(new JsonObject
            {
                ["name"] = "Coin" + (i + 1),
                ["position"] = Ground(Ahead(9f + i * 5f, i == 0 ? -7f : 8f), 0.4f),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "Item", ["fields"] = new JsonObject { ["currentType"] = "COIN" } },
                    new JsonObject { ["type"] = "SphereCollider", ["fields"] = new JsonObject { ["radius"] = 0.35f } },
                    new JsonObject { ["type"] = "ShapeRenderer", ["fields"] = new JsonObject { ["shape"] = "Cylinder", ["color"] = "#FFD23F", ["size"] = V(new Vector3(0.6f, 0.08f, 0.6f)), ["rotation"] = V(new Vector3(90, 0, 0)), ["emissive"] = 0.4f } }),
            });
        // A wolf resting behind the start, far enough to leave the trial alone: the radar's red mark.
        objects.Add(new JsonObject
        {
            ["instance"] = HillsCreatures.Folder + "wolf.json", ["name"] = "RestingWolf",
            ["position"] = Ground(Ahead(-26f, 14f), 0.2f), ["rotation"] = new JsonArray(0, 200, 0),
            ["overrides"] = new JsonObject { ["NPC.movementForce"] = 0, ["NPC.visionDistance"] = 0 },
        });
        // The ring the jumps count in, with a marker on the ground.
        objects.Add(new JsonObject
        {
            ["id"] = "TrialRing",
            ["name"] = "TrialRing",
            ["layer"] = "Trigger",
            ["position"] = Ground(Ring),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "BoxCollider", ["fields"] = new JsonObject { ["isTrigger"] = true, ["size"] = V(new Vector3(8, 6, 8)), ["center"] = V(new Vector3(0, 2, 0)) } },
                new JsonObject { ["type"] = "JumpZone" },
                new JsonObject { ["type"] = "ShapeRenderer", ["fields"] = new JsonObject { ["shape"] = "Cylinder", ["color"] = "#FFB020", ["size"] = V(new Vector3(8, 0.12f, 8)), ["offset"] = V(new Vector3(0, 0.08f, 0)), ["emissive"] = 0.6f } }),
        });
        // The mission's start point and its two tasks are written as children, eating before
        // jumping. The jump task refers to the JumpZone component on TrialRing, while its arrow
        // refers to the ring object itself.
        objects.Add(new JsonObject
        {
            ["id"] = "TrialMission",
            ["name"] = "TrialMission",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "MultiMission",
                ["fields"] = new JsonObject
                {
                    ["discription"] = new JsonArray(Slides.Select(s => (JsonNode)JsonValue.Create(s)!).ToArray()),
                    ["startPosition"] = Ref("TrialStart"),
                    ["goldForComplite"] = Gold,
                    ["expForComplite"] = Exp,
                },
            }),
            ["children"] = new JsonArray(
                new JsonObject { ["id"] = "TrialStart", ["name"] = "Start", ["position"] = Ground(Start, 0.3f), ["rotation"] = new JsonArray(0, Yaw, 0) },
                new JsonObject
                {
                    ["name"] = "EatMeat",
                    ["components"] = new JsonArray(
                        new JsonObject { ["type"] = "TaskEat", ["fields"] = new JsonObject { ["foodToEat"] = new JsonArray("Meat"), ["amount"] = 2 } },
                        new JsonObject { ["type"] = "ExtTaskEvents", ["fields"] = PointArrowAt("TrialMeat2") }),
                },
                new JsonObject
                {
                    ["name"] = "JumpInRing",
                    ["components"] = new JsonArray(
                        new JsonObject { ["type"] = "TaskJump", ["fields"] = new JsonObject { ["_repeatAmount"] = Jumps, ["amount"] = Jumps, ["jumpZone"] = Ref("TrialRing", "JumpZone") } },
                        new JsonObject { ["type"] = "ExtTaskEvents", ["fields"] = PointArrowAt("TrialRing") }),
                }),
        });
        ctx.Write(ScenePath, JsonPrinter.Print(new JsonObject { ["format"] = 1, ["objects"] = objects }));
        // Reading has to follow the write, since it takes the document from the same path.
        ctx.ReadScene(ScenePath);
    }
}
