/*
 * Plays survival quests from offer to payout in a fully built scene and checks what each stage
 * leaves behind. The usual course is a seeded fixture, a QuestPlayer around it, then OfferOf
 * followed either by Decline or by Accept, a play loop and ConfirmWon. QuestPlayer steps the
 * autoplay and the host together until a condition holds, and each call starts from the state the
 * one before it left, so their order matters. Controllers, the runner and the won screen are
 * reached through static lookups, so the fixture has to be built before they are used.
 */
using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Game.Tests.Content;
using Xunit;
using Xunit.Abstractions;
using Herdlands.Engine.UI;

namespace Herdlands.Game.Tests.Missions;

/// <summary>Survival quests in the wolf's hills, through the real givers, panel, runner and quest-won screen.</summary>
public class QuestTests
{
    readonly ITestOutputHelper output;
    public QuestTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The language source and the seed are set before the fixture is built, so that anything drawn
    /// or worded during the build is repeatable too. The play mode can only be set afterwards,
    /// because the DataController is looked up in the built scene. The caller owns the fixture and
    /// disposes it.
    /// </summary>
    static HillsFixture Hills(string scene = "WOLF_HILLS")
    {
        LanguageChoice.SystemLanguage = () => null;
        Rng.Seed(2101);
        var f = new HillsFixture(scene);
        MainController.Get<DataController>()!.currentPlayMode = DataController.mode.SURVIVLE;
        return f;
    }

    /// <summary>
    /// Looks at the components on the runner's task object and counts those still reporting IsLive,
    /// so one that has ended its life is not taken for a leftover.
    /// </summary>
    static int TaskComponents(RandomMissions r) => r.task!.GetComponents<Task>().Count(t => t.IsLive);

    /// <summary>
    /// The number is the kind the runner draws, and the type is the task class that kind has to
    /// generate. Kinds start at 1, because OfferOf reads 0 as any kind.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(TaskKill))]
    [InlineData(2, typeof(TaskKillSpecificAmounted))]
    [InlineData(3, typeof(TaskReachWithNPC))]
    [InlineData(4, typeof(TaskReach))]
    public void Each_kind_is_offered_accepted_played_won_paid_and_the_givers_come_back(int kind, Type taskType)
    {
        using var f = Hills();
        var q = new QuestPlayer(f);
        var gold = MainController.Get<GoldController>()!;
        Assert.True(q.Quests.objects.Count >= 5);
        Assert.All(q.Quests.objects, g => Assert.True(g.ActiveInHierarchy));

        q.OfferOf(kind);
        // Kept from the offer so that Accept can be shown to start this same instance and not a
        // newly generated one.
        var task = q.Random.Generated!;
        Assert.IsType(taskType, task);
        string text = q.Random.infoField!.text;
        Assert.False(string.IsNullOrWhiteSpace(text));
        // A percent sign or an opening brace in the text would mean that a placeholder was left
        // unfilled.
        Assert.DoesNotContain("%", text);
        Assert.DoesNotContain("{", text);

        int gold0 = gold.gold;
        // Recorded before Accept and checked after the clean-up, so that removing the quest's
        // creatures cannot take squad members who were there already. The squad list can hold null
        // entries, which are skipped.
        var own = f.Player.GetComponent<SquadLeader>()!.squadMembers.Where(m => m != null).Select(m => m.Owner).ToList();
        q.Accept();
        Assert.Same(task, q.Random.multiMission!.currentTask);
        Assert.Equal(text, q.Random.multiMission.missionName);
        Assert.All(q.Quests.objects, g => Assert.False(g.ActiveInHierarchy));
        Assert.NotNull(NavigationArrow.Instance!.targetPos);

        var mission = q.Random.multiMission;
        // Stops as soon as the mission counts as won, before waiting for the won screen, so that
        // the loop below can watch the gold in between.
        Assert.True(q.PlayUntil(() => mission.IsWon), $"kind {kind} not won: '{text}'");
        // The reward is paid once, in one sum; the only other gold is a few coins at a time (those the kills leave).
        var rises = new List<int>();
        // Allows 500 steps, which is 10 seconds at 50 steps a second. Each change is measured
        // against the step before: gold going 120, 123, 173 records rises of 3 and 50. Gold earned
        // before the win is left out, because last starts at the amount held now.
        for (int i = 0, last = gold.gold; i < 500 && !QuestAutoplay.WonShown; i++)
        {
            q.Auto.Step();
            f.Host.Step();
            if (gold.gold != last) rises.Add(gold.gold - last);
            last = gold.gold;
        }
        Assert.True(QuestAutoplay.WonShown, "no quest-won screen after the win");
        Assert.Single(rises, r => r == mission.goldForComplite);
        Assert.All(rises.Where(r => r != mission.goldForComplite), r => Assert.InRange(r, 1, 9));
        Assert.Equal(q.Random.multiMission.goldForComplite.ToString(), Find.Component<SurviveWin>(true)!.goldAmount!.text);
        Assert.Contains(f.Logs, l => l.Text.Contains(RandomMissions.ShowTextLog));
        q.ConfirmWon();
        // One more step lets the clean-up that follows the confirmation take effect before the
        // leftovers are counted.
        f.Host.Step();
        Assert.Null(q.Random.Generated);
        Assert.Equal(0, TaskComponents(q.Random));
        Assert.True(q.Random.task!.ActiveSelf);
        Assert.Empty(q.Random.listToDelete);
        Assert.Empty(q.Random.listOfAllyToDelete);
        Assert.All(q.Quests.objects, g => Assert.True(g.ActiveInHierarchy));
        // The animal's own allies stay, whatever the quest brought and took away.
        Assert.All(own, o => Assert.False(o.IsDestroyed));
        Assert.Empty(f.Errors);
        output.WriteLine($"kind {kind}: '{text}', {q.Auto.Recoveries} recoveries");
    }

