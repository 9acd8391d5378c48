namespace Herdlands.Game;

/// <summary>Jump a number of times inside a zone.</summary>
public class TaskJump : Task
{
    public JumpZone? jumpZone;
}
