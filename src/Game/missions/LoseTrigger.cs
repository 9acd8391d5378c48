using System.Globalization;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>Entering this volume loses the mission: the event is recorded and the loss screen offers restart or the menu.</summary>
public class LoseTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data != null)
            Analytics.CustomEvent("LoseEnterToLoseTrigger",
                ("animal", data.currentAnimal.ToString()),
                ("location", data.currentLocation.ToString()),
                ("mode", data.currentPlayMode.ToString()),
                ("mission", data.currentMission.ToString(CultureInfo.InvariantCulture)));
        MainController.Get<GUIController>()?.showScreen<ScreenLose>();
    }
}
