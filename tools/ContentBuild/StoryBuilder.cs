using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Game;
using Mission = Herdlands.ContentBuild.HillsStory.Mission;
using Ids = Herdlands.ContentBuild.HillsStory.Ids;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// Builds story missions into a location's scene: the mission objects with their start, briefing and reward, the
/// props a mission brings (food, rings, coins, creatures, things to push, knock over or break) and its tasks.
/// One builder per location, since everything is set on that location's ground.
/// </summary>
public sealed class StoryBuilder
{
    readonly Func<float, float, float, Vector3> onGround;

    public StoryBuilder(Func<float, float, float, Vector3> onGround) => this.onGround = onGround;

    /// <summary>
    /// Adds the missions to a scene: each mission's object (start, the inactive "Brings" props it switches on, its
    /// tasks in order) and the mission controller's list. Texts are keyed <paramref name="keyPrefix"/>_MISSION_n.
    /// </summary>
    public void AddTo(string keyPrefix, IReadOnlyList<Mission> story, JsonObject overrides, JsonArray objects)
    {
        var list = new JsonArray();
        for (int i = 0; i < story.Count; i++)
        {
            var m = story[i];
            int n = i + 1;
            var ids = new Ids("Story" + n);
            string key = keyPrefix + "_MISSION_" + n;
            var children = new JsonArray(new JsonObject
            {
                ["id"] = ids["Start"], ["name"] = "Start", ["position"] = Ground(m.Start, 0.3f), ["rotation"] = new JsonArray(0, m.Yaw, 0),
            });
            children.Add(new JsonObject { ["id"] = ids["Props"], ["name"] = "Brings", ["active"] = false, ["children"] = m.Props(ids) });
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
                ["components"] = new JsonArray(Comp("MultiMission", new JsonObject
                {
                    ["missionName"] = key + "_TITLE",
                    ["discription"] = slides,
                    ["startPosition"] = Ref(ids["Start"]),
                    ["goldForComplite"] = m.Gold,
                    ["expForComplite"] = m.Exp,
                    ["activateOnStart"] = new JsonArray(Ref(ids["Props"])),
                })),
                ["children"] = children,
            });
            list.Add(Ref(ids["Mission"], "MultiMission"));
        }
        overrides["Missions/MissionController.missions"] = list;
    }

    // ---------------- placing ----------------

    /// <summary>A point <paramref name="ahead"/> metres in front of <paramref name="from"/> facing <paramref name="yaw"/>, <paramref name="right"/> to its right.</summary>
    public static Vector2 Ahead(Vector2 from, float yaw, float ahead, float right = 0f)
    {
        float a = yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(fwd.Y, -fwd.X);
        return from + fwd * ahead + side * right;
    }

    public static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    public JsonArray Ground(Vector2 p, float lift = 0f) => V(onGround(p.X, p.Y, lift));

    public static JsonObject Ref(string id, string? component = null)
    {
        var o = new JsonObject { ["ref"] = id };
        if (component != null) o["component"] = component;
        return o;
    }

    static JsonArray Refs(IEnumerable<string> ids, string? component) => new(ids.Select(i => (JsonNode)Ref(i, component)).ToArray());

    public static JsonObject Comp(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    public static JsonObject Task(string name, params JsonObject[] components) => new() { ["name"] = name, ["components"] = new JsonArray(components) };

    public static JsonObject PointArrowAt(string id) => Comp("ExtTaskEvents", new JsonObject
    {
        ["startEvents"] = new JsonArray(new JsonObject { ["target"] = Ref("NavigationArrow", "NavigationArrow"), ["method"] = nameof(NavigationArrow.PointAt), ["argument"] = Ref(id) }),
    });

    /// <summary>A prop that stays switched off when its mission starts, until a task brings it (<see cref="Bringing"/>).</summary>
    public static JsonObject Hidden(JsonObject prop)
    {
        prop["active"] = false;
        return prop;
    }

    /// <summary>The task switches the hidden props on as it starts.</summary>
    public static JsonObject Bringing(JsonObject task, params string[] ids)
    {
        var calls = new JsonArray(ids.Select(id => (JsonNode)new JsonObject { ["target"] = Ref(id), ["method"] = "SetActive", ["argument"] = true }).ToArray());
        ((JsonArray)task["components"]!).Add(Comp("ExtTaskEvents", new JsonObject { ["startEvents"] = calls }));
        return task;
    }

    static JsonObject Shape(string shape, string color, Vector3 size, Vector3 offset, float emissive = 0.3f)
        => Comp("ShapeRenderer", new JsonObject { ["shape"] = shape, ["color"] = color, ["size"] = V(size), ["offset"] = V(offset), ["emissive"] = emissive });

    // ---------------- what a mission brings ----------------

    public JsonObject Food(string id, string file, Vector2 at) => new()
    {
        ["instance"] = HillsFoods.PathOf(file), ["id"] = id, ["name"] = id, ["position"] = Ground(at, 0.05f),
    };

    public JsonObject Creature(string id, string template, Vector2 at, float yaw, JsonObject? overrides = null)
    {
        var o = new JsonObject { ["instance"] = template, ["id"] = id, ["name"] = id, ["position"] = Ground(at, 0.2f), ["rotation"] = new JsonArray(0, yaw, 0) };
        if (overrides != null) o["overrides"] = overrides;
        return o;
    }

    /// <summary>A wild creature of the shared creature folder (every location's kinds live there).</summary>
    public JsonObject Wild(string id, string file, Vector2 at, float yaw, JsonObject? overrides = null)
        => Creature(id, HillsCreatures.Folder + file + ".json", at, yaw, overrides);

    /// <summary>An item to pick up, <paramref name="lift"/> above the ground (on a roof for a flier).</summary>
    public JsonObject Item(string id, string type, Vector2 at, string color, float lift = 0.4f) => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["position"] = Ground(at, lift),
        ["components"] = new JsonArray(
            Comp("Item", new JsonObject { ["currentType"] = type }),
            Comp("SphereCollider", new JsonObject { ["radius"] = 0.35f }),
            Comp("ShapeRenderer", new JsonObject { ["shape"] = "Cylinder", ["color"] = color, ["size"] = V(new Vector3(0.6f, 0.08f, 0.6f)), ["rotation"] = V(new Vector3(90, 0, 0)), ["emissive"] = 0.4f })),
    };

    public JsonObject Ring(string id, Vector2 at, float size = 8f) => new()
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

    /// <summary>A springy stump: a <see cref="PunchTarget"/> pushed against it flies off.</summary>
    public JsonObject Puncher(string id, Vector2 at, string color = "#7A5230") => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["position"] = Ground(at),
        ["components"] = new JsonArray(
            Comp("BoxCollider", new JsonObject { ["size"] = V(new Vector3(1.6f, 1.2f, 1.6f)), ["center"] = V(new Vector3(0, 0.6f, 0)) }),
            Comp("Puncher", new JsonObject { ["punchForce"] = 6f, ["punchFlyForce"] = 6f }),
            Shape("Cylinder", color, new Vector3(1.6f, 1.2f, 1.6f), new Vector3(0, 0.6f, 0))),
    };

    /// <summary>A loose thing to push: a barrel that a puncher knocks flying, or a rock (tagged) for a pen.</summary>
    public JsonObject Pushable(string id, Vector2 at, bool punch, string? color = null)
    {
        var comps = new JsonArray(
            Comp("Rigidbody", new JsonObject { ["mass"] = 0.6f }),
            Comp("SphereCollider", new JsonObject { ["radius"] = 0.45f, ["center"] = V(new Vector3(0, 0.45f, 0)) }),
            Shape(punch ? "Cylinder" : "Sphere", color ?? (punch ? "#8B5A2B" : "#9A9A90"), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, 0.45f, 0)));
        if (punch) comps.Add(Comp("PunchTarget", new JsonObject { ["punchStrenght"] = 6f }));
        var o = new JsonObject { ["id"] = id, ["name"] = id, ["layer"] = "Prop", ["position"] = Ground(at, 0.05f), ["components"] = comps };
        if (!punch) o["tag"] = PenTag;
        return o;
    }

    public const string PenTag = "Rock";

    /// <summary>A pen marked on the ground: tagged things pushed into it count for a move-inside task.</summary>
    public JsonObject Pen(string id, Vector2 at, float size = 5f) => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["layer"] = "Trigger",
        ["position"] = Ground(at),
        ["components"] = new JsonArray(
            Comp("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = V(new Vector3(size, 3f, size)), ["center"] = V(new Vector3(0, 1.5f, 0)) }),
            Comp("EnterMoveZone", new JsonObject { ["tagBiba"] = PenTag }),
            Shape("Cylinder", "#6FCF5A", new Vector3(size, 0.1f, size), new Vector3(0, 0.06f, 0))),
    };

    /// <summary>A breakable decoration of a kind (a fence, a stall, a crate): bites break it.</summary>
    public JsonObject Breakable(string id, Deco kind, Vector2 at, float yaw, Vector3 size, string color, int hp = 30) => new()
    {
        ["id"] = id,
        ["name"] = id,
        ["layer"] = "Decoration",
        ["position"] = Ground(at),
        ["rotation"] = new JsonArray(0, yaw, 0),
        ["components"] = new JsonArray(
            Comp("BoxCollider", new JsonObject { ["size"] = V(size), ["center"] = V(new Vector3(0, size.Y / 2f, 0)) }),
            Comp("Decoration", new JsonObject { ["decorationsArray"] = new JsonArray(kind.ToString()) }),
            Comp("DmgTaker", new JsonObject { ["maxHP"] = hp, ["type"] = "neutral" }),
            Shape("Box", color, size, new Vector3(0, size.Y / 2f, 0))),
    };

    /// <summary>A marker to look at: a tall post, and the flash that lights up when the camera has arrived.</summary>
    public (JsonObject Post, JsonObject Flash) Sight(string id, Vector2 at, string color = "#FFD23F") => (
        new JsonObject { ["id"] = id, ["name"] = id, ["position"] = Ground(at), ["components"] = new JsonArray(Shape("Cylinder", color, new Vector3(0.6f, 6f, 0.6f), new Vector3(0, 3f, 0))) },
        new JsonObject { ["id"] = id + "Flash", ["name"] = id + "Flash", ["active"] = false, ["position"] = Ground(at), ["components"] = new JsonArray(Shape("Sphere", "#FF8A30", new Vector3(3f, 3f, 3f), new Vector3(0, 3f, 0))) });

    // ---------------- tasks ----------------

    public static JsonObject Eat(string food, int amount, string arrowAt) => Task("Eat",
        Comp("TaskEat", new JsonObject { ["foodToEat"] = new JsonArray(food), ["amount"] = amount }), PointArrowAt(arrowAt));

    public static JsonObject Reach(string from, string to) => Task("Reach",
        Comp("TaskReach", new JsonObject { ["pointStart"] = Ref(from, "KeyWayPoint"), ["pointFinish"] = Ref(to, "KeyWayPoint") }));

    /// <summary>Reach the water, starting as thirsty as the briefing says: the thirst left at this share.</summary>
    public static JsonObject ReachWater(string from, string to, float thirstLeft) => Task("Reach",
        Comp("TaskReach", new JsonObject
        {
            ["pointStart"] = Ref(from, "KeyWayPoint"), ["pointFinish"] = Ref(to, "KeyWayPoint"), ["thirstyAtStart"] = thirstLeft,
        }));

    /// <summary>Reach a place with allies made from the templates, who must arrive alive.</summary>
    public static JsonObject Escort(string from, string to, IEnumerable<string> allyTemplates) => Task("Escort",
        Comp("TaskReachWithNPC", new JsonObject
        {
            ["pointStart"] = Ref(from, "KeyWayPoint"), ["pointFinish"] = Ref(to, "KeyWayPoint"), ["squadMembers"] = Squad(allyTemplates),
        }));

    public static JsonObject Jump(int times, string ring) => Task("Jump",
        Comp("TaskJump", new JsonObject { ["_repeatAmount"] = times, ["amount"] = times, ["jumpZone"] = Ref(ring, "JumpZone") }));

    public static JsonObject PickUp(string type, IEnumerable<string> items) => Task("PickUp",
        Comp("TaskPickUpItem", new JsonObject
        {
            ["itemType"] = type, ["amount"] = items.Count(), ["items"] = Refs(items, "Item"),
        }));

    public static JsonObject Kill(string type, int amount) => Task("Kill",
        Comp("TaskKill", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(type) }));

    static JsonArray Squad(IEnumerable<string> allyTemplates)
        => new(allyTemplates.Select(t => (JsonNode)new JsonObject { ["template"] = t, ["component"] = "SquadMember" }).ToArray());

    public static JsonObject KillWithAllies(string type, int amount, IEnumerable<string> allyTemplates) => Task("KillWithPack",
        Comp("TaskKillWithNPC", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(type), ["squadMembers"] = Squad(allyTemplates) }));

    public static JsonObject KillThese(params string[] ids) => Task("KillThese",
        Comp("TaskKillSpecific", new JsonObject { ["dmgTakers"] = Refs(ids, "DmgTaker") }));

    /// <summary>Kill particular creatures with allies at the player's side.</summary>
    public static JsonObject KillTheseWithAllies(IEnumerable<string> ids, IEnumerable<string> allyTemplates) => Task("KillTheseWithPack",
        Comp("TaskKillSpecificWithNPC", new JsonObject { ["dmgTakers"] = Refs(ids, "DmgTaker"), ["squadMembers"] = Squad(allyTemplates) }));

    public static JsonObject RunFrom(params string[] ids) => Task("RunAway",
        Comp("TaskRunAway", new JsonObject { ["dmgDealers"] = Refs(ids, "DmgDealer") }));

    public static JsonObject Protect(string who, params string[] attackers) => Task("Protect",
        Comp("TaskProtect", new JsonObject { ["targetToProtect"] = Ref(who, "DmgTaker"), ["targetsToKill"] = Refs(attackers, "DmgTaker") }));

    /// <summary>Knock things flying against a puncher a number of times.</summary>
    public static JsonObject Punch(string puncher, int times) => Task("Punch",
        Comp("TaskPunch", new JsonObject { ["amount"] = times, ["puncher"] = Ref(puncher, "Puncher") }));

    /// <summary>Knock things flying with the animal's own charging body (a horse is its own puncher).</summary>
    public static JsonObject Charge(int times) => Task("Charge", Comp("TaskPunch", new JsonObject { ["amount"] = times }));

    /// <summary>Break decorations of a kind; the arrow shows the first.</summary>
    public static JsonObject Destroy(Deco kind, int amount, string arrowAt) => Task("Destroy",
        Comp("TaskDestroy", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(kind.ToString()) }), PointArrowAt(arrowAt));

    /// <summary>Push the listed things into a pen; <paramref name="atLeast"/> of them must get in.</summary>
    public static JsonObject MoveInside(string pen, IEnumerable<string> things, int atLeast) => Task("MoveInside",
        Comp("TaskMoveInside", new JsonObject { ["correctZone"] = Ref(pen, "EnterMoveZone"), ["rocks"] = Refs(things, "Transform"), ["minAmount"] = atLeast }));

    /// <summary>The camera shows each sight in turn and lights its flash.</summary>
    public static JsonObject LookAt(params string[] sights) => Task("LookAt",
        Comp("TaskLookAt", new JsonObject
        {
            ["pointsToLook"] = new JsonArray(sights.Select(s => (JsonNode)new JsonObject
            {
                ["target"] = Ref(s), ["explosions"] = new JsonArray(Ref(s + "Flash")), ["timeBeforeExplosion"] = 2f, ["timeAfterExplosion"] = 2.5f,
            }).ToArray()),
        }));

    /// <summary>Hit creatures of a kind, each once; the arrow leads to the nearest the spawn pool holds.</summary>
    public static JsonObject Attack(string type, int amount) => Task("Attack",
        Comp("TaskAttack", new JsonObject { ["amount"] = amount, ["allowedTypes"] = new JsonArray(type) }));

    /// <summary>Kill any <paramref name="amount"/> of particular creatures.</summary>
    public static JsonObject KillSomeOf(int amount, params string[] ids) => Task("KillSomeOf",
        Comp("TaskKillSpecificAmounted", new JsonObject { ["amount"] = amount, ["dmgTakers"] = Refs(ids, "DmgTaker") }));

    public static JsonObject KillSomeOfWithAllies(int amount, IEnumerable<string> ids, IEnumerable<string> allyTemplates) => Task("KillSomeOfWithPack",
        Comp("TaskKillSpecificAmountedWithNPC", new JsonObject { ["amount"] = amount, ["dmgTakers"] = Refs(ids, "DmgTaker"), ["squadMembers"] = Squad(allyTemplates) }));

    /// <summary>Keep a creature alive until <paramref name="amount"/> of its attackers are beaten, with allies.</summary>
    public static JsonObject ProtectWithAllies(string who, int amount, IEnumerable<string> allyTemplates, params string[] attackers) => Task("ProtectWithPack",
        Comp("TaskProtectEnemyAmountedWithNPC", new JsonObject
        {
            ["targetToProtect"] = Ref(who, "DmgTaker"), ["targetsToKill"] = Refs(attackers, "DmgTaker"), ["amount"] = amount, ["squadMembers"] = Squad(allyTemplates),
        }));
}
