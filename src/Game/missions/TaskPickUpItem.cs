namespace Herdlands.Game;

/// <summary>Collect items of one kind: the listed ones, or any of the kind when the list is empty.</summary>
public class TaskPickUpItem : Task
{
    public Item.ItemType itemType;
    public int amount;
    public List<Item> items = new();
}
