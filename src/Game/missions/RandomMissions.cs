using System.Collections;
using Herdlands.Engine;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game;

/// <summary>
/// Generates the one-task missions of survival mode and runs them on its own mission object: it draws a task kind,
/// configures it, brings the creatures it needs onto free ground and composes the text the quest giver offers.
/// At most one generated mission exists at a time, from <see cref="StartRandomMission"/> until
/// <see cref="Reject"/> or <see cref="Finish"/>.
/// </summary>
public partial class RandomMissions : Component
{
    public MultiMission? multiMission;
    /// <summary>A direct child of the mission object: it receives the generated task.</summary>
    public SceneObject? task;
    /// <summary>Receives the composed mission text; a random mission takes it as its name at its first step.</summary>
    public Text? infoField;
    /// <summary>Task kinds drawn from: 1 kill by kind, 2 beat a group, 3 escort allies, 4 visit a place.</summary>
    public int maxPossibleComponents = 4;
    /// <summary>Anchors the groups of a beat-a-group mission gather at.</summary>
    public List<Transform> pointsForSpawn = new();
    /// <summary>Creature templates of the kill, group and visit missions, each named by its kind (<see cref="TargetNames"/>).</summary>
    public List<SceneObject> objectsToSpawn = new();
    public int raduisOfSpawn = 10;
    /// <summary>Room a placed creature needs free of other creatures and of anything solid.</summary>
    public int testRadiusForCheckSphere = 2;
    /// <summary>Bound for the escorted allies and for the creatures waiting at a destination.</summary>
    public int maxCountOfAllies = 3;
    /// <summary>Starts and destinations of escort and visit missions (at least two).</summary>
    public List<KeyWayPoint> keyPoints = new();
    /// <summary>Ally templates of the escort missions, each named by its kind (<see cref="AllyNames"/>).</summary>
    public List<SquadMember> squadMembers = new();
    [NotSerialized] public List<string> listOf1Enemy = new();
    [NotSerialized] public List<string> listOfSomeEnemies = new();
    [NotSerialized] public List<string> listOf1Ally = new();
    [NotSerialized] public List<string> listOfSomeAllies = new();
    /// <summary>Creatures brought to wait at a destination; they go when the mission ends.</summary>
    [NotSerialized] public List<SceneObject> listToDelete = new();
    /// <summary>Where escort and visit missions end; without it they use the mission controller's finish.</summary>
    public SceneObject? finishMarker;
    /// <summary>Allies a random mission's tasks brought; finishing the mission removes them.</summary>
    [NotSerialized] public List<SceneObject> listOfAllyToDelete = new();

    [NotSerialized] int rand;
    [NotSerialized] DataController? data;
    [NotSerialized] int amount;
    [NotSerialized] int rnd, rnd2;
    [NotSerialized] int count, count2;
    [NotSerialized] int randCountOfAllyes;
    [NotSerialized] int random;
    [NotSerialized] SceneObject? objectToKill;
    [NotSerialized] bool isPlaceForSpawn;
    [NotSerialized] Task? generated;

    public const string ShowTextLog = "Show mission text";
    public const float MissionTextDelay = 0.5f;
    static readonly WaitSeconds textWait = new(MissionTextDelay);

    /// <summary>The generated task waiting to be accepted or being played; none between missions.</summary>
    public Task? Generated => Live.Is(generated) ? generated : null;
    /// <summary>The kind drawn last (1 to 4).</summary>
    public int DrawnKind { get; private set; }
    /// <summary>Failed placements so far: a spot already taken, and no dry ground under the probe.</summary>
    public int OccupiedFailures => count;
    public int NoGroundFailures => count2;

    protected override void OnFirstActive()
    {
        data = MainController.Get<DataController>() ?? DataController.Instance;
        FillNames();
        var quests = MainController.Get<QuestController>();
        ShowQuestGivers(quests != null && quests.Owner.ActiveInHierarchy && quests.Enabled ? 1 : 0);
    }

