/*
 * Builds the world that combat tests run in and offers helpers to fill it. The constructor
 * registers the controllers and steps once, so they have started before a test adds its creatures;
 * those need a further step of Host before their own Start has run. MakePlayer, MakeNpc and
 * ActiveTask only create and configure objects, while Logs and Events collect what the game
 * reports meanwhile. Log and Analytics are static, so a scene has to be disposed to detach its
 * recorders from them.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game;
using Text = Herdlands.Engine.UI.Text;
using Button = Herdlands.Engine.UI.Button;
using Slider = Herdlands.Engine.UI.Slider;

namespace Herdlands.Game.Tests.Combat;

/// <summary>
/// A headless game scene with a registry and the controllers combat and stats talk to, a stats screen with
/// every row widget, and a log recorder. Controllers can be left out to test their absence.
/// </summary>
public sealed class CombatTestScene : IDisposable
{
    public readonly TestHost Host;
    public readonly MainController Registry;
    public readonly GoldController? Gold;
    public readonly GUIController? Gui;
    public readonly AnimalController? Roster;
    public readonly CombatController? Combat;
    public readonly SoundController? Sound;
    public readonly DataController? Data;
    public readonly ScreenStats? Stats;
    public readonly ScreenLose? Lose;
    public readonly ScreenLoseQuest? LoseQuest;
    public readonly MissionController Missions;
    public readonly QuestController Quests;
    public readonly MultiMission StoryMission;
    public readonly MultiMission RandomMission;
    public readonly List<AnalyticsEvent> Events = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the same delegate that was added; a new lambda
    /// with the same body would not match.
    /// </summary>
    readonly Action<string, IReadOnlyList<(string Key, string Value)>> eventRecorder;
    public readonly List<string> Logs = new();
    readonly Action<LogLevel, string> recorder;

    public CombatTestScene(bool gold = true, bool gui = true, bool sound = true, bool data = true,
        DataController.mode mode = DataController.mode.MISSION, KeyValueStore? store = null)
    {
        AppInfo.IsDevelopmentBuild = false;
        Host = new TestHost(store);
        Log.EchoToConsole = false;
        recorder = (_, m) => Logs.Add(m);
        Log.MessageLogged += recorder;
        // Analytics is static, so it is reset before this scene's recorder is attached.
        Analytics.Reset();
        eventRecorder = (n, p) => Events.Add(new AnalyticsEvent(DateTime.UtcNow, n, p));
        Analytics.EventRecorded += eventRecorder;

        var reg = Host.Create("Main");
        Registry = reg.AddComponent<MainController>();
        if (data)
        {
            // The game state keeps its own object across loads, so it lives apart from the registry.
            Data = Host.Create("Data").AddComponent<DataController>();
            // Set before the first step, so the play mode is already in place when the controllers
            // start.
            Data.currentPlayMode = mode;
            Registry.controllers.Add(Data);
        }
        Roster = reg.AddComponent<AnimalController>();
        Registry.controllers.Add(Roster);
        Combat = reg.AddComponent<CombatController>();
        Registry.controllers.Add(Combat);
        Missions = Host.Create("Missions").AddComponent<MissionController>();
        Registry.controllers.Add(Missions);
        StoryMission = Host.Create("Story").AddComponent<MultiMission>();
        // The story and random missions are wired before the first step too, but have no current
        // task until a test calls ActiveTask.
        Missions.currentMission = StoryMission;
        Quests = Host.Create("Quests").AddComponent<QuestController>();
        Registry.controllers.Add(Quests);
        var random = Host.Create("Random");
        Quests.randomMissions = random.AddComponent<RandomMissions>();
        RandomMission = random.AddComponent<MultiMission>();
        Quests.randomMissions.multiMission = RandomMission;
        if (gold) { Gold = reg.AddComponent<GoldController>(); Registry.controllers.Add(Gold); }
        if (sound) { Sound = reg.AddComponent<SoundController>(); Registry.controllers.Add(Sound); }
        if (gui)
        {
            Gui = reg.AddComponent<GUIController>();
            Registry.controllers.Add(Gui);
            // The screen gets its widgets here, ahead of the step below, so that they are in place
            // when its Start runs.
            Stats = MakeStatsScreen();
            Lose = Host.Create("Lose").AddComponent<ScreenLose>();
            LoseQuest = Host.Create("LoseQuest").AddComponent<ScreenLoseQuest>();
            Gui.screens.Add(Stats);
            Gui.screens.Add(Lose);
            Gui.screens.Add(LoseQuest);
        }
        // Starts what was created above. Objects that a test adds later start in a later step.
        Host.Step();
    }

    /// <summary>
    /// Makes a child object carrying a single widget, so each widget of the stats screen has an
    /// object of its own.
    /// </summary>
    static T W<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Four rows, for health, damage, defence and crit, each with a cost, a button, a slider and a
    /// value. Tests read the value texts to see what the player would be shown.
    /// </summary>
    ScreenStats MakeStatsScreen()
    {
        var o = Host.Create("Stats");
        var s = o.AddComponent<ScreenStats>();
        s.upgradeHPCost = W<Text>(o, "hpCost"); s.upgradeHPButton = W<Button>(o, "hpButton"); s.upgradeHPSlider = W<Slider>(o, "hpSlider"); s.currentHPValue = W<Text>(o, "hpValue");
        s.upgradeDmgCost = W<Text>(o, "dmgCost"); s.upgradeDmgButton = W<Button>(o, "dmgButton"); s.upgradeDmgSlider = W<Slider>(o, "dmgSlider"); s.currentDmgValue = W<Text>(o, "dmgValue");
        s.upgradeDefenceCost = W<Text>(o, "defCost"); s.upgradeDefenceButton = W<Button>(o, "defButton"); s.upgradeDefenceSlider = W<Slider>(o, "defSlider"); s.upgradeDefenceValue = W<Text>(o, "defValue");
        s.upgradeCritCost = W<Text>(o, "critCost"); s.upgradeCritButton = W<Button>(o, "critButton"); s.upgradeCritSlider = W<Slider>(o, "critSlider"); s.upgradeCritValue = W<Text>(o, "critValue");
        return s;
    }

    /// <summary>
    /// Matches the whole line exactly, as Count does; part of a message is not enough.
    /// </summary>
    public bool Logged(string line) => Logs.Contains(line);
    public int Count(string line) => Logs.Count(l => l == line);

    /// <summary>
    /// Levels(2, 4, 50) gives two separate entries, each adding 4 for a cost of 50. A count of 0
    /// gives an empty list, and a negative one throws.
    /// </summary>
    public static List<ValueUpInfo> Levels(int count, int gain, int cost)
        => Enumerable.Range(0, count).Select(_ => new ValueUpInfo(gain, cost)).ToList();

    /// <summary>An object that the roster hands out as the player's animal.</summary>
    public SceneObject MakePlayerObject(string name = "Player", Vector3? pos = null)
    {
        var o = Host.Create(name, pos ?? Vector3.Zero);
        var p = o.AddComponent<Player>();
        // The last player made is the one the roster hands out, so a second call replaces the
        // first.
        if (Roster != null) Roster.currentPlayer = p;
        return o;
    }

    /// <summary>A task of the given kind made the active one of the story and the random mission, with a count of 10.</summary>
    public T ActiveTask<T>(int count = 10) where T : Herdlands.Game.Task, new()
    {
        var t = Host.Create(typeof(T).Name).AddComponent<T>();
        t.repeatAmount = count;
        // Kinds that take their count from their amount when they first become active.
        switch (t)
        {
            case TaskKill k: k.amount = count; break;
            case TaskAttack a: a.amount = count; break;
            case TaskAttackSimple a: a.amount = count; break;
            case TaskDestroy d: d.amount = count; break;
        }
        // Both missions share the one task object, so progress counts whichever mission the play
        // mode selects. A later call replaces it in both.
        StoryMission.currentTask = t;
        RandomMission.currentTask = t;
        return t;
    }

    /// <summary>A creature with a damage taker (and by default a dealer); it stands still so nothing moves by itself.</summary>
    public NPC MakeNpc(string name, Vector3? pos = null, AnimalController.EntityTypes kind = AnimalController.EntityTypes.Wolf,
        DmgTaker.Type attitude = DmgTaker.Type.enemy, int hp = 100, bool dealer = true, int dmg = 10)
    {
        // The creature has no rigid body or collider. Tests that need contact must add them, while
        // those that pass target lists by hand can do without.
        var o = Host.Create(name, pos ?? Vector3.Zero);
        var npc = o.AddComponent<NPC>();
        npc.type = kind;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = hp;
        taker.type = attitude;
        // Without a dealer the creature can be hurt but cannot strike, and it gets no reach
        // sphere.
        if (dealer)
        {
            var d = o.AddComponent<DmgDealer>();
            d.maxDmg = dmg;
            d.autoTargetRange = 5f;
            d.attackCD = 1f;
        }
        return npc;
    }

    /// <summary>The player's animal with health, damage, defence and crit stats.</summary>
    public Player MakePlayer(Vector3? pos = null, int hp = 100, int dmg = 10, float defence = 0f, float crit = 0f, bool predator = false)
    {
        // The stats are filled in before the object's first step, because Start reads them.
        // Defence and crit default to 0, which leaves damage at its plain value: 10 damage takes
        // 100 health to 90.
        var o = MakePlayerObject("Player", pos);
        var p = o.GetComponent<Player>()!;
        p.isPredator = predator;
        // The kind is a wolf whatever the predator flag says; tests of diet go by isPredator
        // alone.
        p.animalType = AnimalController.EntityTypes.Wolf;
        var def = o.AddComponent<Defense>();
        def.stepOfDefenceUpgrade = defence;
        var c = o.AddComponent<Crit>();
        c.stepOfCritUpgrade = crit;
        var taker = o.AddComponent<DmgTaker>();
        taker.maxHP = hp;
        var dealer = o.AddComponent<DmgDealer>();
        dealer.maxDmg = dmg;
        dealer.autoTargetRange = 5f;
        dealer.attackCD = 1f;
        return p;
    }

    public bool Sent(string eventName) => Events.Any(e => e.Name == eventName);

    public void Dispose()
    {
        // The recorders are detached before the host goes, so nothing reported during its disposal
        // is added to the lists.
        Analytics.EventRecorded -= eventRecorder;
        Log.MessageLogged -= recorder;
        Host.Dispose();
    }
}
