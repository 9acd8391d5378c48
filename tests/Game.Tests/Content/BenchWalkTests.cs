using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game.Tests.Content;

public class BenchWalkTests
{
    /// <summary>The benchmark walk in the wolf's hills: every stretch is walked in order, the animal fights on the way and ends in the wood, and the run asks to end.</summary>
    [Fact]
    public void The_walk_goes_from_the_lake_through_the_village_into_the_wood_and_ends()
    {
        using var f = new HillsFixture("WOLF_HILLS");
        BenchWalk.Start();
        var seen = new List<string>();
        var player = f.Player;
        var start = player.Transform.Position;
        float furthest = 0;
        for (int i = 0; i < BenchWalk.TotalFrames + 2 && !f.Host.Runtime.QuitRequested; i++)
        {
            f.Host.Step();
            var label = FrameLabel.Current;
            if (label != null && (seen.Count == 0 || seen[^1] != label)) seen.Add(label);
            furthest = MathF.Max(furthest, Vector3.Distance(start, player.Transform.Position));
        }
        Assert.Equal(BenchWalk.Route.Select(s => s.Name), seen);
        Assert.True(f.Host.Runtime.QuitRequested);
        Assert.Empty(f.Errors);
        Assert.True(player.IsLive && !player.GetComponent<DmgTaker>()!.isDead);
        // The last stretch ends in the wood south of the village, far from the start.
        var end = BenchWalk.Route[^1].Points[^1];
        Assert.True(Vector2.Distance(new Vector2(player.Transform.Position.X, player.Transform.Position.Z), end) < 40f, $"ended at {player.Transform.Position}");
        Assert.True(furthest > 150f);
        Assert.Contains(f.Logs, l => l.Text.Contains("fights") && !l.Text.Contains(" 0 fights"));
    }
}
