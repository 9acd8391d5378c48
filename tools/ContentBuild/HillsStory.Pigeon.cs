using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The pigeon's story: a young pigeon makes its first flight to the lake, eats flowers, sees the hills from above,
/// finds shiny things on the village roofs, escapes the hawk, gathers feathers for the nest from the rooftops, beats
/// a crow thief, carries a message over the north ford, guards the nest and at last brings a squab home past the hawk.
/// All of it on the wing: the roofs, the ridges and the long routes are reached by flying.
/// </summary>
public static partial class HillsStory
{
    /// <summary>The ridges of the main street's houses, nearest the meadow first.</summary>
    static List<Vector2> Roofs => HillsBase.MainStreetHouses().Select(h => h.At).OrderByDescending(h => h.X).ToList();

    /// <summary>An item on the ridge of the house at <paramref name="house"/>.</summary>
    static JsonObject OnRoof(string id, string type, Vector2 house, string color) => Item(id, type, house, color, HillsBase.RidgeHeight + 0.35f);

    static Mission[] Pigeon
    {
        get
        {
            string squab = HillsPlayers.AllyPath(Spec(DataController.animal.PIGEON));
            var roofs = Roofs;
            return new Mission[]
            {
                // 1. The first flight: down to the lake.
                new(2, 15, 20, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Reach("SpawnMeadow", "LakeShore"))),
                // 2. Flowers on the meadow.
                new(2, 18, 25, Den, DenYaw,
                    ids => new JsonArray(Food(ids["Flower1"], "flower", FromDen(5f, -1f)), Food(ids["Flower2"], "flower", FromDen(8f, 1.5f)), Food(ids["Flower3"], "flower", FromDen(11f, -0.5f))),
                    ids => new JsonArray(Eat("Flower", 3, ids["Flower1"]))),
                // 3. The hills from above.
                new(2, 20, 30, Den, DenYaw,
                    ids => Arr(Sight(ids["SeeFord"], HillsRoads.KeyAt("NorthFord"), "#7BE070").Concat(Sight(ids["SeeOaks"], HillsRoads.KeyAt("OakWood"), "#FFB020"))
                        .Concat(Sight(ids["SeeVillage"], HillsRoads.KeyAt("Village"), "#FF6A3D"))),
                    ids => new JsonArray(LookAt(ids["SeeFord"], ids["SeeOaks"], ids["SeeVillage"]))),
                // 4. The road to the village, and two shiny things on its first roofs.
                new(2, 25, 40, Den, DenYaw,
                    ids => new JsonArray(OnRoof(ids["Coin1"], "COIN", roofs[0], "#FFD23F"), OnRoof(ids["Coin2"], "COIN", roofs[1], "#FFD23F")),
                    ids => new JsonArray(Reach("SpawnMeadow", "Village"), PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"] }))),
                // 5. The hawk!
                new(2, 30, 50, Den, DenYaw,
                    ids => new JsonArray(Wild(ids["Hawk"], "eagle", FromDen(-10f, 2f), DenYaw)),
                    ids => new JsonArray(RunFrom(ids["Hawk"]))),
                // 6. Feathers for the nest, from four rooftops.
                new(2, 35, 60, VillageEdge, 250f,
                    ids => new JsonArray(OnRoof(ids["Feather1"], "WINGS", roofs[2], "#F4F1EA"), OnRoof(ids["Feather2"], "WINGS", roofs[3], "#F4F1EA"),
                        OnRoof(ids["Feather3"], "WINGS", roofs[4], "#F4F1EA"), OnRoof(ids["Feather4"], "WINGS", roofs[5], "#F4F1EA")),
                    ids => new JsonArray(PickUp("WINGS", new[] { ids["Feather1"], ids["Feather2"], ids["Feather3"], ids["Feather4"] }))),
                // 7. A crow took the nest's coin: beat it and take the coin back from the roof.
                new(2, 40, 70, VillageEdge, 250f,
                    ids => new JsonArray(Wild(ids["Crow"], "crow", Ahead(VillageEdge, 250f, 8f), 70f), OnRoof(ids["Coin"], "COIN", roofs[0], "#FFD23F")),
                    ids => new JsonArray(KillThese(ids["Crow"]), PickUp("COIN", new[] { ids["Coin"] }))),
                // 8. A message over the north ford to the north meadow.
                new(2, 50, 90, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Reach("SpawnMeadow", "NorthFord"), Reach("NorthFord", "NorthMeadow"))),
                // 9. The hawk comes for the nest: keep Squab alive.
                new(2, 60, 110, Den, DenYaw,
                    ids => new JsonArray(Creature(ids["Squab"], squab, FromDen(4f), DenYaw, new JsonObject { ["SquadMember._label"] = "Squab" }),
                        Wild(ids["Hawk"], "eagle", FromDen(20f, 3f), 250f, new JsonObject { ["DmgTaker.maxHP"] = 30 })),
                    ids => new JsonArray(Protect(ids["Squab"], ids["Hawk"]))),
                // 10. Bring a squab home from the village, and the hawk waits on the way.
                new(3, 80, 150, VillageEdge, 70f,
                    ids => new JsonArray(Wild(ids["Hawk"], "eagle", FromDen(12f, -2f), 250f, new JsonObject { ["DmgTaker.maxHP"] = 30 })),
                    ids => new JsonArray(Escort("Village", "SpawnMeadow", squab), StoryBuilder.KillTheseWithAllies(new[] { ids["Hawk"] }, new[] { squab }))),
            };
        }
    }
}
