using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The experience and level of the player's animal. Experience climbs towards the present level's threshold in
/// <see cref="expToReach"/>; reaching it raises the level by one and carries the excess over. Both are stored under
/// the template's own keys, so each animal keeps its own progress. The level after the last threshold is the top:
/// there nothing changes any more.
/// </summary>
public class Experience : Component
{
    /// <summary>Level index (shown as 11) whose reaching raises <see cref="Level10UpAction"/>.</summary>
    public const int Level10 = 10;

    ScreenStats? screenStats;
    ScreenGame? screenGame;
    public string PrefsExp = "";
    public string PrefsLvl = "";
    public string LocalizationKeyLevel = "";
    public string LocalizationKeyExp = "";
    [NotSerialized] public LocalizationController? locController;
    [Serialized] int _currentLvl;
    /// <summary>Raised after every level rise.</summary>
    public Action? LevelUpAction;
    /// <summary>Raised when a rise reaches level index 10.</summary>
    public Action? Level10UpAction;
    [Serialized] int _currentExp;
    /// <summary>Threshold of the present level.</summary>
    public int ExpToReachLevel;
    public List<int> expToReach = new();

    int TopLevel => expToReach?.Count ?? 0;
    public bool IsAtTop => _currentLvl >= TopLevel;
    bool HasThreshold(int level) => level >= 0 && level < TopLevel;

    /// <summary>The level, from 0; shown as level + 1. Setting stores it, shows it and asks for an interstitial.</summary>
    public int currentLvl
    {
        get => _currentLvl;
        set
        {
            if (IsAtTop) return;
            StoreInt(PrefsLvl, value);
            _currentLvl = value;
            if (GetComponent<Player>() == null) return;
            ShowLevel();
            var ads = ZellAdsManager.Instance;
            if (ads != null) ads.ShowInterstitial(null);
        }
    }

    /// <summary>
    /// Experience towards the next level; callers add to the present value. Reaching the threshold raises the level
    /// by one (at most one per change) and keeps the excess in memory until the next change stores and shows it.
    /// </summary>
    public int currentExp
    {
        get => _currentExp;
        set
        {
            if (IsAtTop) return;
            if (value < ExpToReachLevel)
            {
                StoreInt(PrefsExp, value);
                _currentExp = value;
                ShowExperience();
                return;
            }
            _currentExp = value - ExpToReachLevel;
            currentLvl = _currentLvl + 1;
            LevelUpAction?.Invoke();
            if (_currentLvl == Level10) Level10UpAction?.Invoke();
            if (HasThreshold(_currentLvl)) ExpToReachLevel = expToReach[_currentLvl];
        }
    }

    protected override void OnFirstActive()
    {
        if (string.IsNullOrEmpty(PrefsExp) || string.IsNullOrEmpty(PrefsLvl))
        {
            // Nothing to read back or write; the level still needs its threshold, or every gain would raise it.
            Log.Warning(Owner.Name + ": experience has no store keys; progress is kept for this run only");
            if (HasThreshold(_currentLvl)) ExpToReachLevel = expToReach[_currentLvl];
            return;
        }
        if (Store.HasKey(PrefsLvl))
        {
            int stored = Store.GetInt(PrefsLvl, 0);
            if (stored < 0)
            {
                Log.Warning($"stored level {stored} under '{PrefsLvl}' is negative; using 0");
                stored = 0;
            }
            currentLvl = stored;
        }
        else currentLvl = 0;
        if (HasThreshold(_currentLvl)) ExpToReachLevel = expToReach[_currentLvl];
        if (Store.HasKey(PrefsExp)) currentExp = Store.GetInt(PrefsExp, 0);
        else
        {
            currentExp = 0;
            StoreInt(PrefsExp, 0);
        }
        locController = MainController.Get<LocalizationController>();
    }

    /// <summary>Back to level 0 with no experience; at the top level nothing changes.</summary>
    public void ClearData()
    {
        if (IsAtTop) return;
        currentLvl = 0;
        if (HasThreshold(0)) ExpToReachLevel = expToReach[0];
        currentExp = 0;
    }

    static void StoreInt(string key, int value)
    {
        if (!string.IsNullOrEmpty(key)) Store.SetInt(key, value);
    }

    string? Translation(string key)
    {
        var table = locController?.currentTranslation;
        if (table == null || string.IsNullOrEmpty(key)) return null;
        return table.TryGetValue(key, out var text) ? text : null;
    }

    void ShowExperience()
    {
        var roster = MainController.Get<AnimalController>();
        var player = GetComponent<Player>();
        if (player == null || roster?.currentPlayer != player) return;
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        screenStats = gui.FindScreen<ScreenStats>();
        if (screenStats == null) return;
        var word = Translation(LocalizationKeyExp);
        if (word == null || screenStats.expInfo == null || screenStats.expSliderBar == null) return;
        screenStats.expInfo.text = word + ": " + _currentExp.ToString(CultureInfo.InvariantCulture) + "/"
            + ExpToReachLevel.ToString(CultureInfo.InvariantCulture);
        screenStats.expSliderBar.value = ExpToReachLevel != 0 ? (float)_currentExp / ExpToReachLevel : 1f;
    }

    void ShowLevel()
    {
        var gui = MainController.Get<GUIController>();
        if (gui == null) return;
        screenStats = gui.FindScreen<ScreenStats>();
        screenGame = gui.FindScreen<ScreenGame>();
        locController = MainController.Get<LocalizationController>();
        string shown = (_currentLvl + 1).ToString(CultureInfo.InvariantCulture);
        // The number on the game view needs no translation; the stats screen's labelled line does.
        if (screenGame?.currentLevel != null) screenGame.currentLevel.text = shown;
        var word = Translation(LocalizationKeyLevel);
        if (word != null && screenStats?.currentLevel != null) screenStats.currentLevel.text = word + ": " + shown;
    }
}