    [Fact]
    public void A_quest_whose_companions_all_die_is_lost_and_the_next_one_can_be_taken()
    {
        using var f = Hills();
        var q = new QuestPlayer(f);
        q.OfferOf(3);
        q.Accept();
        // A copy, because the runner's own list is expected to be empty once the loss is
        // confirmed, and the escort still has to be checked then.
        var escort = q.Random.listOfAllyToDelete.ToList();
        Assert.NotEmpty(escort);
        // The whole squad falls, the animal's own companions with the escorted ones.
        var squad = f.Player.GetComponent<SquadLeader>()!;
        // The damage needs a dealer from outside the squad. A creature without a SquadMember
        // qualifies as well, since its leader comes out as null and null differs from the player's
        // squad.
        var killer = Find.Components<DmgDealer>().First(d => d.GetComponent<NPC>() != null && d.GetComponent<SquadMember>()?.squadLeader != squad);
        // Goes through a copy, so a death that changes the squad list cannot break the loop.
        foreach (var m in squad.squadMembers.ToList()) m.GetComponent<DmgTaker>()!.TakeDMG(100000, killer);
        f.Host.Step();
        var lost = Find.Component<ScreenLoseQuest>(true)!;
        // A lost quest, not the end of the game.
        Assert.True(lost.IsVisible);
        Assert.False(GUIController.LossShown);
        // The game stands still while the lost screen is up, and only the Ok button brings the
        // time scale back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(f.Errors);

        Assert.True(UiTest.ClickButton("QuestLostScreen/Panel/Buttons/Ok"));
        f.Host.Step();
        Assert.False(lost.IsVisible);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(q.Random.Generated);
        Assert.Equal(0, TaskComponents(q.Random));
        Assert.Empty(q.Random.listOfAllyToDelete);
        // Either outcome will do for a companion: removed from the scene, or left lying as a dead
        // body.
        Assert.All(escort, o => Assert.True(o.IsDestroyed || o.GetComponent<DmgTaker>()!.isDead));
        Assert.All(q.Quests.objects, g => Assert.True(g.ActiveInHierarchy));
        // Puts the autoplay on to its next round. OfferOf then does the checking itself, as it
        // fails when no offer opens in time.
        q.Auto.Next();
        q.OfferOf(0);
    }

