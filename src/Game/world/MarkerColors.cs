using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// One colour per kind of marker wherever creatures and items are shown as dots (the radar, the map): allies green,
/// aggressors red, other creatures grey, possible mates cyan, items yellow.
/// </summary>
public static class MarkerColors
{
    public static readonly Color Ally = Color.Hex("#3DDC5A");
    public static readonly Color Aggressor = Color.Hex("#F0412E");
    public static readonly Color Other = Color.Hex("#B4B9BE");
    public static readonly Color FamilyCandidate = Color.Hex("#2EE6F0");
    public static readonly Color Item = Color.Hex("#FFD83A");
    /// <summary>The player's own mark at the middle.</summary>
    public static readonly Color Player = Color.White;

    /// <summary>The colour of a creature by how it stands to the player.</summary>
    public static Color ForType(DmgTaker.Type type) => type switch
    {
        DmgTaker.Type.ally => Ally,
        DmgTaker.Type.agressor => Aggressor,
        _ => Other,
    };
}
