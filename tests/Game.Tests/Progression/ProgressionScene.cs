/*
 * Builds a playable scene for tests of progress, food and gold, and gives access to its parts. The
 * constructor creates the base fixture without starting it, adds controllers to the registry and
 * fills the walker template with components. Start then runs one frame, in which the player's
 * animal is spawned from that template. Fields ending in T belong to the template and are for
 * tuning before Start; properties such as Hunger and Exp look up the live animal and work only
 * afterwards. Dispose has to run, because the scene changes static state that later tests would
 * otherwise inherit.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Progression;

/// <summary>
/// The shared game scene with the built heads-up display on its registry, gold, combat, mission and translation
/// controllers, and a walker template that carries hunger, thirst, health, a food consumer with a reach of
/// <see cref="Reach"/> and experience. Tune the template's components before <see cref="Start"/>, which spawns
/// the player's animal.
/// </summary>
public sealed class ProgressionScene : IDisposable
{
    public const float Reach = 1.5f;
    /// <summary>
    /// The template's Experience saves under these two keys, so tests use them to prepare or read
    /// progress in Store.
    /// </summary>
    public const string ExpKey = "wolf_exp";
    public const string LvlKey = "wolf_lvl";

    public readonly GameSceneFixture Game;
    public readonly GUIController Gui;
    public readonly GoldController Gold;
    public readonly CombatController Combat;
    public readonly MissionController Missions;
    public readonly MultiMission Mission;
    public readonly LocalizationController Loc;
    public readonly Hunger HungerT;
    public readonly Thirst ThirstT;
    public readonly DmgTaker HpT;
    public readonly FoodConsumer ConsumerT;
    public readonly Experience ExpT;
    public readonly List<AnalyticsEvent> Events = new();
    /// <summary>
    /// Kept in a field so that Dispose can unsubscribe the very same delegate; a fresh lambda there
    /// would not match and the handler would stay attached.
    /// </summary>
    readonly Action<string, IReadOnlyList<(string Key, string Value)>> eventRecorder;

    public ProgressionScene(DataController.mode mode = DataController.mode.MISSION, bool devBuild = false, bool start = false)
    {
        // Set before anything else is built, because gold reads it at start-up and a development
        // build begins with a different amount.
        AppInfo.IsDevelopmentBuild = devBuild;
        // The fixture must not start by itself, or the animal would be spawned before the template
        // has its components.
        Game = new GameSceneFixture(new GameSceneFixture.Options { start = false, mode = mode });
        // The reset comes before the subscription, so Events holds only what is recorded from this
        // point on.
        Analytics.Reset();
        eventRecorder = (n, p) => Events.Add(new AnalyticsEvent(DateTime.UtcNow, n, p));
        Analytics.EventRecorded += eventRecorder;

        var main = Game.Registry.Owner;
        Gui = Herdlands.Game.Tests.UI.HudCopy.Add();
        Gold = main.AddComponent<GoldController>();
        Game.Registry.controllers.Add(Gold);
        Combat = main.AddComponent<CombatController>();
        Game.Registry.controllers.Add(Combat);
        Missions = new SceneObject("Missions").AddComponent<MissionController>();
        Game.Registry.controllers.Add(Missions);
        Mission = Game.Host.Create("Mission").AddComponent<MultiMission>();
        Missions.currentMission = Mission;
        Loc = main.AddComponent<LocalizationController>();
        // These words are looked up through the localization keys given to Experience below and
        // lead to texts such as "Level: 1" and "Experience: 0/100".
        Loc.currentTranslation["LEVEL"] = "Level";
        Loc.currentTranslation["EXP"] = "Experience";
        Game.Registry.controllers.Add(Loc);

        var t = Game.WalkerTemplate.Owner;
        HpT = t.AddComponent<DmgTaker>();
        HpT.maxHP = 100;
        HungerT = t.AddComponent<Hunger>();
        HungerT.maxValue = 100;
        HungerT.interval = 10;
        // At normal speed one point goes at start-up and another every 10 seconds. Tests that need
        // steady stocks set barDrainerVal to 0.
        HungerT.barDrainerVal = 1;
        ThirstT = t.AddComponent<Thirst>();
        ThirstT.maxValue = 100;
        ThirstT.interval = 10;
        ThirstT.barDrainerVal = 1;
        ConsumerT = t.AddComponent<FoodConsumer>();
        ConsumerT.intervalTime = 0.2f;
        var mouth = new SceneObject("Mouth", detached: true);
        // Without keepWorld the mouth takes its place relative to the animal, so the reach travels
        // with it, centred 0.5 above its origin.
        mouth.Transform.SetParent(t.Transform, keepWorld: false);
        mouth.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var reach = mouth.AddComponent<SphereCollider>();
        reach.radius = Reach;
        // As a trigger the sphere only marks the reach and does not push against solid food.
        reach.isTrigger = true;
        ConsumerT.foodEatRange = reach;
        ExpT = t.AddComponent<Experience>();
        ExpT.PrefsExp = ExpKey;
        ExpT.PrefsLvl = LvlKey;
        ExpT.LocalizationKeyLevel = "LEVEL";
        ExpT.LocalizationKeyExp = "EXP";
        // Three thresholds cover levels 0 to 2, which makes level 3 the top, where progress stops.
        ExpT.expToReach = new List<int> { 100, 200, 300 };

        // Starting here leaves a caller no chance to tune the template first, so it suits only
        // tests that accept these defaults.
        if (start) Start();
    }

    public void Start() => Game.Step();

    public Player Player => Game.Player!;
    public Hunger Hunger => Player.GetComponent<Hunger>()!;
    public Thirst Thirst => Player.GetComponent<Thirst>()!;
    public DmgTaker Hp => Player.GetComponent<DmgTaker>()!;
    public FoodConsumer Consumer => Player.GetComponent<FoodConsumer>()!;
    public Experience Exp => Player.GetComponent<Experience>()!;
    public AnimalController Roster => Game.Roster;
    public TestHost Host => Game.Host;
    public ScreenGame ScreenGame => Gui.FindScreen<ScreenGame>()!;
    public ScreenStats Stats => Gui.FindScreen<ScreenStats>()!;
    public ScreenLose Lose => Gui.FindScreen<ScreenLose>()!;

    public bool Logged(string line) => Game.Logs.Contains(line);
    /// <summary>
    /// Compares whole lines, so a message that merely contains the text is not counted.
    /// </summary>
    public int Count(string line) => Game.Logs.Count(l => l == line);

    /// <summary>A solid food object lying at a position.</summary>
    public Food MakeFood(Vector3 position, Food.FoodType type, params (Food.Parameter par, int amount)[] restores)
    {
        var o = Host.Create(type + "Food", position);
        // The collider stays solid on purpose: food whose collider is a trigger is not offered to
        // the animal. Its radius of 0.3 extends how far away it can still be reached.
        o.Layer = Layers.Food;
        o.AddComponent<SphereCollider>().radius = 0.3f;
        var food = o.AddComponent<Food>();
        food.currentFoodType = type;
        // Called without amounts, this gives an empty list, and the food restores nothing by
        // itself.
        food.paramsToRestore = restores.Select(r => new RestoreData(r.par, r.amount)).ToList();
        return food;
    }

    /// <summary>A water volume around a position; its own endless water restores the given thirst.</summary>
    public WaterSource MakeWater(Vector3 center, Vector3 size, int thirst)
    {
        var o = Host.Create("Lake", center);
        o.Layer = Layers.Water;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        // A trigger lets the animal stand inside the volume, which is how it comes to be in the
        // water zone.
        box.isTrigger = true;
        var water = o.AddComponent<Food>();
        water.currentFoodType = Food.FoodType.Water;
        // Endless water survives being drunk, so each press restores the same amount again.
        water.foodEndless = true;
        water.paramsToRestore = new List<RestoreData> { new(Food.Parameter.Thrust, thirst) };
        var source = o.AddComponent<WaterSource>();
        source.source = water;
        return source;
    }

    public void Dispose()
    {
        // The static event and the static flag outlive this object, so both are put back before
        // the fixture itself is disposed.
        Analytics.EventRecorded -= eventRecorder;
        AppInfo.IsDevelopmentBuild = false;
        Game.Dispose();
    }
}
