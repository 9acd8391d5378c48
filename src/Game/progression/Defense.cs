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
        // The step keeps its template value until the first recompute.
        maxValue = defMaxDefence + (float)statValue / 10f;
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
