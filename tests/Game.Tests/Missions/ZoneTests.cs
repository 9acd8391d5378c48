/*
 * Checks which bodies set off a mission's finish, jump and lose zones, and that a task's start and
 * end reach the calls bound to them. Each test builds its own MissionScene, adds tasks and zones
 * before Start, moves objects with MoveTo and then reads the state the steps have left.
 * TriggerOnly supplies the counterexample: it has the player's tag but only a trigger collider, so
 * the tag alone must not be enough.
 */
using System.Numerics;
using Herdlands.Engine;
using Xunit;
using GTask = Herdlands.Game.Task;

namespace Herdlands.Game.Tests.Missions;

public class ZoneTests
{
    /// <summary>
    /// The trigger collider is in place before T is added, so T can find it on its own object. The
    /// box is 4 high, so at y = 1 it spans -1 to 3 and holds bodies that stand near the ground.
    /// </summary>
    static T Zone<T>(MissionScene m, string name, Vector3 at, float size = 3f) where T : Component, new()
    {
        var o = m.Host.Create(name, at);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, 4f, size);
        return o.AddComponent<T>();
    }

    /// <summary>A creature sensed only by a trigger volume, tagged like the player, carried by a kinematic body.</summary>
    static SceneObject TriggerOnly(MissionScene m, Vector3 at)
    {
        var o = m.Host.Create("Sensor", at);
        o.Tag = "Player";
        o.AddComponent<Rigidbody>().isKinematic = true;
        var s = o.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 1f;
        return o;
    }

    /// <summary>
    /// An object with a body is moved through the body, so physics sees the new place. The three
    /// steps let trigger entries and exits be delivered before the caller asserts.
    /// </summary>
    static void MoveTo(MissionScene m, SceneObject o, Vector3 at)
    {
        var rb = o.GetComponent<Rigidbody>();
        if (rb != null) rb.position = at; else o.Transform.Position = at;
        m.Step(3);
    }

    [Fact]
    public void A_finish_zone_completes_a_reach_task_only_for_a_solid_body_with_its_tag()
    {
        using var m = new MissionScene();
        // The second task gives the mission something to move on to, so a finished reach task
        // shows as a change of currentTask.
        var mission = m.AddMission(null, (typeof(TaskReach), 1), (typeof(GTask), 1));
        var zone = Zone<FinishZone>(m, "Finish", new Vector3(20, 1, 0));
        m.Start();
        var reach = mission.currentTask!;

        MoveTo(m, TriggerOnly(m, new Vector3(-20, 1, 0)), new Vector3(20, 1, 0));
        Assert.Same(reach, mission.currentTask);
        Assert.True(zone.Owner.ActiveSelf);

        MoveTo(m, m.Player.Owner, new Vector3(20, 0.2f, 0));
        Assert.IsNotType<TaskReach>(mission.currentTask);
        Assert.False(zone.Owner.ActiveSelf);
        // One entry counts once, although MoveTo runs three steps with the player at the zone.
        Assert.Equal(1, m.Count("Progress"));
    }

    [Fact]
    public void A_finish_zone_ignores_the_player_while_the_task_is_not_a_reach_task()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(null, (typeof(GTask), 2));
        var zone = Zone<FinishZone>(m, "Finish", new Vector3(20, 1, 0));
        m.Start();
        MoveTo(m, m.Player.Owner, new Vector3(20, 0.2f, 0));
        // The count is still the 2 the task was given, so the entry used up none of it.
        Assert.Equal(2, mission.currentTask!.repeatAmount);
        Assert.True(zone.Owner.ActiveSelf);
    }

    [Fact]
    public void A_jump_zone_knows_the_player_only_while_its_body_is_inside()
    {
        using var m = new MissionScene();
        var zone = Zone<JumpZone>(m, "JumpZone", new Vector3(15, 1, 0), 4f);
        m.Start();
        MoveTo(m, TriggerOnly(m, new Vector3(-10, 1, 0)), new Vector3(15, 1, 0));
        Assert.Null(zone.playerInZone);
        MoveTo(m, m.Player.Owner, new Vector3(15, 0.2f, 0));
        Assert.Same(m.Player, zone.playerInZone);
        // The zone is 4 wide round x = 15 and ends at 13 and 17, so x = -15 is well outside and
        // the exit must clear the reference.
        MoveTo(m, m.Player.Owner, new Vector3(-15, 0.2f, 0));
        Assert.Null(zone.playerInZone);
    }

    [Fact]
    public void A_lose_trigger_reports_the_player_entering_and_shows_the_loss_screen_but_ignores_others()
    {
        using var m = new MissionScene(missionIndex: 0);
        m.AddMission(Vector3.Zero, (typeof(GTask), 3));
        Zone<LoseTrigger>(m, "Cliff", new Vector3(25, 1, 0));
        var events = new List<AnalyticsEvent>();
        Analytics.Reset();
        // Listening starts before the mission does, so the empty list below also proves that
        // starting records no event.
        Analytics.EventRecorded += (n, p) => events.Add(new AnalyticsEvent(DateTime.UtcNow, n, p));
        m.Start();

        var other = m.Host.Create("Deer", new Vector3(-20, 1, 0));
        // The deer has a solid collider, unlike the sensor of the other tests, but is not given
        // the player's tag.
        other.AddComponent<Rigidbody>().isKinematic = true;
        other.AddComponent<SphereCollider>().radius = 0.5f;
        MoveTo(m, other, new Vector3(25, 1, 0));
        Assert.Empty(events);
        Assert.False(m.Lose.IsVisible);

        MoveTo(m, m.Player.Owner, new Vector3(25, 0.2f, 0));
        var e = Assert.Single(events);
        Assert.Equal("LoseEnterToLoseTrigger", e.Name);
        Assert.Equal(new[] { ("animal", "WOLF"), ("location", "HILLS"), ("mode", "MISSION"), ("mission", "0") }, e.Parameters);
        Assert.True(m.Lose.IsVisible);
        Assert.NotNull(m.Missions.currentMission!.currentTask); // the mission itself runs on
        Analytics.Reset();
    }

    public sealed class Counter : Component
    {
        public int starts, finishes;
        public void Started() => starts++;
        public void Finished() => finishes++;
    }

    [Fact]
    public void Task_events_relay_the_start_and_end_of_their_task_to_bound_calls()
    {
        using var m = new MissionScene();
        var mission = m.AddMission(Vector3.Zero, (typeof(GTask), 1), (typeof(GTask), 1));
        var counter = m.Host.Create("Counter").AddComponent<Counter>();
        // The child index is one more than the task's place in the list, so this lookup depends on
        // the children AddMission creates.
        var second = mission.Owner.Transform.Children[2].Owner;
        var ext = second.AddComponent<ExtTaskEvents>();
        ext.StartEvents.Add(counter, nameof(Counter.Started));
        ext.FinishEvents.Add(counter, nameof(Counter.Finished));
        m.Start();
        Assert.Equal((0, 0), (counter.starts, counter.finishes));
        // The first task needs one progress, so this call ends it and starts the second. The same
        // expression below then reaches the second task.
        mission.currentTask!.Progress();
        Assert.Equal((1, 0), (counter.starts, counter.finishes));
        mission.currentTask!.Progress();
        Assert.Equal((1, 1), (counter.starts, counter.finishes));
    }
}
