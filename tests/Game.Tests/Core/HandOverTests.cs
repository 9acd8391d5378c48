/*
 * Checks that one DataController lives on through scene changes and takes the place of the copy
 * each new scene brings. Scenes are registered as builder callbacks, so LoadScene creates fresh
 * objects and Step lets their start code run. The first scene loaded supplies the persistent
 * state; a later scene's registry must then list that state instead of its own copy, before other
 * controllers look it up. StartReader and CreationReader record what such a lookup returns at two
 * different moments. The last tests cover loading stored values and moving on to the next level.
 */
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.DataController;

namespace Herdlands.Game.Tests.Core;

/// <summary>Reads the game state through the registry when it first becomes active, like the roster and mission controller do.</summary>
public class StartReader : Controller
{
    public DataController? seen;
    public mode seenMode;
    protected override void OnFirstActive()
    {
        seen = MainController.Get<DataController>();
        // Falls back to MISSION when no state is found. The test gives the persistent state
        // SURVIVLE, so neither this fallback nor the scene's copy can pass for it.
        seenMode = seen?.currentPlayMode ?? mode.MISSION;
    }
}

/// <summary>Reads the game state when created, like the mission controller's mode check.</summary>
public class CreationReader : Controller
{
    public DataController? seen;
    /// <summary>
    /// Runs in the creation step, which comes before OnFirstActive, so the hand-over has to be
    /// finished earlier for this reader than for StartReader.
    /// </summary>
    protected override void OnCreated() => seen = MainController.Get<DataController>();
}

public class HandOverTests
{
    /// <summary>
    /// Makes a new list at each call, so tests can tell by reference whose missions the state
    /// holds.
    /// </summary>
    static List<MaxMission> Missions(int levels) => new() { new(animal.WOLF, location.HILLS, levels) };

    /// <summary>
    /// Each load builds a new registry and a new DataController, but all of them share the list
    /// passed in here.
    /// </summary>
    static void RegisterMenu(TestHost host, List<MaxMission> missions)
        => host.Runtime.Scenes.Register("mainMenu", _ =>
        {
            var reg = new SceneObject("Main").AddComponent<MainController>();
            var dc = new SceneObject("Data").AddComponent<DataController>();
            dc.allowedMissions = missions;
            reg.controllers.Add(dc);
        });

    [Fact]
    public void Persistent_state_replaces_the_new_scenes_copy_before_any_start_reads_it()
    {
        using var host = new TestHost();
        var menuMissions = Missions(1);
        var gameMissions = Missions(4);
        RegisterMenu(host, menuMissions);
        StartReader? reader = null;
        DataController? copy = null;
        host.Runtime.Scenes.Register("WOLF_HILLS", _ =>
        {
            // The reader is built first, so only the start order can put the hand-over ahead of it.
            reader = new SceneObject("Reader").AddComponent<StartReader>();
            var reg = new SceneObject("Main").AddComponent<MainController>();
            copy = new SceneObject("Data").AddComponent<DataController>();
            copy.allowedMissions = gameMissions;
            // Differs from the mode given to the persistent state later, so reading the copy by
            // mistake would show.
            copy.currentPlayMode = mode.MISSION;
            reg.controllers.Add(reader);
            reg.controllers.Add(copy);
        });

        host.Runtime.Scenes.LoadScene("mainMenu");
        host.Step();
        var persistent = DataController.Instance!;
        persistent.currentPlayMode = mode.SURVIVLE;
        // With no earlier state to merge with, the first DataController keeps its own missions.
        Assert.Same(menuMissions, persistent.allowedMissions);

        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        host.Step();

        Assert.True(persistent.IsLive);
        Assert.Same(persistent, reader!.seen);
        Assert.Equal(mode.SURVIVLE, reader.seenMode);
        // The hand-over goes both ways: the persistent state keeps its mode but takes the new
        // scene's mission list, so the levels on offer belong to the scene just loaded.
        Assert.Same(gameMissions, persistent.allowedMissions);
        Assert.False(copy!.IsLive);
        var list = MainController.instance!.controllers;
        Assert.DoesNotContain(copy, list);
        // The copy's entry is removed and the persistent state is added at the end of the list, so
        // its position may differ from the one the scene gave it.
        Assert.Same(persistent, list[^1]);
        Assert.Same(persistent, DataController.Instance);

        // Back to the menu and in again: still one state, never duplicated in the registry.
        host.Runtime.Scenes.LoadScene("mainMenu");
        host.Step();
        Assert.Same(persistent, MainController.Get<DataController>());
        // The menu builder adds a DataController of its own again, so a count of one proves that
        // it was replaced and not joined by the persistent state.
        Assert.Single(MainController.instance!.controllers);
        Assert.Single(Find.Components<DataController>());
    }

