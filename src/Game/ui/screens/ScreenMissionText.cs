using System.Collections;
using System.Globalization;
using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// The mission briefing: the mission's title and its slides, one per press of the next button. It opens on the
/// first slide; after the last one a look-at task gets its scripted view and any other task the game view. With
/// automatic sliding it shows the translated briefing of the mission instead and closes itself once it has been read.
/// </summary>
public class ScreenMissionText : Screen
{
    public Text? missionText;
    public Text? missionTextAddition;
    public Text? missionName;
    /// <summary>The slide shown; −1 before the first.</summary>
    [NotSerialized] public int currentSlide = -1;
    [NotSerialized] public MissionController? missions;
    public bool autoSliding;
    /// <summary>Characters read per second while sliding by itself.</summary>
    public float slidingDivider = 4f;

    public const string MissionTitleKey = "GAME_MENU_MISSION";
    /// <summary>A quest's briefing is titled as its offer was; its own name stays the first quest's text.</summary>
    public const string QuestTitleKey = "QUEST_OFFER_TITLE";

    public ScreenMissionText() { hideOther = true; }

    static DataController? Data => MainController.Get<DataController>() ?? DataController.Instance;

    protected override void OnEnabled()
    {
        if (!autoSliding)
        {
            // Opening on an empty page would leave the player looking for the text.
            if (currentSlide < 0 && MissionController.ActiveMission?.currentTask != null) SetNextSlide();
            return;
        }
        var data = Data;
        if (data == null) return;
        string key = LocalizationController.MissionKey(data.currentAnimal, data.currentLocation, data.currentPlayMode, data.currentMission);
        var table = MainController.Get<LocalizationController>()?.currentTranslation;
        if (table == null || !table.TryGetValue(key, out var briefing))
        {
            Owner.SetActive(false);
            Log.Error("Отсутствует описание для миссии " + key + " !");
            return;
        }
        bool survival = data.currentPlayMode == DataController.mode.SURVIVLE;
        if (missionName != null)
            missionName.text = survival ? "" : Translate(table, MissionTitleKey) + " " + (data.currentMission + 1).ToString(CultureInfo.InvariantCulture);
        string body = survival ? MainController.Get<QuestController>()?.randomMissions?.infoField?.text ?? "" : briefing;
        if (missionText != null) missionText.text = body;
        if (missionTextAddition != null) missionTextAddition.text = body;
        StartRoutine(cr_WaitBeforeHide(), nameof(cr_WaitBeforeHide));
    }

    static string Translate(Dictionary<string, string> table, string key) => table.TryGetValue(key, out var t) && !string.IsNullOrEmpty(t) ? t : "%" + key + "%";

    /// <summary>Closes the briefing once it has been read: its length over the reading speed, in game time.</summary>
    public IEnumerator cr_WaitBeforeHide()
    {
        int chars = missionText?.text?.Length ?? 0;
        float divider = slidingDivider > 0f ? slidingDivider : 4f;
        yield return new WaitSeconds(chars / divider);
        Owner.SetActive(false);
    }

    /// <summary>The next slide; after the last, the scripted view of a look-at task or back to the game.</summary>
    public void SetNextSlide()
    {
        currentSlide += 1;
        missions = MainController.Get<MissionController>();
        // In survival the running mission is the random one, whose single slide is its text.
        var mission = MissionController.ActiveMission;
        if (isLastSlide())
        {
            var gui = controller ?? MainController.Get<GUIController>();
            if (gui == null) return;
            if (mission?.currentTask is IScriptedViewTask) gui.showScreen<ScreenLookAt>();
            else if (gui.FindScreen<ScreenGame>() is { } game) gui.ShowSelectedScreen(game);
            else gui.showScreenByAnimal();
            return;
        }
        Log.Info("Set text of currentSlide: " + currentSlide.ToString(CultureInfo.InvariantCulture));
        if (missionText != null) missionText.text = Shown(mission!.discription[currentSlide]);
        if (missionName != null)
            missionName.text = Data?.currentPlayMode == DataController.mode.SURVIVLE ? LocalizationController.Tr(QuestTitleKey) : TitleOf(mission!);
    }

    static Dictionary<string, string>? Table => MainController.Get<LocalizationController>()?.currentTranslation;

    /// <summary>A slide may name a text of the translation table; it is shown in the player's language then.</summary>
    public static string Shown(string? line)
    {
        if (string.IsNullOrEmpty(line)) return "";
        var table = Table;
        return table != null && table.TryGetValue(line, out var t) && !string.IsNullOrEmpty(t) ? t : line;
    }

    /// <summary>The mission's title in the player's language: a table text, or the numbered mission word for a story mission's own name.</summary>
    public static string TitleOf(MultiMission mission)
    {
        var name = mission.missionName ?? "";
        var table = Table;
        if (table != null && table.TryGetValue(name, out var t) && !string.IsNullOrEmpty(t)) return t;
        const string prefix = "MISSION ";
        if (table != null && name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && table.TryGetValue(MissionTitleKey, out var word) && !string.IsNullOrEmpty(word))
            return word + " " + name.Substring(prefix.Length);
        return name;
    }

    /// <summary>True once the slides are through (or the mission has none).</summary>
    public bool isLastSlide()
    {
        int count = MissionController.ActiveMission?.discription?.Count ?? 0;
        Log.Info("slide " + currentSlide.ToString(CultureInfo.InvariantCulture) + " of " + count.ToString(CultureInfo.InvariantCulture));
        return currentSlide >= count;
    }
}

/// <summary>The scripted-view screen shown while a look-at task plays its camera shots.</summary>
public class ScreenLookAt : Screen
{
    public ScreenLookAt() { hideOther = true; }
}

/// <summary>A task that plays a scripted camera view: the briefing hands over to the look-at screen for it.</summary>
public interface IScriptedViewTask { }
