using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// Story missions of the hills scenes, written into each animal's scene. A mission is an ordered list of tasks
/// with a start, the things it brings (food, a ring, coins, creatures: switched on only when the mission starts, so
/// survival never sees them), a briefing of translated slides and a title, and its gold and experience.
/// Texts are keyed ANIMAL_HILLS_MISSION_n (the one-line summary), _TITLE and _SLIDE_k in both tables.
/// A scene with no story here offers survival only.
/// </summary>
public static partial class HillsStory
{
    /// <summary>One mission: its tasks (each a child object's components), what it brings, and its reward.</summary>
    public sealed record Mission(int Slides, int Gold, int Exp, Vector2 Start, float Yaw, Func<Ids, JsonArray> Props, Func<Ids, JsonArray> Tasks);

    /// <summary>Ids of a mission's objects: prefixed so missions of a scene never clash.</summary>
    public sealed record Ids(string Prefix)
    {
        public string this[string name] => Prefix + name;
    }

    static Dictionary<DataController.animal, Mission[]>? stories;
    // Built on first use: the stories read places other parts of this class define.
    static Dictionary<DataController.animal, Mission[]> Stories => stories ??= new()
    {
        [DataController.animal.WOLF] = Wolf,
    };

    /// <summary>Story missions of the animal's hills scene; 1 (the menu's least) when it has none.</summary>
    public static int Count(DataController.animal animal) => Stories.TryGetValue(animal, out var m) ? m.Length : 1;

    public static bool Has(DataController.animal animal) => Stories.ContainsKey(animal);

    public static string Key(PlayerSpec p, int n) => p.Key + "_HILLS_MISSION_" + n;

