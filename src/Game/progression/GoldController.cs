using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The player's gold, one amount for the whole game, shown on every gold display and saved on every change.</summary>
public class GoldController : Controller
{
    public const string GoldKey = "Gold";
    public const int DevelopmentGold = 500000;

    [Serialized] int _gold;

    /// <summary>Setting shows and saves at once; callers check the amount before they spend.</summary>
    public int gold
    {
        get => _gold;
        set
        {
            ShowGold(value);
            var data = MainController.Get<DataController>();
            if (data != null) data.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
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

    static void ShowGold(int value)
    {
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        // Grouped as the language groups thousands, the same on every screen.
        string text = NumberText.Format(value);
        var game = gui.FindScreen<ScreenGame>();
        if (game?.goldText != null) game.goldText.text = text;
        var stats = gui.FindScreen<ScreenStats>();
        if (stats?.upgradeGoldInfo != null) stats.upgradeGoldInfo.text = text;
        if (gui.GoldFields == null) return;
        foreach (var field in gui.GoldFields)
            if (field != null && field.IsLive) field.text = text;
    }
}
