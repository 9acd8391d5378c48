using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.Documents;
using Kind = Herdlands.Game.AnimalController.EntityTypes;

namespace Herdlands.Game.Tests.Content;

/// <summary>The hills as they are committed: generated documents up to date, every scene loading and living.</summary>
public class HillsContentTests
{
    public static readonly TheoryData<string, Kind> Scenes = new()
    {
        { "WOLF_HILLS", Kind.Wolf }, { "FOX_HILLS", Kind.Fox }, { "BEAR_HILLS", Kind.Bear }, { "DEER_HILLS", Kind.Deer },
        { "GRAY_HORSE_HILLS", Kind.GrayHorse }, { "BLACK_HORSE_HILLS", Kind.BlackHorse }, { "BROWN_HORSE_HILLS", Kind.BrownHorse },
        { "PIGEON_HILLS", Kind.Pigeon },
    };

    [Fact]
    public void The_committed_documents_are_what_the_generators_make()
    {
        var content = HillsFixture.ContentFolder();
        var result = ContentGenerators.Run(content, new HashSet<string> { "hills-scenes" });
        Assert.Empty(result.Errors);
        Assert.NotEmpty(result.Files);
        var stale = result.Differences(content).Where(p => p != "build.json").ToList();
        Assert.True(stale.Count == 0, "out of date (run dotnet run --project tools/ContentBuild -- hills-scenes): " + string.Join(", ", stale));

        // The build list is shared: it has to list the eight scenes, whatever else it lists.
        var catalogue = new ContentCatalogue(content);
        Assert.True(catalogue.LoadBuildList());
        foreach (var name in Scenes.Select(r => (string)r[0])) Assert.Contains(name, catalogue.BuildScenes);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_loads_spawns_its_animal_and_runs_without_errors(string scene, Kind kind)
    {
        using var f = new HillsFixture(scene);
        Assert.True(f.LoadMilliseconds < 5000, $"{scene} took {f.LoadMilliseconds:F0} ms to load");
        var p = f.Player;
        Assert.Equal(kind, p.animalType);
        f.StepSeconds(8);
        Assert.Empty(f.Errors);

        // Standing (or for the pigeon, hovering) on the ground where it started, not fallen through it.
        var ground = HillsWorld.Height(p.Transform.Position.X, p.Transform.Position.Z);
        Assert.InRange(p.Transform.Position.Y, ground - 0.3f, ground + 2f);
        // The world is populated around it, and the allies by the start follow it.
        Assert.True(f.Pool.CurrentNPCs.Count >= 30, $"only {f.Pool.CurrentNPCs.Count} creatures around");
        var squad = p.GetComponent<SquadLeader>()!;
        Assert.NotEmpty(squad.squadMembers);
        Assert.All(squad.squadMembers, m => Assert.Equal(kind, m.GetComponent<NPC>()!.type));
        // Mates of its own kind wait in the world.
        Assert.Contains(Find.Components<PossibleFamilyMember>(), m => m.GetComponent<NPC>()!.type == kind);
        Assert.Equal(p.canFly, kind == Kind.Pigeon);
    }

    [Theory]
    [InlineData("WOLF_HILLS", "deer")]
    [InlineData("DEER_HILLS", "goat")]
    [InlineData("PIGEON_HILLS", "crow")]
    public void A_newcomer_fights_eats_drinks_levels_upgrades_takes_a_mate_and_makes_a_young(string scene, string prey)
    {
        using var f = new HillsFixture(scene);
        var p = f.Player;
        var rb = p.GetComponent<Rigidbody>()!;
        var xp = p.GetComponent<Experience>()!;
        var gold = MainController.Get<GoldController>()!;
        var hunger = p.GetComponent<Hunger>()!;
        var thirst = p.GetComponent<Thirst>()!;
        var gui = MainController.Get<GUIController>()!;
        f.StepSeconds(1);
        Assert.Equal(0, xp.currentLvl);

        // A few fights with smaller creatures: each is won in a few seconds, leaves experience and coins.
        var spec = HillsPlayers.Animals.Single(a => a.Creature.Type == p.animalType);
        // The allies would join in and sometimes land the last bite, which earns them the experience, not the animal;
        // and the wild creatures walking by would pick fights of their own. This is about the animal's own loop.
        foreach (var m in p.GetComponent<SquadLeader>()!.squadMembers) m.Owner.SetActive(false);
        f.Pool.player = null;
        foreach (var item in f.Pool.CurrentNPCs.ToList()) item.transform?.Owner.Destroy();
        foreach (var m in Find.Components<PackMember>().ToList()) m.Owner.Destroy();
        f.Host.Step();
        var start = p.Transform.Position;
        for (int k = 0; k < 4; k++)
        {
            rb.position = start;
            rb.velocity = Vector3.Zero;
            f.Host.Step(10);
            var at = p.Transform.Position + p.Transform.Forward * 2f;
            var victim = ContentCatalogue.Current!.Instantiate(HillsCreatures.Folder + prey + ".json", at, Quaternion.Identity)!;
            var npc = victim.GetComponent<NPC>()!;
            npc.movementForce = 0f; // it would run; chasing is not what this test is about
            var taker = victim.GetComponent<DmgTaker>()!;
            f.Host.Input.SetOnScreenAxis("Attack", 1f);
            for (int i = 0; i < 500 && !taker.isDead; i++) f.Host.Step();
            f.Host.Input.SetOnScreenAxis("Attack", 0f);
            Assert.True(taker.isDead, $"fight {k} with a {prey} not won in 10 s");
            f.Host.Step(15);
            if (!victim.IsDestroyed)
            {
                // A meat eater's kill stays as a carcass; eating it leaves the coins.
                Assert.True(p.isPredator);
                Assert.Same(victim.GetComponent<Food>(), p.GetComponent<FoodConsumer>()!.currentFood);
                Assert.True(gui.eatButton!.Owner.ActiveSelf);
                f.Roster.OnEatClick();
                f.Host.Step(2);
                Assert.True(victim.IsDestroyed);
            }
            f.Host.Step(2);
            foreach (var coin in Find.Components<Item>().Where(c => Vector3.Distance(c.Transform.Position, p.Transform.Position) < 5f).ToList())
            {
                rb.position = coin.Transform.Position - new Vector3(0, 0.4f, 0);
                f.Host.Step(4);
            }
        }
        Assert.True(xp.currentLvl >= 1, $"no level after four kills (experience {xp.currentExp} of {xp.ExpToReachLevel})");
        Assert.True(gold.gold >= spec.Price(0), $"only {gold.gold} gold after four kills");

        // Drinking at the lake, eating what grows.
        rb.position = new Vector3(HillsWorld.LakeCenter.X, HillsWorld.WaterLevel - 0.8f, HillsWorld.LakeCenter.Y - HillsWorld.LakeRadius + 6f);
        f.StepSeconds(1);
        Assert.True(gui.drinkButton!.Owner.ActiveSelf);
        thirst.currentValue = 40;
        f.Roster.OnDrinkClick();
        Assert.True(thirst.currentValue > 40);

        // The first upgrade.
        var dealer = p.GetComponent<DmgDealer>()!;
        int dmg = dealer.maxDmg, before = gold.gold;
        f.Roster.OnUpgradeDmgClick();
        Assert.Equal(1, dealer.currentLVL);
        Assert.True(dealer.maxDmg > dmg);
        Assert.Equal(before - spec.Price(0), gold.gold);

        // A mate, then a young with it, once the level allows.
        var family = p.GetComponent<FamilyLeader>()!;
        var young = p.GetComponent<BabyLeader>()!;
        while (xp.currentLvl < HillsPlayers.YoungLevels[0]) { xp.currentExp = xp.currentExp + 10000; f.Host.Step(); }
        var mate = Find.Components<PossibleFamilyMember>().OrderBy(m => Vector3.Distance(m.Transform.Position, p.Transform.Position)).First();
        rb.position = mate.Transform.Position + new Vector3(1.5f, 0.3f, 0);
        f.StepSeconds(0.4f);
        Assert.True(family.AddToHerdButton!.Owner.ActiveSelf);
        f.Roster.OnAddToFamilyClick();
        f.Host.Step(3);
        Assert.Equal(1, family.currentMembersCount);
        rb.position = mate.Transform.Position + new Vector3(1.5f, 0.3f, 0);
        f.StepSeconds(0.4f);
        Assert.True(young.makeBabyButton!.Owner.ActiveSelf);
        f.Roster.OnMakeBabyClick();
        f.Host.Step(3);
        Assert.Equal(1, young.currentMembersCount);
        Assert.Equal(p.animalType, young.squadMembers[^1].GetComponent<NPC>()!.type);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Wolves_come_in_packs_that_fight_together_and_are_gone_once_the_player_has_left_them()
    {
        using var f = new HillsFixture("DEER_HILLS");
        f.StepSeconds(3);
        var leaders = Find.Components<PackSpawner>().ToList();
        Assert.NotEmpty(leaders);
        var pack = leaders[0];
        var squad = pack.GetComponent<SquadLeader>()!;
        Assert.Equal(pack.count, squad.squadMembers.Count);
        Assert.All(squad.squadMembers, m => Assert.Same(squad, m.squadLeader));

        // Bite one member: the whole pack turns on the deer.
        var victim = squad.squadMembers[0].GetComponent<DmgTaker>()!;
        victim.TakeDMG(1, f.Player.GetComponent<DmgDealer>()!);
        Assert.All(squad.squadMembers, m => Assert.Equal(NPC.behaviorType.attack, m.GetComponent<NPC>()!.currentBehaivorType));

        // Far away from them, nothing of any pack is left behind.
        var members = Find.Components<PackMember>().ToList();
        Assert.NotEmpty(members);
        var rb = f.Player.GetComponent<Rigidbody>()!;
        var away = new Vector3(-f.Player.Transform.Position.X, 0, -f.Player.Transform.Position.Z);
        rb.position = new Vector3(away.X, HillsWorld.Height(away.X, away.Z) + 0.3f, away.Z);
        f.StepSeconds(8);
        Assert.All(members, m => Assert.True(!m.IsLive || Vector3.Distance(m.Transform.Position, f.Player.Transform.Position) <= f.Pool.radiusOfSpawn));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(Decoration.TypeOfDecoration.Fence)]
    [InlineData(Decoration.TypeOfDecoration.Bench)]
    [InlineData(Decoration.TypeOfDecoration.Trash)]
    [InlineData(Decoration.TypeOfDecoration.Hydrant)]
    [InlineData(Decoration.TypeOfDecoration.PoliceCar)]
    [InlineData(Decoration.TypeOfDecoration.Bus)]
    [InlineData(Decoration.TypeOfDecoration.Trafficlight)]
    public void The_village_street_furniture_breaks_under_a_bear(Decoration.TypeOfDecoration kind)
    {
        using var f = new HillsFixture("BEAR_HILLS");
        var p = f.Player;
        foreach (var m in p.GetComponent<SquadLeader>()!.squadMembers) m.Owner.SetActive(false);
        // One with room on some side of it (street furniture stands in rows), approached from there.
        var sides = new[] { new Vector3(0, 0, -1), new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(1, 0, 0) };
        bool Clear(Decoration d, Vector3 side)
            => Physics.OverlapSphere(d.Transform.Position + side * 3f + Vector3.UnitY, 1.6f, ~(1 << Layers.Terrain), QueryTriggers.Ignore).All(c => c.Owner == d.Owner);
        var (thing, dir) = Find.Components<Decoration>().Where(d => d.decorationsArray.Contains(kind))
            .SelectMany(d => sides.Where(sd => Clear(d, sd)).Select(sd => (d, sd))).First();
        var at = thing.Transform.Position;
        var from = at + dir * 2.9f;
        var rb = p.GetComponent<Rigidbody>()!;
        rb.position = new Vector3(from.X, HillsWorld.Height(from.X, from.Z) + 0.1f, from.Z);
        p.Transform.Rotation = MathX.LookRotation(-dir);
        f.Host.Step(5);
        f.Host.Input.SetOnScreenAxis("Attack", 1f);
        for (int i = 0; i < 800 && !thing.Owner.IsDestroyed; i++) f.Host.Step();
        f.Host.Input.SetOnScreenAxis("Attack", 0f);
        Assert.True(thing.Owner.IsDestroyed, $"the {kind} still stands");
        Assert.Empty(f.Errors);
    }
}
