using System.Text.Json;
using Herdlands.Game;

namespace Herdlands.ContentBuild;

/// <summary>
/// The generated stories' texts, one companion table per language (text/story/ENG.csv, text/story/RU.csv) that the
/// game reads after the hand-written table. Only the scenes this build wrote with a generated story get rows, so
/// every row is used.
/// </summary>
public sealed class StoryTextTables : IContentGenerator
{
    public string Name => "story-texts";
    public int Order => 90;
    public IReadOnlyList<string> BuildsOn => new[] { "savanna-scenes", "fantasy-scenes" };

    public static string TablePath(LocalizationController.Language lang) => "text/story/" + lang + ".csv";

    public void Generate(GenContext ctx)
    {
        var en = new List<(string, string)>();
        var ru = new List<(string, string)>();
        foreach (var (animal, location) in StoryScenes(ctx))
        {
            var land = LocationStory.LandOf(location)!;
            var p = LocationStory.ToldFor(animal, location)
                ?? throw new InvalidOperationException($"{GameScenes.Name(animal, location)} has a story this build did not make");
            foreach (var (key, e, r) in StoryTexts.Rows(land, p)) { en.Add((key, e)); ru.Add((key, r)); }
        }
        ctx.Write(TablePath(LocalizationController.Language.ENG), StoryTexts.Csv(en));
        ctx.Write(TablePath(LocalizationController.Language.RU), StoryTexts.Csv(ru));
    }

    /// <summary>Animal scenes written so far whose mission list a generated story filled, in name order.</summary>
    static IEnumerable<(DataController.animal, DataController.location)> StoryScenes(GenContext ctx)
    {
        foreach (var path in ctx.Files.Keys.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) && f.Count(c => c == '/') == 1).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!GameScenes.TryParse(name, out var animal, out var location) || LocationStory.LandOf(location) == null) continue;
            using var doc = JsonDocument.Parse(ctx.Files[path]);
            bool story = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Any(o => o.TryGetProperty("overrides", out var ov) && ov.TryGetProperty("Missions/MissionController.missions", out _));
            if (story) yield return (animal, location);
        }
    }
}
