using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Which (animal, location) pairs exist and how many story missions each has.</summary>
public class MaxMission
{
    public DataController.animal animal;
    public DataController.location location;
    public int levels;

    public MaxMission() { }
    public MaxMission(DataController.animal animal, DataController.location location, int levels)
    {
        this.animal = animal;
        this.location = location;
        this.levels = levels;
    }
}

/// <summary>
/// The game state that outlives a scene: the chosen animal, location and mode, the current story mission,
/// the unlocked level for the choice and the achievement progress. The first one becomes persistent;
/// each later scene's copy hands its scene data over and removes itself.
/// </summary>
// Runs before every other first-active step of a newly loaded scene, so no controller can read the
// scene's own copy instead of the persistent state.
[StartOrder(int.MinValue)]
public class DataController : Controller
{
    // Enumerator and type names are part of stored keys, scene names and analytics values: never rename them.
#pragma warning disable CS8981
    public enum location { FANTAZY = 0, HILLS = 1, SAVANNA = 2 }
    public enum animal
    {
        PEGAS = 0, UNICORN = 1, GRAY_HORSE = 2, BLACK_HORSE = 3, BROWN_HORSE = 4, ZEBRE = 5, PONY = 6,
        WOLF = 7, PIGEON = 8, OWL = 9, DEER = 10, BEAR = 11, FOX = 12,
    }
    public enum mode { MISSION = 0, SURVIVLE = 1 }
#pragma warning restore CS8981

    public const string NotificationTitle = "Herdlands";
    public const string NotificationMessage = "Your kitty is missing you and need you care!";
    public const string DateTimeKey = "dateTime";
    public const string EarnedGoldKey = "earnedGoldForAchievement";
    public const string SpendedGoldKey = "spendedGoldForAchievement";
    const int DevelopmentUnlockedLevel = 63;

    static DataController? _instance;

    public int levelUnloced;
    public int currentMission;
    public location currentLocation;
    public animal currentAnimal;
    public mode currentPlayMode;
    public List<MaxMission> allowedMissions = new();
    public AchievementsData? achievementsData;
    public int earnedGoldForAchievement;
    public int spendedGoldForAchievement;
    public int timePush = 86400;

    bool handOverDone;

    /// <summary>The persistent game state; when none is known yet, the scene's first active one.</summary>
    public static DataController? Instance
    {
        get
        {
            if (!SceneStatics.IsCurrent(_instance)) _instance = Find.Component<DataController>();
            return _instance;
        }
        set => _instance = value;
    }

    // The hand-over is tried as soon as the component exists, so even creation-time readers that come
    // after it see the persistent state; the first-active step (ordered first) finishes it in any case.
    protected override void OnCreated() => TakeOverOrHandOver(final: false);
    protected override void OnFirstActive() => TakeOverOrHandOver(final: true);

    void TakeOverOrHandOver(bool final)
    {
        if (handOverDone) return;
        var persistent = SceneStatics.IsCurrent(_instance) ? _instance : null;
        if (persistent == null)
        {
            handOverDone = true;
            KeepSelf();
            _instance = this;
            LoadAchievements();
            return;
        }
        if (persistent == this)
        {
            handOverDone = true;
            KeepSelf();
            return;
        }
        var registry = MainController.instance;
        // A scene built in code may fill the registry after creating us: finish at the first-active step then.
        if (!final && (registry == null || !registry.controllers.Contains(this))) return;
        handOverDone = true;
        persistent.allowedMissions = allowedMissions;
        if (registry != null)
        {
            registry.controllers.Remove(this);
            if (!registry.controllers.Contains(persistent)) registry.controllers.Add(persistent);
        }
        Owner.Destroy();
    }

    void KeepSelf()
    {
        // Only a top-level object can be kept; keeping a parent would drag unrelated scene objects along.
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
        Owner.KeepAcrossLoads();
    }

    // ---------------- progress ----------------

    public void Load(animal an, location loc, mode m)
    {
        LoadAchievements();
        string key = GetCurrentMissionProgressName(an, loc, m);
        if (Store.HasKey(key))
        {
            // A negative value (a damaged store) would lock even the first mission.
            levelUnloced = Math.Max(0, Store.GetInt(key, 0));
            currentMission = levelUnloced;
        }
        else
        {
            levelUnloced = AppInfo.IsDevelopmentBuild ? DevelopmentUnlockedLevel : 0;
        }
    }

    // Every coin picked up saves: the keys are made once, not on each save.
    (animal, location, mode, string)? progressKey;
    static readonly List<string[]> achievementKeys = new();

    static string[] AchievementKeys(int index)
    {
        for (int i = achievementKeys.Count; i <= index; i++)
            achievementKeys.Add(new[] { AchievementKey(i, "Completed"), AchievementKey(i, "Value"), AchievementKey(i, "GiveRewardToPlayer") });
        return achievementKeys[index];
    }

