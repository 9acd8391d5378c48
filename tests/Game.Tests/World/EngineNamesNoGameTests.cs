/*
 * Guards the border between the game and the engine from both sides. One test searches the source
 * text of the engine and desktop folders for names taken from the game's enums; the others check
 * that what the game registers under those names (looks, palettes, sounds, accents, portraits) is
 * found, and that unknown names get a fallback. A new enum value is therefore picked up by both
 * checks without editing them.
 */
using System.Text.RegularExpressions;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Herdlands.Game.Tests.Content;

namespace Herdlands.Game.Tests.World;

/// <summary>The engine and the desktop layer know no game: creature kinds and locations are the game's data.</summary>
public class EngineNamesNoGameTests
{
    /// <summary>
    /// Names the engine's sources may not contain. The three enums can share a name, so the caller
    /// removes duplicates before building its pattern.
    /// </summary>
    static IEnumerable<string> GameNames()
    {
        // The roster's categories (animal, food, water) are ordinary words, not kinds.
        foreach (var n in Enum.GetNames<AnimalController.EntityTypes>().Except(new[] { "ANIMAL", "Food", "FoodWater" })) yield return n;
        foreach (var n in Enum.GetNames<DataController.animal>()) yield return n;
        foreach (var n in Enum.GetNames<DataController.location>()) yield return n;
    }

    [Fact]
    public void No_source_file_of_the_engine_or_the_desktop_names_a_creature_kind_or_a_location()
    {
        // The sources are looked for beside the content folder, so the test needs the source tree
        // on disk.
        var root = Path.GetDirectoryName(HillsFixture.ContentFolder())!;
        // Whole words, as written: "Wolf" or "HILLS" is a name, "wolves" in a sentence is not.
        var pattern = new Regex(@"\b(" + string.Join("|", GameNames().Distinct().Select(Regex.Escape)) + @")\b");
        // Lines are searched raw, so a name in a comment or string counts too. Case matters, and a
        // longer identifier such as WolfPack does not match Wolf.
        var hits = new List<string>();
        foreach (var dir in new[] { "src/Engine", "src/Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                // Build output folders can hold generated C# files, which are not the project's
                // own source.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    foreach (Match m in pattern.Matches(lines[i]))
                        hits.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {m.Value}");
            }
        Assert.True(hits.Count == 0, "game names in the engine or the desktop layer:\n" + string.Join("\n", hits));
    }

    /// <summary>
    /// Case is ignored, FANTASY is accepted for FANTAZY, and an empty or unknown name falls back to
    /// HILLS.
    /// </summary>
    [Theory]
    [InlineData("HILLS", "HILLS")]
    [InlineData("savanna", "SAVANNA")]
    [InlineData("FANTAZY", "FANTAZY")]
    [InlineData("FANTASY", "FANTAZY")]
    [InlineData("", "HILLS")]
    [InlineData("MOON", "HILLS")]
    public void Palettes_by_location_name(string asked, string got) => Assert.Equal(got, Palettes.Get(asked).Name);

    [Fact]
    public void Every_creature_kind_and_location_has_its_look_sound_and_colours()
    {
        // Ship is left out here, though GameNames keeps it: it needs no creature look, yet the
        // engine may not name it.
        var kinds = Enum.GetNames<AnimalController.EntityTypes>().Except(new[] { "ANIMAL", "Ship", "Food", "FoodWater" });
        foreach (var k in kinds) Assert.True(CreatureLooks.IsRegistered(k), "no look for " + k);
        foreach (var l in Enum.GetNames<DataController.location>())
        {
            Assert.True(Palettes.IsRegistered(l), "no palette for " + l);
            Assert.Contains(SoundVoices.Ambients, a => a.Location == l);
            // HILLS alone may use the default accent; for another location that value would mean
            // none was registered.
            Assert.True(l == "HILLS" || UiTheme.AccentFor(l) != UiTheme.DefaultAccent, "no accent for " + l);
        }
        // Compares references: an animal without a portrait of its own would get the shared
        // Default object.
        foreach (var a in Enum.GetNames<DataController.animal>()) Assert.NotSame(AvatarLooks.Default, AvatarLooks.For(a));
        // A prop nobody registered is drawn as a stone, and sways like one.
        Assert.Equal(PropMeshes.Get("rock").VertexCount, PropMeshes.Get("spaceship").VertexCount);
        Assert.Equal(0f, PropKinds.SwayOf("spaceship"));
        Assert.True(PropKinds.SwayOf("grass") > PropKinds.SwayOf("oak"));
    }
}
