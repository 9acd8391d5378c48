using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The widgets of one stat's row on the stats screen; any of them may be missing.</summary>
public readonly record struct StatsRow(Text? cost, Button? button, Slider? slider, Text? value);

/// <summary>The statistics and upgrade screen: one row per upgradeable stat, gold and experience.</summary>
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

    public StatsRow HPRow => new(upgradeHPCost, upgradeHPButton, upgradeHPSlider, currentHPValue);
    public StatsRow HungerRow => new(upgradeHungerCost, upgradeHungerButton, upgradeHungerSlider, currentHungerValue);
    public StatsRow WaterRow => new(upgradeWaterCost, upgradeWaterButton, upgradeWaterSlider, currentWaterValue);
    public StatsRow DmgRow => new(upgradeDmgCost, upgradeDmgButton, upgradeDmgSlider, currentDmgValue);
    public StatsRow DefenceRow => new(upgradeDefenceCost, upgradeDefenceButton, upgradeDefenceSlider, upgradeDefenceValue);
    public StatsRow CritRow => new(upgradeCritCost, upgradeCritButton, upgradeCritSlider, upgradeCritValue);
}
