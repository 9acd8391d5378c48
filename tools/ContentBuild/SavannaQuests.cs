using System.Numerics;
using static Herdlands.ContentBuild.LocationQuests;

namespace Herdlands.ContentBuild;

/// <summary>
/// The savanna's quests: givers where a player goes anyway (the start, the waterhole, the village's meeting place,
/// the plains, below the outcrop by the start); groups gather on the plains; the savanna's own creatures are
/// fought and visited, zebras and horses led.
/// </summary>
public static class SavannaQuests
{
    public static readonly Plan Quests = new(
        new Giver[]
        {
            new("SpawnGiver", SavannaWorld.Spawn + new Vector2(10f, -12f)),
            new("WaterholeGiver", SavannaWorld.WaterholeCenter + new Vector2(0f, 38f)),
            // Inside the inner ring of huts, clear of the fire.
            new("VillageGiver", SavannaWorld.VillageCenter + new Vector2(7f, -5f)),
            new("KopjeGiver", SavannaWorld.Outcrops[1].Center + new Vector2(10f, -30f)),
            new("NorthPlainGiver", SavannaWorld.Plains[1].Center + new Vector2(-8f, -10f)),
            new("SouthPlainGiver", SavannaWorld.Plains[2].Center + new Vector2(6f, 8f)),
            new("WestPlainGiver", SavannaWorld.Plains[3].Center + new Vector2(8f, -6f)),
            new("EastPlainGiver", SavannaWorld.Plains[4].Center + new Vector2(-10f, 8f)),
        },
        new[]
        {
            SavannaWorld.Plains[1].Center + new Vector2(18f, 14f),
            SavannaWorld.Plains[2].Center + new Vector2(-14f, 16f),
            SavannaWorld.Plains[3].Center + new Vector2(12f, -10f),
            SavannaWorld.Plains[4].Center + new Vector2(-12f, -14f),
            SavannaWorld.Plains[0].Center + new Vector2(-25f, -20f),
        },
        new[] { "zebra", "elephant", "rhinoceros", "hippopotamus", "crocodile", "lion", "cheetah", "leopard", "snake", "goat" },
        new[] { "zebra", "gray_horse", "black_horse" });
}
