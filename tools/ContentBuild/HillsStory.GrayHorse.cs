using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The grey mare's story: the mare who leads the herd looks over its grazing, takes it to water, brings a foal
/// home, drives off foxes and outruns wolves, leads the young north, frees mares penned in the village and at last
/// holds the meadow with the herd against the wolves.
/// </summary>
public static partial class HillsStory
{
    static string GrayAlly => HillsPlayers.AllyPath(Spec(DataController.animal.GRAY_HORSE));

    static readonly Vector2 VillageGate = Ahead(HillsRoads.KeyAt("Village"), 90f, 14f);

    static Mission[] GrayHorse => new Mission[]
    {
        // 1. Morning: a look over the herd's land, then flowers by the meadow.
        new(2, 30, 40, Den, DenYaw,
            ids => Arr(Sight(ids["Lake"], Shore, "#7FD3FF").Concat(Sight(ids["Village"], HillsRoads.KeyAt("Village"), "#FFC86A"))
                .Concat(new[] { Food(ids["Flower1"], "flower", FromDen(4f, -1.5f)), Food(ids["Flower2"], "flower", FromDen(6f, 1.2f)) })),
            ids => new JsonArray(LookAt(ids["Lake"], ids["Village"]), Eat("Flower", 2, ids["Flower2"]))),
        // 2. The herd is thirsty: down to the lake.
        new(2, 35, 50, Den, DenYaw, _ => new JsonArray(),
            _ => new JsonArray(Reach("SpawnMeadow", "LakeShore"))),
        // 3. A foal wandered to the shore: bring it back to the meadow.
        new(2, 45, 70, Shore, 250f, _ => new JsonArray(),
            _ => new JsonArray(Escort("LakeShore", "SpawnMeadow", GrayAlly))),
        // 4. Teaching the young: jumps in the ring, then carrots as a treat.
        new(2, 50, 80, Den, DenYaw,
            ids => new JsonArray(Ring(ids["Ring"], FromDen(9f)),
                Food(ids["Carrot1"], "carrot", FromDen(15f, -3f)), Food(ids["Carrot2"], "carrot", FromDen(17f, 3f))),
            ids => new JsonArray(Jump(3, ids["Ring"]), Eat("Carrot", 2, ids["Carrot2"]))),
        // 5. Two wolves at dusk: a mare does not fight wolves alone. Run until they give up.
        new(2, 60, 100, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Wolf1"], "wolf", FromDen(-12f, -3f), DenYaw, speed: 6.4f, vision: 55f),
                Tuned(ids["Wolf2"], "wolf", FromDen(-13f, 4f), DenYaw, speed: 6.2f, vision: 55f)),
            ids => new JsonArray(RunFrom(ids["Wolf1"], ids["Wolf2"]))),
        // 6. Foxes sneak round the foals: give each of them a kick.
        new(2, 70, 120, Den, DenYaw,
            ids => new JsonArray(Wild(ids["Fox1"], "fox", FromDen(14f, -5f), 250f), Wild(ids["Fox2"], "fox", FromDen(18f, 4f), 250f),
                Wild(ids["Fox3"], "fox", FromDen(23f, -1f), 250f)),
            ids => new JsonArray(Attack("Fox", 3))),
        // 7. Summer grass is in the north: lead two young ones up the long road to the north ford.
        new(2, 85, 150, Den, DenYaw, _ => new JsonArray(),
            _ => new JsonArray(Escort("SpawnMeadow", "NorthFord", GrayAlly, GrayAlly))),
        // 8. Two wolves go for the smallest foal: keep it alive.
        new(2, 100, 190, Den, DenYaw,
            ids => new JsonArray(Foal(ids["Foal"], GrayAlly, FromDen(4f, 2f), DenYaw, "Dusty", 400),
                Tuned(ids["Wolf1"], "wolf", FromDen(24f, -6f), 250f, hp: 60, dmg: 7),
                Tuned(ids["Wolf2"], "wolf", FromDen(28f, 6f), 250f, hp: 60, dmg: 7)),
            ids => new JsonArray(Protect(ids["Foal"], ids["Wolf1"], ids["Wolf2"]))),
        // 9. Villagers penned two mares of the herd: break the fence and lead them out to the meadow.
        new(3, 120, 240, VillageGate, 270f,
            ids => new JsonArray(
                Kit.Breakable(ids["Fence1"], Decoration.TypeOfDecoration.Fence, Ahead(VillageGate, 270f, 6f, -1.4f), 270f, new Vector3(2f, 1.1f, 0.25f), "#A07848", 40),
                Kit.Breakable(ids["Fence2"], Decoration.TypeOfDecoration.Fence, Ahead(VillageGate, 270f, 6f, 1.4f), 270f, new Vector3(2f, 1.1f, 0.25f), "#A07848", 40)),
            ids => new JsonArray(Destroy(Decoration.TypeOfDecoration.Fence, 2, ids["Fence1"]), Escort("Village", "SpawnMeadow", GrayAlly, GrayAlly))),
        // 10. The wolves come for the herd: with two mares at her side she holds the meadow.
        new(3, 150, 300, Den, DenYaw,
            ids => new JsonArray(Foal(ids["Foal"], GrayAlly, FromDen(3f, -2f), DenYaw, "Pebble", 500),
                Tuned(ids["Wolf1"], "wolf", FromDen(26f, -8f), 250f, hp: 70, dmg: 7),
                Tuned(ids["Wolf2"], "wolf", FromDen(30f, 0f), 250f, hp: 70, dmg: 7),
                Tuned(ids["Wolf3"], "wolf", FromDen(27f, 9f), 250f, hp: 70, dmg: 7)),
            ids => new JsonArray(ProtectWithAllies(ids["Foal"], 2, new[] { GrayAlly, GrayAlly }, ids["Wolf1"], ids["Wolf2"], ids["Wolf3"]))),
    };
}
