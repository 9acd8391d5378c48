using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>What a dot on the map (or the radar) stands for.</summary>
public enum MapMarkerKind
{
    Player = 0,
    /// <summary>The squad, the family and the young.</summary>
    Squad = 1,
    /// <summary>Creatures that run when attacked.</summary>
    Prey = 2,
    /// <summary>Creatures that fight back when attacked.</summary>
    FightsBack = 3,
    /// <summary>Creatures that attack on sight.</summary>
    Predator = 4,
    Village = 5,
    Water = 6,
    QuestGiver = 7,
    /// <summary>On the radar: creatures it does not tell apart (neither allies nor aggressors).</summary>
    Other = 8,
    /// <summary>On the radar: a creature that could join the family.</summary>
    PossibleMate = 9,
    /// <summary>On the radar: a loose item to pick up.</summary>
    Item = 10,
}

/// <summary>
/// The one table of map colours, shared by the map screen and the radar, with the legend's text key for each kind.
/// A new kind of marker is a new enum value, a colour and a key here.
/// </summary>
public static class MapColors
{
    public static Color Of(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.Player => Color.White,
        MapMarkerKind.Squad => Color.Hex("#6FD36B"),
        MapMarkerKind.Prey => Color.Hex("#F4D35E"),
        MapMarkerKind.FightsBack => Color.Hex("#F08A3C"),
        MapMarkerKind.Predator => Color.Hex("#E5484D"),
        MapMarkerKind.Village => Color.Hex("#C89B6D"),
        MapMarkerKind.Water => Color.Hex("#3FA7E0"),
        MapMarkerKind.QuestGiver => Color.Hex("#B58CF2"),
        MapMarkerKind.Other => Color.Hex("#B4B9BE"),
        MapMarkerKind.PossibleMate => Color.Hex("#2EE6F0"),
        MapMarkerKind.Item => Color.Hex("#FFE14A"),
        _ => Color.Gray,
    };

    public static string LegendKey(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.Player => "MAP_LEGEND_YOU",
        MapMarkerKind.Squad => "MAP_LEGEND_SQUAD",
        MapMarkerKind.Prey => "MAP_LEGEND_PREY",
        MapMarkerKind.FightsBack => "MAP_LEGEND_FIGHTS_BACK",
        MapMarkerKind.Predator => "MAP_LEGEND_PREDATOR",
        MapMarkerKind.Village => "MAP_LEGEND_VILLAGE",
        MapMarkerKind.Water => "MAP_LEGEND_WATER",
        MapMarkerKind.QuestGiver => "MAP_LEGEND_QUEST",
        _ => "",
    };

    /// <summary>The kinds the map's legend lists, in order (quest givers join when the scene has some).</summary>
    public static readonly MapMarkerKind[] Legend =
    {
        MapMarkerKind.Player, MapMarkerKind.Squad, MapMarkerKind.Prey, MapMarkerKind.FightsBack,
        MapMarkerKind.Predator, MapMarkerKind.Village, MapMarkerKind.Water,
    };

    /// <summary>How a creature shows on the map: with the squad when it follows the player's animal, otherwise by how it meets an attack.</summary>
    public static MapMarkerKind KindOf(NPC npc)
    {
        var member = npc.GetComponent<SquadMember>();
        if (member != null && member.squadLeader != null) return MapMarkerKind.Squad;
        var taker = npc.GetComponent<DmgTaker>();
        if (taker == null) return MapMarkerKind.Prey;
        return taker.type switch
        {
            DmgTaker.Type.ally => MapMarkerKind.Squad,
            DmgTaker.Type.neutral => MapMarkerKind.Prey,
            DmgTaker.Type.enemy => MapMarkerKind.FightsBack,
            _ => MapMarkerKind.Predator,
        };
    }
}
