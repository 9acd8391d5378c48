using System.Numerics;
using System.Text.Json.Nodes;

namespace Herdlands.ContentBuild;

/// <summary>
/// The wolf's story: a young wolf of the hills eats, finds water and plays, learns to hunt, walks far, drives off a
/// thief, escapes the hunters, guards a cub, leads the pack's hunt and at last faces the old stag of the wood.
/// </summary>
public static partial class HillsStory
{
    static readonly Vector2 Den = HillsWorld.Spawn;
    const float DenYaw = HillsWorld.SpawnYaw;
    static Vector2 FromDen(float ahead, float right = 0f) => Ahead(Den, DenYaw, ahead, right);

    static readonly Vector2 Shore = HillsRoads.KeyAt("LakeShore");

    static Mission[] Wolf => new Mission[]
    {
        // 1. Breakfast by the den.
        new(2, 30, 40, Den, DenYaw,
            ids => new JsonArray(Food(ids["Meat1"], "meat", FromDen(3f, -0.6f)), Food(ids["Meat2"], "meat", FromDen(4f, 0.7f))),
            ids => new JsonArray(Eat("Meat", 2, ids["Meat2"]))),
        // 2. Down to the lake.
        new(2, 35, 50, Den, DenYaw, _ => new JsonArray(),
            _ => new JsonArray(Reach("SpawnMeadow", "LakeShore"))),
        // 3. Games on the shore: jump in the ring, then gather the coins travellers dropped.
        new(2, 45, 70, Shore, 200f,
            ids => new JsonArray(Ring(ids["Ring"], Ahead(Shore, 200f, 8f)),
                Item(ids["Coin1"], "COIN", Ahead(Shore, 200f, 14f, -4f), "#FFD23F"),
                Item(ids["Coin2"], "COIN", Ahead(Shore, 200f, 18f, 3f), "#FFD23F"),
                Item(ids["Coin3"], "COIN", Ahead(Shore, 200f, 23f, -1f), "#FFD23F")),
            ids => new JsonArray(Jump(3, ids["Ring"]), PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"], ids["Coin3"] }))),
        // 4. The first hunt: two goats strayed from the village.
        new(2, 55, 90, Den, DenYaw,
            ids => new JsonArray(Wild(ids["Goat1"], "goat", FromDen(16f, -4f), 90f), Wild(ids["Goat2"], "goat", FromDen(20f, 5f), 160f)),
            ids => new JsonArray(Kill("Goat", 2))),
        // 5. The long way over the east ford to the south meadow.
        new(2, 65, 110, Shore, 120f, _ => new JsonArray(),
            _ => new JsonArray(Reach("LakeShore", "EastFord"), Reach("EastFord", "SouthMeadow"))),
        // 6. A fox stole the pack's meat: drive it off and take the meat back.
        new(2, 80, 140, Den, DenYaw,
            ids => new JsonArray(Wild(ids["Thief"], "fox", FromDen(14f, 2f), 250f), Food(ids["Stolen"], "meat", FromDen(17f, 2.5f))),
            ids => new JsonArray(KillThese(ids["Thief"]), Eat("Meat", 1, ids["Stolen"]))),
        // 7. Hunters by the den: run until they lose the trail.
        new(2, 95, 170, Den, DenYaw,
            // Quick, long-sighted hunters: only a long run shakes them off.
            ids => new JsonArray(Tuned(ids["Hunter1"], "man", FromDen(-9f, -3f), DenYaw, speed: 5.8f, vision: 50f),
                Tuned(ids["Hunter2"], "man", FromDen(-10f, 4f), DenYaw, speed: 5.6f, vision: 50f)),
            ids => new JsonArray(RunFrom(ids["Hunter1"], ids["Hunter2"]))),
        // 8. Two foxes go for a cub of the pack: keep it alive.
        new(2, 110, 210, Den, DenYaw,
            ids => new JsonArray(
                Creature(ids["Cub"], HillsPlayers.AllyPath(HillsPlayers.Animals[0]), FromDen(5f), DenYaw, new JsonObject { ["SquadMember._label"] = "Pip" }),
                Wild(ids["Fox1"], "fox", FromDen(18f, -6f), 250f), Wild(ids["Fox2"], "fox", FromDen(21f, 5f), 250f)),
            ids => new JsonArray(Protect(ids["Cub"], ids["Fox1"], ids["Fox2"]))),
        // 9. Food for the cubs: two goats, then a boar with two of the pack.
        new(2, 130, 260, Den, DenYaw,
            ids => new JsonArray(Wild(ids["Boar1"], "boar", FromDen(20f, -5f), 200f), Wild(ids["Goat1"], "goat", FromDen(30f, 6f), 90f), Wild(ids["Goat2"], "goat", FromDen(34f, -6f), 160f)),
            ids => new JsonArray(Kill("Goat", 2), KillWithAllies("Boar", 1, new[] { HillsPlayers.AllyPath(HillsPlayers.Animals[0]), HillsPlayers.AllyPath(HillsPlayers.Animals[0]) }))),
        // 10. The old stag of the wood: walk to it and win the hills.
        new(3, 160, 320, Shore, 120f,
            ids => new JsonArray(Wild(ids["Stag"], "stag", Ahead(HillsRoads.KeyAt("EastFord"), 90f, 14f), 270f)),
            ids => new JsonArray(Reach("LakeShore", "EastFord"), KillThese(ids["Stag"]))),
    };
}
