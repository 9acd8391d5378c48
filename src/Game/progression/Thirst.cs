namespace Herdlands.Game;

/// <summary>The thirst stock of the player's animal; running out loses the run.</summary>
public class Thirst : Parameter
{
    protected override StatsRow RowOf(ScreenStats stats) => stats.WaterRow;

    // The water row has always been refreshed without asking whose animal this is.
    protected override bool RowOnlyForPlayer => false;

    public override void ValueIsZero() => RaiseLoss("Lose Thirst", "LoseMissionThirst", "LoseSurvivleThirst", ScreenLose.ThirstKey);
}
