namespace Herdlands.Game;

/// <summary>The thirst stock of the player's animal; running out loses the run.</summary>
public class Thirst : Parameter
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

    public override void ValueIsZero() => RaiseLoss("Lose Thirst", "LoseMissionThirst", "LoseSurvivleThirst");

    // The water row has always been refreshed without asking whose animal this is.
    public void UpdateDataOfUpgradeCost() => RefreshRow(false, s => s.WaterRow, CapacityText);
}
