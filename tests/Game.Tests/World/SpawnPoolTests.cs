/*
 * Exercises the spawn pool through PoolScene, which holds the pool, a player, animal templates and
 * an engine host stepped by game seconds. A test sets its limits and obstacles first, because
 * Start makes the first fill at once; it then reads CurrentNPCs for what was placed and
 * QueueOfMobs for what was refused. Later steps run two repeating jobs: the retry of the queue, a
 * second apart, and the pass that replaces creatures beyond the radius. Start also overwrites the
 * second-to-last limit with 8, or with 0 for a predator, so the order of the limits matters.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.World;

public class SpawnPoolTests
{
    /// <summary>
    /// The stags are entry 2 of four, so their 5 becomes 8 or 0, while deer, boars and foxes keep
    /// 3, 0 and 2. The change is written into the pool's own limits, not only applied to the count
    /// placed.
    /// </summary>
    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 0)]
    public void Start_fills_the_world_by_limits_and_the_second_to_last_entry_depends_on_the_player(bool predator, int stags)
    {
        using var s = new PoolScene();
        // The scene's own amount for the stags is overwritten either way.
        s.Limits((Kind.Deer, 3), (Kind.Boar, 0), (Kind.Stag, 5), (Kind.Fox, 2));
        s.Start(predator);

        Assert.Equal(3, s.OwnedCount(Kind.Deer));
        Assert.Equal(0, s.OwnedCount(Kind.Boar));
        Assert.Equal(stags, s.OwnedCount(Kind.Stag));
        Assert.Equal(2, s.OwnedCount(Kind.Fox));
        Assert.Equal(stags, s.Pool.limits[2].amount);
        // Distance is measured flat, without height, and the small margin covers float rounding at
        // the rim.
        var centre = s.Player.Transform.Position;
        foreach (var item in s.Pool.CurrentNPCs)
        {
            var t = item.transform!;
            Assert.Same(s.Pool.Transform, t.Parent);
            Assert.True(PoolScene.Flat(t.Position, centre) <= s.Pool.radiusOfSpawn + 1e-3f);
            Assert.Equal(0f, t.Position.Y, 3);
            Assert.False(item.isQuestItem);
        }
        Assert.Empty(s.Pool.QueueOfMobs);
    }

    [Fact]
    public void No_creature_appears_nearer_to_the_player_than_the_least_spawn_distance()
    {
        using var s = new PoolScene();
        // Creatures may stand only in the ring from 0.6 of the radius to the full radius.
        s.Pool.minSpawnDistance = s.Pool.radiusOfSpawn * 0.6f;
        s.Limits((Kind.Deer, 12), (Kind.Boar, 0), (Kind.Stag, 0), (Kind.Fox, 12));
        s.Start(false);
        var centre = s.Player.Transform.Position;
        // A lower bound: 12 deer and 12 foxes, to which the stag entry adds its 8. It also keeps
        // the loop below from passing on an empty list.
        Assert.True(s.Pool.CurrentNPCs.Count >= 24);
        foreach (var item in s.Pool.CurrentNPCs)
            Assert.InRange(PoolScene.Flat(item.transform!.Position, centre), s.Pool.minSpawnDistance, s.Pool.radiusOfSpawn + 1e-3f);
    }

    [Fact]
    public void With_two_entries_the_first_is_the_second_to_last()
    {
        using var s = new PoolScene();
        // With two entries, index 2 - 2 = 0 is the overwritten one: the deer's 1 becomes 8 and the
        // foxes keep their 2.
        s.Limits((Kind.Deer, 1), (Kind.Fox, 2));
        s.Start();
        Assert.Equal(8, s.OwnedCount(Kind.Deer));
        Assert.Equal(2, s.OwnedCount(Kind.Fox));
    }

    [Fact]
    public void The_player_carries_a_trigger_sphere_of_the_zone_radius()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 0), (Kind.Fox, 0));
        s.Start();
        // The zone sits on the player's own object, so it moves with the player, and being a
        // trigger it does not block other bodies.
        var zone = s.Pool.deadZone!;
        Assert.Same(s.Player.Owner, zone.Owner);
        Assert.True(zone.isTrigger);
        Assert.Equal(6f, zone.radius);
    }

    [Fact]
    public void A_lake_sends_the_kind_to_the_queue_and_the_queue_retries_a_second_later()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 0), (Kind.Boar, 0), (Kind.Fox, 3));
        // The slab reaches 50 units each way from the player and covers the whole spawn area, so
        // no draw can succeed. It must exist before Start, which fills at once.
        var lake = s.Slab("Lake", Layers.Water, Vector3.Zero, new Vector2(100, 100));
        s.Start();

        Assert.Equal(0, s.OwnedCount(Kind.Fox));
        // The boars (second to last) and the foxes wait, one entry per creature.
        Assert.Equal(8, s.Pool.QueueOfMobs.Count(k => k == Kind.Boar));
        Assert.Equal(3, s.Pool.QueueOfMobs.Count(k => k == Kind.Fox));
        Assert.True(s.Pool.IsQueueActive);

        // Stops just short of the first retry: all 11 entries, 8 boars and 3 foxes, must still be
        // waiting.
        s.Seconds(0.9f);
        Assert.Equal(0, s.OwnedCount(Kind.Fox));
        Assert.Equal(11, s.Pool.QueueOfMobs.Count);

        // With the lake gone, the next 1.2 seconds are sure to hold a retry, which places the
        // whole queue.
        lake.Owner.SetActive(false);
        s.Seconds(1.2f);
        Assert.Equal(3, s.OwnedCount(Kind.Fox));
        Assert.Equal(8, s.OwnedCount(Kind.Boar));
        Assert.Empty(s.Pool.QueueOfMobs);
        // The flag is checked a further second later, since an emptied queue need not end its
        // cycle in the same tick.
        s.Seconds(1.1f);
        Assert.False(s.Pool.IsQueueActive);
    }

    [Fact]
    public void Water_under_part_of_the_area_only_refuses_the_points_over_it()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 40), (Kind.Boar, 0), (Kind.Fox, 0));
        // Set on the template before Start, so that every deer made from it stays put. A wandering
        // one could walk over the lake and fail the position check.
        s.Templates[Kind.Deer].currentBehaivorType = NPC.behaviorType.standStill;
        // Centred at x = -51 and 100 wide, the lake spans x from -101 to -1, hence the limit of -1
        // below.
        s.Slab("Lake", Layers.Water, new Vector3(-51, 0, 0), new Vector2(100, 200));
        s.Start();
        // A deer whose draws all fell on water waits in the queue; twelve seconds give it about a
        // dozen more tries.
        s.Seconds(12f);
        // Every creature is placed in the end, none of them over the lake.
        Assert.Equal(40, s.OwnedCount(Kind.Deer));
        foreach (var npc in s.Owned(Kind.Deer)) Assert.True(npc.Transform.Position.X >= -1f, $"{npc.Transform.Position}");
    }

    /// <summary>
    /// Each row holds the kinds listed by each volume, then whether deer and whether foxes are
    /// expected to be placed.
    /// </summary>
    public static IEnumerable<object[]> BiomeCases()
    {
        // One volume admitting deer: deer placed, foxes queued.
        yield return new object[] { new[] { new[] { Kind.Deer } }, true, false };
        // Two overlapping volumes: a kind listed by either one is placed.
        yield return new object[] { new[] { new[] { Kind.Deer }, new[] { Kind.Fox } }, true, true };
        yield return new object[] { new[] { new[] { Kind.Stag }, new[] { Kind.Fox } }, false, true };
        // A volume admitting nothing refuses everybody.
        yield return new object[] { new[] { Array.Empty<Kind>() }, false, false };
    }

    [Theory]
    [MemberData(nameof(BiomeCases))]
    public void Biome_volumes_admit_only_the_kinds_one_of_them_lists(Kind[][] volumes, bool deerPlaced, bool foxesPlaced)
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 4), (Kind.Boar, 0), (Kind.Fox, 3));
        // The volumes share one centre and size, so they overlap completely and leave no spawn
        // point outside them.
        for (int i = 0; i < volumes.Length; i++) s.Biome("Biome" + i, Vector3.Zero, new Vector2(100, 100), volumes[i]);
        // A predator player keeps the boars at 0, so the queue holds only refused deer and foxes:
        // in the first row 0 + 3 = 3.
        s.Start(predator: true);

        Assert.Equal(deerPlaced ? 4 : 0, s.OwnedCount(Kind.Deer));
        Assert.Equal(foxesPlaced ? 3 : 0, s.OwnedCount(Kind.Fox));
        Assert.Equal((deerPlaced ? 0 : 4) + (foxesPlaced ? 0 : 3), s.Pool.QueueOfMobs.Count);

        // Refused kinds stay in the retry cycle, one attempt a second.
        s.Seconds(2.1f);
        // Two retries have passed. The count must be equal, not merely above zero, because a
        // refused entry goes back once and is neither lost nor doubled.
        Assert.Equal((deerPlaced ? 0 : 4) + (foxesPlaced ? 0 : 3), s.Pool.QueueOfMobs.Count);
        Assert.Equal(deerPlaced ? 4 : 0, s.OwnedCount(Kind.Deer));
    }

    [Fact]
    public void Outside_the_volumes_any_kind_spawns()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Fox, 30), (Kind.Boar, 0), (Kind.Deer, 0));
        s.Templates[Kind.Fox].currentBehaivorType = NPC.behaviorType.standStill;
        // The meadow covers x from -100 to 0 and lists only deer, so foxes must end up on the
        // other side; the check allows half a unit at the border.
        s.Biome("Meadow", new Vector3(-50, 0, 0), new Vector2(100, 200), Kind.Deer);
        s.Start();
        s.Seconds(12f);
        Assert.Equal(30, s.OwnedCount(Kind.Fox));
        foreach (var npc in s.Owned(Kind.Fox)) Assert.True(npc.Transform.Position.X >= -0.5f);
    }

    [Fact]
    public void A_creature_left_beyond_the_radius_is_replaced_by_one_of_its_kind_near_the_player()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 2), (Kind.Boar, 0), (Kind.Fox, 3));
        s.Start(predator: true);
        var fox = s.Owned(Kind.Fox)[0];
        var stays = s.Owned(Kind.Fox)[1];
        // Creatures stand still here, so only the test moves them.
        foreach (var item in s.Pool.CurrentNPCs) item.transform!.Owner.GetComponent<NPC>()!.currentBehaivorType = NPC.behaviorType.standStill;
        // One fox goes a unit outside the radius and the other a unit inside, which pins the
        // removal distance from both sides.
        Teleport(fox, new Vector3(s.Pool.radiusOfSpawn + 1f, 0, 0));
        Teleport(stays, new Vector3(s.Pool.radiusOfSpawn - 1f, 0, 0));

        s.Seconds(0.6f);

        Assert.False(fox.IsLive);
        Assert.True(stays.IsLive);
        Assert.Equal(3, s.OwnedCount(Kind.Fox));
        Assert.Equal(2, s.OwnedCount(Kind.Deer));
        // 2 deer and 3 foxes: an entry left behind for the removed fox would make this 6.
        Assert.Equal(5, s.Pool.CurrentNPCs.Count);
        // The replacement was not told to stand still, so the margin of 1.5 leaves it room to
        // walk.
        foreach (var npc in s.Owned(Kind.Fox))
            Assert.True(PoolScene.Flat(npc.Transform.Position, s.Player.Transform.Position) <= s.Pool.radiusOfSpawn + 1.5f);
    }

    [Fact]
    public void A_removed_creature_whose_new_place_is_refused_waits_in_the_queue()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Fox, 1), (Kind.Boar, 0), (Kind.Deer, 0));
        s.Start(predator: true);
        var fox = s.Owned(Kind.Fox)[0];
        fox.currentBehaivorType = NPC.behaviorType.standStill;
        // The water comes after the first fill, so the fox is placed normally and only its
        // replacement is refused.
        s.Slab("Flood", Layers.Water, Vector3.Zero, new Vector2(100, 100));
        Teleport(fox, new Vector3(40, 0, 0));
        s.Seconds(0.6f);
        Assert.False(fox.IsLive);
        Assert.Equal(0, s.OwnedCount(Kind.Fox));
        // Compares the whole queue: exactly one fox, with no second entry for the same loss.
        Assert.Equal(new[] { Kind.Fox }, s.Pool.QueueOfMobs);
    }

    [Fact]
    public void A_killed_creature_left_as_a_carcass_is_replaced_by_its_own_kind()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Fox, 2), (Kind.Boar, 0), (Kind.Deer, 0));
        s.Start(predator: true);
        var fox = s.Owned(Kind.Fox)[0];
        // A predator's prey becomes food before its body goes.
        fox.type = Kind.Food;
        // By now the body's type is Food, so the replacement has to follow the kind the pool knew
        // it by, not the type read at its end.
        fox.Owner.Destroy();
        s.Seconds(0.1f);
        Assert.Equal(2, s.OwnedCount(Kind.Fox));
        Assert.Equal(2, s.Pool.CurrentNPCs.Count);
    }

    [Fact]
    public void A_quest_item_is_never_removed_for_distance_but_is_replaced_when_killed()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Deer, 0), (Kind.Boar, 0));
        var quest = s.Host.Create("QuestStag", new Vector3(100, 0, 0));
        var npc = quest.AddComponent<NPC>();
        npc.type = Kind.Stag;
        npc.currentBehaivorType = NPC.behaviorType.standStill;
        var plain = s.Host.Create("FarBoar", new Vector3(-100, 0, 0));
        plain.AddComponent<NPC>().type = Kind.Boar;
        plain.GetComponent<NPC>()!.currentBehaivorType = NPC.behaviorType.standStill;
        // Both entries are added by hand before Start and lie 100 units away; only the quest flag
        // tells them apart.
        s.Pool.CurrentNPCs.Add(new PullItem { transform = quest.Transform, isQuestItem = true });
        s.Pool.CurrentNPCs.Add(new PullItem { transform = plain.Transform });
        s.Start(predator: true);

        s.Seconds(3f);
        Assert.True(npc.IsLive);
        Assert.True(plain.IsDestroyed);
        // The boar limit is 0, yet one boar stands here: a replacement follows the creature that
        // was removed, not the limits.
        Assert.Equal(1, s.OwnedCount(Kind.Boar));

        // The flag protects against the distance pass only. Destroying the object still brings a
        // new stag, though no limit names that kind.
        quest.Destroy();
        s.Seconds(0.1f);
        Assert.Equal(1, s.OwnedCount(Kind.Stag));
    }

    [Fact]
    public void A_kind_without_a_template_is_neither_placed_nor_queued()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Elephant, 3), (Kind.Boar, 0));
        s.Start(predator: true);
        Assert.Empty(s.Pool.CurrentNPCs);
        Assert.Empty(s.Pool.QueueOfMobs);
        // The lookup gives null for a kind without a template, and otherwise the template's own
        // object rather than a copy.
        Assert.Null(s.Pool.findNPCFromAnimalSettings(Kind.Elephant));
        Assert.Same(s.Templates[Kind.Fox].Owner, s.Pool.findNPCFromAnimalSettings(Kind.Fox));
    }

    [Fact]
    public void Far_above_the_ground_the_draws_stop_within_the_frame_and_resume_on_landing()
    {
        using var s = new PoolScene();
        // At 10 draws a creature and 50 a frame, five failing creatures use up the frame; the
        // other 35 of the 40 are queued without a draw.
        s.Pool.maxDrawsPerSpawn = 10;
        s.Pool.maxDrawsPerFrame = 50;
        s.Limits((Kind.Deer, 20), (Kind.Boar, 0), (Kind.Fox, 20));
        s.Game.WalkerTemplate.GetComponent<Rigidbody>()!.useGravity = false;
        // Rays reach 700 below the drawn point: nothing lies under a player 2000 up.
        s.Start(predator: true, at: new Vector3(0, 2000, 0));

        Assert.Empty(s.Pool.CurrentNPCs);
        Assert.Equal(40, s.Pool.QueueOfMobs.Count);
        Assert.Equal(50, s.Pool.DrawsThisFrame);
        // The two finders differ on failure: FindPos falls back to the centre's own position,
        // while TryFindPos returns false.
        Assert.Equal(s.Player.Transform.Position, s.Pool.FindPos(s.Player.Transform, 10f));
        Assert.False(s.Pool.TryFindPos(s.Player.Transform, 10f, out _));

        s.Seconds(1.1f);
        Assert.Equal(40, s.Pool.QueueOfMobs.Count);

        s.MovePlayer(Vector3.Zero);
        // 50 draws a frame: at least 5 creatures a retry, all of them within a few seconds.
        s.Seconds(10f);
        // At worst 40 creatures at 5 a retry take 8 retries, about 8 seconds, which fits in the 10
        // given.
        Assert.Equal(20, s.OwnedCount(Kind.Deer));
        Assert.Equal(20, s.OwnedCount(Kind.Fox));
        Assert.Empty(s.Pool.QueueOfMobs);
    }

    [Fact]
    public void FindPos_returns_a_ground_point_near_the_centre()
    {
        using var s = new PoolScene(terrainHeight: (x, z) => 0.1f * x);
        s.Limits((Kind.Deer, 0), (Kind.Boar, 0));
        s.Start(predator: true);
        for (int i = 0; i < 20; i++)
        {
            var p = s.Pool.FindPos(s.Player.Transform, 10f);
            Assert.True(PoolScene.Flat(p, s.Player.Transform.Position) <= 10f + 1e-3f);
            // The ground rises 0.1 per unit of x, so a point at x = 5 must have y = 0.5; a point
            // left at the player's height would fail.
            Assert.Equal(0.1f * p.X, p.Y, 2);
        }
    }

    [Fact]
    public void Switching_the_pool_off_and_on_does_not_stop_its_passes_or_retries()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Fox, 2), (Kind.Boar, 0), (Kind.Deer, 0));
        var lake = s.Slab("Lake", Layers.Water, Vector3.Zero, new Vector2(100, 100));
        s.Start(predator: true);
        Assert.Equal(2, s.Pool.QueueOfMobs.Count);
        // The pool is switched off 0.2 seconds into the wait for a retry and stays off for two
        // frames, so the wait itself must survive the switch.
        s.Seconds(0.2f);
        s.Pool.Owner.SetActive(false);
        s.Step(2);
        s.Pool.Owner.SetActive(true);
        lake.Owner.SetActive(false);
        s.Seconds(1.2f);
        Assert.Equal(2, s.OwnedCount(Kind.Fox));

        // Removal passes go on: a fox sent far away is replaced.
        var fox = s.Owned(Kind.Fox)[0];
        fox.currentBehaivorType = NPC.behaviorType.standStill;
        Teleport(fox, new Vector3(60, 0, 0));
        s.Seconds(1.2f);
        Assert.False(fox.IsLive);
        Assert.Equal(2, s.OwnedCount(Kind.Fox));
    }

    [Fact]
    public void Creatures_that_go_with_the_pool_itself_are_not_replaced()
    {
        using var s = new PoolScene();
        s.Limits((Kind.Fox, 3), (Kind.Boar, 0), (Kind.Deer, 0));
        s.Start(predator: true);
        var foxes = s.Owned(Kind.Fox);
        Assert.Equal(3, foxes.Count);
        // Placed creatures are children of the pool and go with it. The last check would also find
        // any replacement spawned during the teardown.
        s.Pool.Owner.Destroy();
        s.Seconds(0.1f);
        Assert.All(foxes, f => Assert.False(f.IsLive));
        Assert.Empty(Find.Components<NPC>());
    }

    /// <summary>
    /// Moves the transform and the body together so that the two agree, and clears the velocity so
    /// that earlier motion does not carry the creature on from its new place.
    /// </summary>
    static void Teleport(NPC npc, Vector3 to)
    {
        npc.Transform.Position = to;
        var rb = npc.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = to; rb.velocity = Vector3.Zero; }
    }
}

static class StepExtensions
{
    /// <summary>
    /// Steps by whole frames, for tests where a count of frames matters rather than a time.
    /// </summary>
    public static void Step(this PoolScene s, int frames) => s.Host.Step(frames);
}
