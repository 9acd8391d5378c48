namespace Herdlands.Game;

/// <summary>The hunger stock of the player's animal; running out loses the run.</summary>
public class Hunger : Parameter
{
    protected override StatsRow RowOf(ScreenStats stats) => stats.HungerRow;

    public override void ValueIsZero() => RaiseLoss("Lose hunger", "LoseMissionHunger", "LoseSurvivleHunger", ScreenLose.HungerKey);
}
