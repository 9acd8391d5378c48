namespace Herdlands.Game;

/// <summary>The hunger stock of the player's animal; running out loses the run.</summary>
public class Hunger : Parameter
{
    protected override void OnFirstActive()
    {
        base.OnFirstActive();
        UpdateDataOfUpgradeCost();
    }

    public override void ChangeCurrentMaxValue(bool setCurrentToMax)
    {
        RecomputeCapacity(setCurrentToMax);
        UpdateDataOfUpgradeCost();
    }

    public override void ValueIsZero() => RaiseLoss("Lose hunger", "LoseMissionHunger", "LoseSurvivleHunger");

    public void UpdateDataOfUpgradeCost() => RefreshRow(true, s => s.HungerRow, CapacityText);
}
