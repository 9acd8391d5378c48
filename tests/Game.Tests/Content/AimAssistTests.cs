using System.Numerics;
using Herdlands.Engine;
using Xunit;

namespace Herdlands.Game.Tests.Content;

/// <summary>The aim assist in the hills: attack held turns the wolf to prey in front, never to prey behind, and the bite itself still needs contact.</summary>
public class AimAssistTests
{
    static NPC Deer(HillsFixture f, Player wolf, float bearing, float distance)
    {
        var deer = Find.Components<NPC>().First(n => n.type == AnimalController.EntityTypes.Deer && n.IsLive && n.currentBehaivorType != NPC.behaviorType.standStill);
        float yaw = (MathX.ToEuler(wolf.Transform.Rotation).Y + bearing) * MathX.Deg2Rad;
        var at = wolf.Transform.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * distance;
        deer.rb!.position = at + Vector3.UnitY * 0.3f;
        deer.currentBehaivorType = NPC.behaviorType.standStill;
        return deer;
    }

    [Fact]
    public void Attack_held_turns_the_wolf_to_prey_in_front_and_lands_a_bite_but_ignores_prey_behind()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        var wolf = f.Player;
        f.StepSeconds(0.5f);
        // Behind the wolf: no target, no turn.
        var behind = Deer(f, wolf, 160f, 2.4f);
        f.StepSeconds(0.2f);
        float yaw0 = MathX.ToEuler(wolf.Transform.Rotation).Y;
        Assert.Null(wolf.softTarget);
        f.Host.Input.SetAxis(InputAxes.Attack, 1f);
        f.StepSeconds(0.3f);
        Assert.Equal(0f, MathX.DeltaAngle(yaw0, MathX.ToEuler(wolf.Transform.Rotation).Y), 0);
        f.Host.Input.SetAxis(InputAxes.Attack, 0f);
        behind.rb!.position = wolf.Transform.Position + new Vector3(40f, 2f, 40f);

        // Half to the side in front: the marker's creature, turned to, bitten.
        var prey = Deer(f, wolf, 55f, 2.0f);
        f.StepSeconds(0.2f);
        Assert.Same(prey.GetComponent<DmgTaker>(), wolf.softTarget);
        int hp = prey.GetComponent<DmgTaker>()!.currentHP;
        f.Host.Input.SetAxis(InputAxes.Attack, 1f);
        f.StepSeconds(0.6f);
        f.Host.Input.SetAxis(InputAxes.Attack, 0f);
        Assert.InRange(MathF.Abs(AimAssist.YawTo(wolf.Transform, prey.Transform.Position)), 0f, 12f);
        Assert.True(prey.GetComponent<DmgTaker>()!.currentHP < hp, "the bite landed once the wolf faced its prey");
        Assert.True(wolf.hitsLanded > 0);
    }
}
