using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;
using Deco = Herdlands.Game.Decoration.TypeOfDecoration;

namespace Herdlands.ContentBuild;

/// <summary>
/// The bear's story: a bear wakes from its winter sleep, eats berries and fishes at the lake, clears its den, raids
/// the village bins, drives off the boars, cracks open the honey barrels, chases wolves from its fishing place,
/// guards its cub, slips away from the hunters and at last beats the stranger bear that came to take its wood.
/// </summary>
public static partial class HillsStory
{
    static readonly Vector2 Fishing = Ahead(Shore, 200f, 6f);

    static Mission[] Bear
    {
        get
        {
            string ally = HillsPlayers.AllyPath(Spec(DataController.animal.BEAR));
            return new Mission[]
            {
                // 1. Out of the winter den: berries first.
                new(2, 35, 45, Den, DenYaw,
                    ids => new JsonArray(Food(ids["Bush1"], "berries", FromDen(4f, -1.5f)), Food(ids["Bush2"], "berries", FromDen(6f, 1.5f))),
                    ids => new JsonArray(Eat("Plant", 3, ids["Bush1"]))),
                // 2. Down to the lake, and fish on the shore.
                new(2, 40, 55, Den, DenYaw,
                    ids => new JsonArray(Food(ids["Fish1"], "fish", Ahead(Shore, 200f, 3f, -1f)), Food(ids["Fish2"], "fish", Ahead(Shore, 200f, 5f, 1.5f)),
                        Food(ids["Fish3"], "fish", Ahead(Shore, 200f, 7f, -0.5f))),
                    ids => new JsonArray(Reach("SpawnMeadow", "LakeShore"), Eat("Fish", 3, ids["Fish1"]))),
                // 3. The flood left stones at the den: roll two into the hollow.
                new(2, 45, 70, Den, DenYaw,
                    ids => new JsonArray(Kit.Pen(ids["Hollow"], FromDen(16f), 6f),
                        Kit.Pushable(ids["Stone1"], FromDen(9f, -2.5f), false), Kit.Pushable(ids["Stone2"], FromDen(9.5f, 0.5f), false), Kit.Pushable(ids["Stone3"], FromDen(9f, 3f), false)),
                    ids => new JsonArray(MoveInside(ids["Hollow"], 2, ids["Stone1"], ids["Stone2"], ids["Stone3"]))),
                // 4. The village bins smell of food: knock over three.
                new(2, 55, 85, VillageEdge, 250f,
                    ids => new JsonArray(Bin(ids["Bin1"], Ahead(VillageEdge, 250f, 7f, -3f)), Bin(ids["Bin2"], Ahead(VillageEdge, 250f, 10f, 3f)), Bin(ids["Bin3"], Ahead(VillageEdge, 250f, 14f, -1f))),
                    ids => new JsonArray(Destroy(Deco.Trash, 3, ids["Bin1"]))),
                // 5. Boars dig up the bear's meadow: hit two of them.
                new(2, 65, 100, Den, DenYaw, _ => new JsonArray(),
                    _ => new JsonArray(Attack("Boar", 2))),
                // 6. The bee-keepers' honey barrels: knock them against the springy stump to crack them.
                new(2, 75, 120, Den, DenYaw,
                    ids => new JsonArray(Kit.Puncher(ids["Stump"], FromDen(15f)),
                        Kit.Pushable(ids["Honey1"], FromDen(9f, -1.2f), true, "#D9A21B"), Kit.Pushable(ids["Honey2"], FromDen(9f, 1.4f), true, "#D9A21B")),
                    ids => new JsonArray(Punch(ids["Stump"], 2))),
                // 7. Wolves took over the fishing place: drive them off.
                new(2, 85, 145, Shore, 200f,
                    ids => new JsonArray(Wild(ids["Wolf1"], "wolf", Ahead(Fishing, 200f, 5f, -2f), 20f, Young), Wild(ids["Wolf2"], "wolf", Ahead(Fishing, 200f, 6f, 2f), 20f, Young)),
                    ids => new JsonArray(KillThese(ids["Wolf1"], ids["Wolf2"]))),
                // 8. Wolves come back for the cub: keep it alive.
                new(2, 100, 180, Den, DenYaw,
                    ids => new JsonArray(Creature(ids["Cub"], ally, FromDen(5f), DenYaw, new JsonObject { ["SquadMember._label"] = "Cubby" }),
                        Wild(ids["Wolf1"], "wolf", FromDen(19f, -6f), 250f), Wild(ids["Wolf2"], "wolf", FromDen(22f, 5f), 250f)),
                    ids => new JsonArray(Protect(ids["Cub"], ids["Wolf1"], ids["Wolf2"]))),
                // 9. Hunters with guns: no bear wins that fight.
                new(2, 115, 210, Den, DenYaw,
                    ids => new JsonArray(Wild(ids["Hunter1"], "man", FromDen(-9f, -3f), DenYaw), Wild(ids["Hunter2"], "man", FromDen(-10f, 4f), DenYaw),
                        Wild(ids["Hunter3"], "man", FromDen(-12f, 0f), DenYaw)),
                    ids => new JsonArray(RunFrom(ids["Hunter1"], ids["Hunter2"], ids["Hunter3"]))),
                // 10. The stranger bear at the east ford, and your brother at your side.
                new(3, 170, 330, Shore, 120f,
                    ids => new JsonArray(Wild(ids["Stranger"], "bear", Ahead(HillsRoads.KeyAt("EastFord"), 90f, 14f), 270f, new JsonObject { ["DmgTaker.maxHP"] = 220 })),
                    ids => new JsonArray(Reach("LakeShore", "EastFord"), StoryBuilder.KillTheseWithAllies(new[] { ids["Stranger"] }, new[] { ally }))),
            };
        }
    }

    /// <summary>Young wolves of a roaming pack: a grown bear beats one in a few swipes.</summary>
    static JsonObject Young => new() { ["DmgTaker.maxHP"] = 60 };

    /// <summary>A rubbish bin by the road: a bear knocks it over with a swipe or two.</summary>
    static JsonObject Bin(string id, Vector2 at) => Kit.Breakable(id, Deco.Trash, at, 0f, new Vector3(0.7f, 1f, 0.7f), "#5E7A5A", 20);
}
