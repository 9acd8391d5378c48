namespace Herdlands.Game;

/// <summary>Knock a number of objects flying.</summary>
public class TaskPunch : Task
{
    public int amount;
    public Puncher? puncher;
    public List<Puncher> punchers = new();
}
