using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>
/// Survival quests in the hills: the generator of random missions with its mission object, and the quest givers
/// where a player goes anyway (the village, the lake, the forest edges, the meadows), each a lantern post with a
/// violet banner under a light column that shows from afar.
/// </summary>
public static class HillsQuests
{
    public sealed record Giver(string Name, Vector2 At);

    public static readonly Giver[] Givers =
    {
        new("VillageGiver", HillsWorld.VillageCenter + new Vector2(14f, 12f)),
        new("SpawnGiver", HillsWorld.Spawn + new Vector2(10f, -12f)),
        new("LakeGiver", new Vector2(45f, 12f)),
        new("PineEdgeGiver", new Vector2(-120f, 130f)),
        new("NorthMeadowGiver", HillsWorld.Meadows[1].Center + new Vector2(-8f, -10f)),
        new("WestMeadowGiver", HillsWorld.Meadows[2].Center + new Vector2(6f, -8f)),
        new("SouthMeadowGiver", HillsWorld.Meadows[3].Center + new Vector2(-6f, 8f)),
        new("OakEdgeGiver", new Vector2(150f, 30f)),
    };

    /// <summary>Where groups to beat gather: open ground by the meadows and the wood edges.</summary>
    static readonly Vector2[] GroupSpots =
    {
        HillsWorld.Meadows[1].Center + new Vector2(18f, 14f),
        HillsWorld.Meadows[2].Center + new Vector2(-14f, 16f),
        HillsWorld.Meadows[3].Center + new Vector2(12f, -10f),
        new(-95f, 120f),
        new(160f, 70f),
    };

    /// <summary>Creatures of the kill and visit missions, in the order of the mission texts' names.</summary>
    static readonly string[] Creatures = { "bear", "boar", "deer", "fox", "goat", "ram", "wolf", "horse" };
    /// <summary>Escorted allies, in the order of the mission texts' ally names.</summary>
    static readonly string[] Allies = { "deer", "brown_horse", "pigeon", "fox", "wolf", "bear" };

    public const float GiverRadius = 3.2f;
    public static readonly Color GiverColor = Color.Hex("#B58CF2");
    public const int Gold = 30, Experience = 60;

    public static SceneObject Build(GenContext ctx, MainController registry, List<KeyWayPoint> keyPoints)
    {
        var root = new SceneObject("Quests", detached: true);
        var quests = root.AddComponent<QuestController>();
        var random = root.AddComponent<RandomMissions>();
        quests.randomMissions = random;
        registry.controllers.Add(quests);

        var missionObj = Child(root, "RandomMission", Vector3.Zero);
        var mission = missionObj.AddComponent<MultiMission>();
        mission.goldForComplite = Gold;
        mission.expForComplite = Experience;
        random.multiMission = mission;
        random.task = Child(missionObj, "Task", Vector3.Zero);
        random.infoField = Child(root, "MissionText", Vector3.Zero).AddComponent<Text>();
        // Survival leaves the mission controller's object switched off, so the quests bring their own finish.
        random.finishMarker = HillsRoads.FinishMarker(root, "QuestFinish");
        random.maxCountOfAllies = 3;
        random.keyPoints.AddRange(keyPoints);
        foreach (var c in Creatures) random.objectsToSpawn.Add(ctx.Template(HillsCreatures.Folder + c + ".json"));
        foreach (var a in Allies) random.squadMembers.Add(ctx.Template<SquadMember>(HillsCreatures.Folder + "ally_" + a + ".json"));
        var spots = Child(root, "GroupSpots", Vector3.Zero);
        int i = 0;
        foreach (var s in GroupSpots) random.pointsForSpawn.Add(Child(spots, "Spot" + (++i), HillsWorld.OnGround(s.X, s.Y)).Transform);

        var giversRoot = Child(root, "QuestGivers", Vector3.Zero);
        giversRoot.AddComponent<Questmanager>();
        foreach (var g in Givers) GiverObject(giversRoot, g);
        quests.arrayOfQuestGivers = giversRoot;
        quests.GetAllQuestGivers();
        return root;
    }

    static void GiverObject(SceneObject parent, Giver g)
    {
        var o = Child(parent, g.Name, HillsWorld.OnGround(g.At.X, g.At.Y));
        o.Layer = Layers.Trigger;
        var zone = o.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = GiverRadius;
        zone.center = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<QuestGiver>();
        var wood = Color.Hex("#6B4A2B");
        Shape(o, "Post", PrimitiveShape.Cylinder, new Vector3(0.28f, 3.4f, 0.28f), new Vector3(0f, 1.7f, 0f), wood, 0f);
        Shape(o, "Arm", PrimitiveShape.Box, new Vector3(1.5f, 0.16f, 0.16f), new Vector3(0.6f, 3.2f, 0f), wood, 0f);
        Shape(o, "Banner", PrimitiveShape.Box, new Vector3(0.9f, 1.3f, 0.06f), new Vector3(0.85f, 2.45f, 0f), GiverColor, 0.35f);
        Shape(o, "Ring", PrimitiveShape.Cylinder, new Vector3(GiverRadius * 2f, 0.08f, GiverRadius * 2f), new Vector3(0f, 0.05f, 0f), GiverColor, 0.25f);
        // The light column is what a player sees from across the hills.
        Shape(o, "Beam", PrimitiveShape.Cylinder, new Vector3(0.5f, 26f, 0.5f), new Vector3(0f, 13f + 3.4f, 0f), GiverColor, 0.8f);
        var gem = Child(o, "Gem", new Vector3(0f, 4.1f, 0f));
        gem.Transform.LocalRotation = MathX.Euler(45f, 0f, 45f);
        var s = gem.AddComponent<ShapeRenderer>();
        s.shape = PrimitiveShape.Box;
        s.size = new Vector3(0.6f, 0.6f, 0.6f);
        s.color = Color.Hex("#FFD23F");
        s.emissive = 0.8f;
        gem.AddComponent<Rotate>();
    }

    static void Shape(SceneObject parent, string name, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color, float emissive)
    {
        var s = Child(parent, name, Vector3.Zero).AddComponent<ShapeRenderer>();
        s.shape = shape;
        s.size = size;
        s.offset = offset;
        s.color = color;
        s.emissive = emissive;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPos)
    {
        var o = new SceneObject(name, detached: true) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(MathF.Round(localPos.X, 2), MathF.Round(localPos.Y, 2), MathF.Round(localPos.Z, 2));
        return o;
    }
}
