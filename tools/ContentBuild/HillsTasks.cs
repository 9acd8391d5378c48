/*
 * Builds a scene as JSON: the bear's hills scene is included and one mission per entry of Kinds is
 * laid over it. Generate first has Fill collect each kind's task fields, props, pooled creatures
 * and extra components in a Mission, then writes those out as scene objects. The position in Kinds
 * ties the parts together, giving the mission's id prefix, its briefing key and the type of its
 * task component. Adding or moving a kind therefore also means a matching case in Fill and
 * briefing texts in the same order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// A scene for trying every task kind (scenes/hills/shots/tasks.json, not in the build): the bear in the hills with
/// one story mission per kind, each in front of the start and switched on only when its mission starts. The victory
/// screen's next button goes on to the next kind. Run it with <c>--scene scenes/hills/shots/tasks.json</c>.
/// </summary>
public sealed class HillsTasks : IContentGenerator
{
    public string Name => "hills-tasks";
    public int Order => 36;
    public IReadOnlyList<string> BuildsOn => new[] { "hills-scenes", "hills-foods" };

    public const string ScenePath = HillsShots.Folder + "tasks.json";
    public static readonly Vector2 Start = HillsWorld.Spawn;
    public const float Yaw = HillsWorld.SpawnYaw;

    /// <summary>The kinds in play order, one mission each.</summary>
    public static readonly string[] Kinds =
    {
        "TaskReach", "TaskAttack", "TaskAttackSimple", "TaskKill", "TaskKillWithNPC", "TaskKillSpecific",
        "TaskKillSpecificWithNPC", "TaskKillSpecificAmounted", "TaskKillSpecificAmountedWithNPC", "TaskProtect",
        "TaskProtectEnemyAmountedWithNPC", "TaskPunch", "TaskDestroy", "TaskReachWithNPC", "TaskRunAway", "TaskLookAt",
        "TaskMoveInside", "TaskJump", "TaskEat", "TaskPickUpItem",
    };

    /// <summary>
    /// Exact, case-sensitive search; an unknown kind gives -1, which BriefingKey would turn into
    /// TASK_TRIAL_0, so check the result first.
    /// </summary>
    public static int IndexOf(string kind) => Array.IndexOf(Kinds, kind);

    /// <summary>The briefing of the mission at an index: one slide, the trial's own text of that number.</summary>
    public static string BriefingKey(int index) => "TASK_TRIAL_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns an offset seen from the start into a ground point, whose Y is the world's z. At a yaw
    /// of 0 forward is (0, 1) and right is (1, 0), so Ahead(12, -4) lies 12 along z and 4 to the
    /// left, at Start + (-4, 12). Props are placed through this, so they follow when the start or
    /// its yaw changes.
    /// </summary>
    public static Vector2 Ahead(float ahead, float right = 0f)
    {
        float a = Yaw * MathX.Deg2Rad;
        var fwd = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var side = new Vector2(fwd.Y, -fwd.X);
        return Start + fwd * ahead + side * right;
    }

    /// <summary>
    /// Rounds to two decimals, so sizes and offsets finer than 0.01 are lost: 0.06 survives, 0.004
    /// becomes 0.
    /// </summary>
    static JsonArray V(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    static JsonArray Ground(Vector2 p, float lift = 0f) => V(HillsWorld.OnGround(p.X, p.Y, lift));
    /// <summary>
    /// Leaving out the component key makes the reference mean the object itself, as the start
    /// position and the arrow's argument need.
    /// </summary>
    static JsonObject Ref(string id, string? component = null)
    {
        var o = new JsonObject { ["ref"] = id };
        if (component != null) o["component"] = component;
        return o;
    }
    /// <summary>
    /// With no fields given the key is left out altogether, not written as null or as an empty
    /// object; JumpZone is written that way.
    /// </summary>
    static JsonObject Comp(string type, JsonObject? fields = null)
        => fields == null ? new JsonObject { ["type"] = type } : new JsonObject { ["type"] = type, ["fields"] = fields };
    /// <summary>
    /// Makes a fresh node for each id, because a JsonNode can have just one parent and cannot be
    /// shared between two arrays.
    /// </summary>
    static JsonArray Refs(IEnumerable<string> ids, string? component = null) => new(ids.Select(i => (JsonNode)Ref(i, component)).ToArray());

    /// <summary>What one mission adds: its task's fields, the objects it switches on, the pool entries it lends.</summary>
    sealed class Mission
    {
        public readonly string Id;
        /// <summary>
        /// Becomes the fields of the task component in Generate. It is attached there as a node, so
        /// it can go into one component only.
        /// </summary>
        public readonly JsonObject Fields = new();
        /// <summary>
        /// Written as top-level objects next to the mission. Those marked "active": false are also
        /// listed for the mission to switch on, so a prop's own flag decides whether it waits.
        /// </summary>
        public readonly List<JsonObject> Props = new();
        /// <summary>
        /// Full ids, prefix included, of props that Generate also enters in the pool's CurrentNPCs.
        /// </summary>
        public readonly List<string> Pooled = new();
        /// <summary>
        /// Extra components for the task's own object, placed after the task component.
        /// </summary>
        public readonly List<JsonObject> TaskComponents = new();
        public Mission(string id) => Id = id;
        /// <summary>
        /// Prefixes a name with the mission's id, so kinds can reuse names: the first ram of
        /// TaskKillSpecific is T06Target1, that of the next kind T07Target1.
        /// </summary>
        public string P(string name) => Id + name;
    }

    /// <summary>A creature of the wild kinds standing still where put: it neither wanders nor notices the player.</summary>
    static JsonObject Creature(Mission m, string file, string name, Vector2 at, int hp, float speed = 0f, float vision = 0f)
    {
        // Speed and sight of 0 are what keep a creature in place; the attackers and the pursuer
        // pass their own values to make them move and notice.
        var overrides = new JsonObject { ["DmgTaker.maxHP"] = hp, ["NPC.movementForce"] = speed, ["NPC.visionDistance"] = vision };
        // Turned by 180 degrees from the start's yaw, so it faces back towards the arriving
        // player.
        return new JsonObject
        {
            ["instance"] = HillsCreatures.Folder + file + ".json", ["id"] = m.P(name), ["name"] = m.P(name), ["active"] = false,
            ["position"] = Ground(at, 0.2f), ["rotation"] = new JsonArray(0, Yaw + 180f, 0), ["overrides"] = overrides,
        };
    }

    /// <summary>
    /// The components keep the order given. Layer and tag are not set here; callers that need them
    /// add the keys to the returned object.
    /// </summary>
    static JsonObject Thing(Mission m, string name, Vector2 at, float lift, params JsonObject[] components)
        => new() { ["id"] = m.P(name), ["name"] = m.P(name), ["active"] = false, ["position"] = Ground(at, lift), ["components"] = new JsonArray(components) };

    /// <summary>
    /// The offset lifts the look off the object's origin. For a shape to stand on the ground it is
    /// half the height, as with the stump: 1.2 high, offset 0.6.
    /// </summary>
    static JsonObject Shape(string shape, string color, Vector3 size, Vector3 offset = default)
        => Comp("ShapeRenderer", new JsonObject { ["shape"] = shape, ["color"] = color, ["size"] = V(size), ["offset"] = V(offset), ["emissive"] = 0.3f });

    /// <summary>
    /// Allies are named by template and not placed as props, so they have no id and never appear in
    /// the list of objects to switch on.
    /// </summary>
    static JsonArray Allies(int n) => new(Enumerable.Range(0, n).Select(_ => (JsonNode)new JsonObject { ["template"] = HillsCreatures.Folder + "ally_bear.json", ["component"] = "SquadMember" }).ToArray());

    /// <summary>
    /// Leaves its result in the mission and returns nothing. The keys put in the fields have to be
    /// those the task component named by the kind understands. A kind without a case ends up with
    /// empty fields and no props.
    /// </summary>
    static void Fill(Mission m, string kind)
    {
        var f = m.Fields;
        // For tasks that name their victims one by one. They stand in a slanting row centred on
        // the line ahead: three of them are 12, 15 and 18 ahead and -5, 0 and 5 to the right; two
        // are 12 and 15 ahead at -2.5 and 2.5.
        void Targets(string file, int n, int hp, string field = "dmgTakers", float spread = 5f)
        {
            var ids = new List<string>();
            for (int i = 0; i < n; i++)
            {
                m.Props.Add(Creature(m, file, "Target" + (i + 1), Ahead(12f + i * 3f, (i - (n - 1) / 2f) * spread), hp));
                ids.Add(m.P("Target" + (i + 1)));
            }
            f[field] = Refs(ids, "DmgTaker");
        }
        // For tasks that go by creature type: the fields get no ids, and the animals are handed to
        // the pool instead. They alternate sides, the first 12 ahead on the left, the second 16
        // ahead on the right.
        void Pooled(string file, int n, int hp)
        {
            for (int i = 0; i < n; i++)
            {
                m.Props.Add(Creature(m, file, "Prey" + (i + 1), Ahead(12f + i * 4f, i % 2 == 0 ? -4f : 4f), hp));
                m.Pooled.Add(m.P("Prey" + (i + 1)));
            }
        }
        switch (kind)
        {
            case "TaskReach":
                // Both way points come from the included scene, so nothing is placed for this
                // kind; their ids must exist there.
                f["pointStart"] = Ref("SpawnMeadow", "KeyWayPoint"); f["pointFinish"] = Ref("LakeShore", "KeyWayPoint");
                break;
            case "TaskReachWithNPC":
                f["pointStart"] = Ref("LakeShore", "KeyWayPoint"); f["pointFinish"] = Ref("SpawnMeadow", "KeyWayPoint"); f["squadMembers"] = Allies(1);
                break;
            case "TaskAttack":
            case "TaskAttackSimple":
                // With 400 health against the 30 of the kill kinds, a goat stands far more hits
                // before it falls.
                Pooled("goat", 2, 400);
                f["amount"] = 2; f["allowedTypes"] = new JsonArray("Goat");
                // This kind has no arrow of its own, so an extra component points it at the first
                // goat.
                if (kind == "TaskAttackSimple") m.TaskComponents.Add(PointArrowAt(m.P("Prey1")));
                break;
            case "TaskKill":
                // No goat stands about: the task brings one onto open ground near the bear, twice.
                f["amount"] = 2; f["allowedTypes"] = new JsonArray("Goat");
                break;
            case "TaskKillWithNPC":
                Pooled("goat", 2, 30);
                f["amount"] = 2; f["allowedTypes"] = new JsonArray("Goat"); f["squadMembers"] = Allies(1);
                break;
            case "TaskKillSpecific": Targets("ram", 2, 30); break;
            case "TaskKillSpecificWithNPC": Targets("ram", 2, 30); f["squadMembers"] = Allies(1); break;
            // Three rams for an amount of two, so one may be left over; the amount must not exceed
            // the number placed.
            case "TaskKillSpecificAmounted": Targets("ram", 3, 30); f["amount"] = 2; break;
            case "TaskKillSpecificAmountedWithNPC": Targets("ram", 3, 30); f["amount"] = 2; f["squadMembers"] = Allies(1); break;
            case "TaskProtect":
            case "TaskProtectEnemyAmountedWithNPC":
            {
                // The ward stands between the start and the attackers, 6 ahead against their 22
                // and more, with 2000 health to outlast their bites while the player fights.
                m.Props.Add(Creature(m, "deer", "Ward", Ahead(6f, 3f), 2000));
                f["targetToProtect"] = Ref(m.P("Ward"), "DmgTaker");
                var ids = new List<string>();
                // The plain kind lists two attackers and sets no amount; the amounted one lists
                // three and asks for two of them.
                int n = kind == "TaskProtect" ? 2 : 3;
                for (int i = 0; i < n; i++)
                {
                    // Attackers walk up to the ward; they are weak, so the bear's bites end them.
                    m.Props.Add(Creature(m, "fox", "Attacker" + (i + 1), Ahead(22f + i * 3f, -6f + i * 6f), 25, speed: 2.5f, vision: 60f));
                    ids.Add(m.P("Attacker" + (i + 1)));
                }
                f["targetsToKill"] = Refs(ids, "DmgTaker");
                if (kind != "TaskProtect") { f["amount"] = 2; f["squadMembers"] = Allies(1); }
                break;
            }
            case "TaskPunch":
            {
                // A springy stump: barrels pushed against it fly off.
                m.Props.Add(Thing(m, "Stump", Ahead(16f), 0f,
                    Comp("BoxCollider", new JsonObject { ["size"] = V(new Vector3(1.6f, 1.2f, 1.6f)), ["center"] = V(new Vector3(0, 0.6f, 0)) }),
                    Comp("Puncher", new JsonObject { ["punchForce"] = 6f, ["punchFlyForce"] = 6f }),
                    Shape("Cylinder", "#7A5230", new Vector3(1.6f, 1.2f, 1.6f), new Vector3(0, 0.6f, 0))));
                // The barrels lie between the start and the stump, 10 ahead against 16, so walking
                // straight on pushes them towards it.
                for (int i = 0; i < 2; i++)
                    m.Props.Add(Barrel(m, "Barrel" + (i + 1), Ahead(10f, i == 0 ? -1.2f : 1.2f), punch: true));
                f["amount"] = 2; f["puncher"] = Ref(m.P("Stump"), "Puncher");
                break;
            }
            case "TaskDestroy":
            {
                var ids = new List<string>();
                for (int i = 0; i < 2; i++)
                {
                    m.Props.Add(Thing(m, "Fence" + (i + 1), Ahead(8f, i == 0 ? -2f : 2f), 0f,
                        Comp("BoxCollider", new JsonObject { ["size"] = V(new Vector3(1.8f, 1f, 0.25f)), ["center"] = V(new Vector3(0, 0.5f, 0)) }),
                        Comp("Decoration", new JsonObject { ["decorationsArray"] = new JsonArray("Fence") }),
                        Comp("DmgTaker", new JsonObject { ["maxHP"] = 30, ["type"] = "neutral" }),
                        Shape("Box", "#A07848", new Vector3(1.8f, 1f, 0.25f), new Vector3(0, 0.5f, 0))));
                    // Index ^1 means the prop added just before, so nothing may be added between
                    // the two statements; the layer is set afterwards because Thing has no
                    // parameter for it.
                    m.Props[^1]["layer"] = "Decoration";
                    ids.Add(m.P("Fence" + (i + 1)));
                }
                // Has to be the same word as in the fences' decorationsArray, since the fields
                // carry no ids of the fences.
                f["amount"] = 2; f["allowedTypes"] = new JsonArray("Fence");
                m.TaskComponents.Add(PointArrowAt(ids[0]));
                break;
            }
            case "TaskRunAway":
                // Slower than the bear and short-sighted: a run of some twenty metres shakes it off.
                m.Props.Add(Creature(m, "wolf", "Pursuer", Ahead(10f), 60, speed: 1.6f, vision: 16f));
                // Refers to the wolf's DmgDealer, where the kill tasks refer to DmgTaker.
                f["dmgDealers"] = new JsonArray(Ref(m.P("Pursuer"), "DmgDealer"));
                break;
            case "TaskLookAt":
            {
                var shots = new JsonArray();
                foreach (var (name, at) in new[] { ("ViewLake", Ahead(30f, 20f)), ("ViewHill", Ahead(30f, -20f)) })
                {
                    m.Props.Add(Thing(m, name, at, 0f, Shape("Cylinder", "#FFD23F", new Vector3(0.6f, 6f, 0.6f), new Vector3(0, 3f, 0))));
                    // Without the key the post is not one of the waiting props, so Generate leaves
                    // it out of the list the mission switches on.
                    m.Props[^1].Remove("active");
                    m.Props.Add(Thing(m, name + "Flash", at, 0f, Shape("Sphere", "#FF8A30", new Vector3(3f, 3f, 3f), new Vector3(0, 3f, 0))));
                    // The flash is found by the post's name plus "Flash"; the two names must
                    // change together.
                    shots.Add(new JsonObject { ["target"] = Ref(m.P(name)), ["explosions"] = new JsonArray(Ref(m.P(name + "Flash"))), ["timeBeforeExplosion"] = 2f, ["timeAfterExplosion"] = 3f });
                }
                f["pointsToLook"] = shots;
                break;
            }
            case "TaskMoveInside":
            {
                // The zone's tagBiba matches the tag Barrel gives when punch is false. The box
                // reaches at most 3.54 from its centre, at the corners, and the nearest rock, of
                // radius 0.45, starts 4.5 away, so the rocks begin outside whichever way the start
                // faces.
                m.Props.Add(Thing(m, "Pen", Ahead(16f), 0f,
                    Comp("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = V(new Vector3(5f, 3f, 5f)), ["center"] = V(new Vector3(0, 1.5f, 0)) }),
                    Comp("EnterMoveZone", new JsonObject { ["tagBiba"] = "Rock" }),
                    Shape("Cylinder", "#6FCF5A", new Vector3(5f, 0.1f, 5f), new Vector3(0, 0.06f, 0))));
                m.Props[^1]["layer"] = "Trigger";
                var ids = new List<string>();
                for (int i = 0; i < 3; i++)
                {
                    m.Props.Add(Barrel(m, "Rock" + (i + 1), Ahead(11.5f, (i - 1) * 2.5f), punch: false));
                    ids.Add(m.P("Rock" + (i + 1)));
                }
                // Two of the three rocks are enough, so one that rolls away does not block the
                // mission.
                f["correctZone"] = Ref(m.P("Pen"), "EnterMoveZone"); f["rocks"] = Refs(ids, "Transform"); f["minAmount"] = 2;
                break;
            }
            case "TaskJump":
                // The trigger is 6 high and centred at 2, so it runs from 1 below the ring's
                // origin to 5 above it, while the visible disc is just 0.12 thick.
                m.Props.Add(Thing(m, "Ring", Ahead(12f), 0f,
                    Comp("BoxCollider", new JsonObject { ["isTrigger"] = true, ["size"] = V(new Vector3(8, 6, 8)), ["center"] = V(new Vector3(0, 2, 0)) }),
                    Comp("JumpZone"),
                    Shape("Cylinder", "#FFB020", new Vector3(8, 0.12f, 8), new Vector3(0, 0.08f, 0))));
                m.Props[^1]["layer"] = "Trigger";
                f["jumpZone"] = Ref(m.P("Ring"), "JumpZone"); f["amount"] = 2;
                break;
            case "TaskEat":
                // Written out by hand because a food is an instance of another document, which
                // Thing cannot express; the id and inactive flag are still needed for the mission
                // to switch it on.
                for (int i = 0; i < 2; i++)
                    m.Props.Add(new JsonObject { ["instance"] = HillsFoods.PathOf("meat"), ["id"] = m.P("Meat" + (i + 1)), ["name"] = m.P("Meat" + (i + 1)), ["active"] = false, ["position"] = Ground(Ahead(5f + i * 4f, i == 0 ? -1f : 1f), 0.05f) });
                f["foodToEat"] = new JsonArray("Meat"); f["amount"] = 2;
                m.TaskComponents.Add(PointArrowAt(m.P("Meat1")));
                break;
            case "TaskPickUpItem":
                // The carrots cross the line ahead from left to right: 8, 13 and 18 ahead at -4, 0
                // and 4.
                for (int i = 0; i < 3; i++)
                    m.Props.Add(Thing(m, "Carrot" + (i + 1), Ahead(8f + i * 5f, (i - 1) * 4f), 0.4f,
                        Comp("Item", new JsonObject { ["currentType"] = "CARROT" }),
                        Comp("SphereCollider", new JsonObject { ["radius"] = 0.4f }),
                        Shape("Cone", "#FF8C1A", new Vector3(0.35f, 0.7f, 0.35f))));
                // All three carrots are needed, so the loop's count and this amount have to change
                // together.
                f["itemType"] = "CARROT"; f["amount"] = 3;
                break;
        }
    }

    /// <summary>
    /// One body with two uses: with punch it is a brown cylinder that a Puncher can throw, without
    /// it a grey ball tagged for the pen. The collider's radius and centre of 0.45 match the 0.9
    /// look, so it rests on its origin.
    /// </summary>
    static JsonObject Barrel(Mission m, string name, Vector2 at, bool punch)
    {
        var comps = new List<JsonObject>
        {
            Comp("Rigidbody", new JsonObject { ["mass"] = 0.6f }),
            Comp("SphereCollider", new JsonObject { ["radius"] = 0.45f, ["center"] = V(new Vector3(0, 0.45f, 0)) }),
            Shape(punch ? "Cylinder" : "Sphere", punch ? "#8B5A2B" : "#9A9A90", new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0, 0.45f, 0)),
        };
        if (punch) comps.Add(Comp("PunchTarget", new JsonObject { ["punchStrenght"] = 6f }));
        var o = Thing(m, name, at, 0.05f, comps.ToArray());
        o["layer"] = "Prop";
        if (!punch) o["tag"] = "Rock";
        return o;
    }

    /// <summary>
    /// When the task starts, the event calls PointAt on the included scene's arrow with the given
    /// object. Using nameof makes a renamed method fail the build instead of leaving a stale name
    /// in the scene.
    /// </summary>
    static JsonObject PointArrowAt(string id) => Comp("ExtTaskEvents", new JsonObject
    {
        ["startEvents"] = new JsonArray(new JsonObject { ["target"] = Ref("NavigationArrow", "NavigationArrow"), ["method"] = nameof(NavigationArrow.PointAt), ["argument"] = Ref(id) }),
    });

    public void Generate(GenContext ctx)
    {
        var missions = new List<Mission>();
        var objects = new JsonArray();
        var pooled = new JsonArray();
        // The missions are filled before anything is written, because the include comes first in
        // the scene and its overrides need the whole list of mission ids and pool entries.
        for (int i = 0; i < Kinds.Length; i++)
        {
            // Two digits, T01 to T20, so no id is the start of another, as T1 would be of T10.
            var m = new Mission("T" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            Fill(m, Kinds[i]);
            missions.Add(m);
            foreach (var id in m.Pooled) pooled.Add(new JsonObject { ["transform"] = Ref(id, "Transform"), ["isQuestItem"] = true });
        }
        // The missions are listed in the order of Kinds, and currentMission 0 stands for the first
        // of them.
        var overrides = new JsonObject
        {
            ["PlayerSpawn/@position"] = Ground(Start, 0.3f),
            ["PlayerSpawn/@rotation"] = new JsonArray(0, Yaw, 0),
            ["Data/DataController.currentPlayMode"] = "MISSION",
            ["Data/DataController.currentMission"] = 0,
            ["Missions/MissionController.missions"] = Refs(missions.Select(m => m.Id), "MultiMission"),
            ["Pool/PullController.CurrentNPCs"] = pooled,
        };
        objects.Add(new JsonObject { ["include"] = "scenes/BEAR_HILLS.json", ["overrides"] = overrides });
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            foreach (var p in m.Props) objects.Add(p);
            // The task component goes first and the arrow events after it, on the same object.
            var taskComponents = new JsonArray(Comp(Kinds[i], m.Fields));
            foreach (var c in m.TaskComponents) taskComponents.Add(c);
            // A missing flag compares as null and not as false, so such props are skipped. The
            // query runs when Refs reads it below, and gives an empty list for kinds without
            // props.
            var switched = m.Props.Where(p => p["active"]?.GetValue<bool>() == false).Select(p => p["id"]!.GetValue<string>());
            // The start point and the task are children of the mission, which refers to the start
            // by its prefixed id.
            objects.Add(new JsonObject
            {
                ["id"] = m.Id,
                ["name"] = "Mission" + m.Id + Kinds[i],
                ["components"] = new JsonArray(Comp("MultiMission", new JsonObject
                {
                    ["startPosition"] = Ref(m.P("Start")),
                    ["discription"] = new JsonArray(BriefingKey(i)),
                    ["goldForComplite"] = 20,
                    ["expForComplite"] = 10,
                    ["activateOnStart"] = Refs(switched, "Transform"),
                })),
                ["children"] = new JsonArray(
                    new JsonObject { ["id"] = m.P("Start"), ["name"] = "Start", ["position"] = Ground(Start, 0.3f), ["rotation"] = new JsonArray(0, Yaw, 0) },
                    new JsonObject { ["id"] = m.P("Task"), ["name"] = Kinds[i], ["components"] = taskComponents }),
            });
        }
        ctx.Write(ScenePath, JsonPrinter.Print(new JsonObject { ["format"] = 1, ["objects"] = objects }));
        // Has to follow the write, as it reads the scene back from the same path.
        ctx.ReadScene(ScenePath);
    }
}
