using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.ContentBuild;

/// <summary>
/// Survival quests of a location: the generator of random missions with its mission object, and the quest givers
/// where a player goes anyway, each a lantern post with a violet banner under a light column that shows from afar.
/// A location's plan says where the givers stand, where groups to beat gather, and which creatures are fought,
/// visited and led.
/// </summary>
public static class LocationQuests
{
    public sealed record Giver(string Name, Vector2 At);

    /// <param name="Creatures">Creature templates (templates/creatures/FILE.json) of the kill and visit missions.</param>
    /// <param name="Allies">Kinds of the escorted allies (templates/creatures/ally_FILE.json).</param>
    public sealed record Plan(Giver[] Givers, Vector2[] GroupSpots, string[] Creatures, string[] Allies);

    public const float GiverRadius = 3.2f;
    public static readonly Color GiverColor = Color.Hex("#B58CF2");
    public const int Gold = 30, Experience = 60;

    public static SceneObject Build(GenContext ctx, MainController registry, List<KeyWayPoint> keyPoints, Plan plan, LocationWorld world)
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
        foreach (var c in plan.Creatures) random.objectsToSpawn.Add(ctx.Template(HillsCreatures.Folder + c + ".json"));
        foreach (var a in plan.Allies) random.squadMembers.Add(ctx.Template<SquadMember>(HillsCreatures.Folder + "ally_" + a + ".json"));
        var spots = Child(root, "GroupSpots", Vector3.Zero);
        int i = 0;
        foreach (var s in plan.GroupSpots) random.pointsForSpawn.Add(Child(spots, "Spot" + (++i), world.At(s)).Transform);

        var giversRoot = Child(root, "QuestGivers", Vector3.Zero);
        giversRoot.AddComponent<Questmanager>();
        foreach (var g in plan.Givers) GiverObject(giversRoot, g, world);
        quests.arrayOfQuestGivers = giversRoot;
        quests.GetAllQuestGivers();
        return root;
    }

    static void GiverObject(SceneObject parent, Giver g, LocationWorld world)
    {
        var o = Child(parent, g.Name, world.At(g.At));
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
        // The light column is what a player sees from across the map.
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
