using System.Numerics;
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;
using Xunit;
using Text = Herdlands.Engine.UI.Text;

namespace Herdlands.Game.Tests.Missions;

/// <summary>The trial mission scene played as a person would: through the briefing, to the food, into the ring, to the victory.</summary>
public class TrialMissionTests
{
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Walks the animal towards a point until it is within reach, turning it by hand as a player steers.</summary>
    static void WalkTo(HillsFixture f, Vector3 goal, float reach)
    {
        var p = f.Player;
        for (int i = 0; i < 50 * 20 && Flat(p.Transform.Position - goal) > reach; i++)
        {
            var d = goal - p.Transform.Position;
            p.Transform.Rotation = MathX.Euler(0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, 0);
            f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 1f);
            f.Host.Step();
        }
        f.Host.Input.SetOnScreenAxis(InputAxes.Vertical, 0f);
        f.StepSeconds(0.6f);
        Assert.True(Flat(p.Transform.Position - goal) <= reach + 1.5f, $"did not get to {goal}: at {p.Transform.Position}");
    }

    /// <summary>The arrow rides over the animal and its nose, seen from above, lies along the way to its target.</summary>
    static void AssertPointsAtTarget(HillsFixture f, NavigationArrow arrow)
    {
        var to = arrow.targetPos!.Position - arrow.Transform.Position;
        var nose = arrow.Transform.Forward;
        float along = Vector2.Dot(Vector2.Normalize(new Vector2(to.X, to.Z)), Vector2.Normalize(new Vector2(nose.X, nose.Z)));
        Assert.True(along > 0.99f, $"arrow nose {nose} against the way {to}");
        Assert.True(arrow.Transform.Position.Y > f.Player.Transform.Position.Y + 1.5f);
    }

    [Fact]
    public void The_trial_mission_runs_from_the_briefing_to_the_victory()
    {
        LanguageChoice.SystemLanguage = () => null;
        using var f = new HillsFixture(HillsTrial.ScenePath);
        var gui = MainController.Get<GUIController>()!;
        var gold = MainController.Get<GoldController>()!;
        var data = MainController.Get<DataController>()!;
        var mission = MainController.Get<MissionController>()!.currentMission!;
        var arrow = NavigationArrow.Instance!;
        var progress = gui.missionProgress!;
        int gold0 = gold.gold;
        Assert.Equal("TrialMission", mission.Name);
        Assert.IsType<TaskEat>(mission.currentTask);
        Assert.Equal("0/2", progress.text);
        Assert.True(arrow.IsShown);
        Assert.Equal("TrialMeat2", arrow.targetPos!.Owner.Name);

        // The briefing opens on its first slide and holds the game until it has been read through.
        f.StepSeconds(1f);
        var briefing = gui.FindScreen<ScreenMissionText>()!;
        Assert.True(briefing.IsVisible);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Mission 1", briefing.missionName!.text);
        Assert.StartsWith("Hungry", briefing.missionText!.text);
        Assert.True(UiTest.ClickButton("BriefingScreen/Panel/Buttons/Next"));
        Assert.StartsWith("Then follow", briefing.missionText.text);
        Assert.True(UiTest.ClickButton("BriefingScreen/Panel/Buttons/Next"));
        Assert.False(briefing.IsVisible);
        Assert.Equal(1f, Time.TimeScale);
        f.Host.Step(2);
        AssertPointsAtTarget(f, arrow);

        // Two pieces of meat, each eaten with the button that appears beside it.
        foreach (var name in new[] { "TrialMeat1", "TrialMeat2" })
        {
            var meat = Find.Object(name)!;
            if (Flat(f.Player.Transform.Position - meat.Transform.Position) > 1.6f) WalkTo(f, meat.Transform.Position, 1f);
            f.StepSeconds(0.6f);
            Assert.True(UiTest.ClickButton("GameScreen/Context/Eat"), "no eat button by " + name);
            f.Host.Step(3);
        }
        Assert.IsType<TaskJump>(mission.currentTask);
        Assert.Equal("0/3", progress.text);
        Assert.Equal("TrialRing", arrow.targetPos!.Owner.Name);

        // Three jumps inside the ring.
        var ring = Find.Object("TrialRing")!;
        WalkTo(f, ring.Transform.Position + new Vector3(2.5f, 0, 0), 1f);
        AssertPointsAtTarget(f, arrow);
        for (int i = 0; i < HillsTrial.Jumps; i++)
        {
            f.Host.Input.SetOnScreenAxis(InputAxes.Jump, 1f);
            f.Host.Step(2);
            f.Host.Input.SetOnScreenAxis(InputAxes.Jump, 0f);
            f.StepSeconds(1.6f);
        }
        Assert.Equal("3/3", progress.text);
        Assert.False(arrow.IsShown);
        Assert.Equal(gold0, gold.gold);
        f.StepSeconds(2.1f);
        var victory = gui.FindScreen<ScreenVictory>()!;
        Assert.True(victory.IsVisible);
        Assert.Equal(gold0 + HillsTrial.Gold, gold.gold);
        Assert.Equal(HillsTrial.Gold.ToString(), victory.goldAmount!.text);
        Assert.False(victory.nextMissionButton!.Owner.ActiveSelf); // the only mission of the scene
        Assert.Equal(1, data.currentMission);
        Assert.True(!f.Errors.Any(), string.Join("\n", f.Errors));
    }
}
