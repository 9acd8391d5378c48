using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A creature's membership of a squad; points back at its leader.</summary>
public class SquadMember : Component
{
    public SquadLeader? squadLeader;
    [Serialized] string _label = "";

    public string label
    {
        get => _label;
        set => _label = value;
    }
}
