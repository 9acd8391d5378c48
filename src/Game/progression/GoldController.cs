using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The player's gold, one amount for the whole game, saved on every change.</summary>
public class GoldController : Controller
{
    public const string GoldKey = "Gold";
    public const int DevelopmentGold = 500000;

    [Serialized] int _gold;

    /// <summary>Setting saves at once; callers check the amount before they spend.</summary>
    public int gold
    {
        get => _gold;
        set
        {
            _gold = value;
            Store.SetInt(GoldKey, value);
        }
    }

    protected override void OnFirstActive()
    {
        if (AppInfo.IsDevelopmentBuild) gold = DevelopmentGold;
        else if (Store.HasKey(GoldKey)) gold = Store.GetInt(GoldKey, 0);
        else gold = 0;
    }
}
