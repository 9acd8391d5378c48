using Xunit;

namespace Herdlands.Game.Tests.Content;

/// <summary>
/// A newcomer at the keyboard (keys only, a quarter-second reaction delay) gets the basic things done in the hills:
/// the wolf hunts its way to the first level, the pigeon drinks at the lake, lands and takes off, the horse swims
/// across the lake with its back above the water.
/// </summary>
public class NewcomerTests
{
    [Theory]
    [InlineData("wolf")]
    [InlineData("pigeon")]
    [InlineData("horse")]
    public void A_newcomer_pressing_keys_gets_it_done(string run)
    {
        try
        {
            var result = run switch
            {
                "wolf" => NewcomerRuns.HuntToFirstLevel(NewcomerRuns.Load(HillsFixture.ContentFolder(), "WOLF_HILLS", 7, 0.02f), 300f),
                "pigeon" => NewcomerRuns.Pigeon(NewcomerRuns.Load(HillsFixture.ContentFolder(), "PIGEON_HILLS", 7, 0.02f)),
                _ => NewcomerRuns.SwimAcross(NewcomerRuns.Load(HillsFixture.ContentFolder(), "BROWN_HORSE_HILLS", 7, 0.02f)),
            };
            Assert.True(result.Done, result.Report);
        }
        finally { NewcomerRuns.Unload(); }
    }
}
