using System.Numerics;
using static Herdlands.ContentBuild.LocationQuests;

namespace Herdlands.ContentBuild;

/// <summary>The hills' quests: givers where a player goes anyway (the village, the lake, the forest edges, the meadows).</summary>
public static class HillsQuests
{
    public static readonly Giver[] Givers =
    {
        new("VillageGiver", HillsWorld.VillageCenter + new Vector2(14f, 12f)),
        new("SpawnGiver", HillsWorld.Spawn + new Vector2(10f, -12f)),
        new("LakeGiver", new Vector2(45f, 12f)),
        new("PineEdgeGiver", new Vector2(-120f, 130f)),
        new("NorthMeadowGiver", HillsWorld.Meadows[1].Center + new Vector2(-8f, -10f)),
        new("WestMeadowGiver", HillsWorld.Meadows[2].Center + new Vector2(6f, -8f)),
        new("SouthMeadowGiver", HillsWorld.Meadows[3].Center + new Vector2(-6f, 8f)),
        new("OakEdgeGiver", new Vector2(150f, 30f)),
    };

    public static readonly Plan Quests = new(
        Givers,
        // Groups to beat gather on open ground by the meadows and the wood edges.
        new[]
        {
            HillsWorld.Meadows[1].Center + new Vector2(18f, 14f),
            HillsWorld.Meadows[2].Center + new Vector2(-14f, 16f),
            HillsWorld.Meadows[3].Center + new Vector2(12f, -10f),
            new(-95f, 120f),
            new(160f, 70f),
        },
        new[] { "bear", "boar", "deer", "fox", "goat", "ram", "wolf", "horse" },
        new[] { "deer", "brown_horse", "pigeon", "fox", "wolf", "bear" });
}