    /// <summary>The scene's creature templates that have a name, with it.</summary>
    [NotSerialized] List<(SceneObject Template, CreatureName Name)>? targets;
    /// <summary>The scene's ally templates that have a name, with it.</summary>
    [NotSerialized] List<(SquadMember Member, CreatureName Name)>? allies;

    List<(SceneObject Template, CreatureName Name)> Targets => targets ??= Named(objectsToSpawn, o => o, TargetNames, "creature");
    List<(SquadMember Member, CreatureName Name)> Allies => allies ??= Named(squadMembers, m => m.Owner, AllyNames, "ally");

    /// <summary>Pairs each template with the name of its kind; one without a kind or a name is left out, and said so.</summary>
    List<(T, CreatureName)> Named<T>(List<T> templates, Func<T, SceneObject> owner, CreatureName[] names, string what) where T : class
    {
        var result = new List<(T, CreatureName)>();
        foreach (var t in templates)
        {
            if (t == null) continue;
            var kind = owner(t).GetComponent<NPC>()?.type;
            int i = kind == null ? -1 : Array.FindIndex(names, n => n.Kind == kind);
            if (i < 0) { Log.Warning($"Random missions leave out the {what} template '{owner(t).Name}': no name for its kind"); continue; }
            result.Add((t, names[i]));
        }
        return result;
    }

    void FillNames()
    {
        targets = null;
        allies = null;
        listOf1Enemy.Clear(); listOfSomeEnemies.Clear(); listOf1Ally.Clear(); listOfSomeAllies.Clear();
        foreach (var (_, n) in Targets) { listOf1Enemy.Add(n.One.English); listOfSomeEnemies.Add(n.Some.English); }
        foreach (var (_, n) in Allies) { listOf1Ally.Add(n.One.English); listOfSomeAllies.Add(n.Some.English); }
    }

    /// <summary>Generates a mission for the take-quest screen. A mission already offered or running is kept.</summary>
    public void StartRandomMission()
    {
        if (Generated != null)
        {
            Log.Warning("A random mission is already offered or running: no second one is generated");
            return;
        }
        rand = Rng.Range(1, maxPossibleComponents + 1);
        Generate(rand);
    }

    void Generate(int kind)
    {
        if (task == null || task.IsDestroyed || multiMission == null)
        {
            Log.Error("Random missions need their mission object and its task child");
            return;
        }
        DrawnKind = kind;
        AddComponentToObject(task, kind);
        SettingsOfTheQuest(kind);
        multiMission.currentTaskId = 0;
    }

    /// <summary>Accepts the offered mission: it starts and the quest givers hide until it is won.</summary>
    public void Apply()
    {
        if (Generated == null) { Log.Warning("No random mission to accept"); return; }
        DoThis();
        ShowQuestGivers(0);
    }

    /// <summary>Starts the mission, keeps the game and shows the mission text half a second later.</summary>
    public void DoThis()
    {
        if (multiMission == null) return;
        multiMission.tasks.Clear();
        multiMission.tasks.Add(generated!);
        // The briefing's one slide is the mission's own text.
        multiMission.discription.Clear();
        multiMission.discription.Add(ComposedText);
        multiMission.Step();
        data ??= MainController.Get<DataController>() ?? DataController.Instance;
        data?.Save(data.currentAnimal, data.currentLocation, data.currentPlayMode);
        StartRoutine(cr_ShowMissionDiscription(), nameof(cr_ShowMissionDiscription));
    }

    public IEnumerator cr_ShowMissionDiscription()
    {
        yield return textWait;
        Log.Info(ShowTextLog);
        // Each quest's briefing starts from its first slide.
        var briefing = Find.Component<ScreenMissionText>(true);
        if (briefing != null) briefing.currentSlide = -1;
        MainController.Get<GUIController>()?.showScreen<ScreenMissionText>();
    }

    /// <summary>Discards the offered mission and what it brought; the quest givers stay as they are.</summary>
    public void Reject()
    {
        var t = Generated;
        switch (t)
        {
            case TaskKillSpecificAmounted group:
                foreach (var d in group.dmgTakers) if (Live.Is(d)) SceneObject.Destroy(d.Owner);
                group.dmgTakers.Clear();
                groupPlaced.Clear();
                break;
            case TaskReach:
                // An escort's allies only come when it starts, so an offer turned down leaves the squad alone.
                RemoveListOfAnimals();
                break;
        }
        if (t != null) SceneObject.Destroy(t);
        generated = null;
        ResetMission();
    }

