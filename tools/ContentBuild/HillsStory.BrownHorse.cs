using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The brown horse's story: the village's working horse starts the day in the yard, shifts stones, gathers what
/// fell off the cart, clears the road, takes the foals to pasture, races to the ford, pulls down an old fence,
/// guards a boy from foxes, keeps wolves off the road and at last shows off at the harvest fair.
/// </summary>
public static partial class HillsStory
{
    static string BrownAlly => HillsPlayers.AllyPath(Spec(DataController.animal.BROWN_HORSE));

    /// <summary>
    /// The yard on the village's main street, facing along it out of the village towards the meadows: what a
    /// mission lays out ahead stays in the street's clear corridor, a couple of metres either side of its line.
    /// </summary>
    static readonly Vector2 Yard = Ahead(HillsRoads.KeyAt("Village"), YardYaw, 14f);
    static float YardYaw => MathF.Atan2(HillsWorld.MainStreet[^1].X - HillsWorld.MainStreet[^2].X, HillsWorld.MainStreet[^1].Y - HillsWorld.MainStreet[^2].Y) * Herdlands.Engine.MathX.Rad2Deg;
    static Vector2 FromYard(float ahead, float right = 0f) => Ahead(Yard, YardYaw, ahead, right);

    static JsonObject Carrot(string id, Vector2 at) => Item(id, "CARROT", at, "#FF8C1A");
    static JsonObject OldFence(string id, Vector2 at, float yaw) =>
        Kit.Breakable(id, Decoration.TypeOfDecoration.Fence, at, yaw, new Vector3(2f, 1.1f, 0.25f), "#7E6A52", 45);

    static Mission[] BrownHorse => new Mission[]
    {
        // 1. Breakfast in the yard before work (the arrow on the farther carrot, so the nearer is passed on the way).
        new(2, 30, 40, Yard, YardYaw,
            ids => new JsonArray(Food(ids["Carrot1"], "carrot", FromYard(5f, -1.5f)), Food(ids["Carrot2"], "carrot", FromYard(8f, 1.5f))),
            ids => new JsonArray(Eat("Carrot", 2, ids["Carrot2"]))),
        // 2. Stones in the way: push two of them into the corner of the yard.
        new(2, 35, 50, Yard, YardYaw,
            ids => new JsonArray(Kit.Pen(ids["Corner"], FromYard(15f), 5f),
                Boulder(ids["Stone1"], FromYard(7f, -1.8f)), Boulder(ids["Stone2"], FromYard(7f, 0f)),
                Boulder(ids["Stone3"], FromYard(7f, 1.8f))),
            ids => new JsonArray(PushInto(ids["Corner"], 2, ids["Stone1"], ids["Stone2"], ids["Stone3"]))),
        // 3. Carrots fell off the cart on the way to the meadow: gather them.
        new(2, 45, 70, Yard, YardYaw,
            ids => new JsonArray(Carrot(ids["Fallen1"], FromYard(12f, 1.5f)), Carrot(ids["Fallen2"], FromYard(22f, -1.5f)), Carrot(ids["Fallen3"], FromYard(32f, 1f))),
            ids => new JsonArray(PickUp("CARROT", new[] { ids["Fallen1"], ids["Fallen2"], ids["Fallen3"] }))),
        // 4. Barrels rolled onto the road: knock all four off it.
        new(2, 55, 90, Yard, YardYaw,
            ids => new JsonArray(Kit.Pushable(ids["Barrel1"], FromYard(9f, -1f), punch: true), Kit.Pushable(ids["Barrel2"], FromYard(14f, 1.5f), punch: true),
                Kit.Pushable(ids["Barrel3"], FromYard(19f, -1.5f), punch: true), Kit.Pushable(ids["Barrel4"], FromYard(24f, 1f), punch: true)),
            _ => new JsonArray(Charge(4))),
        // 5. The village's foals go out to pasture: take two of them to the meadow.
        new(2, 65, 110, Yard, YardYaw, _ => new JsonArray(),
            _ => new JsonArray(Escort("Village", "SpawnMeadow", BrownAlly, BrownAlly))),
        // 6. The miller bets on his own horse: race the road to the lake and on to the east ford.
        new(2, 80, 140, Den, DenYaw, _ => new JsonArray(),
            _ => new JsonArray(Reach("SpawnMeadow", "LakeShore"), Reach("LakeShore", "EastFord"))),
        // 7. The old fence by the meadow is rotten: pull down all three panels.
        new(2, 95, 170, Den, DenYaw,
            ids => new JsonArray(OldFence(ids["Panel1"], FromDen(10f, -2.1f), DenYaw), OldFence(ids["Panel2"], FromDen(10f, 0f), DenYaw),
                OldFence(ids["Panel3"], FromDen(10f, 2.1f), DenYaw)),
            ids => new JsonArray(Destroy(Decoration.TypeOfDecoration.Fence, 3, ids["Panel1"]))),
        // 8. Foxes go for the boy who feeds the horse: keep him safe.
        new(2, 110, 210, Yard, YardYaw,
            ids => new JsonArray(Tuned(ids["Boy"], "boy", FromYard(4f, 1.5f), 270f, hp: 200),
                Tuned(ids["Fox1"], "fox", FromYard(22f, -5f), 270f, dmg: 4), Tuned(ids["Fox2"], "fox", FromYard(25f, 5f), 270f, dmg: 4)),
            ids => new JsonArray(Protect(ids["Boy"], ids["Fox1"], ids["Fox2"]))),
        // 9. Wolves wait on the village road: beat two of the three and the road is safe.
        new(2, 130, 260, Yard, YardYaw,
            ids => new JsonArray(Tuned(ids["Wolf1"], "wolf", FromYard(24f, -6f), 270f, hp: 60, dmg: 7), Tuned(ids["Wolf2"], "wolf", FromYard(28f, 0f), 270f, hp: 60, dmg: 7),
                Tuned(ids["Wolf3"], "wolf", FromYard(26f, 7f), 270f, hp: 60, dmg: 7)),
            ids => new JsonArray(KillSomeOf(2, ids["Wolf1"], ids["Wolf2"], ids["Wolf3"]))),
        // 10. The harvest fair on the meadow: race there, jump in the ring, and roll two stones into the pen.
        new(3, 160, 320, Yard, YardYaw,
            ids => new JsonArray(Ring(ids["Ring"], FromDen(8f, -6f)), Kit.Pen(ids["Pen"], FromDen(18f, 6f), 5f),
                Boulder(ids["Stone1"], FromDen(11f, 4f)), Boulder(ids["Stone2"], FromDen(11f, 7f)), Boulder(ids["Stone3"], FromDen(11f, 10f))),
            ids => new JsonArray(Reach("Village", "SpawnMeadow"), Jump(3, ids["Ring"]), PushInto(ids["Pen"], 2, ids["Stone1"], ids["Stone2"], ids["Stone3"]))),
    };
}
