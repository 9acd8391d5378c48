using System.Globalization;
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Image = Herdlands.Engine.UI.Image;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game;

/// <summary>
/// The achievements list of the main menu: one entry per achievement with its progress, reward and state, those
/// with a reward waiting first, then the completed, then the rest. Rebuilt whenever it is shown and after a claim.
/// </summary>
public class GUIAchievementsMenu : Component
{
    /// <summary>Height of one entry's slot in the list.</summary>
    public const float EntryHeight = 130f;

    public UiRect? achievementsContainer;
    public SceneObject? achievementEntryPrefab;
    [NotSerialized] List<SceneObject> instanceatedObjects = new();
    [NotSerialized] AchievementsData? achievementsData;

    public IReadOnlyList<SceneObject> Entries => instanceatedObjects;

    /// <summary>Once, when the menu starts: takes the catalogue and makes the list tall enough for all of it.</summary>
    public void Init()
    {
        instanceatedObjects = new List<SceneObject>();
        achievementsData = DataController.Instance?.achievementsData;
        if (achievementsContainer == null) return;
        int n = achievementsData?.achievements?.Length ?? 0;
        achievementsContainer.sizeDelta = new Vector2(achievementsContainer.sizeDelta.X, n * EntryHeight);
    }

    protected override void OnEnabled()
    {
        ClearAchievementsContainers();
        FillAchievementsContainer();
    }

    public void SetupAchievementsContainer()
    {
        ClearAchievementsContainers();
        FillAchievementsContainer();
    }

    public void ClearAchievementsContainers()
    {
        foreach (var o in instanceatedObjects)
            if (o != null && !o.IsDestroyed) o.Destroy();
        instanceatedObjects.Clear();
    }

    public void FillAchievementsContainer()
    {
        ClearAchievementsContainers();
        achievementsData ??= DataController.Instance?.achievementsData;
        var list = achievementsData?.achievements;
        if (list == null || achievementEntryPrefab == null || achievementsContainer == null) return;
        int i = 0;
        foreach (var a in Ordered(list))
        {
            var copy = TemplateCopier.Copy(achievementEntryPrefab, null, null, achievementsContainer.Transform);
            copy.Name = "Entry" + i++;
            var entry = copy.GetComponent<GUIAchievementEntry>();
            if (entry == null) { Log.Error("the achievement entry template has no GUIAchievementEntry"); copy.Destroy(); return; }
            entry.AchievementText = a.localizationKeyName;
            entry.AchievementCountText = a.info.value.ToString(CultureInfo.InvariantCulture) + "/" + a.RequireActionCount.ToString(CultureInfo.InvariantCulture);
            entry.SetAchievementState(a, this);
            entry.GoldText = a.rewardMoney.ToString(CultureInfo.InvariantCulture);
            instanceatedObjects.Add(copy);
        }
    }

    /// <summary>Rewards waiting first, then completed, then open; ties keep the catalogue's order.</summary>
    public static List<Achievement> Ordered(IEnumerable<Achievement?> catalogue)
    {
        var all = catalogue.Where(a => a != null).Select(a => a!).ToList();
        foreach (var a in all) a.info ??= new Achievement.AchievementSaveData();
        return all.Where(a => a.info.giveRewardToPlayer)
            .Concat(all.Where(a => !a.info.giveRewardToPlayer && a.info.completed))
            .Concat(all.Where(a => !a.info.giveRewardToPlayer && !a.info.completed))
            .ToList();
    }

    /// <summary>Claims a waiting reward: the flag goes first, so the gold can be added only once.</summary>
    public void Claim(Achievement a)
    {
        if (a.info == null || !a.info.giveRewardToPlayer) return;
        a.info.giveRewardToPlayer = false;
        var gold = MainController.Get<GoldController>();
        if (gold != null) gold.gold = gold.gold + a.rewardMoney;
        else
        {
            Log.Warning("no gold controller: the reward is kept for later");
            a.info.giveRewardToPlayer = true;
        }
        ClearAchievementsContainers();
        FillAchievementsContainer();
    }
}