    [Fact]
    public void Rejecting_takes_back_what_the_offer_brought_and_leaves_the_givers_standing()
    {
        using var f = Hills();
        var q = new QuestPlayer(f);
        var squad = f.Player.GetComponent<SquadLeader>()!;
        // A group to beat: its targets go with the offer.
        q.OfferOf(2);
        // The targets' objects are noted while the offer is open, since Generated is null after
        // the rejection.
        var targets = ((TaskKillSpecificAmounted)q.Random.Generated!).dmgTakers.Select(d => d.Owner).ToList();
        Assert.NotEmpty(targets);
        q.Decline();
        f.Host.Step();
        Assert.All(targets, o => Assert.True(o.IsDestroyed));
        Assert.Null(q.Random.Generated);
        Assert.Equal(0, TaskComponents(q.Random));
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(q.Quests.objects, g => Assert.True(g.ActiveInHierarchy));
        Assert.Empty(q.Random.multiMission!.tasks);
        Assert.Equal(0, q.Random.multiMission.currentTaskId);
        // A visit with creatures waiting: they go too, and the squad is as it was.
        int members = squad.squadMembers.Count;
        // Asks the first giver directly, without the walk, until a kind 4 offer comes with
        // creatures waiting. The break leaves that offer open for the Decline below. If 40 draws
        // bring none, the last offer has already been declined and the NotEmpty check is there to
        // report it.
        for (int i = 0; i < 40; i++)
        {
            q.Quests.objects[0].GetComponent<QuestGiver>()!.Offer();
            if (q.Random.DrawnKind == 4 && q.Random.listToDelete.Count > 0) break;
            q.Decline();
        }
        var waiting = q.Random.listToDelete.ToList();
        Assert.NotEmpty(waiting);
        q.Decline();
        f.Host.Step();
        Assert.All(waiting, o => Assert.True(o.IsDestroyed));
        Assert.Equal(members, squad.squadMembers.Count);
    }

    [Fact]
    public void A_second_mission_gets_a_fresh_task_and_text_but_keeps_the_first_name()
    {
        using var f = Hills();
        var q = new QuestPlayer(f);
        q.OfferOf(1);
        var first = q.Random.Generated!;
        q.Accept();
        string name = q.Random.multiMission!.missionName;
        Assert.True(q.PlayUntilWon());
        q.ConfirmWon();
        f.Host.Step();

        string second = "";
        // Draws until the text differs from the first quest's, since a repeat would prove nothing
        // about fresh text. The decline comes at the top of each round, so the loop ends with the
        // wanted offer still open and ready for Accept.
        for (int i = 0; i < 40 && (second == "" || second == name); i++)
        {
            if (q.OfferOpen) q.Decline();
            q.Quests.objects[0].GetComponent<QuestGiver>()!.Offer();
            second = q.Random.infoField!.text;
        }
        Assert.NotEqual(name, second);
        Assert.NotSame(first, q.Random.Generated);
        Assert.Equal(1, TaskComponents(q.Random));
        q.Accept();
        // The first acceptance stored its quest text as missionName, and a later one leaves that
        // in place. The briefing is separate: Accept checks that it shows the second quest's own
        // text.
        Assert.Equal(name, q.Random.multiMission.missionName);
        Assert.Same(q.Random.Generated, q.Random.multiMission.currentTask);
    }

