using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>A place where a random mission is offered: touching it with the player's quest sensor opens the offer.</summary>
public class QuestGiver : Component
{
    public const string QuestTag = "TagForQuests";

    /// <summary>The take-quest panel; the scene's one when unset.</summary>
    public SceneObject? takeQuestMenu;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(QuestTag)) return;
        Offer();
    }

    /// <summary>Generates a mission and opens the panel that offers it.</summary>
    public void Offer()
    {
        var random = MainController.Get<QuestController>()?.randomMissions;
        if (random == null)
        {
            Log.Warning($"Quest giver '{Owner.Name}': the scene has no random missions");
            return;
        }
        // Touching a giver again while a mission is offered or running starts nothing new.
        if (random.Generated != null) return;
        random.StartRandomMission();
        if (random.Generated == null) return;
        if (takeQuestMenu == null || takeQuestMenu.IsDestroyed) takeQuestMenu = Find.Component<ScreenTakeQuest>(true)?.Owner;
        if (takeQuestMenu != null) takeQuestMenu.SetActive(true);
        else
        {
            // Without the panel nobody could answer the offer: take it back.
            Log.Warning("The scene has no take-quest panel: the offer is withdrawn");
            random.Reject();
        }
    }
}
