/*
 * Drives the spawned animal through a whole GameSceneFixture: input choice, walking, jumping,
 * flying with the height slider, jump missions, target lock and squad attacks. Tests write axes
 * with s.Device or s.Screen; a value stays held until it is written again and is acted on at the
 * next step, so a tap is set, step, clear. Options passed to the fixture choose the animal, the
 * spawn place and the game mode, and start = false leaves the first step, where the animal spawns,
 * to the test. Expected distances are speed times stepped time.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using static Herdlands.Game.Player;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Creatures;

public class PlayerControlTests
{
    static float Yaw(Transform t) => MathX.ToEuler(t.Rotation).Y;

    [Theory]
    [InlineData(0.2f, 0.9f, 0.9f)]    // device inside the dead zone falls back to the stick
    [InlineData(-0.3f, 1.0f, -0.3f)]  // device outside the dead zone wins
    [InlineData(0.25f, 0.25f, 0f)]    // exactly the dead zone is no input
    [InlineData(-0.25f, -0.25f, 0f)]
    [InlineData(0f, -0.26f, -0.26f)]
    [InlineData(0.26f, 0f, 0.26f)]
    public void Device_beats_stick_outside_the_dead_zone(float device, float screen, float expected)
    {
        using var s = new GameSceneFixture();
        var p = s.Player!;
        // Both axes get the same pair of values, so one row checks turning and walking together.
        s.Device(InputAxes.Horizontal, device);
        s.Screen(InputAxes.Horizontal, screen);
        s.Device(InputAxes.Vertical, device);
        s.Screen(InputAxes.Vertical, screen);
        float yaw = Yaw(p.Transform);
        s.Step();
        // The chosen value comes through unscaled: just past the dead zone, 0.26 stays 0.26 and is
        // not stretched to start from zero.
        Assert.Equal(expected, p.horAxis);
        Assert.Equal(expected, p.verAxis);
        float turned = MathX.DeltaAngle(yaw, Yaw(p.Transform));
        // rotationSpeed acts as degrees for one step at full axis; the turn in this step is the
        // plain product, without the frame time.
        Assert.Equal(p.rotationSpeed * expected, turned, 3);
        Assert.Equal(expected != 0f, p.buttonWasPressed);
    }

    /// <summary>
    /// The larger value does not win: a device at 0.5 beats a screen at 1, and the screen counts
    /// only while the device reads 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void A_pressed_device_button_wins_over_the_on_screen_one(float device, float screen, float expected)
    {
        using var s = new GameSceneFixture();
        s.Device(InputAxes.Attack, device);
        s.Screen(InputAxes.Attack, screen);
        s.Device(InputAxes.Jump, device);
        s.Screen(InputAxes.Jump, screen);
        s.Step();
        Assert.Equal(expected, s.Player!.attackButton);
        Assert.Equal(expected, s.Player.jumpButton);
    }

    [Fact]
    public void A_dead_animal_neither_walks_turns_jumps_nor_bites_with_the_keys_held()
    {
        using var s = new GameSceneFixture();
        var p = s.Player!;
        var taker = p.GetComponent<DmgTaker>() ?? p.Owner.AddComponent<DmgTaker>();
        taker.maxHP = 10;
        var dealer = p.GetComponent<DmgDealer>() ?? p.Owner.AddComponent<DmgDealer>();
        // With a range of 50 and prey one unit ahead, distance cannot be the reason that no target
        // is chosen.
        dealer.autoTargetRange = 50f;
        var prey = s.Host.Create("Prey", p.Transform.Position + new Vector3(0, 0, 1)).AddComponent<DmgTaker>();
        prey.maxHP = 100;
        s.Step();
        dealer.dmgTakers.Add(prey);
        // The flag is set directly, with no damage dealt, so the test depends on isDead alone.
        taker.isDead = true;
        var at = p.Transform.Position;
        float yaw = Yaw(p.Transform);

        foreach (var axis in new[] { InputAxes.Vertical, InputAxes.Horizontal, InputAxes.Jump, InputAxes.Attack })
            s.Device(axis, 1f);
        for (int i = 0; i < 30; i++) s.Step();
        // The button's handler is a second way into an attack besides the held axis, so it is
        // tried as well.
        p.OnAttackButtonClick();

        var moved = p.Transform.Position - at;
        // Only horizontal movement is measured, so settling onto the ground does not count as
        // walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"moved {moved}");
        Assert.Equal(yaw, Yaw(p.Transform), 3);
        Assert.False(p.isJumping);
        Assert.Null(dealer.currentTarget);
        Assert.Equal(100, prey.currentHP);
    }

    [Fact]
    public void The_animal_spawns_at_the_spawn_point_with_its_local_rotation_and_the_camera_follows_it()
    {
        // The parent's 90 and the local 30 give the spawn point a world yaw of 120, yet the animal
        // must face 30: only the local rotation is handed on.
        using var s = new GameSceneFixture(new() { spawnPosition = new Vector3(3, 0, 4), spawnParentYaw = 90f, spawnLocalYaw = 30f });
        var p = s.Player!;
        Assert.Equal("Wolf(Clone)", p.Owner.Name);
        Assert.Equal(3f, p.Transform.Position.X, 2);
        Assert.Equal(4f, p.Transform.Position.Z, 2);
        Assert.Equal(30f, Yaw(p.Transform), 2);
        Assert.Equal(120f, Yaw(s.SpawnPoint), 2);
        Assert.Same(s.WalkerAvatar, s.Roster.currentAvatarImage);
        Assert.Same(p.Transform, s.Follow!.target);
        // The height slider belongs to flyers, so it is hidden for a walker.
        Assert.False(s.HeightSlider!.Owner.ActiveSelf);
        Assert.False(p.isFlying);
    }

    [Fact]
    public void The_first_roster_entry_of_a_kind_wins_and_a_missing_kind_spawns_nothing()
    {
        // The scene is not started yet, so the roster can be changed before the spawn. The kind
        // asked for, Bear, has no entry in it.
        using var s = new GameSceneFixture(new() { start = false, spawnKind = Kind.Bear });
        var other = new Sprite("second");
        s.Roster.animals.Add(new PlayerAnimalType { animalPrefub = s.FlyerTemplate, Etype = Kind.Wolf, image = other });
        Assert.Same(s.WalkerTemplate, s.Roster.GetPlayer(Kind.Wolf));
        // GetPlayer does more than look up: it also makes the found entry's image the current
        // avatar.
        Assert.Same(s.WalkerAvatar, s.Roster.currentAvatarImage);
        s.Step();
        Assert.Null(s.Player);
        // The failed lookup for Bear leaves the avatar from the earlier Wolf lookup in place.
        Assert.Same(s.WalkerAvatar, s.Roster.currentAvatarImage);
        Assert.Null(s.Follow!.target);
    }

    [Fact]
    public void Walks_forward_and_back_on_the_stick_and_stops_when_released()
    {
        using var s = new GameSceneFixture(new() { spawnLocalYaw = 90f });
        var p = s.Player!;
        // A short settling time keeps the landing after the spawn out of the measured walk.
        s.StepSeconds(0.2f);
        var start = p.Transform.Position;
        s.Screen(InputAxes.Vertical, 1f);
        s.StepSeconds(1f);
        var walked = p.Transform.Position - start;
        // movementForce works as units per second, so one second at full stick covers exactly that
        // much, all of it along +X because the animal faces yaw 90.
        Assert.Equal(p.movementForce, walked.X, 1);
        Assert.Equal(0f, walked.Z, 1);
        Assert.True(p.animator!.GetBool(Entity.IsWalking));
        Assert.Equal(p.movementForce, p.animator.GetFloat(Entity.Speed));

        // 0.1 lies inside the dead zone, so it counts as letting go although the stick is not at
        // zero.
        s.Screen(InputAxes.Vertical, 0.1f);
        s.Step();
        Assert.False(p.buttonWasPressed);
        Assert.False(p.animator.GetBool(Entity.IsWalking));
        var stopped = p.Transform.Position;
        s.StepSeconds(0.5f);
        Assert.Equal(stopped.X, p.Transform.Position.X, 2);

        s.Screen(InputAxes.Vertical, -1f);
        s.StepSeconds(0.5f);
        Assert.Equal(stopped.X - p.movementForce * 0.5f, p.Transform.Position.X, 1);
        // dir is the travel direction in the world, not relative to the animal: backing up while
        // facing +X gives -1.
        Assert.Equal(-Vector3.UnitX.X, p.dir.X, 3);
    }

    [Fact]
    public void Footsteps_loop_starts_on_the_first_step_after_a_stop_and_ends_at_the_stop()
    {
        using var s = new GameSceneFixture();
        var p = s.Player!;
        s.Screen(InputAxes.Vertical, 1f);
        s.Step(5);
        var loop = Assert.Single(s.Sound!.loopedSourcesForActions).loopedAudioSource!;
        Assert.True(loop.IsPlaying);
        // Five walking steps start the loop just once; a restart on each step would be heard as a
        // stutter.
        Assert.Equal(1, loop.PlayCount);
        // A zero Move resets lastPosition without touching the sound. The next real Move then
        // looks like the first step after a stop and starts the loop again, which is how the count
        // reaches 2.
        p.Move(Vector3.Zero);
        Assert.Equal(Vector3.Zero, p.lastPosition);
        Assert.Equal(1, loop.PlayCount);
        p.Move(Vector3.UnitZ);
        Assert.Equal(2, loop.PlayCount);
        s.Screen(InputAxes.Vertical, 0f);
        s.Step();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void Jump_rises_for_the_first_half_of_the_cooldown_then_sinks_and_can_jump_again()
    {
        using var s = new GameSceneFixture();
        var p = s.Player!;
        s.StepSeconds(0.2f);
        float ground = p.Transform.Position.Y;
        s.Screen(InputAxes.Jump, 1f);
        s.Step();
        // Released after one step, so the animal does not jump again as soon as the cooldown ends.
        s.Screen(InputAxes.Jump, 0f);
        Assert.True(p.isJumping);
        s.StepSeconds(0.45f);
        // Sampled 0.45 s after the press, late in the rise. Another 0.6 s on, the cooldown is over
        // and the animal must be more than 1 below this height.
        float top = p.Transform.Position.Y;
        Assert.True(top > ground + 1f, $"top {top} ground {ground}");
        s.StepSeconds(0.6f);
        Assert.False(p.isJumping);
        Assert.True(p.Transform.Position.Y < top - 1f);
        // The end of the cooldown is not the landing; half a second more lets the animal come down
        // to the ground.
        s.StepSeconds(0.5f);
        Assert.Equal(ground, p.Transform.Position.Y, 1);
        Assert.True(p.isGround());
        var shots = s.Host.Runtime.Audio.OneShots;
        Assert.Contains(shots, x => x.Clip == s.JumpClip);
    }

    [Fact]
    public void Releasing_forward_in_the_air_clears_the_walk_without_a_stop()
    {
        // Spawning 30 up keeps the animal in the air while the stick is pressed and released.
        using var s = new GameSceneFixture(new() { spawnPosition = new Vector3(0, 30, 0) });
        var p = s.Player!;
        s.Screen(InputAxes.Vertical, 1f);
        s.Step(3);
        s.Screen(InputAxes.Vertical, 0f);
        s.Step();
        Assert.False(p.buttonWasPressed);
        // Stop does nothing in mid air, so the walk direction outlives the release even though
        // buttonWasPressed is already false.
        Assert.NotEqual(Vector3.Zero, p.lastPosition);
        var loop = s.Sound!.loopedSourcesForActions[0].loopedAudioSource!;
        s.StepSeconds(3f);
        Assert.True(p.isGround());
        // The release was used up in the air and no later one follows, so landing does not end the
        // footsteps loop.
        Assert.True(loop.IsPlaying);
    }

    /// <summary>
    /// Only counts calls; the base Progress is not run, so no mission logic can change the outcome.
    /// </summary>
    sealed class CountingJumpTask : TaskJump
    {
        public int progressed;
        public override void Progress() => progressed++;
    }

    /// <summary>
    /// Builds the chain a jump is checked against: the registry holds the controller, which holds
    /// the mission, its current task and the task's zone. Leaving playerInZone unset is what puts
    /// the player outside the zone.
    /// </summary>
    static CountingJumpTask JumpTask(GameSceneFixture s, bool inZone)
    {
        var missions = s.Host.Create("Missions");
        var mc = missions.AddComponent<MissionController>();
        s.Registry.controllers.Add(mc);
        var mission = missions.AddComponent<MultiMission>();
        var task = missions.AddComponent<CountingJumpTask>();
        var zone = s.Host.Create("Zone").AddComponent<JumpZone>();
        task.jumpZone = zone;
        if (inZone) zone.playerInZone = s.Player;
        mission.currentTask = task;
        mc.currentMission = mission;
        return task;
    }

    [Fact]
    public void Jump_task_counts_each_accepted_press_in_its_zone_and_every_refused_step_in_the_air()
    {
        using var s = new GameSceneFixture();
        var task = JumpTask(s, inZone: true);
        s.StepSeconds(0.2f);
        s.Screen(InputAxes.Jump, 1f);
        s.Step();
        Assert.Equal(1, task.progressed);
        s.StepSeconds(0.5f);
        // The button is still held while the jump runs, and those steps must not count.
        Assert.Equal(1, task.progressed);
        s.Screen(InputAxes.Jump, 0f);
        s.StepSeconds(1f);

        // Lifted off the ground with the button held: refused every step, counted every step.
        s.Player!.rb!.position = new Vector3(0, 40, 0);
        s.Screen(InputAxes.Jump, 1f);
        s.Step(5);
        // One accepted press plus five steps refused for height makes 6. A refusal in the air
        // counts, unlike holding the button during a running jump.
        Assert.Equal(6, task.progressed);
        Assert.False(s.Player.isJumping);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: outside the zone in mission mode, then
    /// inside it in another mode.
    /// </summary>
    [Theory]
    [InlineData(false, DataController.mode.MISSION)]
    [InlineData(true, DataController.mode.SURVIVLE)]
    public void Jump_task_ignores_jumps_outside_its_zone_or_outside_mission_mode(bool inZone, DataController.mode mode)
    {
        using var s = new GameSceneFixture(new() { mode = mode });
        var task = JumpTask(s, inZone);
        s.Screen(InputAxes.Jump, 1f);
        s.Step();
        // The jump itself must still happen; only the counting is held back.
        Assert.True(s.Player!.isJumping);
        Assert.Equal(0, task.progressed);
    }

    [Fact]
    public void A_flyer_climbs_with_the_slider_and_holds_its_height_when_it_rests()
    {
        using var s = new GameSceneFixture(new() { spawnKind = Kind.Pegas, spawnPosition = new Vector3(0, 10, 0) });
        var p = s.Player!;
        Assert.True(p.isFlying);
        Assert.True(s.HeightSlider!.Owner.ActiveSelf);
        // Gravity is off in flight, which is why the animal can hold its height with the slider at
        // rest.
        Assert.False(p.rb!.useGravity);
        Assert.Same(s.FlyerAvatar, s.Roster.currentAvatarImage);

        float y0 = p.Transform.Position.Y;
        s.StepSeconds(1f);
        Assert.Equal(y0, p.Transform.Position.Y, 2);

        s.HeightSlider.value = 0.5f;
        // The height runs from -1 to 1 while the slider under it runs from 0 to 1, so 0.5 lands at
        // (0.5 + 1) / 2 = 0.75.
        Assert.Equal(0.75f, s.Slider!.value, 4);
        s.StepSeconds(1f);
        // Full slider climbs 5 a second, so half of it gives 2.5 in one second.
        Assert.Equal(y0 + 2.5f, p.Transform.Position.Y, 1);

        s.HeightSlider.value = -1f;
        s.StepSeconds(1f);
        Assert.Equal(y0 + 2.5f - 5f, p.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_flyer_near_the_ground_pushed_down_lands_walks_and_takes_off_at_fly_speed()
    {
        // One unit up is near enough to the ground for the landing rules, unlike the tests that
        // start at 10.
        using var s = new GameSceneFixture(new() { spawnKind = Kind.Pegas, spawnPosition = new Vector3(0, 1, 0) });
        var p = s.Player!;
        // A slight push either way near the ground is treated as resting: the slider goes back to the middle.
        s.HeightSlider!.value = 0.1f;
        s.Step();
        Assert.Equal(0f, s.HeightSlider.value, 4);
        Assert.Equal(1f, p.Transform.Position.Y, 2);

        // Held down, the flier sinks at its flight speed and touches down instead of hovering.
        s.HeightSlider.value = -1f;
        s.Step();
        // One 0.02 s step at 5 a second sinks 0.1, from 1 to 0.9.
        Assert.Equal(1f - 5f * 0.02f, p.Transform.Position.Y, 3);
        // The remaining 0.9 takes under 0.2 s at that speed, so half a second surely covers the
        // touchdown.
        s.StepSeconds(0.5f);
        Assert.True(p.landed);
        Assert.False(p.isFlying);
        Assert.True(p.rb!.useGravity);
        Assert.Equal(0f, p.Transform.Position.Y, 1);

        // Landed, it walks; letting go of the slider keeps it on the ground.
        s.HeightSlider.value = 0f;
        s.StepSeconds(0.5f);
        // A slider at rest means hover in the air but stay down once landed; only a push up may
        // end the landing.
        Assert.True(p.landed);

        // Up takes off and climbs near the ground at flySpeed times the slider rate.
        p.flySpeed = 2f;
        s.HeightSlider.value = 1f;
        float y0 = p.Transform.Position.Y;
        s.Step();
        Assert.False(p.landed);
        Assert.True(p.isFlying);
        Assert.False(p.rb.useGravity);
        // flySpeed is 2 here so that its factor shows: 2 * 5 * 0.02 = 0.2 gained, already in the
        // step that takes off.
        Assert.Equal(y0 + 2f * 5f * 0.02f, p.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_flyer_walks_forward_at_height_while_climbing()
    {
        using var s = new GameSceneFixture(new() { spawnKind = Kind.Pegas, spawnPosition = new Vector3(0, 10, 0) });
        var p = s.Player!;
        s.HeightSlider!.value = 1f;
        s.Screen(InputAxes.Vertical, 1f);
        s.StepSeconds(1f);
        // Climbing and walking must not slow each other: a full 5 up and a full movementForce
        // forward in the same second.
        Assert.Equal(10f + 5f, p.Transform.Position.Y, 1);
        Assert.Equal(p.movementForce, p.Transform.Position.Z, 1);
    }

    [Fact]
    public void The_slider_springs_back_to_the_middle_when_let_go()
    {
        using var s = new GameSceneFixture(new() { spawnKind = Kind.Pegas, spawnPosition = new Vector3(0, 10, 0) });
        var h = s.HeightSlider!;
        // The pointer events are raised by hand, since they and not the value mark the start and
        // end of a drag.
        s.Slider!.onPointerPressed.Invoke();
        Assert.True(h.Interracting);
        h.value = 0.8f;
        s.Slider.onPointerReleased.Invoke();
        Assert.False(h.Interracting);
        Assert.Equal(0f, h.value, 4);
        h.value = 3f;
        // 3 would map to (3 + 1) / 2 = 2, so the result is held at the slider's end of 1.
        Assert.Equal(1f, s.Slider.value);
    }

    [Fact]
    public void Turning_by_hand_drops_the_target_lock()
    {
        using var s = new GameSceneFixture();
        var p = s.Player!;
        var dealer = p.Owner.AddComponent<DmgDealer>();
        var foe = s.Host.Create("Foe", new Vector3(5, 0, 5)).AddComponent<DmgTaker>();
        s.Step();
        // The lock is set directly, so the test needs no attack and no list of candidates.
        dealer.currentTarget = foe;
        s.Step(10);
        // The foe stands 45 degrees to the right of +Z. Having turned toward it with no input
        // shows that the lock was really steering before the stick breaks it.
        Assert.True(Yaw(p.Transform) > 1f);
        s.Screen(InputAxes.Horizontal, 1f);
        s.Step();
        Assert.Null(dealer.currentTarget);
    }
}

/// <summary>
/// Covers how the player's attack passes its target on to the squad, with allies built by Ally and
/// a scene the test starts itself.
/// </summary>
public class PlayerAttackTests
{
    /// <summary>
    /// Links leader and member both ways, as the member's squadLeader and the leader's list are
    /// separate fields. Without a dealer the second result is null, so the caller must not use it.
    /// </summary>
    static (NPC npc, DmgDealer dealer) Ally(GameSceneFixture s, SquadLeader leader, string name, float x, bool withDealer = true)
    {
        // Close to the leader, so the allies stand still instead of following.
        var o = s.Host.Create(name, new Vector3(x, 0, -2));
        o.AddComponent<Rigidbody>();
        var npc = o.AddComponent<NPC>();
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        var member = o.AddComponent<SquadMember>();
        member.squadLeader = leader;
        leader.squadMembers.Add(member);
        var dealer = withDealer ? o.AddComponent<DmgDealer>() : null!;
        return (npc, dealer);
    }

    [Fact]
    public void Attack_held_sends_every_squad_member_with_a_dealer_after_the_players_target()
    {
        // The first step is left to the test because the dealer and leader can be added only once
        // the player has spawned.
        using var s = new GameSceneFixture(new() { start = false });
        s.Step();
        var p = s.Player!;
        var dealer = p.Owner.AddComponent<DmgDealer>();
        dealer.autoTargetRange = 5f;
        var leader = p.Owner.AddComponent<SquadLeader>();
        var (a, aDealer) = Ally(s, leader, "A", -2f);
        var (b, bDealer) = Ally(s, leader, "B", 0f);
        var (c, _) = Ally(s, leader, "C", 2f, withDealer: false);
        var foe = s.Host.Create("Foe", p.Transform.Position + new Vector3(0, 0, 3)).AddComponent<DmgTaker>();
        s.Step();

        s.Screen(InputAxes.Attack, 1f);
        s.Step();
        // The foe is 3 away, within the range of 5, but not yet in dmgTakers, so the held attack
        // has no target and the allies are not sent.
        Assert.Equal(NPC.behaviorType.standStill, a.currentBehaivorType);

        dealer.dmgTakers.Add(foe);
        // The attack axis is still held, so listing the foe is enough for this step to pick it and
        // pass it on.
        s.Step();
        Assert.Same(foe, dealer.currentTarget);
        Assert.Same(foe, aDealer.currentTarget);
        Assert.Same(foe, bDealer.currentTarget);
        Assert.Equal(NPC.behaviorType.attack, a.currentBehaivorType);
        Assert.Equal(NPC.behaviorType.attack, b.currentBehaivorType);
        // C has no dealer to hold a target, so it is passed over and keeps standing while the
        // others attack.
        Assert.Equal(NPC.behaviorType.standStill, c.currentBehaivorType);
    }
}
