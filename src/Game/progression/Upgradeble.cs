using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>One purchasable level of a stat: what it adds and what it costs.</summary>
public class ValueUpInfo
{
    public int valuePerLevel;
    public int goldCost;

    public ValueUpInfo() { }
    public ValueUpInfo(int valuePerLevel, int goldCost)
    {
        this.valuePerLevel = valuePerLevel;
        this.goldCost = goldCost;
    }
}

/// <summary>
/// A stat of the player's animal bought up with gold level by level. The level is kept in the store under
/// <see cref="PrefsKey"/>; each derived stat turns <see cref="statValue"/> into its own effective value and
/// keeps its row of the stats screen up to date.
/// </summary>
public abstract class Upgradeble : Component
{
    /// <summary>Purchases that count as a fully upgraded stat for the achievements, whatever the list length.</summary>
    public const int FullUpgradeLevel = 20;
    /// <summary>Table key of the cost shown for a stat at its top level.</summary>
    public const string MaxedKey = "STATS_MAXED";

    public string PrefsKey = "";
    public int currentLVL;
    public int startVal;
    public List<ValueUpInfo> valuePerLevel = new();
    /// <summary>Raised after every successful purchase.</summary>
    public Action? FirstUpdate;
    /// <summary>Raised when a purchase brings the level to exactly <see cref="FullUpgradeLevel"/>.</summary>
    public Action? FullOneStatUpgrade;

    /// <summary>How many levels the stat can be bought up to.</summary>
    public int LevelCount => valuePerLevel?.Count ?? 0;

    /// <summary>The base amount plus the gains of every bought level; a level above the list counts as all of it.</summary>
    public int statValue
    {
        get
        {
            int sum = startVal;
            int n = Math.Min(currentLVL, LevelCount);
            for (int i = 0; i < n; i++) sum += valuePerLevel[i]?.valuePerLevel ?? 0;
            return sum;
        }
    }

    /// <summary>Price of the next level, or -1 when the stat is maxed out.</summary>
    public int costValue
    {
        get
        {
            if (currentLVL >= LevelCount) return -1;
            return valuePerLevel[Math.Max(currentLVL, 0)]?.goldCost ?? 0;
        }
    }

    /// <summary>Recomputes the effective value from <see cref="statValue"/>, optionally refills, refreshes the row.</summary>
    public abstract void ChangeCurrentMaxValue(bool setCurrentToMax);

    // Every stat reads its level back before its own start-up uses it.
    protected override void OnFirstActive() => LoadLevel();

    /// <summary>Reads the stored level; a new key starts at level 0 and is written at once.</summary>
    protected void LoadLevel()
    {
        if (string.IsNullOrEmpty(PrefsKey)) return;
        if (Store.HasKey(PrefsKey))
        {
            int stored = Store.GetInt(PrefsKey, 0);
            if (stored < 0)
            {
                Log.Warning($"stored level {stored} under '{PrefsKey}' is negative; using 0");
                stored = 0;
            }
            currentLVL = stored;
        }
        else
        {
            currentLVL = 0;
            Store.SetInt(PrefsKey, 0);
        }
    }

    /// <summary>Buys the next level when the player can afford it.</summary>
    public void UpgradeStat()
    {
        var gold = MainController.Get<GoldController>();
        if (gold == null)
        {
            Log.Warning("no gold controller in the scene: stat upgrade skipped");
            return;
        }
        if (currentLVL >= LevelCount)
        {
            Log.Info("Stat already maxed out!");
            return;
        }
        int price = valuePerLevel[Math.Max(currentLVL, 0)]?.goldCost ?? 0;
        if (gold.gold < price)
        {
            Log.Info("Not enought money!");
            // Seen, not only logged: the button shakes and the screen says why.
            var screen = MainController.Get<GUIController>()?.FindScreen<ScreenStats>();
            if (screen != null && lastRow != null) screen.RefuseUpgrade(lastRow(screen));
            return;
        }
        MainController.Get<SoundController>()?.PlayMonoSoundForGUI(SoundController.gameSoundType.click);
        gold.gold -= price;
        currentLVL++;
        SaveLevel();
        ChangeCurrentMaxValue(false);
        Log.Info("Stat is uped");
        FirstUpdate?.Invoke();
        if (currentLVL == FullUpgradeLevel) FullOneStatUpgrade?.Invoke();
    }

    /// <summary>Back to level 0, stored at once, with the current amount refilled.</summary>
    public void ClearStat()
    {
        currentLVL = 0;
        SaveLevel();
        ChangeCurrentMaxValue(true);
    }

    void SaveLevel()
    {
        // Without a key the level lives for this run only.
        if (!string.IsNullOrEmpty(PrefsKey)) Store.SetInt(PrefsKey, currentLVL);
    }

    // ---------------- stats-screen row ----------------

    /// <summary>Whether this object is the player's animal that the roster currently hands out.</summary>
    protected bool IsCurrentPlayer()
    {
        var player = GetComponent<Player>();
        if (player == null) return false;
        var roster = MainController.Get<AnimalController>();
        return roster != null && roster.currentPlayer != null && roster.currentPlayer == player;
    }

    /// <summary>This stat's row of the stats screen, as last refreshed.</summary>
    [NotSerialized] Func<ScreenStats, StatsRow>? lastRow;

    /// <summary>
    /// Writes this stat's row: cost (or "maxed" with a locked button and a full slider), level slider and value.
    /// Every widget is optional.
    /// </summary>

    protected void RefreshRow(bool ownerCheck, Func<ScreenStats, StatsRow> rowOf, string valueText)
    {
        if (ownerCheck && !IsCurrentPlayer()) return;
        lastRow = rowOf;
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        var screen = gui.FindScreen<ScreenStats>();
        if (screen == null) return;
        var row = rowOf(screen);
        int cost = costValue;
        if (cost == -1)
        {
            if (row.cost != null) row.cost.text = LocalizationController.Tr(MaxedKey);
            if (row.button != null) row.button.interactable = false;
            if (row.slider != null) row.slider.value = 1f;
        }
        else
        {
            if (row.cost != null) row.cost.text = NumberText.Format(cost);
            int n = LevelCount;
            if (row.slider != null) row.slider.value = n > 0 ? (float)currentLVL / n : 1f;
        }
        if (row.value != null) row.value.text = valueText;
    }

    /// <summary>
    /// A float in general form with seven significant digits, so float noise of the per-cent arithmetic
    /// (0.15 × 100 = 15.000001) reads as 15; a point as separator.
    /// </summary>
    protected static string Percent(float v) => v.ToString("G7", CultureInfo.InvariantCulture) + "%";
}
