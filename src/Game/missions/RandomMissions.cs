using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>Generates the one-task missions of survival mode and runs them on its own mission object.</summary>
public class RandomMissions : Component
{
    public MultiMission? multiMission;
    /// <summary>Receives the composed mission text; a random mission takes it as its name at its first step.</summary>
    public Text? infoField;
    /// <summary>Allies a random mission's tasks brought; finishing the mission removes them.</summary>
    [NotSerialized] public List<SceneObject> listOfAllyToDelete = new();

    /// <summary>Shows the quest givers when <paramref name="value"/> is above 0, hides them otherwise.</summary>
    public void ShowQuestGivers(int value)
    {
        var givers = MainController.Get<QuestController>()?.objects;
        if (givers == null) return;
        foreach (var g in givers)
            if (g != null && !g.IsDestroyed) g.SetActive(value > 0);
    }
}
