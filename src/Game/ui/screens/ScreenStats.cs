using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Slider = Herdlands.Engine.UI.Slider;
using Image = Herdlands.Engine.UI.Image;

namespace Herdlands.Game;

/// <summary>The widgets of one stat's row on the stats screen; any of them may be missing.</summary>
public readonly record struct StatsRow(Text? cost, Button? button, Slider? slider, Text? value);

/// <summary>One row of the stats screen's family or offspring list.</summary>
[Serializable]
public class FamilyMemberGUI
{
    public Transform? container;
    public Image? animalIcon;
    public Text? familyName;
}

/// <summary>
/// The statistics and upgrade screen: one row per upgradeable stat, gold, level and experience, and the family
/// and offspring lists. The stats, gold and experience parts write their own rows; the family and offspring
/// leaders call <see cref="ChangeFamilySize"/> and <see cref="ChangeChildsSize"/>.
/// </summary>
public class ScreenStats : Screen
{
    public Text? upgradeHPCost, upgradeHungerCost, upgradeWaterCost, upgradeDmgCost, upgradeDefenceCost, upgradeCritCost;
    public Button? upgradeHPButton, upgradeHungerButton, upgradeWaterButton, upgradeDmgButton, upgradeDefenceButton, upgradeCritButton;
    public Slider? upgradeHPSlider, upgradeHungerSlider, upgradeWaterSlider, upgradeDmgSlider, upgradeDefenceSlider, upgradeCritSlider;
    public Text? currentHPValue, currentDmgValue, currentWaterValue, currentHungerValue, upgradeDefenceValue, upgradeCritValue;
    public Text? upgradeGoldInfo;
    public Slider? expSliderBar;
    public Text? expInfo;
    public Text? currentLevel;
    public List<FamilyMemberGUI> familyMembers = new();
    public List<FamilyMemberGUI> familyChildes = new();
    public Text? youDontHaveFamilyMembers;
    public Text? youDontHaveFamilyChildes;
    /// <summary>Portrait shown for every listed member.</summary>
    public Sprite? avatar;

    [NotSerialized] GUIController? avatarSource;

    /// <summary>The line that says an upgrade was refused ("Not enough gold").</summary>
    public Text? refusal;
    public const string NotEnoughGoldKey = "STATS_NOT_ENOUGH_GOLD";
    const float RefusalSeconds = 1.8f;
    [NotSerialized] double refusalEnd;

    public ScreenStats() { hideOther = true; }

    /// <summary>A purchase the gold does not cover: the row's button shakes red and the refusal line shows for a moment.</summary>
    public void RefuseUpgrade(StatsRow row)
    {
        if (row.button != null && row.button.IsLive)
            (row.button.GetComponent<ButtonShake>() ?? row.button.Owner.AddComponent<ButtonShake>()).Shake();
        if (refusal == null) return;
        refusal.text = LocalizationController.Tr(NotEnoughGoldKey);
        refusal.Owner.SetActive(true);
        refusalEnd = Time.UnscaledNow + RefusalSeconds;
    }

    protected override void OnLateUpdate()
    {
        if (refusal != null && refusal.Owner.ActiveSelf && Time.UnscaledNow >= refusalEnd) refusal.Owner.SetActive(false);
        ShowAffordable();
    }

    /// <summary>A "+" the gold does not cover looks spent: greyed, though it still answers with the refusal.</summary>
    void ShowAffordable()
    {
        var player = MainController.Get<AnimalController>()?.currentPlayer;
        var gold = MainController.Get<GoldController>();
        if (player == null || gold == null) return;
        Dim(HPRow, player.GetComponent<DmgTaker>(), gold.gold);
        Dim(HungerRow, player.GetComponent<Hunger>(), gold.gold);
        Dim(WaterRow, player.GetComponent<Thirst>(), gold.gold);
        Dim(DmgRow, player.GetComponent<DmgDealer>(), gold.gold);
        Dim(DefenceRow, player.GetComponent<Defense>(), gold.gold);
        Dim(CritRow, player.GetComponent<Crit>(), gold.gold);
    }

    static readonly Color Spent = new(0.45f, 0.48f, 0.5f, 1f);

    static void Dim(StatsRow row, Upgradeble? stat, int gold)
    {
        var img = row.button?.targetGraphic as Image;
        if (img == null || stat == null) return;
        bool poor = stat.costValue >= 0 && stat.costValue > gold;
        // Not while it shakes: the shake owns its colours then.
        if (row.button!.GetComponent<ButtonShake>() is { Running: true }) return;
        if (poor) { if (img.useAccent || img.color != Spent) { img.useAccent = false; img.color = Spent; } }
        else if (!img.useAccent && img.color == Spent) { img.useAccent = true; img.color = Color.White; }
    }

    /// <summary>Also follows the player's portrait, so one interface template serves every animal.</summary>
    public override void Init(GUIController controller)
    {
        base.Init(controller);
        var c = this.controller;
        if (c == null || c == avatarSource) return;
        if (avatarSource != null) avatarSource.OnSetAvatar -= FollowAvatar;
        c.OnSetAvatar += FollowAvatar;
        avatarSource = c;
    }

    void FollowAvatar(Sprite sprite)
    {
        avatar = sprite;
        foreach (var rows in new[] { familyMembers, familyChildes })
            foreach (var row in rows)
                if (row?.animalIcon != null && row.container != null && row.container.Owner.ActiveSelf) row.animalIcon.sprite = sprite;
    }

    public StatsRow HPRow => new(upgradeHPCost, upgradeHPButton, upgradeHPSlider, currentHPValue);
    public StatsRow HungerRow => new(upgradeHungerCost, upgradeHungerButton, upgradeHungerSlider, currentHungerValue);
    public StatsRow WaterRow => new(upgradeWaterCost, upgradeWaterButton, upgradeWaterSlider, currentWaterValue);
    public StatsRow DmgRow => new(upgradeDmgCost, upgradeDmgButton, upgradeDmgSlider, currentDmgValue);
    public StatsRow DefenceRow => new(upgradeDefenceCost, upgradeDefenceButton, upgradeDefenceSlider, upgradeDefenceValue);
    public StatsRow CritRow => new(upgradeCritCost, upgradeCritButton, upgradeCritSlider, upgradeCritValue);

    protected override void OnEnabled() => PlayGuiSound(SoundController.gameSoundType.click);
    protected override void OnDisabled() => PlayGuiSound(SoundController.gameSoundType.click);

    public void ChangeFamilySize(int amount, List<string> names)
        => ChangeList(familyMembers, youDontHaveFamilyMembers, amount, names,
            "Количество имён взрослых не сопоставимо с количеством членов семьи!");

    public void ChangeChildsSize(int amount, List<string> names)
        => ChangeList(familyChildes, youDontHaveFamilyChildes, amount, names,
            "Количество имён детей не сопоставимо с количеством членов семьи!");

    void ChangeList(List<FamilyMemberGUI> rows, Text? noMembers, int amount, List<string> names, string mismatch)
    {
        if (names == null || rows.Count != names.Count)
        {
            Log.Error(mismatch);
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            if (i < amount)
            {
                if (row.container != null) row.container.Owner.SetActive(true);
                if (row.animalIcon != null) row.animalIcon.sprite = avatar;
                if (noMembers != null) noMembers.Owner.SetActive(false);
            }
            else if (row.container != null) row.container.Owner.SetActive(false);
            if (row.familyName != null) row.familyName.text = GameTexts.DisplayName(names[i]);
        }
    }
}
