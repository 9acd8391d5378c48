using Herdlands.ContentBuild;
using Herdlands.Engine;

namespace Herdlands.Game.Tests.World;

public class GroundBuildTests
{
    /// <summary>
    /// The build skips roads and rivers whose reach a point lies outside; every sample must still be exactly what the
    /// height function without any skipping gives, over the whole hills map (lake, rivers with fords, roads, rim).
    /// </summary>
    [Fact]
    public void A_built_ground_is_the_height_function_at_every_sample()
    {
        using var host = new TestHost();
        var t = HillsWorld.Configure(host.Create("Ground").AddComponent<ProceduralTerrain>());
        var f = t.Build();
        int differ = 0;
        for (int z = 0; z < f.depth; z++)
            for (int x = 0; x < f.width; x++)
                if (f.heights[z * f.width + x] != t.HeightAt(f.origin.X + x * f.cellSize, f.origin.Z + z * f.cellSize)) differ++;
        Assert.Equal(0, differ);
        Assert.True(t.roads.Count > 0 && t.rivers.Count > 0);
    }
}
