namespace Herdlands.Game;

/// <summary>
/// Defence stat: <see cref="stepOfDefenceUpgrade"/> is the fraction of each hit the player's animal ignores;
/// <see cref="maxValue"/> is its display in per cent. Levels are counted in tenths of a per cent.
/// </summary>
public class Defense : Upgradeble
{
    [Herdlands.Engine.Serialized] float defMaxDefence;
    public float maxValue;
    public float stepOfDefenceUpgrade;

    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        defMaxDefence = maxValue;
        maxValue = defMaxDefence + (float)statValue / 10f;
        // Levels bought in an earlier run count from the first hit; level 0 keeps the template's step.
        if (currentLVL > 0) stepOfDefenceUpgrade = defMaxDefence + (float)statValue / 1000f;
        UpdateDataOfUpgradeCost();
    }

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        stepOfDefenceUpgrade = defMaxDefence + (float)statValue / 1000f;
        if (valuePerLevel != null && valuePerLevel.Count > 0) maxValue = stepOfDefenceUpgrade * 100f;
        UpdateDataOfUpgradeCost();
    }

    public void UpdateDataOfUpgradeCost() => RefreshRow(true, s => s.DefenceRow, Percent(maxValue));
}