    /// <summary>Cleans up after a won mission so that the next one can be generated, and shows the quest givers again.</summary>
    /// <summary>
    /// A lost quest: what it brought goes as at a finish (a group to beat goes back to the pool, escorted allies and
    /// waiting creatures go home), nothing is paid, and the quest givers come back for the next one.
    /// </summary>
    public void Fail()
    {
        var t = Generated;
        if (t == null) return;
        Log.Info("Random mission lost");
        EndQuest(t);
    }

    public void Finish() => EndQuest(Generated);

    /// <summary>Won or lost, a quest takes away what it brought, frees the runner for the next and shows the givers.</summary>
    void EndQuest(Task? t)
    {
        switch (t)
        {
            case TaskKillSpecificAmounted:
                HandGroupToPool();
                break;
            case TaskReachWithNPC:
                // The escorted allies go home; the animal's own allies and family stay with it.
                PruneSquad();
                RemoveListOfAlly();
                RemoveListOfAnimals();
                break;
            case TaskReach:
                RemoveListOfAnimals();
                break;
        }
        if (t != null) SceneObject.Destroy(t);
        generated = null;
        ResetMission();
        ShowQuestGivers(1);
    }

    void ResetMission()
    {
        if (multiMission != null)
        {
            multiMission.tasks.Clear();
            multiMission.discription.Clear();
            multiMission.currentTaskId = 0;
            multiMission.currentTask = null;
        }
        if (task != null && !task.IsDestroyed) task.SetActive(true);
    }

    /// <summary>Strikes the squad's entries whose creature is gone or going.</summary>
    void PruneSquad()
    {
        var leader = MainController.Get<AnimalController>()?.currentPlayer?.GetComponent<SquadLeader>();
        leader?.squadMembers.RemoveAll(m => !Live.Is(m) || m.Owner.IsDestroyed || listOfAllyToDelete.Contains(m.Owner));
    }

    /// <summary>Shows the quest givers when <paramref name="value"/> is above 0, hides them otherwise.</summary>
    public void ShowQuestGivers(int value)
    {
        var givers = MainController.Get<QuestController>()?.objects;
        if (givers == null) return;
        foreach (var g in givers)
            if (g != null && !g.IsDestroyed) g.SetActive(value > 0);
    }

    public void RemoveListOfAnimals()
    {
        foreach (var o in listToDelete) SceneObject.Destroy(o);
        listToDelete.Clear();
    }

    public void RemoveListOfAlly()
    {
        foreach (var o in listOfAllyToDelete) if (o != null && !o.IsDestroyed) SceneObject.Destroy(o);
        listOfAllyToDelete.Clear();
    }

    /// <summary>Adds the task of a kind: 1 kill by kind, 2 beat a group, 3 escort, 4 visit; any other adds nothing.</summary>
    public void AddComponentToObject(SceneObject go, int index)
    {
        generated = index switch
        {
            1 => go.AddComponent<TaskKill>(),
            2 => go.AddComponent<TaskKillSpecificAmounted>(),
            3 => go.AddComponent<TaskReachWithNPC>(),
            4 => go.AddComponent<TaskReach>(),
            _ => null,
        };
    }

    public void SettingsOfTheQuest(int index)
    {
        switch (index)
        {
            case 1: Settings_1(); break;
            case 2: Settings_2(); break;
            case 3: Settings_3(); break;
            case 4: Settings_4(); break;
        }
    }

    // Buttons for trying one kind straight away, without the offer.
    public void setKillTask() { if (Generated == null) { Generate(1); DoThis(); } }
    public void setKill2Task() { if (Generated == null) { Generate(2); DoThis(); } }
    public void setreachWithNPCTask() { if (Generated == null) { Generate(3); DoThis(); } }
    public void setReachTask() { if (Generated == null) { Generate(4); DoThis(); } }
}
