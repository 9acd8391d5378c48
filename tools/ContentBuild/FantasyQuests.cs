using System.Numerics;
using static Herdlands.ContentBuild.LocationQuests;
using W = Herdlands.ContentBuild.FantasyWorld;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fantasy land's quests: givers where a player goes anyway (the start, the glades, the lake shore, the castle
/// town's square, the meadows, the road up to the troll bridge); groups gather on the meadows; the land's own
/// creatures are fought and visited, its ponies, unicorns, pegasi and owls led.
/// </summary>
public static class FantasyQuests
{
    public static readonly Plan Quests = new(
        new Giver[]
        {
            new("SpawnGiver", W.Spawn + new Vector2(10f, -12f)),
            new("SilverGladeGiver", W.Glades[0].Center + new Vector2(6f, -6f)),
            new("MoonGladeGiver", W.Glades[1].Center + new Vector2(-6f, 6f)),
            new("LakeGiver", W.LakeCenter + new Vector2(-18f, -46f)),
            // In the square's open north-east quarter, off the lanes and clear of the well and the stalls.
            new("TownGiver", W.TownCenter + new Vector2(8f, 10f)),
            new("NorthMeadowGiver", W.Meadows[1].Center + new Vector2(-8f, -10f)),
            new("EastMeadowGiver", W.Meadows[2].Center + new Vector2(6f, 8f)),
            new("BridgeRoadGiver", new Vector2(-16f, 48f)),
        },
        new[]
        {
            W.Meadows[1].Center + new Vector2(18f, 14f),
            W.Meadows[2].Center + new Vector2(-14f, 16f),
            W.Meadows[3].Center + new Vector2(12f, -10f),
            W.Meadows[4].Center + new Vector2(-12f, -14f),
            W.Meadows[0].Center + new Vector2(-25f, -20f),
        },
        new[] { "troll", "unicorn", "pegasus", "pony", "owl", "raven", "eagle", "goat" },
        new[] { "pony", "unicorn", "pegas", "owl" });
}