    [Fact]
    public void Placed_creatures_stand_on_dry_open_ground_and_the_waiting_ones_stay_within_the_bound()
    {
        using var f = Hills();
        var q = new QuestPlayer(f);
        var r = q.Random;
        // One bit for each layer that counts as an obstacle. Terrain and ground have layers of
        // their own and are left out, so standing on the ground is no collision.
        const int solid = (1 << Layers.Default) | (1 << Layers.Prop) | (1 << Layers.Vegetation) | (1 << Layers.Decoration);
        int placed = 0;
        for (int i = 0; i < 40; i++)
        {
            // The remainder goes round the givers in turn, so that spots near all of them are
            // tried.
            q.Quests.objects[i % q.Quests.objects.Count].GetComponent<QuestGiver>()!.Offer();
            var made = new List<SceneObject>(r.listToDelete);
            if (r.Generated is TaskKillSpecificAmounted g) made.AddRange(g.dmgTakers.Select(d => d.Owner));
            // The waiting list has to stay below the bound, while an escort may reach it: with a
            // bound of 5, four waiting creatures pass and five fail, but five companions pass.
            Assert.True(r.listToDelete.Count < r.maxCountOfAllies);
            if (r.Generated is TaskReachWithNPC e) Assert.InRange(e.squadMembers.Count, 1, r.maxCountOfAllies);
            foreach (var o in made)
            {
                var at = o.Transform.Position;
                Assert.Equal(0f, Water.DepthAt(at));
                // The sphere's centre is 1.2 above the creature's position and its radius is 1, so
                // it begins 0.2 above the feet and covers the space of the body.
                Assert.False(Physics.CheckSphere(at + Vector3.UnitY * 1.2f, 1f, solid, QueryTriggers.Ignore), $"{o.Name} inside something at {at}");
                placed++;
            }
            q.Decline();
            f.Host.Step();
        }
        // Without this the test would pass even if the draws had placed nothing to check.
        Assert.True(placed > 8);

        // An anchor in the middle of the lake: nothing is put in the water, and the search gives up with an error.
        var lake = new Vector3(HillsWorld.LakeCenter.X, 0f, HillsWorld.LakeCenter.Y);
        var made2 = r.Place(lake, 6f, r.objectsToSpawn[0], 2);
        Assert.Empty(made2);
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Text == RandomMissions.LoopingNoGroundLog);
    }

    [Theory]
    [InlineData("WOLF_HILLS")]
    [InlineData("ZEBRE_SAVANNA")]
    [InlineData("PONY_FANTAZY")]
    public void Givers_stand_on_dry_ground_clear_of_walls_and_show_on_the_radar(string scene)
    {
        using var f = Hills(scene);
        var q = new QuestPlayer(f);
        const int solid = (1 << Layers.Default) | (1 << Layers.Prop) | (1 << Layers.Vegetation) | (1 << Layers.Decoration);
        foreach (var g in q.Quests.objects)
        {
            var at = g.Transform.Position;
            Assert.Equal(0f, Water.DepthAt(at));
            // Reaches from 1 below the giver's position to 4 above it. At foot level that leaves a
            // clear circle of radius 2, since 2.5² − 1.5² = 2².
            Assert.False(Physics.CheckSphere(at + Vector3.UnitY * 1.5f, 2.5f, solid, QueryTriggers.Ignore), g.Name + " is crowded");
        }
        var radar = Find.Component<Radar>(true)!;
        var nearest = q.Quests.objects.OrderBy(g => Vector3.Distance(g.Transform.Position, f.Player.Transform.Position)).First();
        // The radar shows only what lies within its radius, so the check for the violet dot needs
        // at least one giver this close to the player.
        Assert.True(Vector3.Distance(nearest.Transform.Position, f.Player.Transform.Position) < radar.radius);
        radar.RefreshAllNPCsInRange();
        var violet = MapColors.Of(MapMarkerKind.QuestGiver);
        // Only the first ShownDots entries of the pool are in use; the rest may hold any colour.
        Assert.Contains(radar.radarPoints.Take(radar.ShownDots), p => p.GetComponent<Engine.UI.Image>()!.color == violet);
    }
}

/// <summary>Survival quests in the savanna and the fantasy land: each land's own creatures named, its allies led.</summary>
public class LandQuestTests
{
    /// <summary>
    /// The words are matched whole, with a space before and a space, an exclamation mark or a full
    /// stop after, so "a ram" does not fire on "a rampart".
    /// </summary>
    static readonly string[] HillsWords = { "a bear", "a boar", "a deer", "a ram", "a wolf", "bears", "boars", "rams", "wolves", "a pigeon", "pigeons" };
    static readonly string[] SavannaWords = { "a zebra", "zebras", "a lion", "lions" };

    // A land's scene, its quest plan, the names of creatures that live only elsewhere, and the kinds its escorts lead.
    static (string scene, LocationQuests.Plan plan, string[] elsewhere, AnimalController.EntityTypes[] allies) Land(string land) => land switch
    {
        "savanna" => ("ZEBRE_SAVANNA", SavannaQuests.Quests, HillsWords,
            new[] { AnimalController.EntityTypes.Zebre, AnimalController.EntityTypes.GrayHorse, AnimalController.EntityTypes.BlackHorse }),
        "fantasy" => ("PONY_FANTAZY", FantasyQuests.Quests, HillsWords.Concat(SavannaWords).ToArray(),
            new[] { AnimalController.EntityTypes.Pony, AnimalController.EntityTypes.Unicorn, AnimalController.EntityTypes.Pegas, AnimalController.EntityTypes.Owl }),
        _ => throw new ArgumentException(land),
    };

