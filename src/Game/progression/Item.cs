using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A pick-up collected by touching it: coins add gold, and a pick-up task of the mission counts it.</summary>
public class Item : Component
{
    public enum ItemType { CARROT = 0, COIN = 1, MUSHROOM = 2, WINGS = 3 }

    public ItemType currentType;

    // Destruction waits for the end of the frame; a second touch in the same frame must not count again.
    bool picked;

    protected override void OnContactEnter(Contact contact)
    {
        if (picked) return;
        var other = contact.otherObject;
        if (other.GetComponent<Player>() == null && contact.otherRigidbody?.Owner.GetComponent<Player>() == null) return;
        PickUp();
    }

    /// <summary>Counts the item for the pick-up task, plays its sound, adds a coin's gold and removes the item.</summary>
    public void PickUp()
    {
        if (picked) return;
        picked = true;
        CountForTask();
        var npc = GetComponent<NPC>();
        if (npc != null) MainController.Get<SoundController>()?.PlayMonoSoundForNPC(npc.type, SoundController.npsSoundType.dying, false, npc.Transform.Position);
        if (currentType == ItemType.COIN)
        {
            var gold = MainController.Get<GoldController>();
            if (gold != null) gold.gold = gold.gold + 1;
            else Log.Warning("No gold controller in the scene: the coin adds nothing");
        }
        Owner.Destroy();
    }

    void CountForTask()
    {
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        if (MainController.Get<MissionController>()?.currentMission?.currentTask is not TaskPickUpItem task) return;
        if (task.itemType != currentType) return;
        if (task.items != null && task.items.Count > 0)
        {
            if (!task.items.Contains(this)) return;
            task.Progress();
            task.items.Remove(this);
        }
        else task.Progress();
    }
}
