/*
 * Describes the savanna's routes as a graph: keys are named points, and roads join two of them by
 * name through optional bends. SavannaBase hands both tables on as its RoadKeys and RoadList.
 * OffRoute measures against the same tables, so moving a key or bend also moves the ground that
 * must stay clear. Its comparison is strict: an object whose edge just touches a corridor is
 * refused.
 */
using System.Numerics;
using Key = Herdlands.ContentBuild.HillsRoads.Key;
using Road = Herdlands.ContentBuild.HillsRoads.Road;

namespace Herdlands.ContentBuild;

/// <summary>
/// The savanna's road network for mission guidance: key points at the village, the waterhole, the plains, the
/// outcrops, the sandbanks and the dry riverbed; the paths go round the waterhole and cross the river only over
/// the sandbanks.
/// </summary>
public static class SavannaRoads
{
    /// <summary>
    /// Plains, outcrops and sandbanks are picked by index, so reordering those lists in
    /// SavannaWorld silently moves these names to other places, and a shorter list makes the
    /// initializer throw. The outcrop keys are offset from the centres, where the boulders are
    /// heaped.
    /// </summary>
    public static readonly Key[] Keys =
    {
        new("Village", SavannaWorld.VillageCenter + new Vector2(6f, 4f)),
        new("VillageWest", new(-255f, -70f)),
        new("Waterhole", new(36f, -40f)),
        new("StartPlain", SavannaWorld.Plains[0].Center),
        new("NorthPlain", SavannaWorld.Plains[1].Center),
        new("SouthPlain", SavannaWorld.Plains[2].Center),
        new("WestPlain", SavannaWorld.Plains[3].Center),
        new("EastPlain", SavannaWorld.Plains[4].Center),
        new("EastKopje", SavannaWorld.Outcrops[0].Center + new Vector2(-24f, 10f)),
        new("NorthKopje", SavannaWorld.Outcrops[1].Center + new Vector2(0f, -22f)),
        new("FarKopje", SavannaWorld.Outcrops[2].Center + new Vector2(-22f, -8f)),
        new("WestKopje", SavannaWorld.Outcrops[3].Center + new Vector2(20f, -10f)),
        new("WestSandbank", SavannaWorld.Sandbanks[0]),
        new("MidSandbank", SavannaWorld.Sandbanks[1]),
        new("EastSandbank", SavannaWorld.Sandbanks[2]),
        new("DryBed", new(-60f, -228f)),
    };

    /// <summary>True when something of this radius at the point leaves every road's corridor free.</summary>
    public static bool OffRoute(Vector2 p, float radius) => HillsRoads.RouteDistance(Keys, Roads, p) > HillsRoads.Corridor + radius;

    /// <summary>
    /// Names must match a key's exactly. Bends are listed in travel order from the first key to the
    /// second; an empty list, as from StartPlain to Waterhole, means a straight line. Every key is
    /// reachable from every other, while VillageWest, WestKopje and the three sandbanks hang on a
    /// single road each, so removing that road cuts them off.
    /// </summary>
    public static readonly Road[] Roads =
    {
        new("Village", "VillageWest", new Vector2[] { new(-220f, -66f) }),
        new("Village", "StartPlain", new Vector2[] { new(-110f, -52f), new(-40f, -45f) }),
        new("StartPlain", "Waterhole", Array.Empty<Vector2>()),
        new("StartPlain", "SouthPlain", new Vector2[] { new(-20f, -105f) }),
        new("SouthPlain", "DryBed", new Vector2[] { new(-50f, -190f) }),
        new("Village", "WestPlain", new Vector2[] { new(-165f, 0f) }),
        new("WestPlain", "WestKopje", new Vector2[] { new(-205f, 52f) }),
        new("WestPlain", "NorthKopje", new Vector2[] { new(-95f, 50f) }),
        new("NorthKopje", "StartPlain", new Vector2[] { new(-5f, -40f) }),
        new("WestPlain", "WestSandbank", new Vector2[] { new(-140f, 110f) }),
        new("NorthKopje", "MidSandbank", new Vector2[] { new(-10f, 125f) }),
        new("Waterhole", "NorthPlain", new Vector2[] { new(30f, 15f), new(75f, 50f) }),
        new("NorthPlain", "EastSandbank", new Vector2[] { new(165f, 118f) }),
        new("NorthPlain", "FarKopje", new Vector2[] { new(175f, 60f) }),
        new("Waterhole", "EastKopje", new Vector2[] { new(110f, -62f), new(145f, -100f) }),
        new("EastKopje", "EastPlain", new Vector2[] { new(215f, -140f) }),
        new("EastPlain", "FarKopje", new Vector2[] { new(265f, -50f) }),
        new("DryBed", "EastPlain", new Vector2[] { new(60f, -195f), new(180f, -185f) }),
    };
}