    [Fact]
    public void A_scene_attached_in_one_pass_hands_over_before_any_creation_step_reads_the_state()
    {
        using var host = new TestHost();
        RegisterMenu(host, Missions(1));
        CreationReader? reader = null;
        host.Runtime.Scenes.Register("GAME", _ =>
        {
            // Detached objects do not run their creation step yet, which lets the registry list be
            // filled before any controller looks something up.
            var root = new SceneObject("Main", detached: true);
            var reg = root.AddComponent<MainController>();
            var dataObj = new SceneObject("Data", detached: true);
            var copy = dataObj.AddComponent<DataController>();
            var readerObj = new SceneObject("Reader", detached: true);
            reader = readerObj.AddComponent<CreationReader>();
            reg.controllers.Add(copy);
            reg.controllers.Add(reader);
            // The reader comes first in the scene; the state's start order still creates it first.
            TemplateCopier.AttachDetached(new[] { root, readerObj, dataObj });
        });

        host.Runtime.Scenes.LoadScene("mainMenu");
        host.Step();
        var persistent = DataController.Instance;
        host.Runtime.Scenes.LoadScene("GAME");
        // Checked before Step on purpose: attaching runs the creation steps during the load, so
        // the reader must already have the persistent state.
        Assert.Same(persistent, reader!.seen);
        host.Step();
        Assert.Single(Find.Components<DataController>());
    }

    [Fact]
    public void The_first_state_becomes_persistent_and_loads_the_achievements()
    {
        using var host = new TestHost();
        // The stored values must exist before the scene loads, because the state reads them as it
        // is created.
        Store.SetInt(EarnedGoldKey, 12);
        Store.SetInt("achievementsData.achievements0Value", 5);
        var data = new AchievementsData { achievements = new[] { new Achievement() } };
        host.Runtime.Scenes.Register("mainMenu", _ =>
        {
            // Built detached so that achievementsData is assigned before creation; otherwise there
            // would be no achievements to load into.
            var dc = new SceneObject("Data", detached: true).AddComponent<DataController>();
            dc.achievementsData = data;
            TemplateCopier.AttachDetached(dc.Owner);
        });
        host.Runtime.Scenes.LoadScene("mainMenu");
        var dcNow = DataController.Instance!;
        Assert.Equal(12, dcNow.earnedGoldForAchievement);
        // The 0 in the stored key is the index in the achievements array, so the 5 ends up in the
        // first entry.
        Assert.Equal(5, data.achievements[0].info.value);
        Assert.True(dcNow.Owner.Scene!.IsKeptScene);
    }

    [Fact]
    public void Next_level_saves_the_progress_and_reloads_the_scene_keeping_the_state()
    {
        using var host = new TestHost();
        RegisterMenu(host, Missions(3));
        // Counts how often the scene is built: once for the first load and a second time for the
        // reload that GoToNextLevel causes.
        int builds = 0;
        host.Runtime.Scenes.Register("WOLF_HILLS", _ =>
        {
            builds++;
            var reg = new SceneObject("Main").AddComponent<MainController>();
            reg.controllers.Add(new SceneObject("Data").AddComponent<DataController>());
        });
        host.Runtime.Scenes.LoadScene("mainMenu");
        host.Step();
        var state = DataController.Instance!;
        // Animal and location together form the scene name WOLF_HILLS, which is also the start of
        // the key the progress is saved under.
        state.currentAnimal = animal.WOLF;
        state.currentLocation = location.HILLS;
        host.Runtime.Scenes.LoadScene("WOLF_HILLS");
        host.Step();

        state.currentMission = 2;
        state.GoToNextLevel();
        host.Step();
        Assert.Equal(2, builds);
        // The default of -1 cannot be mistaken for a saved level, so a missing write fails the
        // test.
        Assert.Equal(2, Store.GetInt("WOLF_HILLS_MISSION_UNLOCKED_LEVEL", -1));
        Assert.Same(state, MainController.Get<DataController>());
        Assert.Equal(2, state.currentMission);
    }
}
