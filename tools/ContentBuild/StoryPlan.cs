using System.Numerics;
using System.Text.Json.Nodes;
using Herdlands.Engine;
using Herdlands.Game;
using Mission = Herdlands.ContentBuild.HillsStory.Mission;

namespace Herdlands.ContentBuild;

/// <summary>What an animal is in a story: it decides which ten missions it plays and how they are told.</summary>
public enum StoryRole { Predator, Grazer, Big, Horse, Flier }

/// <summary>One kind of mission a generated story is made of.</summary>
public enum Beat { Breakfast, Water, Games, Gather, Hunt, Route, Destroy, RunAway, Protect, PackHunt, Escort, Pest, LookAt, Punch, MoveInside, Boss }

/// <summary>
/// The ten missions of an animal's story in a location other than the hills, made from the location's places and
/// kinds: the animal's role picks the beats (predators hunt, grazers flee, guard and lead the herd, the big beast
/// pushes and breaks things, horses kick and race, fliers gather and look out), in order of difficulty.
/// </summary>
public static class StoryPlan
{
    public static StoryRole RoleOf(DataController.animal a) => a switch
    {
        DataController.animal.WOLF or DataController.animal.FOX => StoryRole.Predator,
        DataController.animal.BEAR => StoryRole.Big,
        DataController.animal.DEER or DataController.animal.ZEBRE => StoryRole.Grazer,
        DataController.animal.PIGEON or DataController.animal.OWL or DataController.animal.PEGAS => StoryRole.Flier,
        _ => StoryRole.Horse,
    };

    /// <summary>The animal's ten beats: its role's, where a horse that does not charge looks round instead of knocking barrels flying.</summary>
    public static Beat[] Beats(PlayerSpec p)
    {
        var role = RoleOf(p.Animal);
        var beats = Beats(role);
        if (role == StoryRole.Horse && !Charges(p)) beats[Array.IndexOf(beats, Beat.Punch)] = Beat.LookAt;
        return beats;
    }

    public static Beat[] Beats(StoryRole role) => role switch
    {
        StoryRole.Predator => new[] { Beat.Breakfast, Beat.Water, Beat.Games, Beat.Hunt, Beat.Route, Beat.Destroy, Beat.RunAway, Beat.Protect, Beat.PackHunt, Beat.Boss },
        StoryRole.Big => new[] { Beat.Breakfast, Beat.Water, Beat.Punch, Beat.Hunt, Beat.Route, Beat.MoveInside, Beat.Destroy, Beat.Protect, Beat.PackHunt, Beat.Boss },
        StoryRole.Grazer => new[] { Beat.Breakfast, Beat.Water, Beat.Games, Beat.Route, Beat.LookAt, Beat.Pest, Beat.RunAway, Beat.Protect, Beat.Escort, Beat.Boss },
        StoryRole.Horse => new[] { Beat.Breakfast, Beat.Water, Beat.Games, Beat.Route, Beat.Punch, Beat.Destroy, Beat.RunAway, Beat.Escort, Beat.Protect, Beat.Boss },
        _ => new[] { Beat.Breakfast, Beat.Water, Beat.Gather, Beat.Route, Beat.LookAt, Beat.Pest, Beat.RunAway, Beat.Protect, Beat.Escort, Beat.Boss },
    };

    // Rewards rise with the story, sized to the upgrade prices (6 to 155 coins a level), as the hills' are.
    static readonly int[] Gold = { 30, 35, 45, 55, 65, 80, 95, 110, 130, 160 };
    static readonly int[] Exp = { 40, 50, 70, 90, 110, 140, 170, 210, 260, 320 };

    /// <summary>The food the animal starts its story with: meat for meat eaters, grass for grazers, berries for the rest.</summary>
    public static string FoodOf(PlayerSpec p, StoryRole role)
    {
        bool meat = p.Diet.Contains(Food.FoodType.Meat);
        if (meat && (role is StoryRole.Predator or StoryRole.Big || !p.Diet.Contains(Food.FoodType.Plant))) return "meat";
        return role is StoryRole.Grazer or StoryRole.Horse ? "grass" : "berries";
    }

