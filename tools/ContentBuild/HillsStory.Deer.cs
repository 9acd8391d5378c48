using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The deer's story: a young deer grazes, follows the herd to the west meadow and learns where danger lives, gathers
/// for the winter, outruns the wolves, brings a lost fawn back, guards the fawns, chases rams off the grazing, leads
/// the herd to the north ford and at last leads it over the river, where it stands against the foxes.
/// </summary>
public static partial class HillsStory
{
    static readonly Vector2 WestMeadow = HillsRoads.KeyAt("WestMeadow");
    const float WestYaw = 110f;
    static Vector2 FromWest(float ahead, float right = 0f) => Ahead(WestMeadow, WestYaw, ahead, right);

    static Mission[] Deer
    {
        get
        {
            string herd = HillsPlayers.AllyPath(Spec(DataController.animal.DEER));
            return new Mission[]
            {
                // 1. Morning grass by the herd's resting place.
                new(2, 30, 40, Den, DenYaw,
                    ids => new JsonArray(Food(ids["Grass1"], "grass", FromDen(3f, -0.8f)), Food(ids["Grass2"], "grass", FromDen(4.5f, 0.8f)), Food(ids["Grass3"], "grass", FromDen(6.5f, -0.3f))),
                    ids => new JsonArray(Eat("Plant", 3, ids["Grass3"]))),
                // 2. The herd moves on to the west meadow.
                new(2, 35, 50, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Reach("SpawnMeadow", "WestMeadow"))),
                // 3. The old lookout shows where danger lives.
                new(2, 35, 55, WestMeadow, WestYaw,
                    ids => Arr(Sight(ids["SeeWolves"], HillsRoads.KeyAt("PineForest"), "#FF5A3D").Concat(Sight(ids["SeeVillage"], HillsRoads.KeyAt("VillageWest"), "#FFB020"))
                        .Concat(Sight(ids["SeeFord"], HillsRoads.KeyAt("NorthFord"), "#7BE070"))),
                    ids => new JsonArray(LookAt(ids["SeeWolves"], ids["SeeVillage"], ids["SeeFord"]))),
                // 4. Leaping practice, then mushrooms for the winter.
                new(2, 45, 70, WestMeadow, WestYaw,
                    ids => new JsonArray(Ring(ids["Ring"], FromWest(7f)),
                        Item(ids["Mush1"], "MUSHROOM", FromWest(13f, -4f), "#C8553D"), Item(ids["Mush2"], "MUSHROOM", FromWest(18f, 3f), "#C8553D"),
                        Item(ids["Mush3"], "MUSHROOM", FromWest(22f, -2f), "#C8553D"), Item(ids["Mush4"], "MUSHROOM", FromWest(16f, 8f), "#C8553D")),
                    ids => new JsonArray(Jump(3, ids["Ring"]), PickUp("MUSHROOM", new[] { ids["Mush1"], ids["Mush2"], ids["Mush3"], ids["Mush4"] }))),
                // 5. Wolves out of the pine forest: run.
                new(2, 55, 90, WestMeadow, WestYaw,
                    ids => new JsonArray(Wild(ids["Wolf1"], "wolf", FromWest(-12f, -4f), WestYaw), Wild(ids["Wolf2"], "wolf", FromWest(-13f, 5f), WestYaw)),
                    ids => new JsonArray(RunFrom(ids["Wolf1"], ids["Wolf2"]))),
                // 6. A fawn strayed to the lake: bring it back to the herd.
                new(2, 65, 110, Shore, 250f, _ => new JsonArray(),
                    _ => new JsonArray(Escort("LakeShore", "SpawnMeadow", herd))),
                // 7. Foxes go for the fawns: keep Dapple alive.
                new(2, 80, 140, Den, DenYaw,
                    ids => new JsonArray(Creature(ids["Fawn"], herd, FromDen(5f), DenYaw, Fawn),
                        Wild(ids["Fox1"], "fox", FromDen(18f, -6f), 250f), Wild(ids["Fox2"], "fox", FromDen(21f, 5f), 250f)),
                    ids => new JsonArray(Protect(ids["Fawn"], ids["Fox1"], ids["Fox2"]))),
                // 8. Rams on the grazing: butt two of them to chase them off.
                new(2, 95, 170, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Attack("Ram", 2))),
                // 9. Lead two of the herd to the north ford.
                new(2, 110, 210, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Escort("SpawnMeadow", "NorthFord", herd, herd))),
                // 10. Over the river at the east ford, and the foxes wait for the fawn there.
                new(3, 150, 300, Shore, 120f,
                    ids => new JsonArray(Creature(ids["Fawn"], herd, Ahead(HillsRoads.KeyAt("EastFord"), 300f, 4f), 120f, Fawn),
                        Wild(ids["Fox1"], "fox", Ahead(HillsRoads.KeyAt("EastFord"), 90f, 16f, -4f), 270f), Wild(ids["Fox2"], "fox", Ahead(HillsRoads.KeyAt("EastFord"), 90f, 18f, 4f), 270f),
                        Wild(ids["Fox3"], "fox", Ahead(HillsRoads.KeyAt("EastFord"), 90f, 21f), 270f)),
                    ids => new JsonArray(Reach("LakeShore", "EastFord"), ProtectWithAllies(ids["Fawn"], 2, new[] { herd }, ids["Fox1"], ids["Fox2"], ids["Fox3"]))),
            };
        }
    }

    // A new node each time: a node belongs to one document, and the content build may run more than once.
    static JsonObject Fawn => new() { ["SquadMember._label"] = "Dapple" };
}
