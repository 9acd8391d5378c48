using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The task that combat events report to: the story task in mission mode, the random mission's in survival.</summary>
internal static class CombatTasks
{
    public static Task? Active()
    {
        var data = MainController.Get<DataController>();
        if (data == null) return null;
        Task? task = data.currentPlayMode == DataController.mode.MISSION
            ? StoryTask()
            : MainController.Get<QuestController>()?.randomMissions?.multiMission?.currentTask;
        return Live.Is(task) ? task : null;
    }

    /// <summary>The current task of the story mission, whatever the mode.</summary>
    public static Task? StoryTask()
    {
        var task = MainController.Get<MissionController>()?.currentMission?.currentTask;
        return Live.Is(task) ? task : null;
    }
}