    public static int BossHp(bool flier) => flier ? 50 : 90;
    /// <summary>Seconds between the bites of the creatures a mission brings.</summary>
    public const float BiteEvery = 1.4f;

    /// <summary>
    /// The boss's bite: the hardest fight of the story, but one the animal wins as it is, without a single upgrade,
    /// even arriving hurt from the way there: the boss needs three times as long to bring the animal down as the
    /// animal needs to beat it alone. At most 8 (4 for fliers), the bite of the strong animals' boss.
    /// </summary>
    public static int BossBite(PlayerSpec p, bool flier)
    {
        float dps = p.Dmg / MathF.Max(p.Cooldown, 0.1f);
        float toWin = BossHp(flier) / dps;
        int bite = (int)MathF.Round(p.Hp / (3f * toWin) * BiteEvery);
        return Math.Clamp(bite, 3, flier ? 4 : 8);
    }

    /// <summary>Fliers keep above the ground: what they pick up hangs at their lowest flying height.</summary>
    const float AirLift = 1.7f;
    /// <summary>Share of its thirst an animal sent to drink starts with: plainly thirsty, with time left for the trip.</summary>
    const float WaterThirstLeft = 0.3f;

    static string FoodType(string file) => file == "meat" ? "Meat" : "Plant";

    /// <summary>Whether the animal's own charging body knocks things flying (the three horses).</summary>
    public static bool Charges(PlayerSpec p) => p.Creature.Type is AnimalController.EntityTypes.GrayHorse or AnimalController.EntityTypes.BlackHorse or AnimalController.EntityTypes.BrownHorse;

    /// <summary>The yaw that faces from one point to another.</summary>
    static float YawTo(Vector2 from, Vector2 to) => MathF.Round(MathF.Atan2(to.X - from.X, to.Y - from.Y) * MathX.Rad2Deg, 1);

    public static Mission[] Missions(StoryLand land, PlayerSpec p)
    {
        var role = RoleOf(p.Animal);
        var beats = Beats(p);
        var list = new Mission[beats.Length];
        for (int i = 0; i < beats.Length; i++)
            list[i] = Build(land, p, role, beats[i], Gold[i], Exp[i], last: i == beats.Length - 1);
        return list;
    }

