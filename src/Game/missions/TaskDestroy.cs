namespace Herdlands.Game;

/// <summary>Destroy a number of decorations of the allowed kinds; it does not steer the arrow.</summary>
public class TaskDestroy : Task
{
    public int amount;
    public List<Decoration.TypeOfDecoration> allowedTypes = new();
    [Herdlands.Engine.NotSerialized] public NavigationArrow? navArrow;

    protected override void OnFirstActive() => repeatAmount = amount;

    /// <summary>Whether any of one decoration's kinds counts.</summary>
    public bool isTypeAllowed(IReadOnlyList<Decoration.TypeOfDecoration> types)
    {
        foreach (var t in types) if (allowedTypes.Contains(t)) return true;
        return false;
    }
}
