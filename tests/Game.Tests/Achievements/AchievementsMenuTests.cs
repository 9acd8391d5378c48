/*
 * Opens the achievements menu in a full menu scene and follows one reward from waiting to claimed.
 * The test puts the first three catalogue entries into different states before opening the menu,
 * then checks order, buttons, gold and the saved values. It ends by blanking the claimed entry and
 * loading it back from the store.
 */
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Menu;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game.Tests.Achievements;

public class AchievementsMenuTests
{
    /// <summary>
    /// The number is the row's position in the displayed list, not the achievement's catalogue
    /// index; after sorting, the two differ.
    /// </summary>
    static string Title(int entry) => UiTest.Find("AchievementsMenu/List/Content/Entry" + entry + "/Title")!.GetComponent<Text>()!.text;
    static Button Claim(int entry) => UiTest.Find("AchievementsMenu/List/Content/Entry" + entry + "/Claim")!.GetComponent<Button>()!;

    [Fact]
    public void The_list_shows_waiting_rewards_first_and_a_claim_adds_the_gold_once_and_is_kept()
    {
        Store.Reset();
        LanguageChoice.SystemLanguage = () => null;
        using var m = new MenuSceneFixture();
        var data = m.Data;
        var list = data.achievementsData!.achievements;
        Assert.True(list.Length >= 20, "the catalogue holds " + list.Length);
        // A missing sprite counts as a value too, so two entries without an icon would also fail.
        Assert.True(list.Select(a => a.sprite?.Source).Distinct().Count() == list.Length, "achievements share icons");
        // A open, B claimed, C waiting: the list shows C, B, A before the rest.
        Achievement a = list[0], b = list[1], c = list[2];
        // Completed with no reward waiting means already claimed.
        b.info = new Achievement.AchievementSaveData(true, b.RequireActionCount, false);
        c.info = new Achievement.AchievementSaveData(true, c.RequireActionCount, true);
        var menu = MenuController.instance!.achievementMenu!;
        Assert.Equal(list.Length * GUIAchievementsMenu.EntryHeight, menu.achievementsContainer!.sizeDelta.Y);

        m.Click("StartScreen/Panel/Achievements");
        Assert.True(m.Shown("AchievementsMenu"));
        var loc = MainController.Get<LocalizationController>()!;
        Assert.Equal(new[] { loc.Text(c.localizationKeyName), loc.Text(b.localizationKeyName), loc.Text(a.localizationKeyName) },
            new[] { Title(0), Title(1), Title(2) });
        Assert.Equal(list.Length, menu.Entries.Count);
        Assert.Equal((true, false, false), (Claim(0).interactable, Claim(1).interactable, Claim(2).interactable));
        Assert.Equal("0/" + a.RequireActionCount, UiTest.Find("AchievementsMenu/List/Content/Entry2/Count")!.GetComponent<Text>()!.text);

        int before = m.Host.Runtime.Store!.GetInt("Gold", 0);
        m.Click("AchievementsMenu/List/Content/Entry0/Claim");
        Assert.Equal(before + c.rewardMoney, MainController.Get<GoldController>()!.gold);
        // Claimed, it moves down among the completed ones in catalogue order and cannot be claimed again.
        Assert.Equal(new[] { loc.Text(b.localizationKeyName), loc.Text(c.localizationKeyName), loc.Text(a.localizationKeyName) },
            new[] { Title(0), Title(1), Title(2) });
        Assert.False(Claim(1).interactable);
        Assert.False(UiTest.ClickButton("AchievementsMenu/List/Content/Entry1/Claim"));
        // Bypasses the disabled button: the achievement itself must refuse a second payment, so
        // the gold stays at one reward above the start.
        c.ApplyRewardForAchievement();
        Assert.Equal(before + c.rewardMoney, MainController.Get<GoldController>()!.gold);

        // The gold's save stored the claim under the achievement's keys: a restart reads it back.
        var store = m.Host.Runtime.Store!;
        // Index 2 is c's place in the catalogue. With -1 as default, 0 proves the claim was
        // written.
        Assert.Equal(0, store.GetInt(DataController.AchievementKey(2, "GiveRewardToPlayer"), -1));
        Assert.Equal(1, store.GetInt(DataController.AchievementKey(2, "Completed"), -1));
        // Wipes the state in memory, so the load below has to restore it from the store.
        c.info = new Achievement.AchievementSaveData();
        data.LoadAchievements();
        Assert.True(c.info.completed && !c.info.giveRewardToPlayer);
    }
}
