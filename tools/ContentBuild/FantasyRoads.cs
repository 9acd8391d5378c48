using System.Numerics;
using Key = Herdlands.ContentBuild.HillsRoads.Key;
using Road = Herdlands.ContentBuild.HillsRoads.Road;

namespace Herdlands.ContentBuild;

/// <summary>
/// The fantasy land's road network for mission guidance: key points at the start, the glades, the meadows, the
/// bridge, the ford, the lake, the castle town, the caves and the mushroom wood; the paths cross the river only over
/// the troll bridge and at the ford, and keep round the lake.
/// </summary>
public static class FantasyRoads
{
    static Vector2 G(int i) => FantasyWorld.Glades[i].Center;
    static Vector2 M(int i) => FantasyWorld.Meadows[i].Center;

    public static readonly Key[] Keys =
    {
        new("StartMeadow", M(0)),
        new("BridgeSouth", new(-28f, 78f)),
        new("BridgeNorth", new(-33f, 118f)),
        new("NorthMeadow", M(1)),
        new("SilverGlade", G(0)),
        new("MoonGlade", G(1)),
        new("StarGlade", G(2)),
        new("DawnGlade", G(3)),
        new("LakeShore", FantasyWorld.LakeCenter + new Vector2(-10f, -44f)),
        new("EastMeadow", M(2)),
        new("TownGate", new(-124f, -96f)),
        // On the east lane, short of the well in the middle of the square.
        new("TownSquare", FantasyWorld.TownCenter + new Vector2(12f, 0f)),
        new("TownNorthGate", new(-170f, -52f)),
        new("WestMeadow", M(3)),
        new("Ford", FantasyWorld.Ford),
        new("SouthMeadow", M(4)),
        new("CaveNorth", FantasyWorld.Caves[0].At + new Vector2(-10f, 0f)),
        new("CaveSouth", FantasyWorld.Caves[1].At + new Vector2(-10f, 2f)),
        new("MushroomWood", FantasyWorld.MushroomWood.Center + new Vector2(20f, 4f)),
    };

    public static readonly Road[] Roads =
    {
        new("StartMeadow", "BridgeSouth", new Vector2[] { new(-8f, 20f), new(-22f, 60f) }),
        new("BridgeSouth", "BridgeNorth", Array.Empty<Vector2>()),
        new("BridgeNorth", "NorthMeadow", new Vector2[] { new(-40f, 140f) }),
        new("StartMeadow", "SilverGlade", new Vector2[] { new(-40f, -10f), new(-80f, 16f) }),
        new("SilverGlade", "BridgeSouth", new Vector2[] { new(-70f, 62f) }),
        new("StartMeadow", "MoonGlade", new Vector2[] { new(50f, -48f) }),
        new("MoonGlade", "CaveSouth", new Vector2[] { new(160f, -60f), new(200f, -76f) }),
        new("MoonGlade", "EastMeadow", new Vector2[] { new(140f, -10f) }),
        new("EastMeadow", "CaveNorth", new Vector2[] { new(200f, 56f) }),
        new("EastMeadow", "LakeShore", new Vector2[] { new(150f, 80f) }),
        new("StartMeadow", "LakeShore", new Vector2[] { new(40f, 20f), new(90f, 70f) }),
        new("StartMeadow", "TownGate", new Vector2[] { new(-50f, -60f), new(-100f, -84f) }),
        new("TownGate", "TownSquare", Array.Empty<Vector2>()),
        new("TownSquare", "TownNorthGate", new Vector2[] { new(-163f, -89f), new(-170f, -80f) }),
        new("TownNorthGate", "WestMeadow", new Vector2[] { new(-178f, -20f), new(-220f, 10f) }),
        new("WestMeadow", "Ford", new Vector2[] { new(-205f, 60f), new(-191f, 76f) }),
        new("Ford", "NorthMeadow", new Vector2[] { new(-192f, 124f), new(-150f, 150f), new(-100f, 165f) }),
        new("NorthMeadow", "DawnGlade", new Vector2[] { new(0f, 190f) }),
        new("StartMeadow", "StarGlade", new Vector2[] { new(-10f, -110f) }),
        new("StarGlade", "MushroomWood", new Vector2[] { new(-60f, -190f) }),
        new("StarGlade", "SouthMeadow", new Vector2[] { new(60f, -175f) }),
        new("SouthMeadow", "CaveSouth", new Vector2[] { new(200f, -120f) }),
    };
}
