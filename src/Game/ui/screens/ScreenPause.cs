using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>The pause screen: resume, restart, menu; in mission mode it also shows the mission's briefing.</summary>
public class ScreenPause : Screen
{
    public Text? missionName;
    public Text? missionText;
    /// <summary>The panel, and its height when there is no mission text to show (0 keeps it as built).</summary>
    public Herdlands.Engine.UI.UiRect? panel;
    public float compactHeight;
    [NotSerialized] float fullHeight = -1f;

    public ScreenPause() { hideOther = true; }

    protected override void OnEnabled()
    {
        PlayGuiSound(SoundController.gameSoundType.click);
        FillMissionTexts();
        FitPanel();
    }

    void FitPanel()
    {
        if (panel == null || compactHeight <= 0f) return;
        if (fullHeight < 0f) fullHeight = panel.sizeDelta.Y;
        bool hasMission = !string.IsNullOrEmpty(missionText?.text) || !string.IsNullOrEmpty(missionName?.text);
        if (missionName != null) missionName.Owner.SetActive(hasMission);
        if (missionText != null) missionText.Owner.SetActive(hasMission);
        panel.sizeDelta = new System.Numerics.Vector2(panel.sizeDelta.X, hasMission ? fullHeight : compactHeight);
    }

    protected override void OnDisabled()
    {
        if (MainController.instance != null) PlayGuiSound(SoundController.gameSoundType.click);
    }

    void FillMissionTexts()
    {
        var data = MainController.Get<DataController>() ?? DataController.Instance;
        if (data == null || data.currentPlayMode != DataController.mode.MISSION) return;
        var mission = MainController.Get<MissionController>()?.currentMission;
        var lines = mission?.discription;
        if (mission == null || lines == null || lines.Count == 0) return;
        if (missionText != null)
        {
            var sb = new System.Text.StringBuilder();
            // The slides may be keys of the texts (a generated story's are): shown in the player's language.
            foreach (var l in lines) sb.Append(ScreenMissionText.Shown(l)).Append(' ');
            missionText.text = sb.ToString();
        }
        // A mission without a name of its own is called by the word for mission and its number.
        if (missionName != null)
            missionName.text = !string.IsNullOrEmpty(mission.missionName) ? ScreenMissionText.TitleOf(mission)
                : LocalizationController.Tr(LocalizationController.MissionWordKey) + " " + (data.currentMission + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
