/*
 * Checks that the committed story tables match the generator's output, that their lines are whole
 * in every language, and that each playable animal can beat its story's boss. The text test reads
 * the generated tables once they are known to equal the committed ones. The boss test is plain
 * arithmetic on the player tables and StoryPlan, with no game running.
 */
using Herdlands.ContentBuild;
using Herdlands.Engine;
using Xunit;
using Language = Herdlands.Game.LocalizationController.Language;

namespace Herdlands.Game.Tests.Content;

/// <summary>The generated stories' tables as committed: made from the scenes that tell a story, every line filled in.</summary>
public class StoryContentTests
{
    [Fact]
    public void The_story_tables_are_what_the_generator_makes_and_every_line_is_filled_in_whole()
    {
        var content = HillsFixture.ContentFolder();
        var result = ContentGenerators.Run(content, new HashSet<string> { "story-texts" });
        Assert.Empty(result.Errors);
        var stale = result.Differences(content).Where(p => p.StartsWith("text/", StringComparison.Ordinal)).ToList();
        Assert.True(stale.Count == 0, "out of date (run dotnet run --project tools/ContentBuild): " + string.Join(", ", stale));

        foreach (var lang in Enum.GetValues<Language>())
        {
            var rows = TranslationTable.Read(result.Files[StoryTextTables.TablePath(lang)]);
            Assert.Contains(rows, r => r.Key == "ZEBRE_SAVANNA_MISSION_10_SLIDE_3");
            // A template that lost a word or a place shows as a brace, a doubled space or a line without its end.
            var broken = rows.Where(r => r.Value.Contains('{') || r.Value.Contains('}') || r.Value.Contains("  ") || r.Value != r.Value.Trim()
                || (!r.Key.EndsWith("_TITLE", StringComparison.Ordinal) && !".!?".Contains(r.Value[^1]))).Select(r => r.Key + " = " + r.Value).ToList();
            Assert.True(broken.Count == 0, $"{lang}: " + string.Join("; ", broken));
        }
    }

    [Fact]
    public void Every_animal_outlasts_its_story_boss_alone_and_without_upgrades_with_room_to_arrive_hurt()
    {
        foreach (var p in HillsPlayers.Animals.Concat(SavannaPlayers.Animals).Concat(FantasyPlayers.Animals))
        {
            bool flier = StoryPlan.RoleOf(p.Animal) == StoryRole.Flier;
            // Seconds to bring the boss down: 10 damage every 2 s is 5 a second, so a boss of 300
            // would take 60 s.
            float toWin = StoryPlan.BossHp(flier) / (p.Dmg / p.Cooldown);
            float toLose = p.Hp / (StoryPlan.BossBite(p, flier) / StoryPlan.BiteEvery);
            // A factor of 2.5 means that an animal arriving with 40% of its health (1 / 2.5) still
            // lasts as long as the fight.
            Assert.True(toLose >= 2.5f * toWin, $"{p.Key}: beats the boss in {toWin:F1} s, the boss beats it in {toLose:F1} s");
        }
    }
}