/// <summary>One achievement in the list: title, progress, reward and the claim button, coloured by its state.</summary>
public class GUIAchievementEntry : Component
{
    public Text? achievementText;
    public Text? achievementCountText;
    public Text? goldText;
    public Image? goldImage;
    public Image? goldPanel;
    public Image? backImage;
    public Button? achievementButton;
    public Color colorTextCompletedAchievement = Color.Hex("#FFD54A");
    public Color colorOpenedAchievement = Color.Hex("#3E5F2A");
    public Color colorCompletedAchievement = Color.Hex("#2A3A44");
    public Color colorClosedAchievement = Color.Hex("#1C2328");
    public SceneObject? parentObject;
    /// <summary>The achievement's icon.</summary>
    public Image? icon;
    /// <summary>Shows the state in words: claim, claimed, or nothing while open.</summary>
    public LocalizedText? buttonLabel;
    /// <summary>Progress as a bar.</summary>
    public Image? progressFill;
    [NotSerialized] List<SceneObject> instanceatedObjects = new();

    public const string ClaimKey = "ACH_CLAIM", ClaimedKey = "ACH_CLAIMED", OpenKey = "ACH_OPEN";
    /// <summary>Icons are drawn dark on their gold badge; faint while the achievement is open.</summary>
    public static readonly Color IconColor = Color.Hex("#3A2A0C");

    /// <summary>The title: set with the achievement's table key, shown in the current language.</summary>
    public string AchievementText
    {
        get => achievementText?.text ?? "";
        set { if (achievementText != null) achievementText.text = LocalizationController.Tr(value); }
    }

    public string AchievementCountText
    {
        get => achievementCountText?.text ?? "";
        set { if (achievementCountText != null) achievementCountText.text = value; }
    }

    public string GoldText
    {
        get => goldText?.text ?? "";
        set { if (goldText != null) goldText.text = value; }
    }

    public void SetAchievementState(Achievement achievement, GUIAchievementsMenu menu)
    {
        var info = achievement.info ??= new Achievement.AchievementSaveData();
        var frame = parentObject?.GetComponent<Image>();
        if (info.completed && info.giveRewardToPlayer)
        {
            if (frame != null) frame.color = colorOpenedAchievement;
            if (backImage != null) backImage.color = colorOpenedAchievement;
            if (achievementText != null) achievementText.color = colorTextCompletedAchievement;
        }
        else
        {
            var c = info.completed ? colorCompletedAchievement : colorClosedAchievement;
            if (frame != null) frame.color = c;
            if (backImage != null) backImage.color = c;
            if (achievementText != null) achievementText.color = Color.White;
        }
        if (goldImage != null) goldImage.Enabled = true;
        if (goldText != null) goldText.Enabled = true;
        if (goldPanel != null) goldPanel.Enabled = true;
        if (icon != null)
        {
            icon.sprite = achievement.sprite;
            icon.color = info.completed ? IconColor : IconColor.WithAlpha(0.45f);
        }
        if (progressFill != null)
            progressFill.fillAmount = achievement.RequireActionCount > 0 ? Math.Clamp((float)info.value / achievement.RequireActionCount, 0f, 1f) : 1f;
        buttonLabel?.SetKey(info.giveRewardToPlayer ? ClaimKey : info.completed ? ClaimedKey : OpenKey);
        // Dark on the lit button, light on the dimmed one.
        var label = buttonLabel?.text ?? buttonLabel?.GetComponent<Text>();
        if (label != null) label.color = info.giveRewardToPlayer ? UiTheme.TextOnAccent : UiTheme.TextDim;
        if (achievementButton == null) return;
        achievementButton.interactable = info.giveRewardToPlayer;
        achievementButton.onClick.entries.Clear();
        achievementButton.onClick.RemoveAllListeners();
        achievementButton.onClick.AddListener(() => menu.Claim(achievement));
    }
}