    static Mission Build(StoryLand land, PlayerSpec p, StoryRole role, Beat beat, int gold, int exp, bool last)
    {
        var k = land.Kit;
        var s = land.Spawn;
        float y = land.SpawnYaw;
        float away = y + 180f;
        Vector2 At(float ahead, float right = 0f) => StoryBuilder.Ahead(s, away, ahead, right);
        var water = land.Water.At;
        float fromWater = YawTo(water, land.Home.At);
        Vector2 ByWater(float ahead, float right = 0f) => StoryBuilder.Ahead(water, fromWater, ahead, right);
        string ally = HillsPlayers.AllyPath(p);
        var pair = new[] { ally, ally };
        bool flier = role == StoryRole.Flier;
        int slides = last ? 3 : 2;
        // Creatures a mission brings are its own: weak enough that the animal at that point of its story can win.
        JsonObject Tuned(int hp, float speed = -1f, float vision = -1f, int bite = -1)
        {
            var o = new JsonObject { ["DmgTaker.maxHP"] = hp };
            if (bite >= 0) { o["DmgDealer.maxDmg"] = bite; o["DmgDealer.attackCD"] = BiteEvery; }
            if (speed >= 0f) o["NPC.movementForce"] = speed;
            if (vision >= 0f) o["NPC.visionDistance"] = vision;
            return o;
        }

        switch (beat)
        {
            case Beat.Breakfast:
            {
                string food = FoodOf(p, role);
                return new(slides, gold, exp, s, y,
                    ids => new JsonArray(k.Food(ids["Food1"], food, StoryBuilder.Ahead(s, y, 3f, -0.6f)), k.Food(ids["Food2"], food, StoryBuilder.Ahead(s, y, 4.2f, 0.7f))),
                    ids => new JsonArray(StoryBuilder.Eat(FoodType(food), 2, ids["Food2"])));
            }
            case Beat.Water:
                return new(slides, gold, exp, s, y, _ => new JsonArray(), _ => new JsonArray(StoryBuilder.ReachWater(land.Home.Key, land.Water.Key, WaterThirstLeft)));
            case Beat.Games:
                return new(slides, gold, exp, water, fromWater,
                    ids => new JsonArray(k.Ring(ids["Ring"], ByWater(8f)),
                        k.Item(ids["Coin1"], "COIN", ByWater(14f, -4f), "#FFD23F"),
                        k.Item(ids["Coin2"], "COIN", ByWater(18f, 3f), "#FFD23F"),
                        k.Item(ids["Coin3"], "COIN", ByWater(23f, -1f), "#FFD23F")),
                    ids => new JsonArray(StoryBuilder.Jump(3, ids["Ring"]), StoryBuilder.PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"], ids["Coin3"] })));
            case Beat.Gather:
                return new(slides, gold, exp, water, fromWater,
                    ids => new JsonArray(
                        k.Item(ids["Coin1"], "COIN", ByWater(9f, -3f), "#FFD23F", AirLift),
                        k.Item(ids["Coin2"], "COIN", ByWater(15f, 4f), "#FFD23F", AirLift),
                        k.Item(ids["Coin3"], "COIN", ByWater(21f, -2f), "#FFD23F", AirLift),
                        k.Item(ids["Coin4"], "COIN", ByWater(27f, 3f), "#FFD23F", AirLift)),
                    ids => new JsonArray(StoryBuilder.PickUp("COIN", new[] { ids["Coin1"], ids["Coin2"], ids["Coin3"], ids["Coin4"] })));
            case Beat.Hunt:
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(k.Wild(ids["Prey1"], land.Prey.File, At(16f, -4f), 90f), k.Wild(ids["Prey2"], land.Prey.File, At(20f, 5f), 160f)),
                    ids => new JsonArray(StoryBuilder.Kill(land.Prey.Type, 2)));
            case Beat.Route:
                return new(slides, gold, exp, water, YawTo(water, land.RouteMid.At), _ => new JsonArray(),
                    _ => new JsonArray(StoryBuilder.Reach(land.Water.Key, land.RouteMid.Key), StoryBuilder.Reach(land.RouteMid.Key, land.RouteEnd.Key)));
            case Beat.Destroy:
            {
                var b = land.Breakable;
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(Enumerable.Range(0, 3).Select(i => (JsonNode)k.Breakable(ids["Piece" + (i + 1)], b.Kind, At(9f, (i - 1) * 2.6f), away, b.Size, b.Color)).ToArray()),
                    ids => new JsonArray(StoryBuilder.Destroy(b.Kind, 3, ids["Piece2"])));
            }
            case Beat.RunAway:
                return new(slides, gold, exp, s, y,
                    ids => new JsonArray(k.Wild(ids["Hunter1"], land.Hunter.File, StoryBuilder.Ahead(s, y, -10f, -3f), y, Tuned(200, vision: 22f)),
                        k.Wild(ids["Hunter2"], land.Hunter.File, StoryBuilder.Ahead(s, y, -11f, 4f), y, Tuned(200, vision: 22f))),
                    ids => new JsonArray(StoryBuilder.RunFrom(ids["Hunter1"], ids["Hunter2"])));
            case Beat.Protect:
            {
                int hp = flier ? 18 : 30;
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(
                        k.Creature(ids["Young"], ally, At(4f), away, new JsonObject { ["SquadMember._label"] = p.YoungNames[0], ["DmgTaker.maxHP"] = 400 }),
                        k.Wild(ids["Bully1"], land.Bully.File, At(20f, -5f), away + 180f, Tuned(hp, 2.5f, 60f, bite: flier ? 4 : 8)),
                        k.Wild(ids["Bully2"], land.Bully.File, At(23f, 5f), away + 180f, Tuned(hp, 2.5f, 60f, bite: flier ? 4 : 8))),
                    ids => new JsonArray(StoryBuilder.Protect(ids["Young"], ids["Bully1"], ids["Bully2"])));
            }
            case Beat.PackHunt:
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(k.Wild(ids["Prey1"], land.Prey.File, At(18f, -5f), 200f), k.Wild(ids["Prey2"], land.Prey.File, At(24f, 6f), 90f),
                        k.Wild(ids["Prey3"], land.Prey.File, At(28f, -3f), 160f)),
                    ids => new JsonArray(StoryBuilder.KillWithAllies(land.Prey.Type, 2, pair)));
            case Beat.Escort:
                return new(slides, gold, exp, s, YawTo(s, land.FarMid.At), _ => new JsonArray(),
                    _ => new JsonArray(StoryBuilder.Escort(land.Home.Key, land.FarMid.Key, pair)));
            case Beat.Pest:
                return new(slides, gold, exp, water, fromWater,
                    ids => new JsonArray(k.Wild(ids["Pest"], land.Pest.File, ByWater(12f, 2f), fromWater + 180f, Tuned(flier ? 20 : 35))),
                    ids => new JsonArray(StoryBuilder.KillThese(ids["Pest"])));
            case Beat.LookAt:
            {
                return new(slides, gold, exp, water, fromWater,
                    ids =>
                    {
                        var (a, af) = k.Sight(ids["SightA"], land.SightA.At);
                        var (b, bf) = k.Sight(ids["SightB"], land.SightB.At);
                        return new JsonArray(a, af, b, bf);
                    },
                    ids => new JsonArray(StoryBuilder.LookAt(ids["SightA"], ids["SightB"])));
            }
            case Beat.Punch when Charges(p):
                // A horse knocks things flying with its own body: no stump to push them at.
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(k.Pushable(ids["Barrel1"], At(7f, -1.5f), punch: true), k.Pushable(ids["Barrel2"], At(11f, 1.5f), punch: true)),
                    _ => new JsonArray(StoryBuilder.Charge(2)));
            case Beat.Punch:
                return new(slides, gold, exp, s, away,
                    // A third barrel to spare: one knocked flying the wrong way may come to rest where it cannot be pushed back.
                    ids => new JsonArray(k.Pushable(ids["Barrel1"], At(6f), punch: true), k.Pushable(ids["Barrel2"], At(8.5f), punch: true),
                        k.Pushable(ids["Barrel3"], At(4f, 3.5f), punch: true), k.Puncher(ids["Stump"], At(14f))),
                    ids => new JsonArray(StoryBuilder.Punch(ids["Stump"], 2)));
            case Beat.MoveInside:
                return new(slides, gold, exp, s, away,
                    ids => new JsonArray(k.Pushable(ids["Stone1"], At(5f), punch: false), k.Pushable(ids["Stone2"], At(7f, 0.4f), punch: false),
                        k.Pushable(ids["Stone3"], At(9f, -0.4f), punch: false), k.Pen(ids["Pen"], At(15f), 6f)),
                    ids => new JsonArray(StoryBuilder.MoveInside(ids["Pen"], new[] { ids["Stone1"], ids["Stone2"], ids["Stone3"] }, 2)));
            default:
            {
                var end = land.FarEnd.At;
                float yawEnd = YawTo(land.FarMid.At, end);
                // The boss comes out when the animal gets there: waiting out the long way in the open, the creatures
                // that roam there would fight it first (and a boss already dead leaves nothing to beat).
                return new(slides, gold, exp, s, YawTo(s, land.FarMid.At),
                    ids => new JsonArray(StoryBuilder.Hidden(k.Wild(ids["Boss"], land.Boss.File, StoryBuilder.Ahead(end, yawEnd, land.BossAhead), land.BossAhead < 0f ? yawEnd : yawEnd + 180f, Tuned(BossHp(flier), bite: BossBite(p, flier))))),
                    ids => new JsonArray(StoryBuilder.Reach(land.Home.Key, land.FarMid.Key), StoryBuilder.Reach(land.FarMid.Key, land.FarEnd.Key),
                        StoryBuilder.Bringing(StoryBuilder.KillTheseWithAllies(new[] { ids["Boss"] }, pair), ids["Boss"])));
            }
        }
    }
}
