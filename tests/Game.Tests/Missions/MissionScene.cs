/*
 * Assembles by hand the object graph that the mission tests drive, on top of GameSceneFixture,
 * which supplies the host, registry, logs, data and player. The constructor adds the controllers
 * to the registry's list and links screens, texts and buttons to the GUI controller, while the
 * fixture is held back from starting. A test then calls AddMission as often as it needs and runs
 * the first frame with Start. Stepping and disposal pass through to the fixture.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;

namespace Herdlands.Game.Tests.Missions;

/// <summary>
/// A game scene with the mission layer: the roster's player (with experience), gold, a screen manager with the
/// progress text and the briefing, game, victory, survival-win and loss screens, the arrow, and a mission controller
/// on its own object whose story missions are built by <see cref="AddMission"/>. Nothing starts until <see cref="Start"/>.
/// </summary>
public sealed class MissionScene : IDisposable
{
    public readonly GameSceneFixture S;
    public readonly MissionController Missions;
    public readonly QuestController Quests;
    public readonly RandomMissions Random;
    public readonly GUIController Gui;
    public readonly GoldController Gold;
    public readonly Text Progress;
    public readonly ScreenVictory Victory;
    public readonly ScreenMissionText Briefing;
    public readonly ScreenGame Game;
    public readonly SurviveWin SurviveWin;
    public readonly ScreenLose Lose;
    public readonly Text VictoryGold;
    public readonly SceneObject NextButton;
    public readonly NavigationArrow Arrow;

    public TestHost Host => S.Host;
    public List<string> Logs => S.Logs;
    /// <summary>
    /// The mark after S.Player only quiets the compiler: reading this before the fixture has a
    /// player yields null.
    /// </summary>
    public Player Player => S.Player!;
    public DataController Data => S.Data;

    public MissionScene(DataController.mode mode = DataController.mode.MISSION, bool flyer = false, int missionIndex = 0, KeyValueStore? store = null)
    {
        AppInfo.IsDevelopmentBuild = false;
        S = new GameSceneFixture(new() { start = false, mode = mode, spawnKind = flyer ? GameSceneFixture.FlyerKind : GameSceneFixture.WalkerKind, store = store });
        // The data is set before the first frame because the mission start reads it. Animal and
        // location also form the WOLF_HILLS part of the keys that tests look up.
        S.Data.currentMission = missionIndex;
        S.Data.currentAnimal = DataController.animal.WOLF;
        S.Data.currentLocation = DataController.location.HILLS;
        // Both templates get experience, so the player has it whether it walks or flies. The first
        // threshold of 10000 lies far above the 40 points a test awards.
        foreach (var t in new[] { S.WalkerTemplate, S.FlyerTemplate })
        {
            var xp = t.Owner.AddComponent<Experience>();
            xp.PrefsExp = "exp"; xp.PrefsLvl = "lvl";
            xp.expToReach = new List<int> { 10000, 20000 };
        }
        Gold = S.Registry.Owner.AddComponent<GoldController>();
        // The registry searches this list, so a controller left out of it could not be looked up
        // by type.
        S.Registry.controllers.Add(Gold);

        var gui = S.Host.Create("GUI");
        Gui = gui.AddComponent<GUIController>();
        S.Registry.controllers.Add(Gui);
        Progress = Child<Text>(gui, "Progress");
        Gui.missionProgress = Progress;
        Game = ScreenOn<ScreenGame>(gui, "Game");
        Briefing = ScreenOn<ScreenMissionText>(gui, "Briefing");
        Briefing.missionText = Child<Text>(Briefing.Owner, "Text");
        Briefing.missionName = Child<Text>(Briefing.Owner, "Title");
        Victory = ScreenOn<ScreenVictory>(gui, "Victory");
        VictoryGold = Child<Text>(Victory.Owner, "Gold");
        Victory.goldAmount = VictoryGold;
        Victory.nextMissionButton = Child<Button>(Victory.Owner, "Next");
        NextButton = Victory.nextMissionButton.Owner;
        SurviveWin = ScreenOn<SurviveWin>(gui, "SurviveWin");
        SurviveWin.goldAmount = Child<Text>(SurviveWin.Owner, "Gold");
        Lose = ScreenOn<ScreenLose>(gui, "Lose");

        var arrow = S.Host.Create("Arrow");
        Arrow = arrow.AddComponent<NavigationArrow>();
        S.Registry.controllers.Add(Arrow);
        // The arrow starts switched off, so a test that sees it shown knows that StartArrow did
        // it.
        arrow.SetActive(false);

        var mc = S.Host.Create("Missions");
        Missions = mc.AddComponent<MissionController>();
        S.Registry.controllers.Add(Missions);
        var qc = S.Host.Create("Quests");
        Quests = qc.AddComponent<QuestController>();
        S.Registry.controllers.Add(Quests);
        Random = S.Host.Create("Random").AddComponent<RandomMissions>();
        // The random mission shares its object with RandomMissions and has neither task nor start
        // position; a survival test supplies them.
        Random.multiMission = Random.Owner.AddComponent<MultiMission>();
        // RandomMissions is not put in the registry list itself; the quest controller holds the
        // link to it.
        Quests.randomMissions = Random;
    }

    /// <summary>
    /// The object is parented before the component is added, so the component finds itself under
    /// the right parent from its first moment.
    /// </summary>
    static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Needs Gui to be set already, since the screen is linked to it in both directions. The
    /// screen's own object serves as its canvas and is left switched off, so no screen is open at
    /// the start.
    /// </summary>
    T ScreenOn<T>(SceneObject gui, string name) where T : Screen, new()
    {
        var s = Child<T>(gui, name);
        s.canvases.Add(s.Owner);
        s.controller = Gui;
        Gui.screens.Add(s);
        s.Owner.SetActive(false);
        return s;
    }

    /// <summary>A story mission whose tasks are children of the given kinds and counts, in order.</summary>
    public MultiMission AddMission(Vector3? start, params (Type kind, int count)[] tasks)
    {
        // The number is one more than the missions added so far, so the first is "Mission1", the
        // name that the bad-data test expects in the log.
        var m = S.Host.Create("Mission" + (Missions.missions.Count + 1)).AddComponent<MultiMission>();
        // A null start leaves startPosition unset and adds no marker, which also makes the first
        // task child 0 instead of child 1.
        if (start != null)
        {
            var sp = new SceneObject("Start");
            sp.Transform.SetParent(m.Transform);
            sp.Transform.Position = start.Value;
            sp.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            m.startPosition = sp.Transform;
        }
        int i = 0;
        foreach (var (kind, count) in tasks)
        {
            var o = new SceneObject("Task" + (++i));
            o.Transform.SetParent(m.Transform);
            // The cast fails at once if a test passes a component type that is not a task.
            var t = (Herdlands.Game.Task)o.AddComponent(kind);
            t.repeatAmount = count;
        }
        // The place in this list is the mission index, so the order of calls decides which mission
        // missionIndex selects.
        Missions.missions.Add(m);
        return m;
    }

    public void Start() => S.Step();
    public void Step(int frames = 1) => S.Step(frames);
    public void StepSeconds(float s) => S.StepSeconds(s);
    /// <summary>
    /// Counts whole lines that match exactly; a message with extra text around it is not counted.
    /// </summary>
    public int Count(string line) => Logs.Count(l => l == line);

    public void Dispose() => S.Dispose();
}
