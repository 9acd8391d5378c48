namespace Herdlands.Game;

/// <summary>
/// Critical-hit stat. <see cref="stepOfCritUpgrade"/> widens the player's random damage multiplier
/// (1 .. 1 + step); <see cref="maxValue"/> is its display in per cent.
/// </summary>
public class Crit : Upgradeble
{
    [Herdlands.Engine.Serialized] float defMaxCrit;
    public float maxValue;
    public float stepOfCritUpgrade;

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        defMaxCrit = maxValue;
        maxValue = currentLVL > 0 ? defMaxCrit + statValue : startVal;
        // Levels bought in an earlier run count from the first bite; level 0 keeps the template's step.
        if (currentLVL > 0) stepOfCritUpgrade = defMaxCrit + (float)statValue / 100f;
        UpdateDataOfUpgradeCost();
    }

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        stepOfCritUpgrade = defMaxCrit + (float)statValue / 100f;
        maxValue = stepOfCritUpgrade * 100f;
        UpdateDataOfUpgradeCost();
    }

    public void UpdateDataOfUpgradeCost() => RefreshRow(true, s => s.CritRow, Percent(maxValue));
}