    [Theory]
    [InlineData("savanna")]
    [InlineData("fantasy")]
    public void Every_kind_is_offered_with_a_creature_of_the_land_named_and_an_escort_is_won(string land)
    {
        // The tuple carries everything that differs between the lands, so the same steps serve
        // both. An unknown land name throws.
        var (scene, plan, elsewhere, allies) = Land(land);
        LanguageChoice.SystemLanguage = () => null;
        Rng.Seed(2102);
        using var f = new HillsFixture(scene);
        MainController.Get<DataController>()!.currentPlayMode = DataController.mode.SURVIVLE;
        var q = new QuestPlayer(f);
        Assert.Equal(plan.Givers.Length, q.Quests.objects.Count);
        // Every template the plan lists has a name, so none is left out of the draws.
        Assert.DoesNotContain(f.Logs, l => l.Text.Contains("Random missions leave out"));
        Assert.Equal(plan.Creatures.Length, q.Random.listOf1Enemy.Count);
        Assert.Equal(plan.Allies.Length, q.Random.listOf1Ally.Count);
        // Only the escort is played to its end; the other kinds are read and declined. The
        // continue is needed because no offer is open after a win, and Decline would then fail to
        // find its button.
        for (int kind = 1; kind <= 4; kind++)
        {
            q.OfferOf(kind);
            string text = q.Random.infoField!.text;
            Assert.False(string.IsNullOrWhiteSpace(text));
            Assert.DoesNotContain(elsewhere, w => text.Contains(" " + w + " ") || text.Contains(" " + w + "!") || text.Contains(" " + w + "."));
            if (kind == 3)
            {
                // The companions exist as soon as the offer is made, so their kind can be read
                // before Accept. The first one stands for the group.
                var led = ((TaskReachWithNPC)q.Random.Generated!).squadMembers[0].GetComponent<NPC>()!.type;
                Assert.Contains(led, allies);
                q.Accept();
                Assert.True(q.PlayUntilWon(), $"escort not won: '{text}'");
                q.ConfirmWon();
                f.Host.Step();
                continue;
            }
            q.Decline();
        }
        Assert.Empty(f.Errors);
    }
}

/// <summary>The quest autoplay with the asserts the tests share.</summary>
public sealed class QuestPlayer
{
    readonly HillsFixture f;
    public readonly QuestAutoplay Auto;
    public QuestPlayer(HillsFixture fixture) { f = fixture; Auto = new QuestAutoplay(fixture.Host.Runtime); }
    public RandomMissions Random => QuestAutoplay.Random!;
    public QuestController Quests => MainController.Get<QuestController>()!;
    public bool OfferOpen => QuestAutoplay.OfferOpen;

    bool Run(Func<bool> until, float seconds)
    {
        // One simulated second is 50 steps, so 150 seconds allow 7500. The condition is tested
        // before each step, which means one that already holds costs no time, and once more after
        // the loop, so one met on the very last step still counts. The autoplay goes first so that
        // the host's step already sees what it did.
        for (int i = 0; i < seconds * 50 && !until(); i++) { Auto.Step(); f.Host.Step(); }
        return until();
    }

    /// <summary>Walks to a giver until an offer of the kind (any when 0) is open.</summary>
    public void OfferOf(int kind)
    {
        // Has to be set before the run, as it tells the autoplay which kind to hold out for.
        Auto.wantKind = kind;
        Assert.True(Run(() => Auto.State == QuestAutoplay.Phase.Offered && (kind == 0 || Random.DrawnKind == kind), 150f), $"no offer of kind {kind}: {Auto.State}");
        Assert.Equal(0f, Time.TimeScale);
    }

    public void Accept()
    {
        // Lifts the demand for a kind before going on. No button is clicked here: the autoplay's
        // own steps accept the offer and close the briefing.
        Auto.wantKind = 0;
        string text = Random.infoField!.text;
        var briefing = Find.Component<ScreenMissionText>(true)!;
        // The briefing comes with the quest's own text, for every quest of the scene.
        Assert.True(Run(() => briefing.Owner.ActiveInHierarchy, 5f));
        Assert.Equal(text, briefing.missionText!.text);
        Assert.Equal("A quest for you", briefing.missionName!.text);
        Assert.True(Run(() => Auto.State == QuestAutoplay.Phase.Playing, 10f));
    }

    /// <summary>
    /// Waits for the won screen, which comes after the mission itself counts as won. ConfirmWon
    /// relies on that screen being reached.
    /// </summary>
    public bool PlayUntilWon(float seconds = 400f) => Run(() => QuestAutoplay.WonShown, seconds);
    public bool PlayUntil(Func<bool> until, float seconds = 400f) => Run(until, seconds);

    public void ConfirmWon()
    {
        // The autoplay's steps close the won screen. Next then readies it for another quest, so a
        // test can call OfferOf again straight away.
        Assert.True(Run(() => Auto.State == QuestAutoplay.Phase.Done, 2f));
        f.Host.Step();
        Assert.False(QuestAutoplay.WonShown);
        Auto.Next();
    }

    public void Decline()
    {
        // Clicks the button itself instead of leaving it to the autoplay, so an offer must be
        // open. The step after it lets the screen close before OfferOpen is read.
        Assert.True(UiTest.ClickButton("TakeQuestScreen/Panel/Buttons/Reject"));
        f.Host.Step();
        Assert.False(OfferOpen);
    }
}
