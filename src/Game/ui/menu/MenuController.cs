using System.Collections;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// The menu scene's top-level panels, the rewarded earn-gold buttons (shown only while a rewarded video is ready)
/// and the entry to the achievements menu.
/// </summary>
public class MenuController : Component
{
    /// <summary>The menu controller created last.</summary>
    public static MenuController? instance;

    /// <summary>The top-level menu panels; index 0 is the achievements menu.</summary>
    public SceneObject[] menus = Array.Empty<SceneObject>();
    public GUIAchievementsMenu? achievementMenu;
    public SceneObject[] earnButtonGOs = Array.Empty<SceneObject>();
    /// <summary>Gold displays of the menu; kept for the scene, written by their own labels.</summary>
    public Text[] moneyTexts = Array.Empty<Text>();
    /// <summary>The reward wheel's root: while it is open the wheel grants its own prize.</summary>
    public SceneObject? rewardSpinGO;

    public const int EarnedGold = 100;

    // Real time, so the check keeps going even if something left the game paused.
    readonly WaitRealSeconds checkDelay;
    Routine? checkRoutine;

    public MenuController() { checkDelay = new WaitRealSeconds(0.5f); }

    protected override void OnCreated() => instance = this;

    protected override void OnFirstActive()
    {
        checkRoutine = StartRoutine(CheckIncentivized());
        if (achievementMenu != null) achievementMenu.Init();
    }

    public IEnumerator CheckIncentivized()
    {
        while (true)
        {
            if (!Enabled) yield break;
            SetActiveEarnButtonGO(ZellAdsManager.IsAvailableRewarded);
            yield return checkDelay;
        }
    }

    public void SetActiveEarnButtonGO(bool value)
    {
        foreach (var o in earnButtonGOs)
            if (o != null && !o.IsDestroyed && o.ActiveSelf != value) o.SetActive(value);
    }

    public void ShowMenu(int id)
    {
        if (id < 0 || id >= menus.Length) { Log.Error("menu " + id + " does not exist (" + menus.Length + " menus)"); return; }
        foreach (var m in menus)
            if (m != null && !m.IsDestroyed) m.SetActive(false);
        if (menus[id] != null && !menus[id].IsDestroyed) menus[id].SetActive(true);
    }

    public void ShowAchievementsMenu() => ShowMenu(0);

    public void OnEarnButtonClick()
    {
        var ads = ZellAdsManager.Instance;
        if (ads == null) { Log.Warning("no advertising manager: no rewarded video to show"); return; }
        ads.ShowRewarded(GetEarnedMoney, null);
    }

    public void GetEarnedMoney()
    {
        if (rewardSpinGO != null && !rewardSpinGO.IsDestroyed && rewardSpinGO.ActiveInHierarchy) return;
        var gold = MainController.Get<GoldController>();
        if (gold == null) { Log.Warning("no gold controller in the menu: the earned gold is lost"); return; }
        gold.gold = gold.gold + EarnedGold;
    }

    /// <summary>Ends the game (the menu's quit button).</summary>
    public void QuitGame() => Runtime.CurrentOrThrow.Quit();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Shows the player's gold in a text and keeps it current.</summary>
public class MenuGoldLabel : Component
{
    public Text? text;
    [NotSerialized] int shown = int.MinValue;

    protected override void OnEnabled() => shown = int.MinValue;

    protected override void OnLateUpdate()
    {
        if (text == null) return;
        var gold = MainController.Get<GoldController>();
        int value = gold != null ? gold.gold : 0;
        if (value == shown) return;
        shown = value;
        text.text = NumberText.Format(value);
    }
}
