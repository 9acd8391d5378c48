using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fox's story: a young fox learns the hills from its mother, gathers shiny things, steals a pie from the
/// village and gets away, catches its first goats, drives a rival off, brings a lost kit home, defends the earth
/// against a rival family and at last pulls off the great theft on the village square.
/// </summary>
public static partial class HillsStory
{
    static readonly Vector2 VillageEdge = new(-72f, -60f);
    static readonly Vector2 Square = HillsWorld.VillageCenter;

    static Mission[] Fox
    {
        get
        {
            var fox = Spec(DataController.animal.FOX);
            string ally = HillsPlayers.AllyPath(fox);
            return new Mission[]
            {
                // 1. A kit's first meal: mushrooms by the earth.
                new(2, 25, 30, Den, DenYaw,
                    ids => new JsonArray(Food(ids["Mush1"], "mushroom", FromDen(3.5f, -0.8f)), Food(ids["Mush2"], "mushroom", FromDen(5f, 0.9f))),
                    ids => new JsonArray(Eat("Mushroom", 2, ids["Mush2"]))),
                // 2. Mother shows the hills: the village, the lake, the pine forest.
                new(2, 25, 35, Den, DenYaw,
                    ids => Arr(Sight(ids["SeeVillage"], Square, "#FF6A3D").Concat(Sight(ids["SeeLake"], Shore + new Vector2(10f, 8f), "#5FC8FF"))
                        .Concat(Sight(ids["SeeWood"], HillsRoads.KeyAt("PineForest"), "#7BE070"))),
                    ids => new JsonArray(LookAt(ids["SeeVillage"], ids["SeeLake"], ids["SeeWood"]))),
                // 3. Shiny things travellers lost on the meadow.
                new(2, 35, 50, Den, DenYaw,
                    ids => new JsonArray(
                        Item(ids["Coin1"], "COIN", FromDen(8f, -5f), "#FFD23F"), Item(ids["Coin2"], "COIN", FromDen(14f, 4f), "#FFD23F"),
                        Item(ids["Coin3"], "COIN", FromDen(20f, -3f), "#FFD23F"), Item(ids["Coin4"], "COIN", FromDen(11f, 9f), "#FFD23F")),
                    ids => new JsonArray(PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"], ids["Coin3"], ids["Coin4"] }))),
                // 4. Quick paws: jump in the ring, then the road to the village.
                new(2, 40, 60, Den, DenYaw,
                    ids => new JsonArray(Ring(ids["Ring"], FromDen(7f))),
                    ids => new JsonArray(Jump(3, ids["Ring"]), Reach("SpawnMeadow", "Village"))),
                // 5. The pie on the windowsill, and the villagers after the thief.
                new(2, 50, 80, VillageEdge, 250f,
                    ids => new JsonArray(Food(ids["Pie"], "pie", Ahead(VillageEdge, 250f, 9f, 2f)),
                        Wild(ids["Man1"], "man", Ahead(VillageEdge, 250f, 20f, -4f), 70f), Wild(ids["Man2"], "man", Ahead(VillageEdge, 250f, 22f, 5f), 70f)),
                    ids => new JsonArray(Eat("Pie", 1, ids["Pie"]), RunFrom(ids["Man1"], ids["Man2"]))),
                // 6. Three goat kids out of their pen: catch two.
                new(2, 60, 100, Den, DenYaw,
                    ids => new JsonArray(Wild(ids["Kid1"], "goat", FromDen(14f, -5f), 90f, Small), Wild(ids["Kid2"], "goat", FromDen(18f, 4f), 160f, Small),
                        Wild(ids["Kid3"], "goat", FromDen(23f, -1f), 200f, Small)),
                    ids => new JsonArray(KillSomeOf(2, ids["Kid1"], ids["Kid2"], ids["Kid3"]))),
                // 7. A rival fox hunts on your meadow and keeps its catch: chase it off and eat the catch.
                new(2, 70, 120, Den, DenYaw,
                    ids => new JsonArray(Wild(ids["Rival"], "fox", FromDen(15f, 3f), 250f), Food(ids["Catch"], "meat", FromDen(17f, 4f))),
                    ids => new JsonArray(KillThese(ids["Rival"]), Eat("Meat", 1, ids["Catch"]))),
                // 8. A lost kit by the lake: bring it home to the meadow.
                new(2, 80, 150, Shore, 250f, _ => new JsonArray(),
                    _ => new JsonArray(Escort("LakeShore", "SpawnMeadow", ally))),
                // 9. A rival family goes for your kit: beat two of them, your mate helps.
                new(2, 100, 190, Den, DenYaw,
                    ids => new JsonArray(
                        Creature(ids["Kit"], ally, FromDen(5f), DenYaw, new JsonObject { ["SquadMember._label"] = "Kit" }),
                        Wild(ids["Rival1"], "fox", FromDen(19f, -6f), 250f), Wild(ids["Rival2"], "fox", FromDen(22f, 5f), 250f), Wild(ids["Rival3"], "fox", FromDen(26f, 0f), 250f)),
                    ids => new JsonArray(ProtectWithAllies(ids["Kit"], 2, new[] { ally }, ids["Rival1"], ids["Rival2"], ids["Rival3"]))),
                // 10. The great theft: the road to the village, the coins on the square, and away from the villagers.
                new(3, 130, 260, Den, DenYaw,
                    ids => new JsonArray(
                        Item(ids["Coin1"], "COIN", Square + new Vector2(4f, 3f), "#FFD23F"), Item(ids["Coin2"], "COIN", Square + new Vector2(-3f, 5f), "#FFD23F"),
                        Item(ids["Coin3"], "COIN", Square + new Vector2(1f, -5f), "#FFD23F"),
                        Wild(ids["Man1"], "man", Square + new Vector2(-16f, -4f), 90f), Wild(ids["Man2"], "man", Square + new Vector2(-14f, 6f), 90f)),
                    ids => new JsonArray(Reach("SpawnMeadow", "Village"), PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"], ids["Coin3"] }), RunFrom(ids["Man1"], ids["Man2"]))),
            };
        }
    }

    /// <summary>A young, weaker creature of a wild kind.</summary>
    static JsonObject Small => new() { ["DmgTaker.maxHP"] = 25 };
}
