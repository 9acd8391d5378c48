/*
 * Checks what a creature's destruction does to the spawn pool and to the member counts of its
 * leaders. Only a death during play may lower them; a restart, a quit or a scene unload must leave
 * them as they were. A second test checks that the wandering waits survive switching the creature
 * off and on.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Npc;

public class CleanupTests
{
    public enum Ending { Killed, Restarting, Quitting, SceneUnload }

    [Theory]
    [InlineData(Ending.Killed, true)]
    [InlineData(Ending.Restarting, false)]
    [InlineData(Ending.Quitting, false)]
    [InlineData(Ending.SceneUnload, false)]
    public void Destruction_bookkeeping_runs_only_during_play(Ending ending, bool counted)
    {
        using var s = new NpcScene();
        var playerObject = s.Host.Create("Herd");
        var family = playerObject.AddComponent<FamilyLeader>();
        var babies = playerObject.AddComponent<BabyLeader>();
        // Set by hand before the member joins. Joining does not add to them: a counted loss gives
        // 2 and 1, an uncounted one leaves 3 and 2.
        family.currentMembersCount = 3;
        babies.currentMembersCount = 2;
        var npc = s.Creature("Mate", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.Owner.AddComponent<FamilyMember>().squadLeader = family;
        npc.Owner.AddComponent<BabyMember>().squadLeader = babies;
        var other = s.Host.Create("Other");
        // The bystander goes in first, so finding it at index 0 afterwards shows that the right
        // entry was removed.
        s.Pool.CurrentNPCs.Add(new PullItem { transform = other.Transform });
        s.Pool.CurrentNPCs.Add(new PullItem { transform = npc.Transform });
        s.Host.Step();
        // Kept while the creature is alive, because the marker must be checked after its owner is
        // gone.
        var marker = npc.currentBehaivor!;

        switch (ending)
        {
            case Ending.Killed: npc.Owner.Destroy(); s.Host.Step(); break;
            // The flag has to be up before the destruction, which the following step completes.
            case Ending.Restarting: s.Gui.isRestarting = true; npc.Owner.Destroy(); s.Host.Step(); break;
            case Ending.Quitting: s.Host.Runtime.Quit(); npc.Owner.Destroy(); s.Host.Step(); break;
            case Ending.SceneUnload:
                // Nothing flagged the restart: the unload itself must not count as losses.
                s.Host.Runtime.Scenes.Register("Next", _ => { });
                s.Host.Runtime.Scenes.LoadScene("Next");
                s.Host.Step();
                break;
        }

        Assert.False(npc.IsLive);
        Assert.False(marker.IsLive);
        Assert.Equal(counted ? 1 : 2, s.Pool.CurrentNPCs.Count);
        Assert.Same(other.Transform, s.Pool.CurrentNPCs[0].transform);
        Assert.Equal(counted ? 2 : 3, family.currentMembersCount);
        Assert.Equal(counted ? 1 : 2, babies.currentMembersCount);
    }

    [Fact]
    public void A_creature_switched_off_and_on_again_keeps_deciding()
    {
        using var s = new NpcScene();
        var npc = s.Creature("Deer", Vector3.Zero, NPC.behaviorType.lookAround);
        npc.minTimeBeforeTurn = npc.maxTimeBeforeTurn = 0.3f;
        npc.minIdleTime = npc.maxIdleTime = 0.3f;
        s.Host.Step();
        s.Host.StepSeconds(0.1f);
        npc.Owner.SetActive(false);
        s.Host.StepSeconds(1f);
        npc.Owner.SetActive(true);
        // Two waits of 0.3 s follow each other and 0.1 s had run before the switch-off, so 0.5 s
        // is enough. Starting both again would take 0.6 s.
        Assert.True(s.RunUntil(() => npc.canMoveBehaivor, 0.5f));
        var p = npc.Transform.Position;
        s.Host.StepSeconds(0.5f);
        Assert.NotEqual(p, npc.Transform.Position);
    }
}