    public void Save(animal an, location loc, mode m)
    {
        if (progressKey is not { } made || made.Item1 != an || made.Item2 != loc || made.Item3 != m)
            progressKey = made = (an, loc, m, GetCurrentMissionProgressName(an, loc, m));
        string key = made.Item4;
        // Progress only grows: a replayed early mission must not lock the later ones again.
        if (!Store.HasKey(key) || Store.GetInt(key, 0) < currentMission) Store.SetInt(key, currentMission);
        Store.SetInt(EarnedGoldKey, earnedGoldForAchievement);
        Store.SetInt(SpendedGoldKey, spendedGoldForAchievement);
        var list = achievementsData?.achievements;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var info = list[i]?.info;
            if (info == null) continue;
            var keys = AchievementKeys(i);
            Store.SetInt(keys[0], info.completed ? 1 : 0);
            Store.SetInt(keys[1], info.value);
            Store.SetInt(keys[2], info.giveRewardToPlayer ? 1 : 0);
        }
    }

    public void LoadAchievements()
    {
        earnedGoldForAchievement = Store.GetInt(EarnedGoldKey, 0);
        spendedGoldForAchievement = Store.GetInt(SpendedGoldKey, 0);
        var list = achievementsData?.achievements;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i];
            if (a == null) continue;
            a.info ??= new Achievement.AchievementSaveData();
            a.info.completed = Store.GetInt(AchievementKey(i, "Completed"), 0) == 1;
            a.info.value = Store.GetInt(AchievementKey(i, "Value"), 0);
            a.info.giveRewardToPlayer = Store.GetInt(AchievementKey(i, "GiveRewardToPlayer"), 0) == 1;
        }
    }

    public static string AchievementKey(int index, string field)
        => "achievementsData.achievements" + index.ToString(CultureInfo.InvariantCulture) + field;

    public string GetCurrentMissionProgressName(animal an, location loc, mode m)
        => an.ToString() + "_" + loc.ToString() + "_" + m.ToString() + "_UNLOCKED_LEVEL";

    public string GetSceneName() => currentAnimal.ToString() + "_" + currentLocation.ToString();

    public bool dataContainsAnimal(animal an)
    {
        foreach (var e in allowedMissions) if (e != null && e.animal == an) return true;
        return false;
    }

    public bool dataContainsLocation(location loc)
    {
        foreach (var e in allowedMissions) if (e != null && e.location == loc) return true;
        return false;
    }

    public bool dataContainsLocation(location loc, animal an)
    {
        foreach (var e in allowedMissions) if (e != null && e.location == loc && e.animal == an) return true;
        return false;
    }

    public bool dataContainsMission(int missionNumber)
    {
        foreach (var e in allowedMissions)
            if (e != null && e.location == currentLocation && e.animal == currentAnimal) return missionNumber < e.levels;
        return false;
    }

    public void GoToNextLevel()
    {
        Save(currentAnimal, currentLocation, currentPlayMode);
        var scenes = Runtime.CurrentOrThrow.Scenes;
        var active = scenes.ActiveScene;
        // Scenes outside the build list (downloaded bundles) have no index: reload them by name.
        if (active.BuildIndex >= 0) scenes.LoadScene(active.BuildIndex);
        else scenes.ReloadActiveScene();
    }

    public void ClearPrefs() => Store.DeleteAll();

    // ---------------- store helpers ----------------

    public static string GetString(string _name, string _defaultValue)
    {
        string key = string.Format(CultureInfo.InvariantCulture, "{0}", _name);
        if (!Store.HasKey(key)) SetString(key, _defaultValue);
        return Store.GetString(key, _defaultValue);
    }

    public static void SetString(string _name, string _value)
    {
        string key = string.Format(CultureInfo.InvariantCulture, "{0}", _name);
        Store.SetString(key, _value);
        Store.Flush();
    }

    public static string DateTimeToText(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseDateTime(string text, out DateTime value)
        => DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);

    public static void SetDateTime(string _name, DateTime _value) => SetString(_name, DateTimeToText(_value));

    /// <summary>The stored date-time; the default when the stored text cannot be read (with a warning).</summary>
    public static DateTime GetDateTime(string _name, DateTime _defaultValue)
    {
        string text = GetString(_name, DateTimeToText(_defaultValue));
        if (TryParseDateTime(text, out var value)) return value;
        Log.Warning($"stored date-time '{_name}' is unreadable: '{text}'");
        return _defaultValue;
    }

    // ---------------- focus ----------------

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            SetDateTime(DateTimeKey, DateTime.Now);
            var notifications = Zell_Notifications.instance;
            if (notifications != null) notifications.SendNotification(NotificationTitle, NotificationMessage, timePush);
            return;
        }
        string text = GetString(DateTimeKey, DateTimeToText(DateTime.Today));
        if (!TryParseDateTime(text, out var left))
        {
            Log.Warning($"stored '{DateTimeKey}' is unreadable: '{text}'");
            return;
        }
        Log.Info("difference " + (DateTime.Now - left).ToString());
    }
}
