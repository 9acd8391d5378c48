using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The experience and level of the player's animal.</summary>
public class Experience : Component
{
    public string PrefsExp = "";
    public string PrefsLvl = "";
    [Serialized] int _currentLvl;
    [Serialized] int _currentExp;
    public List<int> expToReach = new();
    public Action? LevelUpAction;
    public Action? Level10UpAction;

    public int currentLvl
    {
        get => _currentLvl;
        set => _currentLvl = value;
    }

    /// <summary>Experience towards the next level; callers add to the present value.</summary>
    public int currentExp
    {
        get => _currentExp;
        set => _currentExp = value;
    }
}