    /// <summary>Adds the animal's story to its scene: the missions' objects and the mission controller's list.</summary>
    public static void AddTo(PlayerSpec p, JsonObject overrides, JsonArray objects)
    {
        if (!Stories.TryGetValue(p.Animal, out var story)) return;
        var list = new JsonArray();
        for (int i = 0; i < story.Length; i++)
        {
            var m = story[i];
            int n = i + 1;
            var ids = new Ids("Story" + n);
            string key = Key(p, n);
            var props = m.Props(ids);
            var children = new JsonArray(new JsonObject
            {
                ["id"] = ids["Start"], ["name"] = "Start", ["position"] = Ground(m.Start, 0.3f), ["rotation"] = new JsonArray(0, m.Yaw, 0),
            });
            children.Add(new JsonObject { ["id"] = ids["Props"], ["name"] = "Brings", ["active"] = false, ["children"] = props });
            var tasks = m.Tasks(ids);
            while (tasks.Count > 0)
            {
                var t = tasks[0];
                tasks.RemoveAt(0);
                children.Add(t);
            }
            var slides = new JsonArray();
            for (int s = 1; s <= m.Slides; s++) slides.Add(key + "_SLIDE_" + s);
            objects.Add(new JsonObject
            {
                ["id"] = ids["Mission"],
                ["name"] = "StoryMission" + n,
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "MultiMission",
                    ["fields"] = new JsonObject
                    {
                        ["missionName"] = key + "_TITLE",
                        ["discription"] = slides,
                        ["startPosition"] = Ref(ids["Start"]),
                        ["goldForComplite"] = m.Gold,
                        ["expForComplite"] = m.Exp,
                        ["activateOnStart"] = new JsonArray(Ref(ids["Props"])),
                    },
                }),
                ["children"] = children,
            });
            list.Add(Ref(ids["Mission"], "MultiMission"));
        }
        overrides["Missions/MissionController.missions"] = list;
    }

    // ---------------- building blocks ----------------

    /// <summary>A point <paramref name="ahead"/> metres in front of <paramref name="from"/> facing <paramref name="yaw"/>, <paramref name="right"/> to its right.</summary>
    public static Vector2 Ahead(Vector2 from, float yaw, float ahead, float right = 0f)
    {
        float a = yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(fwd.Y, -fwd.X);
        return from + fwd * ahead + side * right;
    }

    static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    static JsonArray Ground(Vector2 p, float lift = 0f) => V(HillsWorld.OnGround(p.X, p.Y, lift));

    static JsonObject Ref(string id, string? component = null)
    {
        var o = new JsonObject { ["ref"] = id };
        if (component != null) o["component"] = component;
        return o;
    }

    static JsonObject Comp(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    static JsonObject Task(string name, params JsonObject[] components) => new() { ["name"] = name, ["components"] = new JsonArray(components) };

    static JsonObject PointArrowAt(string id) => Comp("ExtTaskEvents", new JsonObject
    {
        ["startEvents"] = new JsonArray(new JsonObject { ["target"] = Ref("NavigationArrow", "NavigationArrow"), ["method"] = nameof(NavigationArrow.PointAt), ["argument"] = Ref(id) }),
    });

    static JsonObject Food(string id, string file, Vector2 at) => new()
    {
        ["instance"] = HillsFoods.PathOf(file), ["id"] = id, ["name"] = id, ["position"] = Ground(at, 0.05f),
    };

    static JsonObject Creature(string id, string template, Vector2 at, float yaw, JsonObject? overrides = null)
    {
        var o = new JsonObject { ["instance"] = template, ["id"] = id, ["name"] = id, ["position"] = Ground(at, 0.2f), ["rotation"] = new JsonArray(0, yaw, 0) };
        if (overrides != null) o["overrides"] = overrides;
        return o;
    }

    static JsonObject Wild(string id, string file, Vector2 at, float yaw) => Creature(id, HillsCreatures.Folder + file + ".json", at, yaw);

    static JsonObject Item(string id, string type, Vector2 at, string color) => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["position"] = Ground(at, 0.4f),
        ["components"] = new JsonArray(
            Comp("Item", new JsonObject { ["currentType"] = type }),
            Comp("SphereCollider", new JsonObject { ["radius"] = 0.35f }),
            Comp("ShapeRenderer", new JsonObject { ["shape"] = "Cylinder", ["color"] = color, ["size"] = V(new Vector3(0.6f, 0.08f, 0.6f)), ["rotation"] = V(new Vector3(90, 0, 0)), ["emissive"] = 0.4f })),
    };

    static JsonObject Ring(string id, Vector2 at, float size = 8f) => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["layer"] = "Trigger",
        ["position"] = Ground(at),
        ["components"] = new JsonArray(
            Comp("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = V(new Vector3(size, 6, size)), ["center"] = V(new Vector3(0, 2, 0)) }),
            Comp("JumpZone", new JsonObject()),
            Comp("ShapeRenderer", new JsonObject { ["shape"] = "Cylinder", ["color"] = "#FFB020", ["size"] = V(new Vector3(size, 0.12f, size)), ["offset"] = V(new Vector3(0, 0.08f, 0)), ["emissive"] = 0.6f })),
    };

    static JsonObject Eat(string food, int amount, string arrowAt) => Task("Eat",
        Comp("TaskEat", new JsonObject { ["foodToEat"] = new JsonArray(food), ["amount"] = amount }), PointArrowAt(arrowAt));

    static JsonObject Reach(string from, string to) => Task("Reach",
        Comp("TaskReach", new JsonObject { ["pointStart"] = Ref(from, "KeyWayPoint"), ["pointFinish"] = Ref(to, "KeyWayPoint") }));

    static JsonObject Jump(int times, string ring) => Task("Jump",
        Comp("TaskJump", new JsonObject { ["_repeatAmount"] = times, ["amount"] = times, ["jumpZone"] = Ref(ring, "JumpZone") }));

    static JsonObject PickUp(string type, IEnumerable<string> items) => Task("PickUp",
        Comp("TaskPickUpItem", new JsonObject
        {
            ["itemType"] = type, ["amount"] = items.Count(), ["items"] = new JsonArray(items.Select(i => (JsonNode)Ref(i, "Item")).ToArray()),
        }));

    static JsonObject Kill(string type, int amount) => Task("Kill",
        Comp("TaskKill", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(type) }));

    static JsonObject KillWithAllies(string type, int amount, IEnumerable<string> allyTemplates) => Task("KillWithPack",
        Comp("TaskKillWithNPC", new JsonObject
        {
            ["amount"] = amount, ["allowedTypes"] = new JsonArray(type),
            ["squadMembers"] = new JsonArray(allyTemplates.Select(t => (JsonNode)new JsonObject { ["template"] = t, ["component"] = "SquadMember" }).ToArray()),
        }));

    static JsonObject KillThese(params string[] ids) => Task("KillThese",
        Comp("TaskKillSpecific", new JsonObject { ["dmgTakers"] = new JsonArray(ids.Select(i => (JsonNode)Ref(i, "DmgTaker")).ToArray()) }));

    static JsonObject RunFrom(params string[] ids) => Task("RunAway",
        Comp("TaskRunAway", new JsonObject { ["dmgDealers"] = new JsonArray(ids.Select(i => (JsonNode)Ref(i, "DmgDealer")).ToArray()) }));

    static JsonObject Protect(string who, params string[] attackers) => Task("Protect",
        Comp("TaskProtect", new JsonObject
        {
            ["targetToProtect"] = Ref(who, "DmgTaker"), ["targetsToKill"] = new JsonArray(attackers.Select(i => (JsonNode)Ref(i, "DmgTaker")).ToArray()),
        }));
}
