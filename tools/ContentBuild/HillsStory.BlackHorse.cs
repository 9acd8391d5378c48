using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The black stallion's story: a young stallion tries his strength, roams the meadows, drives rams and boars off
/// the herd's grass, frees a mare from the village, fights a wolf, outruns the horse catchers, and at last leads
/// the herd's stallions against the wolves and their leader.
/// </summary>
public static partial class HillsStory
{
    static string BlackAlly => HillsPlayers.AllyPath(Spec(DataController.animal.BLACK_HORSE));

    static readonly Vector2 VillageStreet = Ahead(HillsRoads.KeyAt("Village"), 90f, 14f);
    static readonly Vector2 NorthFordSouth = Ahead(HillsWorld.NorthFord, 190f, 14f);

    static Mission[] BlackHorse => new Mission[]
    {
        // 1. A young stallion: jumps for the joy of it, then flowers from the meadow (the arrow on the farther one, so the nearer is passed on the way).
        new(2, 30, 40, Den, DenYaw,
            ids => new JsonArray(Ring(ids["Ring"], FromDen(9f)),
                Food(ids["Flower1"], "flower", FromDen(16f, -3f)), Food(ids["Flower2"], "flower", FromDen(18f, 2.5f))),
            ids => new JsonArray(Jump(2, ids["Ring"]), Eat("Flower", 2, ids["Flower2"]))),
        // 2. Barrels left on the track: charge them and send them flying.
        new(2, 35, 50, Den, DenYaw,
            ids => new JsonArray(Kit.Pushable(ids["Barrel1"], FromDen(10f, -1.5f), punch: true), Kit.Pushable(ids["Barrel2"], FromDen(15f, 2f), punch: true),
                Kit.Pushable(ids["Barrel3"], FromDen(20f, -1f), punch: true)),
            _ => new JsonArray(Charge(3))),
        // 3. The stallion roams: the long road to the west meadow.
        new(2, 45, 70, Den, DenYaw, _ => new JsonArray(),
            _ => new JsonArray(Reach("SpawnMeadow", "WestMeadow"))),
        // 4. Rams push the herd off the best grass: strike each of them once.
        new(2, 55, 90, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Ram1"], "ram", FromDen(14f, -5f), 250f, dmg: 5), Tuned(ids["Ram2"], "ram", FromDen(18f, 4f), 250f, dmg: 5),
                Tuned(ids["Ram3"], "ram", FromDen(23f, -1f), 250f, dmg: 5)),
            ids => new JsonArray(AttackUnguided("Ram", 3, ids["Ram1"]))),
        // 5. A mare of the herd is shut in a village pen: break the fence and bring her home.
        new(3, 65, 110, VillageStreet, 270f,
            ids => new JsonArray(
                Kit.Breakable(ids["Fence1"], Decoration.TypeOfDecoration.Fence, Ahead(VillageStreet, 270f, 6f, -2.1f), 270f, new Vector3(2f, 1.1f, 0.25f), "#8A6238", 45),
                Kit.Breakable(ids["Fence2"], Decoration.TypeOfDecoration.Fence, Ahead(VillageStreet, 270f, 6f, 0f), 270f, new Vector3(2f, 1.1f, 0.25f), "#8A6238", 45),
                Kit.Breakable(ids["Fence3"], Decoration.TypeOfDecoration.Fence, Ahead(VillageStreet, 270f, 6f, 2.1f), 270f, new Vector3(2f, 1.1f, 0.25f), "#8A6238", 45)),
            ids => new JsonArray(Destroy(Decoration.TypeOfDecoration.Fence, 3, ids["Fence2"]), Escort("Village", "SpawnMeadow", BlackAlly))),
        // 6. A lone wolf follows the herd: face it.
        new(2, 80, 140, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Wolf"], "wolf", FromDen(22f, 3f), 250f, hp: 80)),
            ids => new JsonArray(KillThese(ids["Wolf"]))),
        // 7. Horse catchers with ropes: three of them, quick on their feet. Run until they give up.
        new(2, 95, 170, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Catcher1"], "man", FromDen(-11f, -3f), DenYaw, speed: 6.6f, vision: 55f),
                Tuned(ids["Catcher2"], "man", FromDen(-12f, 4f), DenYaw, speed: 6.4f, vision: 55f),
                Tuned(ids["Catcher3"], "man", FromDen(-5f, -14f), DenYaw, speed: 6.2f, vision: 55f)),
            ids => new JsonArray(RunFrom(ids["Catcher1"], ids["Catcher2"], ids["Catcher3"]))),
        // 8. Boars dig up the clover: with two young stallions, drive both away.
        new(2, 110, 210, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Boar1"], "boar", FromDen(22f, -5f), 250f, hp: 80), Tuned(ids["Boar2"], "boar", FromDen(27f, 5f), 250f, hp: 80)),
            ids => new JsonArray(StoryBuilder.KillTheseWithAllies(new[] { ids["Boar1"], ids["Boar2"] }, new[] { BlackAlly, BlackAlly }))),
        // 9. Wolves circle the herd at night: with two stallions at his side he beats two of the three.
        new(2, 130, 260, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Wolf1"], "wolf", FromDen(24f, -8f), 250f, hp: 70, dmg: 7), Tuned(ids["Wolf2"], "wolf", FromDen(28f, 0f), 250f, hp: 70, dmg: 7),
                Tuned(ids["Wolf3"], "wolf", FromDen(25f, 9f), 250f, hp: 70, dmg: 7)),
            ids => new JsonArray(KillSomeOfWithAllies(2, new[] { ids["Wolf1"], ids["Wolf2"], ids["Wolf3"] }, new[] { BlackAlly, BlackAlly }))),
        // 10. The leader of the wolves waits by the north ford: go there and end it. As tough as the stallion but
        // with a softer bite, so the stallion wins it alone and without upgrades.
        new(3, 160, 320, Den, DenYaw,
            ids => new JsonArray(Tuned(ids["Leader"], "wolf", NorthFordSouth, 10f, hp: 150, dmg: 7)),
            ids => new JsonArray(Reach("SpawnMeadow", "NorthFord"), KillThese(ids["Leader"]))),
    };
}
